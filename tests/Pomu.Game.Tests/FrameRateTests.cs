using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>What a stroke earns depends on time and the pointer's path, not on how time is cut into frames.</summary>
public class FrameRateTests
{
    /// <summary>A timed point of a scripted stroke: seconds from the stage's first frame, a world point, the button.</summary>
    private readonly record struct Point(double T, Vector2 World, bool Down);

    /// <summary>
    /// A stroke on the first row's chick, pressed 0.5 s into its pop-up: 0.5 units either side of its middle every
    /// 0.05 s (10 units a second), drifting up with the chick's nudges, let go after 2.3 s (past the perfect stroke).
    /// </summary>
    private static int FirstSlot(Stage stage)
    {
        var row = stage.Director.Schedule[0];
        return row.first == TARGET_KIND.POMU ? 0 : row.second == TARGET_KIND.POMU ? 1 : 2;
    }

    private static List<Point> Stroke(Stage stage)
    {
        int slot = FirstSlot(stage);
        var slotPos = stage.Target(slot).Transform.Position;
        var start = new Vector2(slotPos.X, slotPos.Y + 0.7f);
        double press = 1 + 2 + 0.5;
        var list = new List<Point> { new(press, start, true) };
        for (int i = 1; i <= 46; i++)
        {
            float dx = (i / 2) % 2 == 0 ? 0.5f : -0.5f;
            list.Add(new(press + i * 0.05, start + new Vector2(dx, 0.7f * i * 0.05f), true));
        }
        list.Add(new(press + 2.3, start, false));
        return list;
    }

    /// <summary>Plays the stroke at the stage's frame rate, every point at its own time; the points of each moment.</summary>
    private static List<int> Play(float frameTime) => PlayAndWatch(frameTime).scores;

    /// <summary>The points of each moment, and the height (local y) at which the press froze the chick.</summary>
    private static (List<int> scores, float frozenAt) PlayAndWatch(float frameTime)
    {
        using var stage = new Stage(seed: 7, frameTime: frameTime);
        var host = stage.Host;
        double origin = host.UnscaledTime;
        var points = Stroke(stage);
        var target = stage.Target(FirstSlot(stage));
        float frozenAt = float.NaN;
        int next = 0;
        while (host.UnscaledTime - origin < 8)
        {
            double reach = host.UnscaledTime + frameTime;
            for (; next < points.Count && origin + points[next].T <= reach + 1e-9; next++)
            {
                var p = points[next];
                var s = host.ScreenPointOf(new Vector3(p.World, 0));
                if (p.Down) host.Mouse.Move(s.X, s.Y, origin + p.T);
                if (p.Down && next == 0) host.Mouse.Press(s.X, s.Y, origin + p.T);
                if (!p.Down) host.Mouse.Release(s.X, s.Y, origin + p.T);
            }
            host.Step();
            if (float.IsNaN(frozenAt) && target.IsStroked) frozenAt = target.moveTarget.Transform.LocalPosition.Y;
        }
        var scores = stage.Trace.Where(l => l.Contains("\"stage.score\""))
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("score").GetInt32()).ToList();
        return (scores, frozenAt);
    }

    [Fact]
    public void A_scripted_stroke_scores_the_same_moments_at_20_30_60_144_and_240_frames_a_second()
    {
        var at60 = Play(1f / 60f);
        // The first moment at the press (distance 0), one every 0.2 to 0.4 s, the perfect stroke at 2 s.
        Assert.Equal(10, at60[0]);
        Assert.Equal(1000, at60[^1]);
        Assert.InRange(at60.Count, 7, 12);
        Assert.Contains(at60, s => s >= 900);
        foreach (int fps in new[] { 20, 30, 144, 240 })
            Assert.True(at60.SequenceEqual(Play(1f / fps)), $"{fps} fps: {string.Join(" ", Play(1f / fps))} against 60 fps: {string.Join(" ", at60)}");
    }

    [Theory]
    [InlineData(20)]
    [InlineData(144)]
    [InlineData(10)]
    public void The_press_freezes_the_rising_chick_where_it_stood_at_the_press_s_time(int fps)
    {
        var at60 = PlayAndWatch(1f / 60f).frozenAt;
        Assert.Equal(-1.1f + 2f * Easing.Evaluate(Ease.EaseOutBack, 0.5f), at60, 4);   // 0.5 s into the rise
        Assert.Equal(at60, PlayAndWatch(1f / fps).frozenAt, 4);
    }

    [Fact]
    public void A_long_frame_scores_each_moment_that_falls_in_it_with_its_own_distance()
    {
        // 0.1 s frames (the longest the clock takes) against 1/240 s frames: the same moments, each its own distance.
        Assert.Equal(Play(1f / 240f), Play(0.1f));
    }

    [Fact]
    public void A_stroke_held_while_paused_rubs_nothing_and_goes_on_from_where_the_pointer_is_on_resuming()
    {
        using var stage = new Stage();
        var host = stage.Host;
        int slot = stage.WaitRaised();
        var start = stage.PointOn(slot);
        float unit = stage.PixelsPerUnit;
        stage.Press(start);
        stage.Host.Step();                                // the first moment: 10
        stage.Move(start + new Vector2(0.3f * unit, 0));  // 0.3 rubbed before the pause
        Assert.Equal(0.3f, stage.Director.AddedKyori, 3);
        int scored = stage.Trace.Count(l => l.Contains("\"stage.score\""));

        stage.Display.GameStop();
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        // Rubbing hard behind the pause window for 2 s, even far outside the slide-off box: nothing counts, nothing ends.
        for (int i = 0; i < 120; i++)
            stage.Move(start + new Vector2((i % 2 == 0 ? -1.2f : 2.5f) * unit, 0));
        Assert.Same(stage.Target(slot), stage.Director.HeldTarget);
        Assert.Equal(0.3f, stage.Director.AddedKyori, 3);
        Assert.Equal(scored, stage.Trace.Count(l => l.Contains("\"stage.score\"")));

        // Resumed with the pointer back inside the box: the stroke goes on from there.
        stage.Move(start + new Vector2(0.6f * unit, 0));
        EngineObject.FindObjectOfType<GameStopCanvasController>()!.ReturnGame();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        stage.Move(start);
        Assert.Same(stage.Target(slot), stage.Director.HeldTarget);
        Assert.Equal(0.3f + 0.6f, stage.Director.AddedKyori, 3);
        Assert.Equal(100, stage.NextAward());             // 0.9 rubbed: 100 (the pause's rubbing would have made it 50)
    }
}
