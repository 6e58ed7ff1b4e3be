namespace Pomu.AssetGen;

/// <summary>
/// A mono float buffer that notes are mixed into. A looping buffer wraps whatever runs past
/// its end back onto its start, so the tail of the last notes sounds over the first ones.
/// </summary>
public sealed class Track(int rate, int length, bool loop)
{
    public int Rate { get; } = rate;
    public bool Loop { get; } = loop;
    public float[] Data { get; } = new float[length];

    public void Add(long index, float v)
    {
        if (Loop) { Data[(int)(((index % Data.Length) + Data.Length) % Data.Length)] += v; }
        else if (index >= 0 && index < Data.Length) Data[index] += v;
    }

    /// <summary>Mixes a voice that runs for the given seconds, starting at time t.</summary>
    public void Mix(double t, double seconds, Func<double, double> voice, double gain = 1)
    {
        long start = (long)Math.Round(t * Rate);
        long n = (long)Math.Ceiling(seconds * Rate);
        for (long i = 0; i < n; i++) Add(start + i, (float)(voice(i / (double)Rate) * gain));
    }

    /// <summary>Scales the whole buffer so that its peak sits at the given level in dBFS.</summary>
    public void Normalize(double peakDb)
    {
        float peak = Data.Max(MathF.Abs);
        if (peak <= 0) return;
        float g = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < Data.Length; i++) Data[i] *= g;
    }

    /// <summary>Short fades at both ends so a one-shot sound starts and stops without a click.</summary>
    public void FadeEnds(double inSeconds, double outSeconds)
    {
        int a = Math.Max(1, (int)(inSeconds * Rate)), b = Math.Max(1, (int)(outSeconds * Rate));
        for (int i = 0; i < a && i < Data.Length; i++) Data[i] *= (float)Synth.SmoothStep(i / (double)a);
        for (int i = 0; i < b && i < Data.Length; i++) Data[Data.Length - 1 - i] *= (float)Synth.SmoothStep(i / (double)b);
    }

    /// <summary>
    /// A small plate-like reverb (four combs, two all-passes). On a loop it runs over the buffer
    /// three times and keeps the last pass, so the reverb's tail at the end carries into the start.
    /// </summary>
    public void Reverb(double wet, double roomSeconds = 0.05, double feedback = 0.78)
    {
        int n = Data.Length;
        double[] combTimes = [roomSeconds, roomSeconds * 1.137, roomSeconds * 1.283, roomSeconds * 1.419];
        var combs = combTimes.Select(s => new double[Math.Max(1, (int)(s * Rate))]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = new[] { new double[(int)(0.0051 * Rate)], new double[(int)(0.0017 * Rate)] };
        var apPos = new int[2];
        var dry = (float[])Data.Clone();
        int passes = Loop ? 3 : 1;
        var outBuf = new float[n];
        long total = Loop ? (long)n * passes : n + (long)(roomSeconds * Rate * 30);
        for (long k = 0; k < total; k++)
        {
            int i = (int)(k % n);
            double x = (Loop || k < n) ? dry[i] : 0;
            double sum = 0;
            for (int c = 0; c < combs.Length; c++)
            {
                var buf = combs[c];
                double y = buf[combPos[c]];
                combLp[c] = y * 0.6 + combLp[c] * 0.4;        // damping
                buf[combPos[c]] = x + combLp[c] * feedback;
                combPos[c] = (combPos[c] + 1) % buf.Length;
                sum += y;
            }
            double v = sum * 0.25;
            for (int a = 0; a < aps.Length; a++)
            {
                var buf = aps[a];
                double d = buf[apPos[a]];
                double o = -v * 0.5 + d;
                buf[apPos[a]] = v + d * 0.5;
                apPos[a] = (apPos[a] + 1) % buf.Length;
                v = o;
            }
            if (Loop) { if (k >= (long)n * (passes - 1)) outBuf[i] = (float)v; }
            else if (k < n) outBuf[i] = (float)v;
        }
        for (int i = 0; i < n; i++) Data[i] = (float)(dry[i] + outBuf[i] * wet);
    }
}

/// <summary>Instruments and sound shapes, as functions of time in seconds.</summary>
public static class Synth
{
    public const double Tau = Math.PI * 2;

