/*
 * Gathers a list of problems by reading the resources back from disk and holding them against
 * fixed lists of required names and against the tool's own tables in Pictures, Sounds and Pal. Run
 * is the entry point: it passes one shared list through the checks in turn, and each appends its
 * messages and carries on, so one run shows as many problems as possible. The checks use none of
 * each other's results, but CheckFaces and CheckBubbles pass over missing files because
 * CheckPictures reports them. Holes and Contrast are plain calculations that need no folder and
 * can be called on their own.
 */
using System.Globalization;
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// Checks a resources folder: every path the game loads exists, the chick's faces line up,
/// sounds are in format and level, the text tables are complete and consistent, the font
/// covers every character of the tables, and the whole stays under 30 MB.
/// </summary>
public static class Checker
{
    /// <summary>
    /// 31,457,280 bytes. Run reports a total equal to this as well as one above it, so the folder
    /// must stay strictly below.
    /// </summary>
    public const long MaxTotalBytes = 30L * 1024 * 1024;
    /// <summary>−1 dBFS in 16-bit sample units.</summary>
    public const int MaxPeak = 29204;

    /// <summary>Pictures the game loads by these exact paths; both languages for those with writing.</summary>
    public static readonly string[] GamePicturesWithWriting =
    [
        "title/title", "title/start", "title/desc", "title/highscore", "title/info", "title/tojiru",
        "stage/nokori", "stage/tokuten", "stage/stop", "stage/saikai", "stage/syuuryo", "stage/syogo", "stage/replay",
        "stageend/endtweet", "stageend/endreview", "stageend/endback",
        "info/titles", "info/infomation", "info/kokuban",
        "gamecenter/no", "gamecenter/yes", "gamecenter/gm_on", "gamecenter/gm_off",
        "serifu/s-nade1", "serifu/s-nade2", "serifu/s-nade3", "serifu/s-nade4",
        "serifu/s-kyu1", "serifu/s-kyu2", "serifu/s-kyu3", "serifu/s-kyu4",
        "serifu/s-nadete", "serifu/s-u", "serifu/s-itai", "serifu/s-suki1", "serifu/s-suki2",
    ];

    /// <summary>
    /// These have no writing, so CheckPictures expects one file for each and no English twin.
    /// </summary>
    public static readonly string[] GamePicturesPlain =
    [
        "num/num0", "num/num1", "num/num2", "num/num3", "num/num4", "num/num5", "num/num6", "num/num7", "num/num8", "num/num9",
        "pomu/pomu1-1", "pomu/pomu2-1", "pomu/pomu2-2", "pomu/pomu2-3", "stage/replay_plate", "ui/btn_close",
    ];

    /// <summary>
    /// Paths below Sounds/, without the extension. The BGM/ prefix matters: CheckSounds uses it to
    /// choose between the rules for looping music and those for effects.
    /// </summary>
    public static readonly string[] GameSounds =
    [
        "SE/start0", "SE/pomupomu", "SE/pomupomu2", "SE/pomupomu3", "SE/pomupomu4", "SE/chime1", "SE/chime2", "SE/chime3",
        "SE/chime4", "SE/chime5", "SE/chime6", "SE/chime7", "SE/chime8", "SE/chime9", "SE/Explosion_01", "SE/Explosion_02", "SE/UI/Jingle_Win_Synth_00",
        "SE/UI/pomu30", "BGM/pomunade", "BGM/gameloop", "BGM/gameloop2",
    ];

    /// <summary>
    /// Each of these must be found in both the Japanese and the English table, spelled with exactly
    /// this case.
    /// </summary>
    public static readonly string[] StringKeys =
    [
        "GC_Msg_Title", "GC_Msg_Android", "GC_SubMsg", "Info_Policy", "Info_PolicyAndroid", "Info_PlayGames",
        "Info_Review", "Info_Syogo", "List_Rank", "List_Haifun", "List_Kai", "Shogo_1", "Shogo_2", "Shogo_3",
        "Share_1", "Share_2", "Share_3", "Share_4", "Notice_NoOpen", "Info_Replay", "Share_Replay", "Share_ReplayFailed",
    ];

    /// <summary>Keys whose text the game writes around a value and that may be empty, but must be in the table.</summary>
    static readonly HashSet<string> MayBeEmpty = ["Shogo_1", "Shogo_2", "Shogo_3"];

