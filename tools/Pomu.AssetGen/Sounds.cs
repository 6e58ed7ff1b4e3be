using static Pomu.AssetGen.Synth;

namespace Pomu.AssetGen;

/// <summary>Every sound effect and music loop of the game, synthesised.</summary>
public static class Sounds
{
    public const int EffectRate = 44100;
    public const int MusicRate = 44100;
    public const double PeakDb = -1.5;

    /// <summary>
    /// One chirp of the chick: its length, the pitch it starts at, peaks at (a quarter of the way in) and ends at, the
    /// upper vowel resonance at its start and its end ("i" 2.9 kHz to "u" 1.1 kHz for 'pyu'), and a rise at the very
    /// end (a questioning lilt) as a fraction of the end pitch.
    /// </summary>
    public sealed record Chirp(double Length, double Start, double Peak, double End, double VowelFrom, double VowelTo, double Lilt = 0);

    static readonly Chirp Pyu = new(0.15, 880, 1320, 1050, 2900, 1100);
    static readonly Chirp Pii = new(0.13, 990, 1480, 1290, 3100, 2300);
    static readonly Chirp Pyo = new(0.17, 800, 1180, 880, 2700, 850);
    static readonly Chirp Pyui = new(0.16, 900, 1260, 1000, 2800, 1500, Lilt: 0.3);

    /// <summary>
    /// One sound. Level is the integrated loudness (LUFS) it should have as heard in the game: at the source volume
    /// the game gives it (Volume, from the sound table in AppSound) with the effect and music groups at 0 dB. The
    /// file is made that much louder than its level as the volume takes away.
    /// </summary>
    public sealed record Sound(string Path, string Purpose, bool Loop, double Volume, double Level, Func<Track> Make)
    {
        public double FileLufs => Level - 20 * Math.Log10(Volume);
    }

    // Levels in the game, loudest first: the perfect stroke and a new high score reward most; the start jingle,
    // the start sound and the chimes that open and close a round follow; the per-stroke sounds sit under them; the
    // tally's tick rises over the result music (the title music at volume 0.5, about -26 LUFS); the button pop is
    // modest and peaks under every chime. The game's mixer lifts the effect group 8 dB over the music group on top
    // of these levels, so every reward stands above the music of its moment.
    public static IReadOnlyList<Sound> All { get; } =
    [
        new("Sounds/SE/start0", "start sound: a rising 'pyun' with a sparkle", false, 0.4, -19, Start0),
        new("Sounds/SE/pomupomu", "the chick's voice: a short soft chirp 'pyu' (every stroke, 0.3 s apart)", false, 0.4, -20, () => PomuVoice(Pyu)),
        new("Sounds/SE/pomupomu2", "the chick's voice, second variant: a higher, brighter 'pii'", false, 0.4, -20, () => PomuVoice(Pii)),
        new("Sounds/SE/pomupomu3", "the chick's voice, third variant: a lower, rounder 'pyo'", false, 0.4, -20, () => PomuVoice(Pyo)),
        new("Sounds/SE/pomupomu4", "the chick's voice, fourth variant: a quick questioning 'pyui' that rises at its end", false, 0.4, -20, () => PomuVoice(Pyui)),
        new("Sounds/SE/chime1", "chime 0: start tapped on the title screen (bright rising arpeggio)", false, 0.3, -20, () => Arpeggio([84, 88, 91], 0.06, 1.0, MusicBox)),
        new("Sounds/SE/chime2", "chime 1: end of the stage (ding-dong)", false, 0.3, -19.5, DingDong),
        new("Sounds/SE/chime3", "chime 2: countdown digits and each balloon stroke (short bell)", false, 0.3, -20.5, () => OneBell(81, 0.45, Glass, fm: 0.25)),
        new("Sounds/SE/chime4", "chime 3: spare (glass tone)", false, 0.3, -22, () => OneBell(88, 0.7, Glass, fm: 0)),
        new("Sounds/SE/chime5", "chime 4: spare (double marimba tap)", false, 0.3, -22, () => Arpeggio([74, 74], 0.11, 0.6, Marimba)),
        new("Sounds/SE/chime6", "chime 5: spare (twinkle)", false, 0.3, -22, () => Arpeggio([91, 95, 98], 0.045, 0.8, Glass)),
        new("Sounds/SE/chime7", "chime 6: 'well done': perfect stroke, new high score, first title (a full bright chord with a sparkling run)", false, 0.3, -17, WellDone),
        new("Sounds/SE/chime8", "chime 7: spare (low warm bell)", false, 0.2, -22, () => OneBell(65, 1.2, Chime, fm: 0.4)),
        new("Sounds/SE/chime9", "chime 8: tally tick of the result screen (a bright short pling)", false, 0.2, -21, Tally),
        new("Sounds/SE/Explosion_01", "burst: a soft pop", false, 0.5, -22, () => Burst(0.4, 1, 1200, 90)),
        new("Sounds/SE/Explosion_02", "burst: a bigger poof", false, 0.5, -21.5, () => Burst(0.7, 2, 700, 70)),
        new("Sounds/SE/UI/Jingle_Win_Synth_00", "start jingle: short happy fanfare", false, 1, -18.5, Jingle),
        new("Sounds/SE/UI/pomu30", "button sound: a soft pop", false, 1, -28, ButtonPop),
        new("Sounds/BGM/pomunade", "title music: gentle music box, 98 BPM, 20 bars (49.0 s) loop", true, 0.5, -26, Music.Title),
        new("Sounds/BGM/gameloop", "stage music: lively, 126 BPM, 20 bars (38.1 s) loop", true, 0.3, -29, Music.Stage),
        new("Sounds/BGM/gameloop2", "second stage music: bouncy chiptune-ish, 140 BPM, 16 bars (27.4 s) loop", true, 0.3, -29, Music.Stage2),
    ];

