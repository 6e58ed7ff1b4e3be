/*
 * Loads the game's pictures, sounds and text tables by path through the engine's Resources, one
 * test case per path, and checks that each holds usable content. Pictures and Sounds build the
 * path lists for the theories. Further tests check pixel density, equal chick face sizes and the
 * total size on disk. Each loading test creates a host on the repository's resource folder first,
 * because Resources is static and is passed no host.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>Every picture, sound and text the game loads by path is shipped, and loads through the engine.</summary>
public class ResourcePathTests
{
    // Pictures with writing: a Japanese one at the folder and an English one under its en/ folder.
    private static readonly string[] localised =
    [
        "title/title", "title/start", "title/desc", "title/highscore", "title/info", "title/tojiru",
        "stage/nokori", "stage/tokuten", "stage/stop", "stage/saikai", "stage/syuuryo", "stage/syogo",
        "stageend/endtweet", "stageend/endreview", "stageend/endback",
        "info/titles", "info/infomation", "info/kokuban",
        "gamecenter/no", "gamecenter/yes", "gamecenter/gm_on", "gamecenter/gm_off",
        "serifu/s-nade1", "serifu/s-nade2", "serifu/s-nade3", "serifu/s-nade4",
        "serifu/s-kyu1", "serifu/s-kyu2", "serifu/s-kyu3", "serifu/s-kyu4",
        "serifu/s-nadete", "serifu/s-u", "serifu/s-itai", "serifu/s-suki1", "serifu/s-suki2",
    ];

    /// <summary>
    /// Gives 84 paths: 35 localised names twice, ten digits and four faces. A picture added to the
    /// game is covered once its name is listed here.
    /// </summary>
    public static IEnumerable<object[]> Pictures()
    {
        foreach (var p in localised)
        {
            int slash = p.IndexOf('/');
            yield return ["Images/" + p];
            // The en folder goes in at the first slash: "title/start" has it at index 5 and
            // becomes "Images/title/en/start".
            yield return ["Images/" + p[..slash] + "/en" + p[slash..]];
        }
        for (int d = 0; d <= 9; d++) yield return ["Images/num/num" + d];
        foreach (var face in new[] { "pomu1-1", "pomu2-1", "pomu2-2", "pomu2-3" }) yield return ["Images/pomu/" + face];
    }

    /// <summary>
    /// Gives 18 paths: six named effects, chime1 to chime9 and three pieces of music.
    /// </summary>
    public static IEnumerable<object[]> Sounds()
    {
        foreach (var se in new[] { "start0", "pomupomu", "Explosion_01", "Explosion_02", "UI/Jingle_Win_Synth_00", "UI/pomu30" })
            yield return ["Sounds/SE/" + se];
        for (int c = 1; c <= 9; c++) yield return ["Sounds/SE/chime" + c];
        foreach (var bgm in new[] { "pomunade", "gameloop", "gameloop2" }) yield return ["Sounds/BGM/" + bgm];
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_picture_loads_as_a_sprite(string path)
    {
        // The variable is not read again, but the host must live until the end of the test, since
        // it supplies the root that Load searches.
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        var sprite = Resources.Load<Sprite>(path);
        Assert.NotNull(sprite);
        Assert.True(sprite.Width > 0 && sprite.Height > 0);
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_loads_as_a_clip_with_a_length(string path)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        var clip = Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        // The lower limit of 0.05 s makes a clip that loads but holds next to no sound fail.
        Assert.True(clip.Length > 0.05f, $"{path} is {clip.Length} s long");
    }

    [Theory]
    [InlineData("Texts/LocalizedStringJP")]
    [InlineData("Texts/LocalizedStringEN")]
    [InlineData("Texts/syogoall")]
    [InlineData("Texts/syogoallEN")]
    [InlineData("Texts/countbase")]
    public void Each_text_table_loads(string path)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        // A missing table gives null through the ?. and fails the assertion, just as an empty or
        // blank one does.
        Assert.False(string.IsNullOrWhiteSpace(Resources.Load<TextAsset>(path)?.Text));
    }

    [Theory]
    [InlineData("Images/bg/title", 1136, 640)]
    [InlineData("Images/stage/foreground", 1136, 220)]
    [InlineData("Images/title/start", 300, 104)]
    [InlineData("Images/title/en/start", 300, 104)]
    [InlineData("Images/num/num0", 48, 64)]
    [InlineData("Images/pomu/pomu1-1", 200, 200)]
    [InlineData("Images/ui/slider_knob", 56, 56)]
    public void The_pictures_hold_twice_the_pixels_of_their_reference_size(string path, int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        var sprite = Resources.Load<Sprite>(path)!;
        // Width and Height are in reference units, with Density giving the file's pixels per unit:
        // title/start is 300 by 104 here and 600 by 208 in its file.
        Assert.Equal((width, height, 2), (sprite.Width, sprite.Height, sprite.Density));
        // The first 24 bytes of a PNG hold an 8-byte signature, the header chunk's length and
        // type, then width at offset 16 and height at 20, both big-endian. Reading them checks the
        // file itself, independently of what the engine reports; a shorter file makes ReadExactly
        // throw.
        var head = new byte[24];
        using (var f = File.OpenRead(sprite.File)) f.ReadExactly(head);
        Assert.Equal((width * 2, height * 2), (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(16)), System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(head.AsSpan(20))));
    }

    [Fact]
    public void The_chick_faces_share_one_size_so_swapping_them_does_not_jump()
    {
        using var host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Repo.Resources });
        // The sizes are value tuples, so Distinct compares them by width and height, and four
        // equal faces leave one entry.
        var sizes = new[] { "pomu1-1", "pomu2-1", "pomu2-2", "pomu2-3" }
            .Select(f => Resources.Load<Sprite>("Images/pomu/" + f)!)
            .Select(s => (s.Width, s.Height)).Distinct();
        Assert.Single(sizes);
    }

    [Fact]
    public void The_resources_stay_under_30_MB()
    {
        // Counts every file in all subfolders, whether or not the game loads it. The limit is
        // 31,457,280 bytes, and reaching it exactly already fails.
        long bytes = new DirectoryInfo(Repo.Resources).EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
        Assert.True(bytes < 30L * 1024 * 1024, $"resources/ holds {bytes / 1048576.0:0.0} MB");
    }
}