    public static double SmoothStep(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    public static double Midi(double note) => 440 * Math.Pow(2, (note - 69) / 12);

    /// <summary>Attack, then exponential decay; a release at the end of the given length.</summary>
    public static double Env(double t, double attack, double decay, double length, double release = 0.02)
    {
        if (t < 0 || t > length) return 0;
        double a = t < attack ? SmoothStep(t / attack) : 1;
        double d = Math.Exp(-(t - Math.Min(t, attack)) / decay);
        double r = t > length - release ? SmoothStep((length - t) / release) : 1;
        return a * d * r;
    }

    /// <summary>A bell or music-box tone from (ratio, amplitude, decay seconds) partials.</summary>
    public static Func<double, double> Bell(double f, double length, (double Ratio, double Amp, double Decay)[] partials, double attack = 0.002, double maxHz = 18000)
        => t =>
        {
            // the last third of the length is a gentle release, so a ringing bell never stops short
            double release = Math.Min(0.4, length * 0.35);
            double s = 0;
            foreach (var (ratio, amp, decay) in partials)
                if (f * ratio < maxHz) s += amp * Math.Sin(Tau * f * ratio * t) * Env(t, attack, decay, length, release);
            return s;
        };

    public static readonly (double, double, double)[] MusicBox = [(1, 1, 0.9), (2, 0.22, 0.45), (3, 0.07, 0.25), (4.2, 0.06, 0.12), (5.4, 0.025, 0.06)];
    public static readonly (double, double, double)[] Glass = [(1, 1, 0.6), (2.76, 0.3, 0.25), (5.4, 0.12, 0.1), (8.93, 0.05, 0.05)];
    public static readonly (double, double, double)[] Marimba = [(1, 1, 0.35), (3.93, 0.28, 0.07), (9.2, 0.08, 0.025)];
    public static readonly (double, double, double)[] Chime = [(1, 1, 1.1), (2.0, 0.35, 0.6), (3.01, 0.18, 0.35), (4.17, 0.12, 0.2), (6.8, 0.05, 0.08)];

    /// <summary>A two-operator FM bell: bright at the strike, mellow as it rings.</summary>
    public static Func<double, double> FmBell(double f, double length, double ratio = 3.5, double index = 2.2, double decay = 0.7)
        => t =>
        {
            double env = Env(t, 0.002, decay, length, Math.Min(0.4, length * 0.35));
            double idx = index * Math.Exp(-t / (decay * 0.35));
            return env * Math.Sin(Tau * f * t + idx * Math.Sin(Tau * f * ratio * t));
        };

    /// <summary>A warm pad: detuned sines with a slow swell, held for the length.</summary>
    public static Func<double, double> Pad(double f, double length, double attack = 0.35, double release = 0.45)
        => t =>
        {
            if (t > length + release) return 0;
            double a = SmoothStep(t / attack);
            double r = t > length ? SmoothStep(1 - (t - length) / release) : 1;
            double s = Math.Sin(Tau * f * t) + Math.Sin(Tau * f * 1.003 * t + 1) * 0.7 + Math.Sin(Tau * f * 0.997 * t + 2) * 0.7
                + 0.18 * Math.Sin(Tau * f * 2 * t) + 0.06 * Math.Sin(Tau * f * 3 * t);
            return a * r * s / 2.6;
        };

    /// <summary>A round plucked bass.</summary>
    public static Func<double, double> Bass(double f, double length)
        => t =>
        {
            double env = Env(t, 0.004, 0.45, length, 0.03);
            double s = Math.Sin(Tau * f * t) + 0.35 * Math.Sin(Tau * f * 2 * t) * Math.Exp(-t / 0.12) + 0.12 * Math.Sin(Tau * f * 3 * t) * Math.Exp(-t / 0.06);
            return env * s;
        };

    /// <summary>A soft flute-like lead with a gentle vibrato.</summary>
    public static Func<double, double> Flute(double f, double length)
        => t =>
        {
            if (t > length + 0.08) return 0;
            double a = SmoothStep(t / 0.03);
            double r = t > length ? SmoothStep(1 - (t - length) / 0.08) : 1;
            // vibrato of 0.4 % as a phase offset (index = frequency deviation / rate)
            double ph = Tau * f * t + (0.004 * f / 5.2) * Math.Sin(Tau * 5.2 * t) * SmoothStep(t / 0.25);
            return a * r * (Math.Sin(ph) + 0.22 * Math.Sin(2 * ph) + 0.07 * Math.Sin(3 * ph)) * (0.85 + 0.15 * Math.Exp(-t / 0.2));
        };

    /// <summary>A soft square-ish lead (odd harmonics, rolled off).</summary>
    public static Func<double, double> Chip(double f, double length, double maxHz = 9000)
        => t =>
        {
            if (t > length + 0.05) return 0;
            double a = SmoothStep(t / 0.01);
            double r = t > length ? SmoothStep(1 - (t - length) / 0.05) : 1;
            double s = 0;
            for (int k = 1; k <= 9 && f * k < maxHz; k += 2) s += Math.Sin(Tau * f * k * t) / (k * k * 0.6 + 0.4);
            return a * r * s * (0.7 + 0.3 * Math.Exp(-t / 0.15));
        };

    public static Func<double, double> Kick(double length = 0.3)
        => t =>
        {
            // frequency 48 + 110 e^(-t / 35 ms), integrated into the phase
            double ph = Tau * (48 * t + 110 * 0.035 * (1 - Math.Exp(-t / 0.035)));
            return Math.Sin(ph) * Env(t, 0.001, 0.13, length);
        };

    /// <summary>Deterministic white noise in [-1, 1].</summary>
    public sealed class Noise(uint seed)
    {
        uint s = seed == 0 ? 1u : seed;
        public double Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s / (double)uint.MaxValue * 2 - 1; }
    }

    /// <summary>Noise through a resonant band-pass, with an envelope: claps, hats, puffs.</summary>
    public static float[] NoiseHit(int rate, double length, uint seed, double centre, double q, double attack, double decay)
    {
        var noise = new Noise(seed);
        int n = (int)(length * rate);
        var o = new float[n];
        // state-variable filter
        double low = 0, band = 0;
        double fq = 2 * Math.Sin(Math.PI * Math.Min(centre, rate * 0.2) / rate);
        double damp = 1 / q;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)rate;
            double x = noise.Next();
            double high = x - low - damp * band;
            band += fq * high;
            low += fq * band;
            o[i] = (float)(band * Env(t, attack, decay, length, 0.01));
        }
        return o;
    }

    public static Func<double, double> Samples(float[] s, int rate) => t =>
    {
        int i = (int)(t * rate);
        return i >= 0 && i < s.Length ? s[i] : 0;
    };
}
