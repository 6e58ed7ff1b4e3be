/*
 * Checks the timing of FadeFunc's veil by stepping a headless host frame by frame. Boot registers
 * two empty scenes and enters the first, so that fades and a scene change can be tested without
 * game content. The tests start fades and compare fadingColor, the fade's own state, with the
 * overlay colour that Veil reads.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

public class FadeTests
{
    private static HeadlessHost Boot()
    {
        var host = GameHost.Create();
        GameHost.EmptyScene("plain");
        GameHost.EmptyScene("other");
        host.LoadScene("plain");
        host.Step();
        return host;
    }

    private static ScreenOverlay Veil(FadeFunc fade) => fade.GetComponent<ScreenOverlay>()!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fade_applies_one_frame_at_the_call_reaches_its_end_and_switches_off_one_frame_later(bool fadeIn)
    {
        using var host = Boot();
        var fade = FadeFunc.Instance;
        float dt = host.Options.FrameTime;
        host.Step(); // the call comes inside a frame, whose time is the first step's progress
        if (fadeIn) fade.FadeIn(Color.Black, 1.5f); else fade.FadeOut(Color.Black, 1.5f);
        float first = Veil(fade).Color.A;
        Assert.Equal(fadeIn ? 1 - dt / 1.5f : dt / 1.5f, first, 4);
        // At 1/60 s a frame this is 90: the call counts as frame 1, the 88 steps below reach 89,
        // the next step reaches the end value and one more switches the fade off.
        int frames = (int)MathF.Round(1.5f / dt);
        host.Step(frames - 2);
        Assert.True(fade.isFading);
        host.Step();
        Assert.Equal(fadeIn ? 0f : 1f, fade.fadingColor.A, 4);
        Assert.True(fade.isFading);
        host.Step();
        Assert.False(fade.isFading);
        // The overlay is cleared even after a fade-out, although fadingColor had ended at 1.
        Assert.Equal(0f, Veil(fade).Color.A);
    }

    [Fact]
    public void A_zero_time_draws_nothing_and_a_paused_game_holds_the_veil()
    {
        using var host = Boot();
        var fade = FadeFunc.Instance;
        fade.FadeOut(Color.White, 0);
        Assert.False(fade.isFading);
        Assert.Equal(Color.White, fade.fadingColor);

        fade.FadeOut(Color.Black, 1f);
        host.Step(10);
        float held = fade.fadingColor.A;
        Time.TimeScale = 0;
        host.Step(30);
        Assert.Equal(held, fade.fadingColor.A);
        Time.TimeScale = 1;
        host.Step(5);
        Assert.True(fade.fadingColor.A > held);
    }

    [Fact]
    public void A_second_fade_out_starts_again_from_clear_and_a_scene_change_ends_the_fade()
    {
        using var host = Boot();
        var fade = FadeFunc.Instance;
        fade.FadeOut(Color.Black, 1f);
        host.Step(30);
        fade.FadeOut(Color.Black, 1f);
        // At 1/60 s a frame the 30 steps had brought the alpha to about 0.5; the restart drops it
        // to one frame's progress, about 0.017.
        Assert.True(fade.fadingColor.A < 0.05f);
        host.Step(5);
        Assert.True(fade.fadingColor.A < 0.15f, "the first fade-out was stopped");

        host.LoadScene("other");
        host.Step();
        // A fade dies with its scene, so a reference kept across a load is dead and Instance must
        // be asked again.
        Assert.False(fade.IsAlive);
        var next = FadeFunc.Instance;
        Assert.NotSame(fade, next);
        Assert.Equal(FadeFunc.ObjectName, next.GameObject.Name);
    }
}