    /// <summary>
    /// Returns the problems found, empty if there are none. A missing folder ends the run with that
    /// single message, since enumerating its files further down would throw.
    /// </summary>
    public static List<string> Run(string dir)
    {
        var problems = new List<string>();
        if (!Directory.Exists(dir)) return [$"no folder {dir}"];

        CheckPictures(dir, problems);
        CheckFaces(dir, problems);
        CheckBubbles(dir, problems);
        CheckContrast(problems);
        CheckSounds(dir, problems);
        CheckTexts(dir, problems);
        CheckFont(dir, problems);

        // Counts every file in the tree, including those that no check looks at.
        long total = Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        if (total >= MaxTotalBytes) problems.Add($"resources take {total} bytes, more than 30 MB");
        return problems;
    }

    /// <summary>
    /// Works in both directions: a file on disk that no list names is a problem, and so is a listed
    /// path with no file.
    /// </summary>
    static void CheckPictures(string dir, List<string> problems)
    {
        // A set, because the fixed lists and Pictures.All may name the same path and it should be
        // reported once. Ordinal order keeps the report the same from one machine to another.
        var paths = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in GamePicturesWithWriting)
        {
            // The language folder goes in before the slash: "title/start" gives slash = 5, hence
            // "Images/title/start" and "Images/title/en/start". An entry without a slash would
            // give -1 and make the slice throw.
            int slash = p.IndexOf('/');
            paths.Add("Images/" + p);
            paths.Add("Images/" + p[..slash] + "/en" + p[slash..]);
        }
        foreach (var p in GamePicturesPlain) paths.Add("Images/" + p);
        foreach (var pic in Pictures.All)
            foreach (var lang in pic.Localized ? new[] { Lang.Ja, Lang.En } : new[] { Lang.Ja })
                paths.Add(pic.PathFor(lang));

        var images = Path.Combine(dir, "Images");
        if (Directory.Exists(images))
            foreach (var f in Directory.EnumerateFiles(images, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                // Expected paths use forward slashes, so Windows separators are turned round
                // before the lookup. The name is cut by four characters only once it is known to
                // end in ".png".
                var rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
                if (!rel.EndsWith(".png", StringComparison.Ordinal) || !paths.Contains(rel[..^4]))
                    problems.Add($"{rel} is not a picture this tool makes (left over from an older run?)");
            }

        foreach (var path in paths)
        {
            var file = Path.Combine(dir, path + ".png");
            if (!File.Exists(file)) { problems.Add($"missing picture {path}.png"); continue; }
            var bytes = File.ReadAllBytes(file);
            var size = Png.ReadSize(bytes);
            if (size is null) { problems.Add($"{path}.png is not a PNG"); continue; }
            // In a PNG the 8-byte signature, the 8-byte chunk header and the 8 bytes of width and
            // height come first, so byte 24 is the bit depth and byte 25 the colour type, where 6
            // means RGB with alpha.
            if (bytes[24] != 8 || bytes[25] != 6) problems.Add($"{path}.png is not 8-bit RGBA");
            // Either language's path finds the same entry. A path known only from the fixed lists
            // finds none, and then its size and density are not checked.
            var pic = Pictures.All.FirstOrDefault(x => x.Path == path || x.PathFor(Lang.En) == path);
            if (pic != null && size != (pic.PixelWidth, pic.PixelHeight))
                problems.Add($"{path}.png is {size.Value.Width}x{size.Value.Height}, expected {pic.PixelWidth}x{pic.PixelHeight} ({pic.Width}x{pic.Height} at {pic.Density} pixels per reference pixel)");
            if (pic != null && Png.ReadDensity(bytes) != pic.Density)
                problems.Add($"{path}.png says {Png.ReadDensity(bytes)} pixels per reference pixel, expected {pic.Density}");
        }
    }

