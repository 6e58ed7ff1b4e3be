namespace Pomu.AssetGen;

/// <summary>
/// A float buffer, mono or stereo, that notes are mixed into. A looping buffer wraps whatever runs past its end
/// back onto its start, so the tail of the last notes sounds over the first ones.
/// </summary>
public sealed class Track(int rate, int length, bool loop, bool stereo = false)
{
    public int Rate { get; } = rate;
    public bool Loop { get; } = loop;
    /// <summary>The samples (the left channel of a stereo track).</summary>
    public float[] Data { get; } = new float[length];
    /// <summary>The right channel of a stereo track; null for a mono one.</summary>
    public float[]? Right { get; } = stereo ? new float[length] : null;
    public bool Stereo => Right != null;

    IEnumerable<float[]> Channels => Right == null ? [Data] : [Data, Right];

    int Wrap(long index) => (int)(((index % Data.Length) + Data.Length) % Data.Length);

    public void Add(long index, float v)
    {
        if (Loop) Data[Wrap(index)] += v;
        else if (index >= 0 && index < Data.Length) Data[index] += v;
    }

    void AddStereo(long index, float l, float r)
    {
        if (Loop) { int i = Wrap(index); Data[i] += l; Right![i] += r; }
        else if (index >= 0 && index < Data.Length) { Data[index] += l; Right![index] += r; }
    }

    /// <summary>
    /// Mixes a voice that runs for the given seconds, starting at time t. On a stereo track, pan places it from
    /// -1 (left) to +1 (right) at equal power; a mono track ignores it.
    /// </summary>
    public void Mix(double t, double seconds, Func<double, double> voice, double gain = 1, double pan = 0)
    {
        long start = (long)Math.Round(t * Rate);
        long n = (long)Math.Ceiling(seconds * Rate);
        if (Right == null)
        {
            for (long i = 0; i < n; i++) Add(start + i, (float)(voice(i / (double)Rate) * gain));
            return;
        }
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double gl = Math.Cos(angle) * Math.Sqrt(2) * gain, gr = Math.Sin(angle) * Math.Sqrt(2) * gain;
        for (long i = 0; i < n; i++)
        {
            double v = voice(i / (double)Rate);
            AddStereo(start + i, (float)(v * gl), (float)(v * gr));
        }
    }

    public float Peak => Channels.Max(ch => ch.Max(MathF.Abs));

    public void Scale(double g)
    {
        foreach (var ch in Channels)
            for (int i = 0; i < ch.Length; i++) ch[i] *= (float)g;
    }

    /// <summary>Scales the whole buffer so that its peak sits at the given level in dBFS.</summary>
    public void Normalize(double peakDb)
    {
        float peak = Peak;
        if (peak <= 0) return;
        Scale(Math.Pow(10, peakDb / 20) / peak);
    }

    /// <summary>Integrated loudness in LUFS (a mono track counts as played on both speakers).</summary>
    public double Lufs => Right == null ? Loudness.Integrated(Rate, Data) : Loudness.Integrated(Rate, Data, Right);

    /// <summary>
    /// Brings the integrated loudness to the given LUFS. Where that lifts a peak above the ceiling, a limiter with
    /// a short look-ahead holds it down, and the loudness is measured and set again; a sound that still cannot
    /// reach its level stays at the ceiling. Returns the loudness reached.
    /// </summary>
    public double NormalizeLoudness(double lufs, double ceilingDb)
    {
        double ceiling = Math.Pow(10, ceilingDb / 20);
        for (int pass = 0; pass < 6; pass++)
        {
            Scale(Math.Pow(10, (lufs - Lufs) / 20));
            if (Peak <= ceiling) break;
            Limit(ceiling);
        }
        if (Peak > ceiling) Scale(ceiling / Peak);
        return Lufs;
    }

