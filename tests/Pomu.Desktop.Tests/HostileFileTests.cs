/*
 * Feeds damaged and random input to the code that reads files, both in this process and in the
 * running game. Hostile builds the inputs from a valid sample or from loose pieces, and its Check
 * runs a property over them; HostileFileTests holds one such property per reader.
 * HostileFileFoundFaultTests runs single fixed inputs, and DamagedResourceTests starts the game
 * from a copied folder in which files were replaced or removed. A property handles the documented
 * failure itself, so an exception that leaves it counts as a fault and is reported with its input.
 * The inputs of one property share a scratch folder, so each must clear or overwrite what the one
 * before left.
 */
using System.Text;
using CsCheck;
using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>Hostile bytes and texts for the desktop's readers, from one fixed seed.</summary>
internal static class Hostile
{
    /// <summary>
    /// The input number in a failure message has a meaning only together with this seed and
    /// unchanged generators; changing either gives other inputs.
    /// </summary>
    public const ulong Seed = 20261224;

    /// <summary>
    /// The weights add up to 10: of ten pieces about three are whole numbers, one a double, four
    /// fixed tokens and two short random strings. The tokens aim at the edges of JSON readers:
    /// names the readers look up, a repeated key, half of a surrogate pair, 1e400 beyond the range
    /// of a double, and 9223372036854775808, one above the largest long.
    /// </summary>
    public static readonly Gen<string> Piece = Gen.Frequency(
        (3, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture))),
        (4, Gen.OneOf<string>("{", "}", "[", "]", ":", ",", "\"", "\"int\"", "\"float\"", "\"string\"", "\"achievements\"", "\"bestScores\"",
            "\"t\"", "\"type\"", "\"down\"", "\"key\"", "\"x\"", "\"y\"", "\"dy\"", "\"wheel\"", "null", "true", "1e400", "-1e400", "NaN",
            "\\u0000", "\\uD800", "\n", " ", "#", "\"a\":1,\"a\":2", "9223372036854775808", "0.5", "-0")),
        (2, Gen.String[0, 6]));

    /// <summary>
    /// Joins up to max pieces with nothing between them; zero pieces give the empty text, so empty
    /// files are among the inputs.
    /// </summary>
    public static Gen<string> Text(int max = 30) => Piece.Array[0, max].Select(string.Concat);

    /// <summary>A good text with a stretch cut out, replaced or spliced in, or cut short.</summary>
    public static Gen<string> Mutation(string good) =>
        Gen.Select(Gen.Int[0, good.Length], Gen.Int[0, 20], Text(3), Gen.Int[0, 2]).Select((at, len, piece, kind) => kind switch
        {
            0 => good[..at],
            1 => good[..at] + piece + good[at..],
            _ => good[..at] + piece + good[Math.Min(good.Length, at + len)..],
        });

    /// <summary>
    /// The byte version of the mutation: kind 0 cuts at a position, 1 inserts, 2 replaces a stretch
    /// and 3 flips bits. Math.Min keeps a stretch inside the array: with 10 bytes, at 8 and len 64,
    /// the rest starts at 10 and is empty instead of out of range.
    /// </summary>
    public static Gen<byte[]> Mutation(byte[] good) =>
        Gen.Select(Gen.Int[0, good.Length], Gen.Int[0, 64], Gen.Byte.Array[0, 16], Gen.Int[0, 3]).Select((at, len, piece, kind) => kind switch
        {
            0 => good[..at],
            1 => [.. good[..at], .. piece, .. good[at..]],
            2 => [.. good[..at], .. piece, .. good[Math.Min(good.Length, at + len)..]],
            _ => Flip(good, at, piece),
        });

    /// <summary>
    /// Flips bits by XOR, in a clone because all inputs start from the same good array and damage
    /// would otherwise add up. The loop stops at the array's end; an empty piece, a position at the
    /// end or zero bytes give back an unchanged copy, so a valid file can be drawn too.
    /// </summary>
    private static byte[] Flip(byte[] good, int at, byte[] with)
    {
        var copy = (byte[])good.Clone();
        for (int i = 0; i < with.Length && at + i < copy.Length; i++) copy[at + i] ^= with[i];
        return copy;
    }

    /// <summary>
    /// Runs the property on <paramref name="iter"/> inputs drawn one after another from one generator of a fixed seed,
    /// so every run sees the same inputs; a failure names the input.
    /// </summary>
    public static void Check<T>(Gen<T> gen, Action<T> property, int iter = 2000)
    {
        // Made once, outside the loop, because its state moves on with each draw; a new one per
        // round would draw the first input again and again.
        var pcg = new PCG(1, Seed);
        for (int i = 0; i < iter; i++)
        {
            // The generator is called directly, so a failing input is reported as it was drawn and
            // not reduced to a smaller one.
            var input = gen.Generate(pcg, null, out _);
            // Failed assertions are wrapped as well as unexpected exceptions, and the first
            // failure ends the loop.
            try { property(input); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"input {i} of seed {Seed} fails: {CsCheck.Check.Print(input)}\n{ex}"); }
        }
    }
}