    /// <summary>The four faces must share their canvas size and the body's silhouette.</summary>
    static void CheckFaces(string dir, List<string> problems)
    {
        // The first face that can be decoded becomes the reference for the rest. Keep pomu1-1 at
        // the front, as the messages name it as the reference.
        string[] faces = ["pomu1-1", "pomu2-1", "pomu2-2", "pomu2-3"];
        byte[]? firstAlpha = null;
        (int, int)? firstSize = null;
        foreach (var f in faces)
        {
            var file = Path.Combine(dir, "Images/pomu", f + ".png");
            if (!File.Exists(file)) continue;
            using var bmp = SKBitmap.Decode(file);
            if (bmp == null) { problems.Add($"cannot decode {f}.png"); continue; }
            // Keeps every fourth byte, the alpha, which leaves one value per pixel to compare by
            // index.
            var alpha = Png.StraightRgba(bmp).Where((_, i) => i % 4 == 3).ToArray();
            if (firstSize is null) { firstSize = (bmp.Width, bmp.Height); firstAlpha = alpha; continue; }
            if (firstSize != (bmp.Width, bmp.Height)) { problems.Add($"pomu/{f} is {bmp.Width}x{bmp.Height}, pomu1-1 is {firstSize}"); continue; }
            // Only the side of half-opacity counts, so small differences in edge smoothing pass.
            // Up to 0.5 % of the pixels may differ: a 400x400 face has 160,000, so 800 are
            // accepted and 801 reported.
            int differ = 0;
            for (int i = 0; i < alpha.Length; i++) if ((alpha[i] > 127) != (firstAlpha![i] > 127)) differ++;
            if (differ > alpha.Length / 200) problems.Add($"pomu/{f}'s silhouette differs from pomu1-1's in {differ} pixels");
        }
    }

    /// <summary>
    /// A speech bubble is one closed shape: every see-through pixel (alpha below half) must be reachable from the
    /// picture's edge through other see-through pixels. One that is not is a hole inside the bubble.
    /// </summary>
    static void CheckBubbles(string dir, List<string> problems)
    {
        // Takes its pictures from the Pictures table by path prefix, so a new bubble added there
        // is checked in both languages with no change here.
        foreach (var pic in Pictures.All.Where(p => p.Path.StartsWith("Images/serifu/", StringComparison.Ordinal)))
            foreach (var lang in new[] { Lang.Ja, Lang.En })
            {
                var file = Path.Combine(dir, pic.PathFor(lang) + ".png");
                if (!File.Exists(file)) continue;
                using var bmp = SKBitmap.Decode(file);
                if (bmp == null) continue;
                int holes = Holes(Png.StraightRgba(bmp), bmp.Width, bmp.Height);
                if (holes > 0) problems.Add($"{pic.PathFor(lang)}.png has {holes} see-through pixel(s) inside the bubble");
            }
    }

