using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The game pauses its running stage when it is no longer in front, and only then.</summary>
public class FocusPauseTests
{
    private static int Windows() => EngineObject.FindObjectsOfType<GameStopCanvasController>().Count;

    [Theory]
    // seconds into the stage, whether the stage clock runs then
    [InlineData(1.0, false)]   // the opening countdown: no pause button yet
    [InlineData(6.0, true)]    // play
    [InlineData(28.0, true)]   // play, just before the closing countdown
    [InlineData(31.0, false)]  // the closing countdown: the pause button has gone, as the strokes still count
    [InlineData(40.0, false)]  // the result
    public void Losing_the_focus_pauses_only_a_running_stage(double at, bool pauses)
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.RunSeconds(at);
        host.Runtime.Input.Focused = false;
        host.Step(3);
        Assert.Equal(pauses ? 1 : 0, Windows());
        Assert.Equal(pauses ? 0f : 1f, Time.TimeScale);
        // Coming back changes nothing: the stage stays paused until the window's resume.
        host.Runtime.Input.Focused = true;
        host.RunSeconds(2);
        Assert.Equal(pauses ? 1 : 0, Windows());
        if (!pauses) return;
        host.Click("GameStop Canvas/Safe/Frame/Window/Continue");
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Windows());
    }

    [Fact]
    public void A_stroke_in_progress_ends_before_the_pause_and_a_long_absence_opens_one_window()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.RunSeconds(5);
        int slot = stage.WaitRaised();
        stage.Press(stage.PointOn(slot));
        for (int f = 0; f < 20; f++) stage.Move(stage.PointOn(slot, dx: f % 2 == 0 ? 0.6f : -0.6f));
        Assert.NotNull(stage.Director.HeldTarget);
        int remaining = stage.Timer.Remaining;
        host.Runtime.Input.Focused = false;
        host.Step();
        Assert.Null(stage.Director.HeldTarget);
        Assert.False(stage.Target(slot).IsStroked);
        Assert.Equal(0f, Time.TimeScale);
        host.RunSeconds(20);
        Assert.Equal(1, Windows());
        Assert.Equal(remaining, stage.Timer.Remaining);
    }

    [Fact]
    public void The_pause_button_then_a_focus_loss_leaves_one_window()
    {
        using var stage = new Stage();
        var host = stage.Host;
        host.RunSeconds(8);
        host.Click("CanvasGame/Safe/Frame/StopButton");
        host.Runtime.Input.Focused = false;
        host.Step(5);
        Assert.Equal(1, Windows());
    }
}
