/*
 * Checks how files under a resource folder become sprites, texts and sounds, and also covers the
 * random generator, animation playback, touch input, stored preferences and trace lines. The
 * resource tests write tiny files into a temporary folder and load them through a ResourceStore,
 * or through a headless host whose resource root is that folder. The byte builders produce headers
 * with no real picture or sound behind them, which is enough because the tests look at sizes,
 * lengths and refusals. Tests that depend on time step the host by whole frames and compare with
 * values worked out from the frame time.
 */
using System.Buffers.Binary;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public sealed class ResourceAndRandomTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no two of them share
    /// files.
    /// </summary>
    private readonly string root = Directory.CreateTempSubdirectory("pomu-res-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Takes a path relative to the temporary root, creates missing folders and replaces a file
    /// that is already there.
    /// </summary>
    private void Write(string rel, byte[] bytes)
    {
        var f = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, bytes);
    }

    /// <summary>
    /// The 33 bytes are the 8-byte signature and one header chunk: 4 bytes of length, 4 of type, 13
    /// of data and 4 of checksum. Width and height are big-endian at offsets 16 and 20. The rest,
    /// checksum included, stays zero, so these files load only as long as the loader needs no more
    /// than the size.
    /// </summary>
    private static byte[] PngHeader(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>A PNG header followed by a pHYs chunk of the given pixels per unit (unit 1: the metre).</summary>
    private static byte[] PngHeaderWithResolution(int w, int h, int perUnitX, int perUnitY, byte unit = 1)
    {
        // The extra 21 bytes are the second chunk: 4 for its length, 4 for its type, 9 of data and
        // 4 for a checksum left at zero.
        var b = new byte[33 + 21];
        PngHeader(w, h).CopyTo(b, 0);
        // Counts only the data: two 4-byte resolutions and the unit byte, which therefore lands at
        // 33 + 8 + 8 = 49.
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(33), 9);
        "pHYs"u8.CopyTo(b.AsSpan(37));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(41), perUnitX);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(45), perUnitY);
        b[49] = unit;
        return b;
    }

    /// <summary>
    /// Builds a silent mono file with 16-bit samples, so its length in seconds is samples /
    /// sampleRate: 11025 samples at 22050 make half a second.
    /// </summary>
    private static byte[] Wav(int sampleRate, int samples)
    {
        int data = samples * 2;
        var b = new byte[44 + data];
        "RIFF"u8.CopyTo(b); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        // The second number is bytes per second, two for each sample. It has to agree with the
        // sample size written below for a reader that derives the length from it.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2); BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36)); BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), data);
        return b;
    }

    [Fact]
    public void A_folder_gives_its_own_resources_of_a_kind_in_name_order_and_not_those_of_folders_inside_it()
    {
        // Written before a.png, so the expected order cannot come from the order of creation.
        Write("Images/pics/b.png", PngHeader(2, 2));
        Write("Images/pics/a.png", PngHeader(1, 1));
        Write("Images/pics/notes.txt", "x"u8.ToArray());
        // Has the right extension but no readable header, so it must be left out of the list
        // without failing the whole folder.
        Write("Images/pics/broken.png", [1, 2, 3]);
        Write("Images/pics/en/a.png", PngHeader(3, 3));
        var store = new ResourceStore(root);
        Assert.Equal(["Images/pics/a", "Images/pics/b"], store.LoadAll<Sprite>("Images/pics").Select(s => s.Path));
        Assert.Equal(["Images/pics/en/a"], store.LoadAll<Sprite>("Images/pics/en").Select(s => s.Path));
        Assert.Empty(store.LoadAll<Sprite>("Images/none"));
        // The path would lead to an existing folder on disk, yet a path with a parent step gives
        // nothing.
        Assert.Empty(store.LoadAll<Sprite>("Images/pics/../pics"));
        Assert.Empty(store.LoadAll<Sprite>("Images/pics/a.png")); // a file, not a folder
    }

    [Fact]
    public void Resources_load_by_path_without_extension_and_give_none_for_the_wrong_kind()
    {
        // The three leading bytes are the UTF-8 byte order mark, which must not appear in the
        // loaded text.
        Write("Texts/table.txt", [0xEF, 0xBB, 0xBF, .. "head\nA,x"u8.ToArray()]);
        Write("Images/num/num0.png", PngHeader(40, 56));
        Write("Images/broken.png", [1, 2, 3]);
        Write("Sounds/SE/chime1.wav", Wav(22050, 11025));
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = root });

        Assert.Equal("head\nA,x", Resources.Load<TextAsset>("Texts/table")!.Text);
        var sprite = Resources.Load<Sprite>("Images/num/num0")!;
        Assert.Equal((40, 56), (sprite.Width, sprite.Height));
        // One world unit is 100 reference pixels, so 40 × 56 becomes 0.4 × 0.56.
        Assert.Equal(new Vector2(0.4f, 0.56f), sprite.WorldSize);
        var clip = Resources.Load<AudioClip>("Sounds/SE/chime1")!;
        Assert.Equal("chime1", clip.Name);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Null(Resources.Load<Sprite>("Images/broken"));
        Assert.Null(Resources.Load<Sprite>("Texts/table"));
        Assert.Null(Resources.Load<TextAsset>("Images/num/num0"));
        // A second load gives the same object, even after the same path was asked for as another
        // kind.
        Assert.Same(sprite, Resources.Load<Sprite>("Images/num/num0"));
    }

    /// <summary>
    /// The file states pixels per metre, and 72 per inch is about 2835 of them. Density is the
    /// quotient when it is very close to a whole number from 1 to 8: 5670 / 2835 = 2, whereas 3780
    /// gives 1.33 and 11811 gives 4.17, which both fall back to 1. 25515 gives 9, which is over the
    /// limit, and falls back too.
    /// </summary>
    [Theory]
    [InlineData(5670, 5670, 1, 2)]      // 144 per inch: two pixels per reference pixel
    [InlineData(5669, 5669, 1, 2)]      // 144 per inch as some tools round it
    [InlineData(8505, 8505, 1, 3)]      // 216 per inch
    [InlineData(2835, 2835, 1, 1)]      // 72 per inch
    [InlineData(3780, 3780, 1, 1)]      // 96 per inch: an ordinary picture, not a denser one
    [InlineData(11811, 11811, 1, 1)]    // 300 per inch (a print resolution)
    [InlineData(5670, 2835, 1, 1)]      // not the same both ways
    [InlineData(5670, 5670, 0, 1)]      // no unit: only an aspect ratio
    [InlineData(22680, 22680, 1, 8)]
    [InlineData(25515, 25515, 1, 1)]    // more than the most a picture may say
    public void A_picture_whose_resolution_says_it_is_denser_keeps_its_reference_size(int perUnitX, int perUnitY, byte unit, int density)
    {
        Write("Images/dense.png", PngHeaderWithResolution(240, 120, perUnitX, perUnitY, unit));
        var sprite = new ResourceStore(root).Load<Sprite>("Images/dense")!;
        Assert.Equal(density, sprite.Density);
        // The densities used here divide 240 and 120 without a remainder, so the integer division
        // loses nothing.
        Assert.Equal((240 / density, 120 / density), (sprite.Width, sprite.Height));
        Assert.Equal(new Vector2(2.4f / density, 1.2f / density), sprite.WorldSize);
    }

    /// <summary>
    /// Loads the same paths through two stores, one reading each file on demand and one that read
    /// the picture heads beforehand, and requires the same results and the same warnings.
    /// </summary>
    [Fact]
    public async Task Pictures_read_ahead_load_as_they_do_from_their_files_and_a_picture_added_later_still_loads()
    {
        Write("Images/plain.png", PngHeader(41, 57));
        Write("Images/a/dense.png", PngHeaderWithResolution(240, 120, 5670, 5670));
        Write("Images/a/broken.png", [1, 2, 3]);
        Write("Images/a/huge.png", PngHeader(Sprite.MaxSide + 1, 8));
        // Cut after 20 bytes, the file still holds its width but ends right before its height.
        Write("Images/a/b/short.png", PngHeader(9, 9)[..20]);
        string[] paths = ["Images/plain", "Images/a/dense", "Images/a/broken", "Images/a/huge", "Images/a/b/short", "Images/none"];
        var warnings = new List<string>();
        // Both stores write to one list, so the counts below are twice what a single store gives.
        var fromFiles = new ResourceStore(root) { Warn = warnings.Add };
        var ahead = new ResourceStore(root) { Warn = warnings.Add };
        await ahead.ReadPictureHeadsAhead();
        // Turns a sprite into plain values, because the two stores hold different objects for the
        // same picture. A missing sprite stays null and is compared too.
        static object? Seen(Sprite? s) => s == null ? null : (s.Path, s.File, s.Width, s.Height, s.Density);
        // ToList makes the loads happen now. Left lazy, they would run after plain.png is deleted,
        // and the comparison would fail.
        var expected = paths.Select(p => Seen(fromFiles.Load<Sprite>(p))).ToList();
        File.Delete(Path.Combine(root, "Images/plain.png")); // read ahead: its size is known without its file
        // Written after the heads were read, so the store has to go to the disk for it.
        Write("Images/a/later.png", PngHeader(5, 6));
        Assert.Equal(expected, paths.Select(p => Seen(ahead.Load<Sprite>(p))));
        Assert.Equal((5, 6), (ahead.Load<Sprite>("Images/a/later")!.Width, ahead.Load<Sprite>("Images/a/later")!.Height));
        // The too large, the broken, the cut and the missing picture, each once by each store.
        foreach (var bad in new[] { "Images/a/huge", "Images/a/broken", "Images/a/b/short", "Images/none" })
            Assert.Equal(2, warnings.Count(w => w.Contains(bad + " ", StringComparison.Ordinal)));
        // Four bad pictures in two stores make eight, which leaves no room for a warning about a
        // good picture.
        Assert.Equal(8, warnings.Count);
        // The comparison above would also pass if both stores missed the density, so one value is
        // fixed here.
        Assert.Equal(2, fromFiles.Load<Sprite>("Images/a/dense")!.Density);
    }

    [Fact]
    public void A_picture_without_a_resolution_is_one_pixel_per_reference_pixel()
    {
        Write("Images/plain.png", PngHeader(41, 57));
        var sprite = new ResourceStore(root).Load<Sprite>("Images/plain")!;
        Assert.Equal((1, 41, 57), (sprite.Density, sprite.Width, sprite.Height));
    }

    [Fact]
    public void The_random_generator_keeps_its_ranges_and_a_seed_repeats_a_run()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = root, Seed = 42 });
        var ints = Enumerable.Range(0, 3000).Select(_ => GameRandom.Range(0, 3)).ToList();
        // The upper bound of a whole-number range is left out. With 3000 draws from three values,
        // one failing to turn up by chance is practically impossible.
        Assert.Equal([0, 1, 2], ints.Distinct().Order());
        // An empty range gives back its lower bound.
        Assert.Equal(5, GameRandom.Range(5, 5));
        var floats = Enumerable.Range(0, 3000).Select(_ => GameRandom.Range(-0.9f, 0.9f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, -0.9f, 0.9f));
        GameRandom.Seed(7);
        var a = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 1000)).ToList();
        // The same seed starts the sequence over, no matter how many numbers were drawn since.
        GameRandom.Seed(7);
        var b = Enumerable.Range(0, 10).Select(_ => GameRandom.Range(0, 1000)).ToList();
        Assert.Equal(a, b);
    }

    /// <summary>
    /// The limit of 4096 holds for each side on its own: 4097 × 8 is refused although it has few
    /// pixels, and 4096 × 4096 loads.
    /// </summary>
    [Theory]
    [InlineData(16384, 16384, false)]
    [InlineData(4097, 8, false)]
    [InlineData(8, 5000, false)]
    [InlineData(4096, 4096, true)]
    public void A_picture_larger_than_the_game_could_draw_is_refused_with_one_warning(int w, int h, bool loads)
    {
        Write("Images/big.png", PngHeader(w, h));
        var store = new ResourceStore(root);
        var warnings = new List<string>();
        store.Warn = warnings.Add;
        Assert.Equal(loads, store.Load<Sprite>("Images/big") != null);
        // Asking again must give the same answer without adding a second warning.
        Assert.Equal(loads, store.Load<Sprite>("Images/big") != null);
        Assert.Equal(loads ? 0 : 1, warnings.Count);
        if (!loads) Assert.Contains("Images/big", warnings[0]);
    }

    [Fact]
    public void An_animation_state_plays_its_keys_on_game_time_and_holds_the_last()
    {
        Write("Images/a.png", PngHeader(10, 10));
        GameObject? go = null;
        // With frames of a tenth of a second, three steps are 0.3 seconds of game time.
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = root, FrameTime = 0.1f });
        host.Runtime.RegisterScene("s", () =>
        {
            go = new GameObject("sign");
            var child = new GameObject("label");
            child.Transform.SetParent(go.Transform);
            child.AddComponent<SpriteRenderer>();
            var anim = go.AddComponent<AnimationPlayer>();
            // The scale curve drives the player's own object. The colour and picture keys go to
            // the child called label, which is why it needs a SpriteRenderer.
            anim.Add(new AnimClip("Countdown@run", 1f)
                .Curve("", AnimProperty.ScaleX, (0f, 0f), (0.5f, 2f), (1f, 1f))
                .Curve("label", AnimProperty.ColorA, (0f, 1f), (1f, 0f))
                .SpriteAt("label", 0.3f, "Images/a"));
        });
        host.LoadScene("s");
        var player = go!.GetComponent<AnimationPlayer>()!;
        player.Play("Countdown@run");
        player.Play("no such state"); // ignored
        host.Step(3);
        // At 0.3 seconds the scale is 0.3 / 0.5 of the way from 0 to 2, which is 1.2. The picture
        // key at 0.3 is due in this same frame.
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 4);
        Assert.Equal("Images/a", host.SpritePath("sign/label"));
        host.Runtime.TimeScale = 0;
        host.Step(5);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 4);
        host.Runtime.TimeScale = 1;
        // Runs well past the clip's one second, so the values checked next are the last keys and
        // the player has stopped.
        host.Step(10);
        Assert.Equal(1f, go.Transform.LocalScale.X, 4);
        Assert.Equal(0f, host.ColorOf("sign/label")!.Value.A, 4);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// No child called lable exists, so two entries of the clip cannot find their target. Looping,
    /// many frames and a second Play must still leave a single line, and none outside a development
    /// build.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_curve_whose_path_does_not_resolve_writes_one_debug_line_in_a_development_build(bool development, int lines)
    {
        GameObject? go = null;
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = root, DevelopmentBuild = development });
        host.Runtime.RegisterScene("s", () =>
        {
            go = new GameObject("sign");
            go.AddComponent<AnimationPlayer>().Add(new AnimClip("Sign@wave", 1f, loop: true)
                .Curve("", AnimProperty.ScaleX, (0f, 1f), (1f, 2f))
                .Curve("lable", AnimProperty.ColorA, (0f, 1f), (1f, 0f))
                .SpriteAt("lable", 0f, null));
        });
        host.LoadScene("s");
        var player = go!.GetComponent<AnimationPlayer>()!;
        player.Play("Sign@wave");
        host.Step(90);
        player.Play("Sign@wave");
        host.Step(5);
        var said = host.Logs.Where(l => l.Contains("lable")).ToList();
        Assert.Equal(lines, said.Count);
        // The line also has to name the object, so that the broken path can be traced to it.
        if (lines > 0) Assert.Contains("sign", said[0]);
        Assert.True(go.Transform.LocalScale.X > 1f); // the curves that resolve still play
    }

    [Fact]
    public void Touches_reach_the_input_with_their_finger_and_phase()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = root, TouchPlatform = true });
        host.Runtime.RegisterScene("s", () => { });
        host.LoadScene("s");
        // The event is only queued here and becomes visible to Input in the next Step.
        host.Touch(3, TouchPhase.Began, 100, 200);
        host.Step();
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(new Touch(3, new Vector2(100, 200), Vector2.Zero, TouchPhase.Began), Input.GetTouch(0));
        host.Step();
        // No event came for finger 3 in this frame, so it is still reported, now as resting.
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).Phase);
        host.Touch(3, TouchPhase.Moved, 130, 200);
        host.Step();
        // The movement since the last position: 130 - 100 = 30 across and none up.
        Assert.Equal(new Vector2(30, 0), Input.GetTouch(0).DeltaPosition);
        host.Touch(3, TouchPhase.Ended, 130, 200);
        host.Step();
        // The end of a touch stays readable for one full frame, and the touch is gone in the next
        // one.
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }
}

