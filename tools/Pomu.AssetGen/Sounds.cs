using static Pomu.AssetGen.Synth;

namespace Pomu.AssetGen;

/// <summary>Every sound effect and music loop of the game, synthesised.</summary>
public static class Sounds
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;
    public const double PeakDb = -1.5;

    public sealed record Sound(string Path, string Purpose, bool Loop, Func<Track> Make);

    public static IReadOnlyList<Sound> All { get; } =
    [
        new("Sounds/SE/start0", "start sound: a rising 'pyun' with a sparkle", false, Start0),
        new("Sounds/SE/pomupomu", "the chick's voice 'po-mu' (every stroke, 0.3 s apart)", false, PomuVoice),
        new("Sounds/SE/chime1", "chime 0: start tapped on the title screen (bright rising arpeggio)", false, () => Arpeggio([84, 88, 91], 0.06, 1.0, MusicBox)),
        new("Sounds/SE/chime2", "chime 1: end of the stage (ding-dong)", false, DingDong),
        new("Sounds/SE/chime3", "chime 2: countdown digits and each balloon stroke (short bell)", false, () => OneBell(81, 0.45, Glass, fm: 0.25)),
        new("Sounds/SE/chime4", "chime 3: spare (glass tone)", false, () => OneBell(88, 0.7, Glass, fm: 0)),
        new("Sounds/SE/chime5", "chime 4: spare (double marimba tap)", false, () => Arpeggio([74, 74], 0.11, 0.6, Marimba)),
        new("Sounds/SE/chime6", "chime 5: spare (twinkle)", false, () => Arpeggio([91, 95, 98], 0.045, 0.8, Glass)),
        new("Sounds/SE/chime7", "chime 6: 'well done': perfect stroke, new high score, first title", false, WellDone),
        new("Sounds/SE/chime8", "chime 7: spare (low warm bell)", false, () => OneBell(65, 1.2, Chime, fm: 0.4)),
        new("Sounds/SE/chime9", "chime 8: soft tally tick of the result screen", false, () => OneBell(88, 0.16, [(1, 1, 0.05), (2, 0.2, 0.03), (3, 0.05, 0.015)], fm: 0)),
        new("Sounds/SE/Explosion_01", "burst: a soft pop", false, () => Burst(0.4, 1, 1200, 90)),
        new("Sounds/SE/Explosion_02", "burst: a bigger poof", false, () => Burst(0.7, 2, 700, 70)),
        new("Sounds/SE/UI/Jingle_Win_Synth_00", "start jingle: short happy fanfare", false, Jingle),
        new("Sounds/SE/UI/pomu30", "button sound: a soft pop", false, ButtonPop),
        new("Sounds/BGM/pomunade", "title music: gentle music box, 98 BPM, 20 bars (49.0 s) loop", true, Music.Title),
        new("Sounds/BGM/gameloop", "stage music: lively, 126 BPM, 20 bars (38.1 s) loop", true, Music.Stage),
        new("Sounds/BGM/gameloop2", "second stage music: bouncy chiptune-ish, 140 BPM, 16 bars (27.4 s) loop", true, Music.Stage2),
    ];

    public static void WriteAll(Output output)
    {
        foreach (var s in All)
        {
            var track = s.Make();
            output.Write(s.Path + ".wav", Wav.Encode(track.Data, track.Rate));
        }
        Console.WriteLine($"sounds: {All.Count}");
    }

    static Track Finish(Track t, double fadeIn = 0.003, double fadeOut = 0.02)
    {
        t.Normalize(PeakDb);
        t.FadeEnds(fadeIn, fadeOut);
        return t;
    }

    static Track New(double seconds) => new(EffectRate, (int)(seconds * EffectRate), false);

    static Track OneBell(double note, double length, (double, double, double)[] partials, double fm)
    {
        var t = New(length + 0.05);
        double f = Midi(note);
        t.Mix(0, length, Bell(f, length, partials));
        if (fm > 0) t.Mix(0, length, FmBell(f, length, 3.5, 1.5, length * 0.4), fm);
        return Finish(t);
    }

    static Track Arpeggio(double[] notes, double step, double length, (double, double, double)[] partials)
    {
        double total = step * (notes.Length - 1) + length;
        var t = New(total + 0.05);
        for (int i = 0; i < notes.Length; i++)
            t.Mix(i * step, length, Bell(Midi(notes[i]), length, partials), 1 - i * 0.08);
        return Finish(t);
    }

    static Track DingDong()
    {
        var t = New(1.8);
        t.Mix(0, 1.2, Bell(Midi(88), 1.2, Chime));
        t.Mix(0.32, 1.45, Bell(Midi(84), 1.45, Chime), 0.95);
        t.Mix(0.32, 1.45, FmBell(Midi(72), 1.45, 2, 1.2, 0.5), 0.2);
        return Finish(t);
    }

    static Track WellDone()
    {
        var t = New(1.6);
        double[] notes = [84, 88, 91, 96];
        for (int i = 0; i < notes.Length; i++)
            t.Mix(i * 0.055, 1.3 - i * 0.05, Bell(Midi(notes[i]), 1.3 - i * 0.05, MusicBox), 0.8);
        // a shimmering chord that rings under the arpeggio
        foreach (var n in new double[] { 84, 88, 91 })
            t.Mix(0.2, 1.3, FmBell(Midi(n + 12), 1.3, 2, 0.6, 0.45), 0.16);
        t.Reverb(0.25, 0.03, 0.7);
        return Finish(t);
    }

    static Track Start0()
    {
        var t = New(0.55);
        // a sine sweeping up (phase integrated so the sweep is smooth)
        const double len = 0.3, f0 = 420, f1 = 1500;
        t.Mix(0, len, x =>
        {
            double k = Math.Log(f1 / f0) / len;
            double ph = Tau * f0 * (Math.Exp(k * x) - 1) / k;
            return Math.Sin(ph) * Env(x, 0.01, 0.5, len, 0.06) * (0.6 + 0.4 * Math.Sin(Tau * 18 * x));
        }, 0.7);
        t.Mix(0.24, 0.3, Bell(Midi(96), 0.3, Glass), 0.5);
        return Finish(t);
    }

    static Track PomuVoice()
    {
        var t = New(0.24);
        // "po": a quick rise; "mu": a softer fall. A touch of second harmonic and vibrato makes it a voice.
        void Syllable(double at, double len, double fa, double fb, double gain)
        {
            t.Mix(at, len, x =>
            {
                double u = x / len;
                double ph = Tau * (fa * x + (fb - fa) * len * (u * u * u - u * u * u * u / 2));
                ph += 0.35 * Math.Sin(Tau * 30 * x);   // a small flutter
                double env = Math.Sin(Math.PI * Math.Min(1, u)) * (u < 0.15 ? SmoothStep(u / 0.15) : 1);
                return env * (Math.Sin(ph) + 0.28 * Math.Sin(2 * ph) + 0.08 * Math.Sin(3 * ph));
            }, gain);
        }
        Syllable(0.0, 0.085, 760, 1180, 1.0);
        Syllable(0.095, 0.12, 1120, 820, 0.8);
        return Finish(t, 0.002, 0.01);
    }

    static Track Burst(double length, uint seed, double centre, double thump)
    {
        var t = New(length + 0.05);
        var noise = NoiseHit(EffectRate, length, seed, centre, 0.9, 0.002, length * 0.22);
        t.Mix(0, length, Samples(noise, EffectRate), 1.2);
        var noise2 = NoiseHit(EffectRate, length, seed + 100, centre * 3, 1.5, 0.001, length * 0.08);
        t.Mix(0, length, Samples(noise2, EffectRate), 0.5);
        t.Mix(0, length, x =>
        {
            double ph = Tau * (thump * 0.6 * x + thump * 0.05 * (1 - Math.Exp(-x / 0.05)) * 8);
            return Math.Sin(ph) * Env(x, 0.002, length * 0.25, length);
        }, 0.9);
        return Finish(t, 0.001, 0.05);
    }

    static Track Jingle()
    {
        var t = New(2.1);
        double step = 0.13;
        double[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            t.Mix(i * step, 0.5, Bell(Midi(run[i]), 0.5, MusicBox), 0.7);
            t.Mix(i * step, 0.18, Chip(Midi(run[i]), 0.12), 0.22);
        }
        double at = run.Length * step + 0.04;
        foreach (var n in new double[] { 72, 76, 79, 84, 88 })
        {
            t.Mix(at, 1.5, Bell(Midi(n), 1.5, Chime), 0.35);
            t.Mix(at, 1.0, Pad(Midi(n - 12), 1.0, 0.05, 0.5), 0.25);
        }
        t.Mix(at, 0.4, Chip(Midi(84), 0.3), 0.25);
        t.Reverb(0.3, 0.035, 0.72);
        return Finish(t, 0.002, 0.15);
    }

    static Track ButtonPop()
    {
        var t = New(0.13);
        const double len = 0.1;
        t.Mix(0, len, x =>
        {
            double ph = Tau * (520 * x + 900 * 0.02 * (1 - Math.Exp(-x / 0.02)));
            return Math.Sin(ph) * Env(x, 0.002, 0.035, len, 0.02);
        });
        t.Mix(0, 0.1, Bell(Midi(86), 0.1, [(1, 1, 0.03)]), 0.25);
        return Finish(t, 0.002, 0.01);
    }
}