/// <summary>A folder of its own under the temporary folder, removed at the end.</summary>
internal sealed class ScratchFolder : IDisposable
{
    /// <summary>
    /// The GUID keeps apart the folders of tests that run at the same time.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pomu-hostile-" + Guid.NewGuid().ToString("N"));
    public ScratchFolder() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Deletes the files directly in the folder, so that nothing written for one input, such as a
    /// saved or set-aside file, is read for the next.
    /// </summary>
    public void Clear() { foreach (var f in Directory.GetFiles(Path)) System.IO.File.Delete(f); }
    /// <summary>
    /// An IOException on removal leaves the folder behind rather than failing a test that has
    /// already given its result.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>
/// The desktop's readers of files from outside, each on thousands of hostile inputs: the preference file and its
/// backup, the game service's file, the input script, the font description, sound files and pictures. Each answers
/// with its documented result or its documented failure (a warning and a fallback, or a <see cref="FormatException"/>
/// that names the problem), never with any other exception, and never crashes the process.
/// </summary>
public class HostileFileTests
{
    /// <summary>
    /// The valid sample that gets mutated, with one section per value type; staying close to it
    /// brings inputs past the first syntax check more often than loose pieces do.
    /// </summary>
    private const string GoodPrefs = """
        {
          "int": { "INITPREFS": 1, "SOUNDONOFF": 1 },
          "float": { "SOUNDBGM": 0.8 },
          "string": { "HIGHSCORE": "mTzY0y6a9m3yTBfEJ8xRGg==", "SYOGO": "" }
        }
        """;

    [Fact]
    public void The_preference_file_loads_or_is_set_aside_and_every_value_it_gives_is_one_a_save_can_write()
    {
        using var dir = new ScratchFolder();
        Hostile.Check(Gen.OneOf(Hostile.Mutation(GoodPrefs), Hostile.Text()), text =>
        {
            dir.Clear();
            File.WriteAllText(dir.File(FilePreferenceStore.FileName), text);
            var warnings = new List<string>();
            var store = new FilePreferenceStore(dir.Path, warnings.Add);
            // Checked before the second store is made, because that one adds its warnings to the
            // same list.
            Assert.True(warnings.Count <= 1);
            // Whatever was taken in saves and loads back to the same values.
            store.SetInt("PROBE", 1);
            store.Save();
            var again = new FilePreferenceStore(dir.Path, warnings.Add);
            // A value that was accepted but cannot be written as JSON, such as an infinity, would
            // show here or in Save: as an exception or as a difference between the two texts.
            Assert.Equal(store.ToJson(), again.ToJson());
        }, iter: 1500);
    }

    private const string GoodService = """
        { "achievements": { "pomunade.achievement.first": 100, "pomunade.achievement.games10": 40.5 },
          "bestScores": { "pomunade.leaderboard.highscore": 12345 } }
        """;