public class PreferenceStoreTests
{
    [Fact]
    public void Values_that_no_reader_could_keep_are_stored_as_empty_defaults()
    {
        var store = new MemoryPreferenceStore();
        // JSON has no number for NaN or infinity, so the store turns them into 0 when they are set
        // and not when the file is written.
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.PositiveInfinity);
        Assert.Equal(0f, store.GetFloat("nan"));
        Assert.Equal(0f, store.GetFloat("inf"));
        Assert.Contains("\"nan\": 0", store.ToJson()); // the file can always be written

        Assert.True(store.TryLoadJson("{\"int\":{},\"float\":{},\"string\":{\"k\":null}}"));
        Assert.Equal("", store.GetString("k"));
        // A null text in the file keeps its key, so it still counts as present.
        Assert.True(store.HasKey("k"));
        // Loading leaves the store clean, even though the two floats set before it had changed it.
        Assert.False(store.IsDirty);
        store.SetInt("a", 1);
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Writing_the_value_a_key_already_holds_leaves_the_store_clean_and_any_other_value_or_kind_does_not()
    {
        var store = new MemoryPreferenceStore();
        Assert.True(store.TryLoadJson("{\"int\":{\"i\":3},\"float\":{\"f\":0.8},\"string\":{\"s\":\"ぽむ\"}}"));
        store.SetInt("i", 3);
        store.SetFloat("f", 0.8f);
        store.SetString("s", "ぽむ");
        Assert.False(store.IsDirty);
        Assert.Equal(3, store.Writes.Count); // every write is still recorded
        // The last two cases are easy to miss: the same number 3 stored as another kind, and a new
        // key whose value is just the default 0.
        foreach (var change in new Action<MemoryPreferenceStore>[]
                 { s => s.SetInt("i", 4), s => s.SetFloat("f", 0.81f), s => s.SetString("s", "ぽ"), s => s.SetFloat("i", 3f), s => s.SetInt("new", 0) })
        {
            // Goes back to the same clean state before each change; otherwise the first change
            // would leave the store dirty and the other cases would prove nothing.
            Assert.True(store.TryLoadJson("{\"int\":{\"i\":3},\"float\":{\"f\":0.8},\"string\":{\"s\":\"ぽむ\"}}"));
            change(store);
            Assert.True(store.IsDirty);
        }
    }

    [Fact]
    public void Trace_lines_stay_valid_json_for_numbers_that_are_not_finite()
    {
        var line = TraceFormat.Line(1.5, "mixer", [("db", float.NegativeInfinity), ("name", "ぽむ")]);
        using var doc = System.Text.Json.JsonDocument.Parse(line);
        // An infinite number is written as text, since as a bare number the line would not parse.
        Assert.Equal("-Infinity", doc.RootElement.GetProperty("db").GetString());
        // Looks at the raw line and not the parsed one, so the characters must be written as they
        // are and not as escapes.
        Assert.Contains("ぽむ", line);
    }
}
