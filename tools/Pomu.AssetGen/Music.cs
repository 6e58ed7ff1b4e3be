using static Pomu.AssetGen.Synth;

namespace Pomu.AssetGen;

/// <summary>
/// The three music loops. Each is a whole number of bars at a tempo whose beat is a whole number
/// of samples, rendered into a looping track so the last notes' tails ring on over the start.
/// </summary>
public static class Music
{
    /// <summary>A note name such as C5, Bb4 or F#3 as a MIDI number.</summary>
    public static int Note(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7];   // A B C D E F G
        int n = steps[name[0] - 'A'];
        int i = 1;
        if (i < name.Length && name[i] == 'b') { n--; i++; }
        else if (i < name.Length && name[i] == '#') { n++; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + n;
    }

    /// <summary>One bar of melody, "C6:1 A5:0.5 r:0.5 ...": note and length in beats; r is a rest.</summary>
    public static List<(double Beat, int Note, double Length)> Bar(string text)
    {
        var list = new List<(double, int, double)>();
        double beat = 0;
        foreach (var tok in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = tok.Split(':');
            double len = double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r") list.Add((beat, Note(parts[0]), len));
            beat += len;
        }
        return list;
    }

    /// <summary>A chord name (C, Am, G7, Bbm7...) as its root pitch class and intervals.</summary>
    public static (int Root, int[] Intervals) Chord(string name)
    {
        int i = 1;
        if (i < name.Length && (name[i] == 'b' || name[i] == '#')) i++;
        int root = Note(name[..i] + "0") % 12;
        string q = name[i..];
        int[] iv = q switch
        {
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            _ => [0, 4, 7],
        };
        return (root, iv);
    }

    /// <summary>Chord tones placed in the octave from 'low' upward.</summary>
    static int[] Voicing((int Root, int[] Intervals) ch, int low)
    {
        int r = low + ((ch.Root - low) % 12 + 12) % 12;
        return ch.Intervals.Select(x => r + x).ToArray();
    }

    static int BassNote((int Root, int[] Intervals) ch, int low) => low + ((ch.Root - low) % 12 + 12) % 12;

    /// <summary>
    /// A song on a stereo looping track. Every note's gain is shaped like a player's touch: accents on the strong
    /// beats, a swell through each four-bar phrase and a small seeded unevenness, so no two notes sound alike.
    /// </summary>
    sealed class Song(int bpm, int bars, uint seed, int beatsPerBar = 4)
    {
        public readonly int Bpm = bpm;
        public readonly int Bars = bars;
        public readonly int BeatsPerBar = beatsPerBar;
        public readonly Track Track = new(MusicRate, bars * beatsPerBar * (60 * MusicRate / bpm), true, stereo: true);
        readonly Noise touch = new(seed);
        public double Sec(double beat) => beat * 60.0 / Bpm;

        /// <summary>The velocity of a note at the given beat, about 0.7 to 1.1.</summary>
        public double Velocity(double beat, double spread = 1)
        {
            double inBar = beat % BeatsPerBar;
            double accent = inBar < 0.01 ? 1.0 : Math.Abs(inBar - 2) < 0.01 ? 0.92 : Math.Abs(inBar % 1) < 0.01 ? 0.84 : 0.74;
            double phrase = beat / BeatsPerBar % 4 / 4;                 // 0 to 1 through four bars
            double swell = 0.9 + 0.16 * Math.Sin(Math.PI * phrase);
            return (1 + (accent * swell - 1) * spread) * (1 + 0.07 * touch.Next());
        }

        public void Play(double beat, double beats, Func<double, double, Func<double, double>> instrument, double freq, double gain, double tail, double pan = 0, double spread = 1)
        {
            double len = Sec(beats);
            Track.Mix(Sec(beat), len + tail, instrument(freq, len), gain * Velocity(beat, spread), pan);
        }

        public void Hit(double beat, float[] samples, double gain, double pan = 0, double spread = 1) =>
            Track.Mix(Sec(beat), samples.Length / (double)MusicRate, Samples(samples, MusicRate), gain * Velocity(beat, spread), pan);
    }

    const int MusicRate = Sounds.MusicRate;

    // partials stay below 18 kHz, well under the music's Nyquist frequency (22050 Hz), so nothing folds back
    static Func<double, double, Func<double, double>> BellInstrument((double, double, double)[] partials) => (f, len) => Bell(f, len + 0.6, partials, maxHz: 18000);