    /// <summary>Counts see-through pixels (alpha below 128) that no 4-connected path of such pixels links to the edge.</summary>
    public static int Holes(byte[] rgba, int w, int h)
    {
        // Flood fill from the border. The array must hold four bytes for each of the w * h pixels,
        // alpha last; open marks the see-through pixels and seen those reached from outside.
        var open = new bool[w * h];
        var seen = new bool[w * h];
        for (int i = 0; i < w * h; i++) open[i] = rgba[i * 4 + 3] < 128;
        var stack = new Stack<int>();
        void Push(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= h) return;
            int i = y * w + x;
            if (!open[i] || seen[i]) return;
            // Marked when pushed, not when popped, so a pixel enters the stack at most once and
            // the loop must end.
            seen[i] = true;
            stack.Push(i);
        }
        // Seeds the fill with all four borders. Corners are offered twice, and Push ignores the
        // second time.
        for (int x = 0; x < w; x++) { Push(x, 0); Push(x, h - 1); }
        for (int y = 0; y < h; y++) { Push(0, y); Push(w - 1, y); }
        while (stack.Count > 0)
        {
            // Undoes i = y * w + x: with w = 10, index 23 is x = 3, y = 2. Diagonal neighbours are
            // left out, so an opening that touches the outside only at a corner still counts as a
            // hole.
            int i = stack.Pop(), x = i % w, y = i / w;
            Push(x + 1, y); Push(x - 1, y); Push(x, y + 1); Push(x, y - 1);
        }
        int holes = 0;
        // Counts pixels, not regions: a 3x3 picture with an opaque ring and a clear centre gives
        // 1.
        for (int i = 0; i < w * h; i++) if (open[i] && !seen[i]) holes++;
        return holes;
    }

    /// <summary>WCAG contrast ratio of two opaque colours.</summary>
    public static double Contrast(SKColor a, SKColor b)
    {
        static double Lum(SKColor c)
        {
            // Undoes the sRGB curve, because the weights for red, green and blue below apply to
            // linear light.
            static double Lin(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
            return 0.2126 * Lin(c.Red) + 0.7152 * Lin(c.Green) + 0.0722 * Lin(c.Blue);
        }
        double la = Lum(a), lb = Lum(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. Black on
        // white gives 1.05 / 0.05 = 21, and two equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>
    /// The writing colours against what they are written on: body text at least 4.5:1, large text (the labels and
    /// buttons' outlines against their pill) at least 3:1.
    /// </summary>
    static void CheckContrast(List<string> problems)
    {
        foreach (var (what, fg, bg, min) in Pal.TextPairs)
        {
            double ratio = Contrast(fg, bg);
            // Compared unrounded, while the message shows two decimals: 4.496 against 4.5 fails
            // although it prints as 4.50.
            if (ratio < min) problems.Add($"{what}: contrast {ratio:F2}:1, below {min}:1");
        }
    }

    static void CheckSounds(string dir, List<string> problems)
    {
        // Joins the sounds the game asks for with those in Sounds.All, so a name present in only
        // one of them is still checked.
        var paths = new SortedSet<string>(GameSounds.Select(s => "Sounds/" + s), StringComparer.Ordinal);
        foreach (var s in Sounds.All) paths.Add(s.Path);
        foreach (var path in paths)
        {
            var file = Path.Combine(dir, path + ".wav");
            if (!File.Exists(file)) { problems.Add($"missing sound {path}.wav"); continue; }
            var wav = Wav.Read(File.ReadAllBytes(file));
            if (wav is null) { problems.Add($"{path}.wav is not 16-bit PCM WAV"); continue; }
            bool loop = path.StartsWith("Sounds/BGM/", StringComparison.Ordinal);
            // effects are mono, the music stereo; everything at 44.1 kHz
            int channels = loop ? 2 : 1;
            if (wav.Channels != channels) problems.Add($"{path}.wav has {wav.Channels} channel(s), expected {channels}");
            if (wav.Rate != 44100) problems.Add($"{path}.wav runs at {wav.Rate} Hz, expected 44100");
            var all = wav.Samples;
            // Guarantees at least two samples per channel, which the first, last and step lookups
            // below rely on. Math.Max keeps a header with zero channels from causing a division by
            // zero.
            if (all.Length < 2 * Math.Max(1, wav.Channels)) { problems.Add($"{path}.wav is empty"); continue; }
            // Widened to int first, because -32768 has no positive 16-bit counterpart.
            int peak = all.Max(v => Math.Abs((int)v));
            if (peak > MaxPeak) problems.Add($"{path}.wav peaks at {20 * Math.Log10(peak / 32768.0):F2} dBFS, above -1 dBFS");
            // Samples are interleaved, so the index modulo the channel count picks the channel: in
            // stereo 0, 2, 4 are the first and 1, 3, 5 the second.
            var chans = Enumerable.Range(0, Math.Max(1, wav.Channels))
                .Select(c => all.Where((_, i) => i % Math.Max(1, wav.Channels) == c).ToArray()).ToArray();
            var sound = Sounds.All.FirstOrDefault(x => x.Path == path);
            if (sound != null)
            {
                // Loudness is measured on samples scaled to the range -1 to 1, and may lie up to 1
                // LUFS either side of the file's target.
                double lufs = Loudness.Integrated(wav.Rate, chans.Select(ch => ch.Select(v => v / 32768f).ToArray()).ToArray());
                if (Math.Abs(lufs - sound.FileLufs) > 1)
                    problems.Add($"{path}.wav measures {lufs:F1} LUFS, its level asks for {sound.FileLufs:F1} ({sound.Level} LUFS at volume {sound.Volume})");
            }
            double seconds = chans[0].Length / (double)wav.Rate;
            if (loop)
            {
                // the seam from the last sample to the first must be no bigger than the music's ordinary steps
                foreach (var x in chans)
                {
                    var steps = new int[x.Length - 1];
                    for (int i = 0; i + 1 < x.Length; i++) steps[i] = Math.Abs(x[i + 1] - x[i]);
                    Array.Sort(steps);
                    // Sorted, so this index leaves only the largest 0.1 % of steps above it.
                    // Taking the maximum instead would let one sharp attack in the music excuse an
                    // audible click at the seam.
                    int typical = steps[(int)(steps.Length * 0.999)];
                    int seam = Math.Abs(x[0] - x[^1]);
                    if (seam > typical) problems.Add($"{path}.wav has a step of {seam} at its loop point (the music's 99.9 % step is {typical})");
                }
                // The slash in the suffix makes the match exact: "BGM/gameloop2" does not end in
                // "/gameloop" and so falls to the 10-second minimum.
                double min = path.EndsWith("/pomunade", StringComparison.Ordinal) ? 45 : path.EndsWith("/gameloop", StringComparison.Ordinal) ? 35 : 10;
                if (seconds < min) problems.Add($"{path}.wav lasts {seconds:F1} s, less than {min} s");
            }
            else
            {
                const int quiet = 330;   // 1 % of full scale
                var x = chans[0];
                if (Math.Abs((int)x[0]) > quiet || Math.Abs((int)x[^1]) > quiet) problems.Add($"{path}.wav does not start and end at silence");
            }
        }
    }

    /// <summary>
    /// Accepts any line ending: "\r\n" becomes two "\r", and the blank line between them has one
    /// field and is filtered out. The first line is skipped as a header. Rows with another number
    /// of fields are dropped without a message, so a comma inside a text makes its key turn up as
    /// missing in CheckTexts.
    /// </summary>
    static List<string[]> Rows(string text, int fields) =>
        text.Replace("\n", "\r").Trim('\r').Split('\r').Skip(1).Select(l => l.Split(',')).Where(f => f.Length == fields).ToList();

    static void CheckTexts(string dir, List<string> problems)
    {
        // A missing table reads as empty text, so the checks go on and also report what its
        // absence leaves out.
        string Read(string name)
        {
            var f = Path.Combine(dir, "Texts", name + ".txt");
            if (File.Exists(f)) return File.ReadAllText(f);
            problems.Add($"missing text table Texts/{name}.txt");
            return "";
        }
        foreach (var table in new[] { "LocalizedStringJP", "LocalizedStringEN" })
        {
            var map = new Dictionary<string, string>();
            // An empty text is left out of the map unless its key may be empty, so the key lookup
            // below reports absent and blank texts alike. If a key occurs twice, the last accepted
            // row wins.
            foreach (var f in Rows(Read(table), 2))
                if (f[0].Trim().Length > 0 && (f[1].Length > 0 || MayBeEmpty.Contains(f[0].Trim()))) map[f[0].Trim()] = f[1];
            foreach (var key in StringKeys)
                if (!map.ContainsKey(key)) problems.Add($"Texts/{table} has no text for {key}");
            // Anything not starting with "http" is taken as a file below the resources folder. The
            // part from '#' on is cut off first: "page.html#top" is looked up as "page.html".
            if (map.TryGetValue("Info_PolicyAndroid", out var url) && !url.StartsWith("http", StringComparison.Ordinal)
                && !File.Exists(Path.Combine(dir, url.Split('#')[0])))
                problems.Add($"Texts/{table}: the privacy page {url} is not in the resources");
        }

        // Reads rows of rank, number and a third field, which is kept as text because it is a
        // title in two tables and a count in the other. A row with a bad number is reported and
        // left out.
        List<(int Rank, int No, string Third)> Parse(string name)
        {
            var list = new List<(int, int, string)>();
            foreach (var f in Rows(Read(name), 3))
            {
                if (!int.TryParse(f[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int r)
                    || !int.TryParse(f[1].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                { problems.Add($"Texts/{name}: a row with a non-number: {string.Join(",", f)}"); continue; }
                list.Add((r, n, f[2]));
            }
            return list;
        }
        var ja = Parse("syogoall");
        var en = Parse("syogoallEN");
        var counts = Parse("countbase");
        for (int rank = 1; rank <= 6; rank++)
        {
            // Uses file order, so 1, 2, 3 passes while 2, 1 and 1, 3 are both reported. A rank
            // with no rows matches the empty range and gets only the first message.
            var nos = ja.Where(t => t.Rank == rank).Select(t => t.No).ToList();
            if (nos.Count == 0) problems.Add($"Texts/syogoall has no title of rank {rank}");
            if (!nos.SequenceEqual(Enumerable.Range(1, nos.Count))) problems.Add($"Texts/syogoall: rank {rank} is not numbered 1, 2, 3...");
        }
        if (ja.Count(t => t.Rank == 1) != 1) problems.Add("Texts/syogoall should hold exactly one title of rank 1");
        // Rows are compared pair by pair in order, so the same titles in a different sequence also
        // count as a difference.
        if (!ja.Select(t => (t.Rank, t.No)).SequenceEqual(en.Select(t => (t.Rank, t.No)))) problems.Add("Texts/syogoall and syogoallEN differ in their rows");
        if (!ja.Select(t => (t.Rank, t.No)).SequenceEqual(counts.Select(t => (t.Rank, t.No)))) problems.Add("Texts/countbase differs from syogoall in its rows");
        if (counts.Any(c => c.Third.Trim() != "0")) problems.Add("Texts/countbase must start every count at 0");
        if (ja.Concat(en).Any(t => t.Third.Length == 0)) problems.Add("a title has an empty name");
    }

    /// <summary>The BMFont must have a glyph with a non-zero advance for every character of every text table.</summary>
    static void CheckFont(string dir, List<string> problems)
    {
        var fnt = Path.Combine(dir, "Fonts", "pomu.fnt");
        if (!File.Exists(fnt)) { problems.Add("missing Fonts/pomu.fnt"); return; }
        foreach (var licence in new[] { "LICENSE-MotoyaLMaruberi.txt", "LICENSE-Quicksand.txt" })
            if (!File.Exists(Path.Combine(dir, "Fonts", licence))) problems.Add($"missing the font's licence Fonts/{licence} beside it");
        // Code point to advance width. An id listed twice takes one entry, which then shows up as
        // a mismatch with the declared count.
        var advance = new Dictionary<int, int>();
        // Stays at -1 if there is no "chars" line, which can never equal the number of glyphs, so
        // that is reported too.
        int declared = -1;
        foreach (var line in File.ReadAllLines(fnt))
        {
            if (line.Length >= 256) problems.Add("Fonts/pomu.fnt has a line of 256 characters or more");
            // Drops the line's leading word and splits the rest into pairs: "char id=65
            // xadvance=12" gives id → 65 and xadvance → 12. A quoted value with spaces is cut at
            // the first one, and pieces without '=' are ignored.
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1)
                .Select(kv => kv.Split('=', 2)).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => kv[1]);
            if (line.StartsWith("page ", StringComparison.Ordinal) && !File.Exists(Path.Combine(dir, "Fonts", fields["file"].Trim('"'))))
                problems.Add($"missing font page {fields["file"]}");
            if (line.StartsWith("chars ", StringComparison.Ordinal)) declared = int.Parse(fields["count"], CultureInfo.InvariantCulture);
            // The space in the prefix keeps the "chars" line with the count from being read as a
            // glyph.
            if (line.StartsWith("char ", StringComparison.Ordinal))
                advance[int.Parse(fields["id"], CultureInfo.InvariantCulture)] = int.Parse(fields["xadvance"], CultureInfo.InvariantCulture);
        }
        if (declared != advance.Count) problems.Add($"Fonts/pomu.fnt declares {declared} glyphs and lists {advance.Count}");
        var textDir = Path.Combine(dir, "Texts");
        if (!Directory.Exists(textDir)) return;
        // Covers every .txt in the folder, header lines included, not just the tables CheckTexts
        // knows. Reading by rune makes a surrogate pair one code point, to match the font's ids.
        foreach (var file in Directory.GetFiles(textDir, "*.txt").Order(StringComparer.Ordinal))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes().Select(r => r.Value).Distinct())
            {
                // Only line breaks are exempt; a space needs a glyph with a positive advance like
                // any other character.
                if (rune is '\n' or '\r') continue;
                if (!advance.TryGetValue(rune, out int a) || a <= 0)
                    problems.Add($"the font has no glyph for '{char.ConvertFromUtf32(rune)}' (U+{rune:X4}) of {Path.GetFileName(file)}");
            }
    }
}