    [Fact]
    public void The_game_service_file_loads_or_starts_the_service_empty()
    {
        using var dir = new ScratchFolder();
        Hostile.Check(Gen.OneOf(Hostile.Mutation(GoodService), Hostile.Text()), text =>
        {
            dir.Clear();
            File.WriteAllText(dir.File(LocalGameService.FileName), text);
            var warnings = new List<string>();
            var service = new LocalGameService(dir.Path, warnings.Add);
            Assert.True(warnings.Count <= 1);
            // Passes on an empty collection too, which is what a service started empty holds.
            Assert.All(service.Achievements.Values, v => Assert.True(double.IsFinite(v)));
        }, iter: 1500);
    }

    private const string GoodScript = """
        {"t":1.25,"type":"down","x":0.5,"y":0.4}
        {"t":1.5,"type":"move","x":0.55,"y":0.4}
        {"t":2,"type":"up","x":0.55,"y":0.4}
        {"t":3,"type":"wheel","x":0.5,"y":0.5,"dy":-2}
        {"t":9,"type":"key","key":"Escape"}
        """;

    [Fact]
    public void An_input_script_line_gives_an_event_in_range_or_a_format_error()
    {
        Hostile.Check(Gen.OneOf(Hostile.Mutation(GoodScript.Split('\n')[0]), Hostile.Mutation(GoodScript.Split('\n')[3]), Hostile.Text(12)), line =>
        {
            try
            {
                var e = ScriptedInput.ParseLine(line);
                // These checks apply to a line that was accepted. They allow a reader that refuses
                // an x of 1.5 as well as one that brings it into range, but not an event that
                // still holds it.
                Assert.True(double.IsFinite(e.T) && e.T >= 0);
                Assert.InRange(e.X, 0, 1);
                Assert.InRange(e.Y, 0, 1);
                // Dy is checked for the wheel alone; an event of another type may carry a value
                // that is not finite.
                Assert.True(float.IsFinite(e.Dy) || e.Type != "wheel");
            }
            catch (FormatException ex) { Assert.DoesNotContain('\n', ex.Message); }
        }, iter: 3000);
    }

    [Fact]
    public void An_input_script_file_loads_or_names_its_bad_line()
    {
        using var dir = new ScratchFolder();
        var file = dir.File("script.jsonl");
        Hostile.Check(Gen.OneOf(Hostile.Mutation(GoodScript), Hostile.Text()), text =>
        {
            File.WriteAllText(file, text);
            // A text that loads passes without a look at its events; a refusal must begin with the
            // file's path and the word line.
            try { ScriptedInput.Load(file); }
            catch (FormatException ex) { Assert.StartsWith(file + " line ", ex.Message); }
        }, iter: 1500);
    }

    private static string FontFile => Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt");

    [Fact]
    public void A_font_description_parses_to_glyphs_that_can_be_drawn_or_is_refused_with_a_format_error()
    {
        using var dir = new ScratchFolder();
        var file = dir.File("font.fnt");
        var lines = File.ReadAllLines(FontFile);
        // The head of the real file (info, common, page and the first glyphs), mutated.
        var good = string.Join('\n', lines.Take(12));
        // Fragments of the font format with extreme numbers between them, so that random joins
        // often make lines the parser recognises but with values out of range.
        var pieces = Gen.OneOf<string>("info size=", "common lineHeight=", "page id=", "char id=", "kerning first=", " page=", " x=", " width=",
            " xadvance=", "-2147483648", "2147483647", "-1", "64", "\"", "=", " ", "\n", "file=\"../../x.png\"");
        // The random half starts with a valid size, so that a missing one does not end the parse
        // before the fragments are reached.
        Hostile.Check(Gen.OneOf(Hostile.Mutation(good), pieces.Array[0, 30].Select(string.Concat).Select(s => "info size=32\n" + s)), text =>
        {
            File.WriteAllText(file, text);
            BitmapFont font;
            // Returning from the lambda ends this one input as passed; the checks below then see
            // only fonts that were accepted.
            try { font = BitmapFont.Parse(file); }
            catch (FormatException) { return; }
            Assert.True(font.Size > 0);
            Assert.True(font.PageFiles.Count <= BitmapFont.MaxPages);
            foreach (var g in font.Glyphs.Values)
            {
                // Drawing picks the page by index: a glyph may name a page only from 0 to the last one.
                Assert.InRange(g.Page, 0, Math.Max(0, font.PageFiles.Count - 1));
            }
            // Measures A, B and one hiragana letter. A mutated font may lack all three or give
            // them huge advances, and the width must still be a finite number.
            Assert.True(float.IsFinite(font.Measure([65, 66, 0x307D])));
        }, iter: 2000);
    }