    /// <summary>The music box with a brighter, glassier top: more presence than the plain one.</summary>
    static readonly (double, double, double)[] BrightBox = [(1, 1, 0.9), (2, 0.3, 0.5), (3, 0.12, 0.3), (4.2, 0.1, 0.15), (5.4, 0.06, 0.08), (6.8, 0.035, 0.05), (8.9, 0.02, 0.03)];

    /// <summary>A sparkly lead: the flute with an airy upper harmonic and a little breath.</summary>
    static Func<double, double> BrightFlute(double f, double length)
    {
        var flute = Flute(f, length);
        return t => flute(t) + (t <= length + 0.08 ? 0.12 * Math.Sin(Tau * f * 4 * t) * SmoothStep(t / 0.05) * (t > length ? SmoothStep(1 - (t - length) / 0.08) : 1) : 0);
    }

    // ------------------------------------------------------------------ title: "pomunade"

    public static Track Title()
    {
        var s = new Song(98, 20, 98);
        string[] chords =
        [
            "F", "Dm", "Bb", "C", "F", "Dm", "Gm7", "C7",
            "Bb", "C", "Am", "Dm", "Gm", "C", "F", "C7",
            "Bb", "C", "Dm", "C",
        ];
        string[] melody =
        [
            "C6:1 A5:1 F5:1 A5:1", "D6:1.5 C6:0.5 A5:2", "Bb5:1 D6:1 F6:1 D6:1", "C6:1.5 Bb5:0.5 G5:2",
            "A5:1 C6:1 F6:1.5 E6:0.5", "D6:1 A5:1 F5:1 A5:1", "Bb5:1 A5:1 G5:1 F5:1", "E5:1 G5:1 C6:2",
            "D6:0.5 F6:0.5 D6:1 Bb5:2", "E6:0.5 G6:0.5 E6:1 C6:2", "C6:1 E6:1 A6:1.5 G6:0.5", "F6:1 E6:1 D6:2",
            "D6:1 Bb5:1 G5:1 Bb5:1", "E6:1.5 D6:0.5 C6:2", "A5:1 C6:1 F6:2", "E6:1 D6:1 C6:1 Bb5:1",
            "A5:2 Bb5:1 C6:1", "D6:2 C6:2", "A5:1 F5:1 D6:1 C6:1", "G5:2 E5:1 G5:1",
        ];
        var box = BellInstrument(BrightBox);
        var celesta = BellInstrument(Glass);
        var shaker = NoiseHit(MusicRate, 0.08, 7, 7500, 1.2, 0.004, 0.02);
        var tick = NoiseHit(MusicRate, 0.04, 9, 10000, 1.6, 0.001, 0.008);
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = Chord(chords[bar]);
            bool middle = bar >= 8 && bar < 16;
            // pad, spread across the stereo field, lower notes to the left
            var pad = Voicing(ch, 53);
            for (int i = 0; i < pad.Length; i++) s.Play(b0, 4, (f, l) => Pad(f, l, 0.5, 0.6), Midi(pad[i]), 0.06, 0.6, -0.6 + 1.2 * i / Math.Max(1, pad.Length - 1), 0.3);
            // bass: root on 1, fifth on 3, lighter than before so the low end does not swamp the rest
            int bass = BassNote(ch, 41);
            s.Play(b0, 1.8, Bass, Midi(bass), 0.22, 0.1);
            s.Play(b0 + 2, 1.8, Bass, Midi(bass + 7), 0.16, 0.1);
            // music-box arpeggio: quarters in the outer parts, eighths in the middle, swaying left and right
            var v = Voicing(ch, 60);
            int[] pattern = [v[0], v[2], v[1] + 12, v[2]];
            double step = middle ? 0.5 : 1;
            for (int k = 0; k < 4 / step; k++)
                s.Play(b0 + k * step, step, box, Midi(pattern[k % 4]), 0.1, 0.6, k % 2 == 0 ? -0.45 : 0.45);
            // melody in the centre, with a soft flute an octave down in the middle section and a celesta
            // an octave up answering it
            foreach (var (beat, note, len) in Bar(melody[bar]))
            {
                s.Play(b0 + beat, len, box, Midi(note), 0.3, 0.6, 0.1);
                if (middle)
                {
                    s.Play(b0 + beat, len * 0.9, BrightFlute, Midi(note - 12), 0.07, 0.1, -0.2);
                    s.Play(b0 + beat, len, celesta, Midi(note + 12), 0.05, 0.4, 0.35);
                }
            }
            if (middle)
                for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5 + 0.25, shaker, 0.06, -0.35);
            else
                for (int k = 0; k < 4; k++) s.Hit(b0 + k + 0.5, tick, 0.05, 0.4);
        }
        s.Track.Tilt(2000, 6);
        s.Track.Reverb(0.34, 0.055, 0.8);
        return s.Track;
    }

    // ------------------------------------------------------------------ stage: "gameloop"

    public static Track Stage()
    {
        var s = new Song(126, 20, 126);
        string[] chords =
        [
            "C", "G", "Am", "F", "C", "G", "F", "G",
            "Am", "F", "C", "G", "Am", "F", "G", "G",
            "F", "G", "Em", "G",
        ];
        string[] melody =
        [
            "E5:0.5 G5:0.5 C6:1 B5:0.5 C6:0.5 G5:1", "D6:0.5 B5:0.5 G5:1 A5:0.5 B5:0.5 D6:1",
            "C6:0.5 B5:0.5 A5:1 E5:0.5 A5:0.5 C6:1", "A5:1 G5:0.5 F5:0.5 E5:1 D5:1",
            "E5:0.5 G5:0.5 C6:1 E6:1 D6:0.5 C6:0.5", "B5:1 D6:1 G6:1.5 F6:0.5",
            "E6:0.5 D6:0.5 C6:0.5 A5:0.5 F5:1 A5:1", "G5:1 B5:0.5 D6:0.5 F6:1 D6:1",
            "A5:0.5 A5:0.5 C6:0.5 E6:0.5 D6:1 C6:1", "C6:0.5 A5:0.5 F5:1 G5:0.5 A5:0.5 C6:1",
            "G5:0.5 E5:0.5 G5:1 C6:0.5 D6:0.5 E6:1", "D6:1.5 B5:0.5 G5:2",
            "E6:0.5 D6:0.5 C6:0.5 B5:0.5 A5:1 E5:1", "F5:0.5 A5:0.5 C6:1 F6:1 E6:0.5 D6:0.5",
            "D6:1 B5:1 G5:1 A5:0.5 B5:0.5", "D6:2 r:2",
            "A5:1 C6:1 A5:1 F5:1", "B5:1 D6:1 B5:1 G5:1",
            "B5:0.5 G5:0.5 E5:1 G5:0.5 B5:0.5 E6:1", "D6:1 B5:1 G5:0.5 A5:0.5 B5:1",
        ];
        var box = BellInstrument(BrightBox);
        var marimba = BellInstrument(Marimba);
        var kick = KickSamples();
        var clap = NoiseHit(MusicRate, 0.2, 11, 1800, 1.0, 0.002, 0.05);
        var hat = NoiseHit(MusicRate, 0.06, 13, 9000, 1.6, 0.001, 0.012);
        var openHat = NoiseHit(MusicRate, 0.2, 15, 10500, 1.4, 0.002, 0.06);
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = Chord(chords[bar]);
            bool breakdown = bar >= 16;
            // drums: a lighter kick than before, claps a little left, hats to the right
            s.Hit(b0, kick, 0.36);
            s.Hit(b0 + 2, kick, 0.32);
            if (bar % 2 == 1) s.Hit(b0 + 2.5, kick, 0.22);
            s.Hit(b0 + 1, clap, 0.34, -0.15);
            s.Hit(b0 + 3, clap, 0.34, -0.15);
            if (!breakdown)
            {
                for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5, hat, k % 2 == 1 ? 0.2 : 0.12, 0.4);
                if (bar % 4 == 3) s.Hit(b0 + 3.5, openHat, 0.14, 0.4);
            }
            else
                for (int k = 0; k < 4; k++) s.Hit(b0 + k + 0.5, hat, 0.12, 0.4);
            // bass: bouncy eighths, root and octave, well under the melody
            int bass = BassNote(ch, 36);
            int[] line = [bass, bass + 12, bass, bass + 12, bass, bass + 12, bass + 7, bass + 12];
            for (int k = 0; k < 8; k++) s.Play(b0 + k * 0.5, 0.42, Bass, Midi(line[k]), 0.2, 0.05);
            // off-beat chord stabs on the marimba, each chord tone in its own place
            var stab = Voicing(ch, 60);
            for (int i = 0; i < stab.Length; i++)
                for (int k = 0; k < 4; k++) s.Play(b0 + k + 0.5, 0.3, marimba, Midi(stab[i]), breakdown ? 0.045 : 0.065, 0.3, -0.5 + i * 0.3);
            // melody: flute, doubled an octave up by the music box for sparkle; marimba in the break
            foreach (var (beat, note, len) in Bar(melody[bar]))
            {
                if (breakdown)
                {
                    s.Play(b0 + beat, len, marimba, Midi(note), 0.28, 0.3, -0.1);
                    s.Play(b0 + beat, len, box, Midi(note + 12), 0.1, 0.4, 0.35);
                }
                else
                {
                    s.Play(b0 + beat, len * 0.92, BrightFlute, Midi(note), 0.22, 0.1, -0.05);
                    s.Play(b0 + beat, len, box, Midi(note + 12), 0.1, 0.4, 0.35);
                }
            }
        }
        s.Track.Tilt(2000, 4);
        s.Track.Reverb(0.2, 0.04, 0.72);
        return s.Track;
    }

    static float[] KickSamples()
    {
        int n = (int)(0.3 * MusicRate);
        var o = new float[n];
        var k = Kick(0.3);
        for (int i = 0; i < n; i++) o[i] = (float)k(i / (double)MusicRate);
        return o;
    }

    // ------------------------------------------------------------------ second stage: "gameloop2"

    public static Track Stage2()
    {
        var s = new Song(140, 16, 140);
        string[] chords = ["G", "Em", "C", "D", "G", "Em", "Am", "D", "C", "D", "Bm", "Em", "C", "D", "G", "D"];
        var rnd = new Noise(2026);
        var kick = KickSamples();
        var clap = NoiseHit(MusicRate, 0.2, 17, 1900, 1.1, 0.002, 0.045);
        var hat = NoiseHit(MusicRate, 0.05, 19, 9000, 1.8, 0.001, 0.01);
        var glass = BellInstrument(Glass);
        int prev = Note("B5");
        // a seeded melody: steps between chord tones on an eighth-note grid, with the phrase's
        // second half answering the first
        var phrase = new List<(double Beat, int Note, double Length)>[s.Bars];
        for (int bar = 0; bar < s.Bars; bar++)
        {
            var ch = Chord(chords[bar]);
            var tones = Voicing(ch, 67).Concat(Voicing(ch, 79)).ToArray();
            var notes = new List<(double, int, double)>();
            if (bar % 4 == 1 || bar % 4 == 3)
            {
                // answer: the rhythm of the bar before, moved to the new chord's tones
                foreach (var (beat, note, len) in phrase[bar - 1])
                {
                    int best = tones.OrderBy(t => Math.Abs(t - note)).ThenBy(t => t).First();
                    notes.Add((beat, best, len));
                }
            }
            else
            {
                double beat = 0;
                while (beat < 4)
                {
                    double len = rnd.Next() > 0.2 ? 0.5 : 1;
                    if (beat + len > 4) len = 4 - beat;
                    int aim = prev + (rnd.Next() > 0 ? 2 : -2);   // lean a step up or down
                    int target = tones.OrderBy(t => Math.Abs(t - aim)).ThenBy(t => t).First();
                    if (rnd.Next() > 0.75 && beat > 0) { beat += len; continue; }   // a rest now and then
                    notes.Add((beat, target, len));
                    prev = target;
                    beat += len;
                }
            }
            phrase[bar] = notes;
        }
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = Chord(chords[bar]);
            for (int k = 0; k < 4; k++) s.Hit(b0 + k, kick, 0.28);
            s.Hit(b0 + 1, clap, 0.32, -0.15);
            s.Hit(b0 + 3, clap, 0.32, -0.15);
            for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5 + 0.25, hat, 0.13, 0.4);
            int bass = BassNote(ch, 38);
            for (int k = 0; k < 4; k++) s.Play(b0 + k, 0.8, Bass, Midi(k % 2 == 0 ? bass : bass + 7), 0.17, 0.05);
            var pad = Voicing(ch, 62);
            for (int i = 0; i < pad.Length; i++)
                s.Play(b0, 3.8, (f, l) => Pad(f, l, 0.05, 0.3), Midi(pad[i]), 0.05, 0.3, -0.6 + 1.2 * i / Math.Max(1, pad.Length - 1), 0.3);
            foreach (var (beat, note, len) in phrase[bar])
            {
                s.Play(b0 + beat, len * 0.8, (f, l) => Chip(f, l, 14000), Midi(note), 0.16, 0.06, -0.1);
                s.Play(b0 + beat, len, glass, Midi(note + 12), 0.07, 0.4, 0.4);
            }
        }
        s.Track.Tilt(2000, 6);
        s.Track.Reverb(0.18, 0.035, 0.7);
        return s.Track;
    }
}