    public static void WriteAll(Output output)
    {
        foreach (var s in All)
        {
            var track = s.Make();
            double reached = track.NormalizeLoudness(s.FileLufs, PeakDb);
            if (!track.Loop) track.FadeEnds(FadeIn.GetValueOrDefault(s.Path, 0.003), FadeOut.GetValueOrDefault(s.Path, 0.02));
            if (Math.Abs(reached - s.FileLufs) > 0.5)
                Console.WriteLine($"sound: {s.Path} reaches {reached:F1} LUFS, not {s.FileLufs:F1}");
            output.Write(s.Path + ".wav", Wav.Encode(track));
        }
        Console.WriteLine($"sounds: {All.Count}");
    }

    static readonly Dictionary<string, double> FadeIn = new()
    {
        ["Sounds/SE/pomupomu"] = 0.001, ["Sounds/SE/pomupomu2"] = 0.001, ["Sounds/SE/pomupomu3"] = 0.001, ["Sounds/SE/pomupomu4"] = 0.001,
        ["Sounds/SE/Explosion_01"] = 0.001, ["Sounds/SE/Explosion_02"] = 0.001,
        ["Sounds/SE/UI/Jingle_Win_Synth_00"] = 0.002, ["Sounds/SE/UI/pomu30"] = 0.002, ["Sounds/SE/chime9"] = 0.001,
    };

    static readonly Dictionary<string, double> FadeOut = new()
    {
        ["Sounds/SE/pomupomu"] = 0.012, ["Sounds/SE/pomupomu2"] = 0.012, ["Sounds/SE/pomupomu3"] = 0.012, ["Sounds/SE/pomupomu4"] = 0.012,
        ["Sounds/SE/Explosion_01"] = 0.05, ["Sounds/SE/Explosion_02"] = 0.05,
        ["Sounds/SE/UI/Jingle_Win_Synth_00"] = 0.15, ["Sounds/SE/UI/pomu30"] = 0.01, ["Sounds/SE/chime9"] = 0.02,
    };