    /// <summary>
    /// Takes the smallest WAV, which keeps the inputs short; First throws if there is none.
    /// </summary>
    private static byte[] RealSound() =>
        File.ReadAllBytes(Directory.GetFiles(Path.Combine(Pomunade.RepoRoot, "resources", "Sounds"), "*.wav", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length).First());

    [Fact]
    public void A_sound_file_the_check_lets_through_loads_in_the_audio_library_and_the_check_itself_never_throws()
    {
        var good = RealSound();
        // Small sounds: the real one's header over random sample data, and pure noise with a RIFF head.
        var small = Gen.Byte.Array[0, 200].Select(b => (byte[])[.. good[..44], .. b]);
        // Keeping at most the first 4096 bytes makes 1500 inputs cheap and puts more of the
        // mutations on the header.
        Hostile.Check(Gen.OneOf(Hostile.Mutation(good[..Math.Min(good.Length, 4096)]), small, Gen.Byte.Array[0, 64]), bytes =>
        {
            // The check must come before the load: the audio library is native code, and a crash
            // there would end the test process instead of being caught as an exception.
            var problem = SoundFileCheck.Problem(bytes, ".wav");
            // The answer is ignored; the call is there to show that the Ogg check does not throw
            // on these bytes either.
            SoundFileCheck.Problem(bytes, ".ogg");
            if (problem != null) return;
            var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".wav", bytes);
            // Native memory is not garbage collected, so each wave is released within its own
            // round.
            Raylib_cs.Raylib.UnloadWave(wave);
        }, iter: 1500);
    }

    private static byte[] RealPicture() =>
        File.ReadAllBytes(Directory.GetFiles(Path.Combine(Pomunade.RepoRoot, "resources", "Images"), "*.png", SearchOption.AllDirectories).OrderBy(f => new FileInfo(f).Length).First());

    [Fact]
    public void A_damaged_picture_decodes_to_a_picture_or_to_nothing()
    {
        using var dir = new ScratchFolder();
        var file = dir.File("picture.png");
        var good = RealPicture();
        Hostile.Check(Hostile.Mutation(good), bytes =>
        {
            File.WriteAllBytes(file, bytes);
            // Damage is reported through an image that is not valid, not through an exception, so
            // one thrown here fails the input. A valid image holds native memory and is released.
            var image = TextureStore.DecodePremultiplied(file);
            if (Raylib_cs.Raylib.IsImageValid(image)) Raylib_cs.Raylib.UnloadImage(image);
        }, iter: 1000);
    }
}

/// <summary>Faults the hostile inputs found, each kept as the smallest input that showed it.</summary>
public class HostileFileFoundFaultTests
{
    private static string Font(ScratchFolder dir, string text)
    {
        var file = dir.File("font.fnt");
        File.WriteAllText(file, text);
        return file;
    }

    [Fact]
    public void A_font_whose_size_is_the_least_whole_number_is_refused_not_an_overflow()
    {
        using var dir = new ScratchFolder();
        // The least int has no positive counterpart: 2147483648 does not fit in 32 bits, so
        // dropping its sign as for -32 cannot work.
        var file = Font(dir, "info size=-2147483648\ncommon lineHeight=0\npage id=0 file=\"a.png\"\nchar id=65 x=0 y=0 width=4 height=4 xadvance=4 page=0\n");
        Assert.Throws<FormatException>(() => BitmapFont.Parse(file));
    }

