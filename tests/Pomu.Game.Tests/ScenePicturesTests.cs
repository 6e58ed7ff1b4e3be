/*
 * Plays three whole games on a headless host in each language and checks, frame by frame, that the
 * pictures on screen belong to the set PictureFiles gives for that language. Shown gathers the
 * files from sprite renderers, canvas images and overlays, and the test records those outside the
 * set by scene name and relative path.
 */
using Pomu.Platform;
using Pomu.Proof;

namespace Pomu.Game.Tests;

/// <summary>
/// The window loads every picture of the pictures folder in the run's language at start; a picture shown from
/// elsewhere would be decoded mid-play on its first showing.
/// </summary>
public class ScenePicturesTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void Every_picture_shown_in_whole_games_is_one_the_window_loads_at_start(string language)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 4, DevelopmentBuild = false, Language = language, ResourcesRoot = Repo.Resources });
        using var _ = host;
        host.Runtime.Trace = null;
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.FirstScene);
        var player = new LoopPlayer(host, seed: 7);

        var loaded = new HashSet<string>(host.Runtime.Resources.PictureFiles(english: language == "English"), StringComparer.Ordinal);
        Assert.NotEmpty(loaded);
        var unnamed = new SortedSet<string>(StringComparer.Ordinal);
        // Misses are gathered over the whole run rather than asserted at once, so one failure
        // lists each scene and file pair a single time.
        Assert.True(player.PlayGames(3, eachFrame: _ =>
        {
            var rt = host.Runtime;
            foreach (var file in Shown(rt))
                if (!loaded.Contains(file)) unnamed.Add($"{rt.ActiveSceneName}: {Path.GetRelativePath(Repo.Resources, file)}");
        }), "a game never ended");
        Assert.Empty(unnamed);
    }

    /// <summary>
    /// Hidden or pictureless objects are passed over, since they draw no file.
    /// </summary>
    private static IEnumerable<string> Shown(Runtime rt)
    {
        foreach (var sr in rt.SpriteRenderers)
            if (sr.IsActiveAndEnabled && sr.Sprite != null) yield return sr.Sprite.File;
        foreach (var c in rt.Canvases)
            if (c.IsActiveAndEnabled)
                foreach (var img in c.GameObject.GetComponentsInChildren<Image>())
                    if (img.IsActiveAndEnabled && img.Sprite != null) yield return img.Sprite.File;
        foreach (var o in rt.Overlays)
            if (o.IsActiveAndEnabled && o.Texture != null) yield return o.Texture.File;
    }
}