    /// <summary>The level is set when the sound is written; a made sound only has its shape.</summary>
    static Track Finish(Track t)
    {
        t.Normalize(PeakDb);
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

    /// <summary>
    /// The reward: a full bright C major chord struck at once (bells an octave apart, a warm pad under them that
    /// swells), a quick sparkling run up the pentatonic over it, and a glassy shimmer that rings on.
    /// </summary>
    static Track WellDone()
    {
        var t = New(1.7);
        foreach (var (n, g) in new (double, double)[] { (72, 0.5), (79, 0.5), (84, 0.8), (88, 0.75), (91, 0.7), (96, 0.45) })
        {
            t.Mix(0, 1.5, Bell(Midi(n), 1.5, Chime), g);
            t.Mix(0, 1.5, Bell(Midi(n) * 1.004, 1.5, Chime), g * 0.35);   // a slow beat: the chord shimmers
        }
        foreach (var n in new double[] { 60, 64, 67, 72 })
            t.Mix(0, 1.1 + 0.45, Pad(Midi(n), 1.1, 0.04, 0.45), 0.55);   // held 1.1 s, then its release
        double[] run = [84, 86, 88, 91, 93, 96, 98, 100, 103];
        for (int i = 0; i < run.Length; i++)
            t.Mix(0.05 + i * 0.032, 0.5, Bell(Midi(run[i]), 0.5, Glass), 0.32 - i * 0.015);
        foreach (var n in new double[] { 96, 100, 103 })
            t.Mix(0.3, 1.3, FmBell(Midi(n), 1.3, 2, 0.5, 0.5), 0.12);
        t.Reverb(0.3, 0.03, 0.72);
        return Finish(t);
    }

    /// <summary>
    /// The tally's tick: a bright pling on a fifth (A6 and E7) with a soft click on top. It rings for a third of a
    /// second rather than dying at once, so it carries over the result music without being harsh.
    /// </summary>
    static Track Tally()
    {
        var t = New(0.34);
        t.Mix(0, 0.32, Bell(Midi(93), 0.32, [(1, 1, 0.22), (2, 0.3, 0.1), (3, 0.1, 0.04)], attack: 0.004), 1);
        t.Mix(0, 0.32, Bell(Midi(100), 0.32, [(1, 1, 0.16), (2.76, 0.15, 0.04)], attack: 0.004), 0.5);
        var click = NoiseHit(EffectRate, 0.02, 41, 5000, 1.2, 0.0005, 0.004);
        t.Mix(0, 0.02, Samples(click, EffectRate), 0.3);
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

    /// <summary>
    /// The chick's voice: a 0.15 s chirp "pyu". A breathy 'p' (a click and a puff of noise) opens it; the voice is
    /// a bright buzz whose harmonics are shaped by two moving vowel resonances, from "i" towards "u", while the
    /// pitch jumps up and curls down with a little flutter. Each stroke plays the same sound at pitch 1, so the
    /// life is inside it: the pitch never moves in a straight line and the breath changes through the note.
    /// </summary>
    static Track PomuVoice(Chirp v)
    {
        double len = v.Length;
        var t = New(len + 0.01);
        // the 'p': a click and a short puff of breath
        var puff = NoiseHit(EffectRate, 0.018, 31, 2600, 1.1, 0.0005, 0.005);
        t.Mix(0, 0.018, Samples(puff, EffectRate), 0.55);
        t.Mix(0, 0.004, x => Math.Sin(Tau * 1400 * x) * (1 - x / 0.004), 0.25);
        double phase = 0, prevX = 0;
        t.Mix(0.006, len - 0.006, x =>
        {
            double u = x / (len - 0.006);
            // pitch: up quickly to the peak, then a soft fall, with a 28 Hz flutter and the lilt in the last fifth
            double f0 = u < 0.25 ? v.Start + (v.Peak - v.Start) * SmoothStep(u / 0.25) : v.Peak - (v.Peak - v.End) * SmoothStep((u - 0.25) / 0.75);
            if (v.Lilt > 0 && u > 0.8) f0 *= 1 + v.Lilt * SmoothStep((u - 0.8) / 0.2);
            f0 *= 1 + 0.012 * Math.Sin(Tau * 28 * x);
            phase += Tau * f0 * (x - prevX);
            prevX = x;
            // vowel resonances: the upper one gliding, a fixed warm one near 600 Hz
            double f2 = v.VowelFrom + (v.VowelTo - v.VowelFrom) * SmoothStep(u), bw2 = 700;
            double s = 0;
            for (int k = 1; k <= 10; k++)
            {
                double fk = f0 * k;
                if (fk > 16000) break;
                double r1 = 1 / (1 + Math.Pow((fk - 600) / 500, 2));
                double r2 = 1 / (1 + Math.Pow((fk - f2) / bw2, 2));
                s += (0.35 * r1 + r2 + 0.08) / k * Math.Sin(k * phase);
            }
            double env = SmoothStep(u / 0.08) * Math.Pow(1 - u, 1.4) * (1 + 0.25 * Math.Exp(-u * 8));
            return s * env;
        }, 1.0);
        return Finish(t);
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
        return Finish(t);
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
            t.Mix(at, 1.0 + 0.5, Pad(Midi(n - 12), 1.0, 0.05, 0.5), 0.25);   // held 1 s, then its release
        }
        t.Mix(at, 0.4, Chip(Midi(84), 0.3), 0.25);
        t.Reverb(0.3, 0.035, 0.72);
        return Finish(t);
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
        return Finish(t);
    }
}
