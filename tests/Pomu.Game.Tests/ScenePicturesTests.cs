using Pomu.Platform;
using Pomu.Proof;

namespace Pomu.Game.Tests;

/// <summary>
/// The window loads a scene's pictures in its first frame from what the scene names then: the pictures it shows and
/// those its scripts may show later. A picture shown that was not named would be decoded mid-play on its first showing.
/// </summary>
public class ScenePicturesTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Japanese")]
    public void Every_picture_shown_in_whole_games_was_named_when_its_scene_started(string language)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 4, DevelopmentBuild = false, Language = language, ResourcesRoot = Repo.Resources });
        using var _ = host;
        host.Runtime.Trace = null;
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.FirstScene);
        var player = new LoopPlayer(host, seed: 7);

        string scene = "";
        var named = new HashSet<string>(StringComparer.Ordinal);
        var unnamed = new SortedSet<string>(StringComparer.Ordinal);
        Assert.True(player.PlayGames(3, eachFrame: _ =>
        {
            var rt = host.Runtime;
            if (rt.ActiveSceneName != scene)
            {
                scene = rt.ActiveSceneName;
                named.Clear();
                ScenePictures.FilesOf(rt, named);
            }
            foreach (var file in Shown(rt))
                if (!named.Contains(file)) unnamed.Add($"{scene}: {Path.GetRelativePath(Repo.Resources, file)}");
        }), "a game never ended");
        Assert.Empty(unnamed);
    }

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