    [Fact]
    public void A_negative_size_still_means_its_em()
    {
        using var dir = new ScratchFolder();
        var file = Font(dir, "info size=-32\ncommon lineHeight=36 base=28\npage id=0 file=\"a.png\"\nchar id=65 x=0 y=0 width=4 height=4 xadvance=4 page=0\n");
        // The sign is dropped: -32 in the file gives a Size of 32.
        Assert.Equal(32, BitmapFont.Parse(file).Size);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void A_glyph_on_a_page_the_font_lacks_is_refused_at_load_not_when_drawn(int page)
    {
        using var dir = new ScratchFolder();
        // The font has the single page 0, so -1 and 1 are the nearest numbers on either side of
        // the valid range.
        var file = Font(dir, $"info size=32\ncommon lineHeight=36 base=28\npage id=0 file=\"a.png\"\nchar id=65 x=0 y=0 width=4 height=4 xadvance=4 page={page}\n");
        var ex = Assert.Throws<FormatException>(() => BitmapFont.Parse(file));
        Assert.Contains("page " + page, ex.Message);
    }

    [Fact]
    public void An_input_script_line_holding_a_raw_lone_surrogate_is_a_format_error()
    {
        // C# resolves this escape, so the line itself holds half of a surrogate pair, which has no
        // UTF-8 form. In the next test the backslash is doubled, so the line is plain ASCII and
        // the half pair appears only when the JSON escape is decoded.
        Assert.Throws<FormatException>(() => ScriptedInput.ParseLine("{\"t\":1,\"type\":\"\uD800\"}"));
    }

    [Fact]
    public void An_input_script_line_with_a_name_escaping_a_lone_surrogate_is_a_format_error()
    {
        // Found by the input-script property: the look-up of "type" beside such a name threw InvalidOperationException.
        var ex = Assert.Throws<FormatException>(() => ScriptedInput.ParseLine("{\"t\":1.25,\"ty\\uD800pe\":\"down\",\"x\":0.5,\"y\":0.4}"));
        Assert.Contains("lone surrogate", ex.Message);
    }

    [Fact]
    public void Preference_and_game_service_files_with_a_name_escaping_a_lone_surrogate_load_or_are_set_aside()
    {
        using var dir = new ScratchFolder();
        // The doubled backslash writes the JSON escape itself into the file, as a name inside an
        // otherwise valid section.
        File.WriteAllText(dir.File(FilePreferenceStore.FileName), "{\"int\":{\"\\uD800\":1},\"float\":{},\"string\":{}}");
        File.WriteAllText(dir.File(LocalGameService.FileName), "{\"achievements\":{\"\\uD800\":1},\"bestScores\":{}}");
        var warnings = new List<string>();
        _ = new FilePreferenceStore(dir.Path, warnings.Add);
        _ = new LocalGameService(dir.Path, warnings.Add);
        // At most one warning for each of the two readers; loading without a warning is allowed,
        // so the main point is that neither constructor throws.
        Assert.True(warnings.Count <= 2);
    }
}

/// <summary>
/// Damaged resources in a copy of the executable's folder (it finds resources/ beside itself): each is one warning
/// line on stderr that names it, in the form of the other warnings, and the run goes on to its normal end.
/// </summary>
public class DamagedResourceTests : IClassFixture<DamagedResourceTests.Copy>
{
    /// <summary>One copy of the executable's folder for the whole class; each case damages a file and puts it back.</summary>
    public sealed class Copy : IDisposable
    {
        public TempDir Dir { get; } = new();
        public string Bin => Dir.File("bin");
        /// <summary>
        /// The whole folder is copied so that the damage never touches the build output that other
        /// tests run from.
        /// </summary>
        public Copy() => CopyTree(Pomunade.BinFolder, Bin);
        public void Dispose() => Dir.Dispose();

        /// <summary>
        /// Copies the files of one level, then calls itself for each subfolder. File.Copy does not
        /// overwrite here, so the target must not hold these files yet.
        /// </summary>
        private static void CopyTree(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
            foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
        }
    }

    private readonly Copy copy;
    /// <summary>
    /// xUnit hands the same Copy to each case and runs the cases of one class one after another, so
    /// two damages do not meet in the shared folder.
    /// </summary>
    public DamagedResourceTests(Copy copy) { this.copy = copy; }

