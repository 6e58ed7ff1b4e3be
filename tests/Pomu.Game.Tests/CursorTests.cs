using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The pointing hand over what a press would reach: buttons and sliders, and a raised chick or balloon; the arrow elsewhere.</summary>
public class CursorTests
{
    private static CursorShape At(HeadlessHost host, Vector2 p)
    {
        host.Mouse.Move(p.X, p.Y);
        host.Step();
        return host.Runtime.Cursor;
    }

    private static Vector2 Centre(HeadlessHost host, string path) =>
        KeyboardNavigation.Centre(host.Get(path).GetComponent<Selectable>()!);

    [Fact]
    public void On_the_title_screen_the_buttons_and_sliders_show_the_hand_and_the_rest_the_arrow()
    {
        using var run = TitleRun.Returning(on: true).Landed();
        var host = run.Host;
        foreach (var path in new[] { TitleRun.Start, TitleRun.Sonota, TitleRun.Policy, TitleRun.Leaderboard, TitleRun.Slider, TitleRun.Canvas + "seSlider" })
            Assert.True(At(host, Centre(host, path)) == CursorShape.PointingHand, path);
        Assert.Equal(CursorShape.Arrow, At(host, new Vector2(150, 400)));       // the sky
        Assert.Equal(CursorShape.Arrow, At(host, run.Host.WorldPosition(TitleRun.Logo) is var l ? new Vector2(l.X, l.Y) : default)); // the logo: a picture
    }

    [Fact]
    public void Before_the_logo_lands_the_hidden_start_button_shows_no_hand()
    {
        using var run = TitleRun.Returning(on: false);
        run.Host.Step(10);
        Assert.Equal(CursorShape.Arrow, At(run.Host, new Vector2(568, 300)));
    }

    [Fact]
    public void On_the_stage_a_raised_chick_shows_the_hand_a_sunken_one_and_the_sky_the_arrow_and_a_stroke_keeps_it()
    {
        using var stage = new Stage();
        var host = stage.Host;
        int slot = stage.WaitRaised();
        Assert.Equal(CursorShape.PointingHand, At(host, stage.PointOn(slot)));
        Assert.Equal(CursorShape.Arrow, At(host, new Vector2(568, 600)));
        // A slot with nothing raised in it.
        int empty = Enumerable.Range(0, 3).First(i => !stage.Target(i).IsTouchable);
        Assert.Equal(CursorShape.Arrow, At(host, host.ScreenPointOf(new Vector3(StageScene.SlotX[empty], StageScene.SlotY + 0.85f, 0))));
        // A stroke keeps the hand even where the pointer strays within the chick's box.
        stage.Press(stage.PointOn(slot));
        Assert.Equal(CursorShape.PointingHand, At(host, stage.PointOn(slot, dx: 1.2f)));
        stage.Release();
        // The pause window's veil covers the chicks (this point, beside the window, lies in the left slot's box): only
        // its buttons show the hand.
        Assert.True(host.RunUntil(() => host.IsActive("CanvasGame/Safe/Frame/StopButton"), 5));
        host.Click("CanvasGame/Safe/Frame/StopButton");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(CursorShape.Arrow, At(host, new Vector2(150, 250)));
        Assert.Equal(CursorShape.PointingHand, At(host, Centre(host, "GameStop Canvas/Safe/Frame/Window/Continue")));
    }
}
