/*
 * Follows the way from the title screen to the game-over scene and back in a headless host. The
 * tests pass scene values to GameManager.ChangeScene or press the development key, then watch the
 * time scale, the fade and the number of scene loads. The transition's length is measured in
 * unscaled time, because the game clock is slowed to 0.03 while it runs.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The game-over transition: slow motion, a white fade and the plain "GameOver" scene, which leads back to the title.</summary>
public class GameOverTests
{
    [Theory]
    [InlineData(GAME_SCENE.TITLE)]
    [InlineData(GAME_SCENE.GAME)]
    [InlineData(GAME_SCENE.CLEAR)]
    [InlineData(GAME_SCENE.ENDING)]
    [InlineData((GAME_SCENE)99)]
    public void Any_other_scene_than_game_over_changes_nothing(GAME_SCENE scene)
    {
        using var run = TitleRun.Returning(on: false).Landed();
        GameManager.instance!.ChangeScene(scene);
        // Ten seconds outlast the transition, which takes under 8, so one started by mistake would
        // have loaded its scene by now.
        run.Host.RunSeconds(10);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(SceneNames.Title, SceneManager.ActiveSceneName);
        Assert.Equal(0, run.ScenesLoaded(SceneNames.GameOver));
    }

    [Fact]
    public void The_development_key_whitens_the_screen_in_slow_motion_and_the_game_over_scene_leads_back_to_the_title()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.PressKey(GameOverDevKey.TheKey);
        host.Step();
        host.PressKey(GameOverDevKey.TheKey); // a second press while it runs starts nothing more
        host.Step();
        Assert.Equal(0.03f, Time.TimeScale);
        var fade = FadeFunc.Instance;
        Assert.True(fade.isFading);
        Assert.Equal(new Color(1, 1, 1, 1), fade.toColor);
        double began = host.UnscaledTime;
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.GameOver, 10));
        // Counted from two frames after the first key press; at a scale of 0.03 the game clock
        // advances only about 0.23 s in this time.
        Assert.InRange(host.UnscaledTime - began, 7.5, 7.9);
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        host.RunSeconds(10);
        // Still one load after the wait, so the second key press queued no further transition.
        Assert.Equal(1, run.ScenesLoaded(SceneNames.GameOver));

        host.Mouse.Press(500, 300);
        host.Step();
        host.Mouse.Release();
        host.Step();
        host.Mouse.Press(500, 300);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal(SceneNames.Title, SceneManager.ActiveSceneName);
        // One load at the start of the run and one on the return.
        Assert.Equal(2, run.ScenesLoaded(SceneNames.Title));
    }

    [Fact]
    public void Outside_a_development_build_the_key_does_nothing()
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { DevelopmentBuild = false }).Landed();
        run.Host.PressKey(GameOverDevKey.TheKey);
        run.Host.Step();
        // One step after the same key press the slow motion would already show, as it does in the
        // test above.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_game_over_scene_opens_by_itself_for_development()
    {
        using var host = GameHost.Create();
        host.LoadScene(SceneNames.GameOver);
        host.Step();
        Assert.NotNull(GameManager.instance);
        Assert.Equal("Images/title/en/title", host.SpritePath("GameOver Canvas/Safe/Frame/Logo"));
    }
}