    /// <summary>A small real Ogg Vorbis file (chime1.wav through sox): four pages, the last one from byte 7566.</summary>
    internal static byte[] Ogg() => File.ReadAllBytes(Path.Combine(Pomunade.RepoRoot, "tests", "Pomu.Desktop.Tests", "Fixtures", "chime1.ogg"));

    /// <summary>
    /// Paths relative to the resources folder. The OGG cases remove the WAV of the same name, so
    /// that the OGG is the file left to read.
    /// </summary>
    private const string Logo = "Images/logo/splash.png", Strings = "Texts/LocalizedStringEN.txt", Music = "Sounds/BGM/pomunade.wav",
        MusicOgg = "Sounds/BGM/pomunade.ogg", Font = "Fonts/pomu.fnt", FontPicture = "Fonts/pomu_0.png";

    /// <summary>The files a damage replaces (null: removed), from the real ones.</summary>
    private static Dictionary<string, byte[]?> Damage(string damage, Func<string, byte[]> real) => damage switch
    {
        "picture missing" => new() { [Logo] = null },
        "picture empty" => new() { [Logo] = [] },
        "picture garbage" => new() { [Logo] = Garbage(real(Logo).Length) },
        "picture cut" => new() { [Logo] = real(Logo)[..3000] },
        "string table missing" => new() { [Strings] = null },
        "string table empty" => new() { [Strings] = [] },
        "string table garbage" => new() { [Strings] = Garbage(real(Strings).Length) },
        "sound missing" => new() { [Music] = null },
        "sound empty" => new() { [Music] = [] },
        "sound of 7-bit samples" => new() { [Music] = With(real(Music), b => b[34] = 7) },
        "OGG cut inside a page" => new() { [Music] = null, [MusicOgg] = Ogg()[..5000] },
        "OGG cut at a page's end" => new() { [Music] = null, [MusicOgg] = Ogg()[..7566] },
        "OGG whole" => new() { [Music] = null, [MusicOgg] = Ogg() },
        "font description cut" => new() { [Font] = real(Font)[..20000] },
        "font picture cut" => new() { [FontPicture] = real(FontPicture)[..100000] },
        _ => throw new ArgumentException(damage),
    };

    /// <summary>
    /// The length is also the seed, so a file of a given length gets the same garbage in each run.
    /// Callers pass the real file's length, so the content is what differs and not the size.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var b = new byte[length];
        new Random(length).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Changes a copy and leaves the array passed in as it was. In the 7-bit case, byte 34 is where
    /// a WAV file with the usual 44-byte header states its bits per sample.
    /// </summary>
    private static byte[] With(byte[] bytes, Action<byte[]> change)
    {
        var copy = bytes.ToArray();
        change(copy);
        return copy;
    }

    /// <summary>
    /// The second value is a part of the single expected warning. Null, for the whole OGG, means
    /// that no warning may appear, so the missing WAV is not reported when a good OGG stands in its
    /// place.
    /// </summary>
    [Theory]
    [InlineData("picture missing", "warning: the picture Images/logo/splash is missing")]
    [InlineData("picture empty", "warning: the picture Images/logo/splash is damaged (it is empty)")]
    [InlineData("picture garbage", "warning: the picture Images/logo/splash is damaged (it is not a PNG)")]
    [InlineData("string table missing", "warning: the text Texts/LocalizedStringEN is missing")]
    [InlineData("string table empty", "warning: the text Texts/LocalizedStringEN is empty")]
    [InlineData("string table garbage", "warning: the text Texts/LocalizedStringEN is damaged (it is not UTF-8 text)")]
    [InlineData("sound missing", "warning: the sound Sounds/BGM/pomunade is missing")]
    [InlineData("sound empty", "pomunade.wav is damaged (it is empty)")]
    [InlineData("sound of 7-bit samples", "pomunade.wav is damaged (its samples are 7 bits")]
    [InlineData("OGG cut inside a page", "pomunade.ogg is damaged (its last page is cut off)")]
    [InlineData("OGG cut at a page's end", "pomunade.ogg is damaged (it is cut short")]
    [InlineData("OGG whole", null)]
    public void A_damaged_resource_is_one_warning_and_the_game_plays_on(string damage, string? says) => Check(damage, says, headless: true);

