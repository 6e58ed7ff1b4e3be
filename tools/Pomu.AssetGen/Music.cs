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

    sealed class Song(int bpm, int bars, int beatsPerBar = 4)
    {
        public readonly int Bpm = bpm;
        public readonly int Bars = bars;
        public readonly int BeatsPerBar = beatsPerBar;
        public readonly Track Track = new(MusicRate, bars * beatsPerBar * (60 * MusicRate / bpm), true);
        public double Sec(double beat) => beat * 60.0 / Bpm;
        public void Play(double beat, double beats, Func<double, double, Func<double, double>> instrument, double freq, double gain, double tail)
        {
            double len = Sec(beats);
            Track.Mix(Sec(beat), len + tail, instrument(freq, len), gain);
        }
        public void Hit(double beat, float[] samples, double gain) => Track.Mix(Sec(beat), samples.Length / (double)MusicRate, Samples(samples, MusicRate), gain);
    }

    const int MusicRate = Sounds.MusicRate;

    // partials stay well below the music's Nyquist frequency (11025 Hz), so nothing folds back
    static Func<double, double, Func<double, double>> BellInstrument((double, double, double)[] partials) => (f, len) => Bell(f, len + 0.6, partials, maxHz: 9500);

    // ------------------------------------------------------------------ title: "pomunade"

    public static Track Title()
    {
        var s = new Song(98, 20);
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
        var box = BellInstrument(MusicBox);
        var shaker = NoiseHit(MusicRate, 0.08, 7, 6500, 1.2, 0.004, 0.02);
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = Chord(chords[bar]);
            bool middle = bar >= 8 && bar < 16;
            // pad
            foreach (int n in Voicing(ch, 53)) s.Play(b0, 4, (f, l) => Pad(f, l, 0.5, 0.6), Midi(n), 0.075, 0.6);
            // bass: root on 1, fifth on 3
            int bass = BassNote(ch, 41);
            s.Play(b0, 1.8, Bass, Midi(bass), 0.32, 0.1);
            s.Play(b0 + 2, 1.8, Bass, Midi(bass + 7), 0.24, 0.1);
            // music-box arpeggio: quarters in the outer parts, eighths in the middle
            var v = Voicing(ch, 60);
            int[] pattern = [v[0], v[2], v[1] + 12, v[2]];
            double step = middle ? 0.5 : 1;
            for (int k = 0; k < 4 / step; k++)
                s.Play(b0 + k * step, step, box, Midi(pattern[k % 4]), k % 2 == 0 ? 0.09 : 0.07, 0.6);
            // melody, with a soft flute an octave down in the middle section
            foreach (var (beat, note, len) in Bar(melody[bar]))
            {
                s.Play(b0 + beat, len, box, Midi(note), 0.3, 0.6);
                if (middle) s.Play(b0 + beat, len * 0.9, Flute, Midi(note - 12), 0.07, 0.1);
            }
            if (middle)
                for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5 + 0.25, shaker, k % 2 == 0 ? 0.05 : 0.035);
        }
        s.Track.Reverb(0.38, 0.055, 0.8);
        s.Track.Normalize(Sounds.PeakDb);
        return s.Track;
    }

    // ------------------------------------------------------------------ stage: "gameloop"

    public static Track Stage()
    {
        var s = new Song(126, 20);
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
        var box = BellInstrument(MusicBox);
        var marimba = BellInstrument(Marimba);
        var kick = KickSamples();
        var clap = NoiseHit(MusicRate, 0.2, 11, 1600, 1.0, 0.002, 0.05);
        var hat = NoiseHit(MusicRate, 0.06, 13, 8000, 1.6, 0.001, 0.012);
        for (int bar = 0; bar < s.Bars; bar++)
        {
            double b0 = bar * 4;
            var ch = Chord(chords[bar]);
            bool breakdown = bar >= 16;
            // drums
            s.Hit(b0, kick, 0.55);
            s.Hit(b0 + 2, kick, 0.5);
            if (bar % 2 == 1) s.Hit(b0 + 2.5, kick, 0.35);
            s.Hit(b0 + 1, clap, 0.32);
            s.Hit(b0 + 3, clap, 0.32);
            if (!breakdown)
                for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5, hat, k % 2 == 1 ? 0.16 : 0.09);
            // bass: bouncy eighths, root and octave
            int bass = BassNote(ch, 36);
            int[] line = [bass, bass + 12, bass, bass + 12, bass, bass + 12, bass + 7, bass + 12];
            for (int k = 0; k < 8; k++) s.Play(b0 + k * 0.5, 0.42, Bass, Midi(line[k]), k % 2 == 0 ? 0.3 : 0.2, 0.05);
            // off-beat chord stabs on the marimba
            foreach (int n in Voicing(ch, 60))
                for (int k = 0; k < 4; k++) s.Play(b0 + k + 0.5, 0.3, marimba, Midi(n), breakdown ? 0.04 : 0.06, 0.3);
            // melody: flute, doubled an octave up by the music box for sparkle; marimba in the break
            foreach (var (beat, note, len) in Bar(melody[bar]))
            {
                if (breakdown)
                {
                    s.Play(b0 + beat, len, marimba, Midi(note), 0.28, 0.3);
                    s.Play(b0 + beat, len, box, Midi(note + 12), 0.08, 0.4);
                }
                else
                {
                    s.Play(b0 + beat, len * 0.92, Flute, Midi(note), 0.22, 0.1);
                    s.Play(b0 + beat, len, box, Midi(note + 12), 0.07, 0.4);
                }
            }
        }
        s.Track.Reverb(0.2, 0.04, 0.72);
        s.Track.Normalize(Sounds.PeakDb);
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
        var s = new Song(140, 16);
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
            for (int k = 0; k < 4; k++) s.Hit(b0 + k, kick, 0.5);
            s.Hit(b0 + 1, clap, 0.3);
            s.Hit(b0 + 3, clap, 0.3);
            for (int k = 0; k < 8; k++) s.Hit(b0 + k * 0.5 + 0.25, hat, 0.1);
            int bass = BassNote(ch, 38);
            for (int k = 0; k < 4; k++) s.Play(b0 + k, 0.8, Bass, Midi(k % 2 == 0 ? bass : bass + 7), 0.3, 0.05);
            foreach (int n in Voicing(ch, 62))
                s.Play(b0, 3.8, (f, l) => Pad(f, l, 0.05, 0.3), Midi(n), 0.05, 0.3);
            foreach (var (beat, note, len) in phrase[bar])
            {
                s.Play(b0 + beat, len * 0.8, (f, l) => Chip(f, l), Midi(note), 0.16, 0.06);
                s.Play(b0 + beat, len, glass, Midi(note + 12), 0.05, 0.4);
            }
        }
        s.Track.Reverb(0.18, 0.035, 0.7);
        s.Track.Normalize(Sounds.PeakDb);
        return s.Track;
    }
}