    /// <summary>
    /// A look-ahead peak limiter: the gain each sample needs, its minimum over the next 2 ms, smoothed by a 2 ms
    /// window (so the gain is down before the peak arrives) and released over 60 ms.
    /// </summary>
    public void Limit(double ceiling)
    {
        int n = Data.Length, look = Math.Max(1, (int)(0.002 * Rate));
        var need = new double[n];
        for (int i = 0; i < n; i++)
        {
            double a = Channels.Max(ch => Math.Abs(ch[i]));
            need[i] = a > ceiling ? ceiling / a : 1;
        }
        var hold = new double[n];
        double release = Math.Exp(-1.0 / (0.06 * Rate));
        double env = 1;
        for (int i = 0; i < n; i++)
        {
            double m = 1;
            for (int j = i; j < Math.Min(n, i + look); j++) m = Math.Min(m, need[j]);
            env = m < env ? m : 1 - (1 - env) * release;
            hold[i] = Math.Min(env, m);
        }
        // the mean of the last 'look' values (1 before the start): every one of them already holds the peak's gain
        var gain = new double[n];
        double run = look;
        for (int i = 0; i < n; i++)
        {
            run += hold[i] - (i >= look ? hold[i - look] : 1);
            gain[i] = run / look;
        }
        foreach (var ch in Channels)
            for (int i = 0; i < n; i++) ch[i] *= (float)gain[i];
    }

    /// <summary>Short fades at both ends so a one-shot sound starts and stops without a click.</summary>
    public void FadeEnds(double inSeconds, double outSeconds)
    {
        int a = Math.Max(1, (int)(inSeconds * Rate)), b = Math.Max(1, (int)(outSeconds * Rate));
        foreach (var ch in Channels)
        {
            for (int i = 0; i < a && i < ch.Length; i++) ch[i] *= (float)Synth.SmoothStep(i / (double)a);
            for (int i = 0; i < b && i < ch.Length; i++) ch[ch.Length - 1 - i] *= (float)Synth.SmoothStep(i / (double)b);
        }
    }

    /// <summary>
    /// A one-pole tilt: lifts (or with a negative amount, lowers) everything above the corner against what lies
    /// below it, by about the given dB. Used to give the music its presence.
    /// </summary>
    public void Tilt(double cornerHz, double db)
    {
        double g = Math.Pow(10, db / 20) - 1;
        double a = Math.Exp(-2 * Math.PI * cornerHz / Rate);
        foreach (var ch in Channels)
        {
            // on a loop the filter runs twice round so its state at the start is the end's
            double low = 0;
            int passes = Loop ? 2 : 1;
            var o = new float[ch.Length];
            for (int p = 0; p < passes; p++)
                for (int i = 0; i < ch.Length; i++)
                {
                    low = ch[i] + (low - ch[i]) * a;
                    if (p == passes - 1) o[i] = (float)(ch[i] + g * (ch[i] - low));
                }
            Array.Copy(o, ch, ch.Length);
        }
    }

    /// <summary>
    /// A small plate-like reverb (four combs, two all-passes). On a loop it runs over the buffer three times and
    /// keeps the last pass, so the reverb's tail at the end carries into the start. A stereo track gets a reverb
    /// on each side with slightly different rooms, fed from both sides, for width.
    /// </summary>
    public void Reverb(double wet, double roomSeconds = 0.05, double feedback = 0.78)
    {
        if (Right == null)
        {
            var wetMono = Plate(Data, roomSeconds, feedback);
            for (int i = 0; i < Data.Length; i++) Data[i] += (float)(wetMono[i] * wet);
            return;
        }
        var mid = new float[Data.Length];
        for (int i = 0; i < mid.Length; i++) mid[i] = (Data[i] + Right[i]) * 0.5f;
        var wl = Plate(mid, roomSeconds, feedback);
        var wr = Plate(mid, roomSeconds * 1.071, feedback);
        for (int i = 0; i < Data.Length; i++)
        {
            Data[i] += (float)(wl[i] * wet);
            Right[i] += (float)(wr[i] * wet);
        }
    }

    float[] Plate(float[] dry, double roomSeconds, double feedback)
    {
        int n = dry.Length;
        double[] combTimes = [roomSeconds, roomSeconds * 1.137, roomSeconds * 1.283, roomSeconds * 1.419];
        var combs = combTimes.Select(s => new double[Math.Max(1, (int)(s * Rate))]).ToArray();
        var combPos = new int[combs.Length];
        var combLp = new double[combs.Length];
        var aps = new[] { new double[(int)(0.0051 * Rate)], new double[(int)(0.0017 * Rate)] };
        var apPos = new int[2];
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
        return outBuf;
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