    /// <summary>Pictures are decoded, and the font read, only where there is a window to draw them.</summary>
    [DisplayTheory]
    [InlineData("picture cut", "splash.png is damaged (it does not decode as a picture); it is not shown.")]
    [InlineData("font description cut", "pomu.fnt is cut short (it describes")]
    [InlineData("font picture cut", "pomu_0.png is damaged (it does not decode as a picture); texts are not drawn.")]
    public void A_damaged_resource_that_only_the_window_reads_is_one_warning_and_the_game_plays_on(string damage, string says) => Check(damage, says, headless: false);

    /// <summary>
    /// Damages the copied folder, runs the game from it for three seconds, checks stderr and the
    /// exit code, and restores the files whatever happened.
    /// </summary>
    private void Check(string damage, string? says, bool headless)
    {
        var resources = Path.Combine(copy.Bin, "resources");
        string Full(string file) => Path.Combine(resources, file);
        var files = Damage(damage, file => File.ReadAllBytes(Full(file)));
        // Taken before the first write, or the damaged bytes would be kept as the real ones. Null
        // marks a file that did not exist, which the restoring step deletes again.
        var kept = files.Keys.ToDictionary(f => f, f => File.Exists(Full(f)) ? File.ReadAllBytes(Full(f)) : null);
        try
        {
            foreach (var (file, bytes) in files)
                if (bytes == null) File.Delete(Full(file));
                else File.WriteAllBytes(Full(file), bytes);
            using var dir = new TempDir();
            string[] args = ["--seconds", "3", "--lang", "en", "--data-dir", dir.File("data")];
            var psi = new System.Diagnostics.ProcessStartInfo(Pomunade.DotnetHost()) { RedirectStandardError = true, RedirectStandardOutput = true };
            // The host gets the copied pomunade.dll first and the game's options after it;
            // starting that copy makes the game find the damaged resources beside it.
            foreach (var a in (string[])[Path.Combine(copy.Bin, "pomunade.dll"), .. headless ? ["--headless"] : Array.Empty<string>(), .. args]) psi.ArgumentList.Add(a);
            using var p = System.Diagnostics.Process.Start(psi)!;
            // Both streams are read while the game runs, since a full pipe would block it and the
            // wait below would time out.
            var stderr = p.StandardError.Drain();
            _ = p.StandardOutput.Drain();
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the run did not end");
            // Whether there is an audio device depends on the machine and not on the damage, so
            // that warning is left out of the count.
            var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(l => !l.StartsWith("warning: no audio device", StringComparison.Ordinal)).ToList();
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stderr.Result}");
            if (says == null) Assert.Empty(lines);
            else Assert.Contains(says, Assert.Single(lines));
            Assert.All(lines, l => Assert.StartsWith("warning: ", l));
            // Searches the whole of stderr, including the audio lines filtered out above.
            Assert.DoesNotContain("Exception", stderr.Result);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise the next case would start from a folder
            // that is still damaged.
            foreach (var (file, bytes) in kept)
                if (bytes == null) File.Delete(Full(file));
                else File.WriteAllBytes(Full(file), bytes);
        }
    }

    [Fact]
    public void A_whole_ogg_passes_the_sound_check_and_decodes_and_every_cut_of_it_is_refused()
    {
        var ogg = Ogg();
        Assert.Null(SoundFileCheck.Problem(ogg, ".ogg"));
        var wave = Raylib_cs.Raylib.LoadWaveFromMemory(".ogg", ogg);
        // A null from the check is not enough: the library must also get samples out of the same
        // bytes.
        Assert.True(wave.SampleCount > 0);
        Raylib_cs.Raylib.UnloadWave(wave);
        // Tries each shorter prefix, from the empty one to one byte short of the whole. This
        // includes cuts exactly between two pages, such as 7566, where no page is broken and the
        // missing end must be noticed another way.
        for (int length = 0; length < ogg.Length; length++)
            Assert.True(SoundFileCheck.Problem(ogg.AsSpan(0, length), ".ogg") != null, $"cut at {length} of {ogg.Length}");
    }
}
