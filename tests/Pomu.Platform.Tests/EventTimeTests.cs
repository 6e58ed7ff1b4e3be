/*
 * Checks that timing doesn't depend on the frame rate: work started by an event counts from the
 * moment of that event, even when the frame handling it ends later. Chain starts a timed call, a
 * tween and a coroutine from one handler and records the event time at each stage. Time.At places
 * code at a chosen moment inside the current frame, and the tests compare the results with times
 * worked out by hand. The last tests cover the conversion from unscaled to game time and the
 * timestamps of pointer samples.
 */
using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

/// <summary>What an event starts runs on the event's own time, not on the frame that handled it.</summary>
public class EventTimeTests
{
    private sealed class Chain : Component
    {
        public double FirstAt, SecondAt, StepAt;
        public GameObject? Mover;
        /// <summary>
        /// Starts all three kinds of delayed work from one moment, so every later time can be
        /// checked against FirstAt. Mover has to be set before this runs.
        /// </summary>
        public void First()
        {
            FirstAt = Time.EventTime;
            Invoke(Second, 0.25f);
            Tweens.MoveTo(Mover!, new Vector3(10, 0, 0), 2f, new TweenOptions { Ease = Ease.Linear });
            StartCoroutine(Steps());
        }
        public void Second() => SecondAt = Time.EventTime;
        private IEnumerator Steps()
        {
            yield return Wait.Seconds(0.5f);
            StepAt = Time.EventTime;
        }
    }

    /// <summary>
    /// The host is handed back undisposed and the caller must dispose it. The null-forgiving
    /// results rely on WithScene having run the scene callback before it returns.
    /// </summary>
    private static (HeadlessHost host, Chain c, GameObject mover) Setup(float frame)
    {
        Chain? c = null;
        GameObject? mover = null;
        var host = Hosts.WithScene(() =>
        {
            c = new GameObject("chain").AddComponent<Chain>();
            mover = c.Mover = new GameObject("mover");
        }, new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), FrameTime = frame });
        return (host, c!, mover!);
    }

    [Theory]
    [InlineData(1f / 20)]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    [InlineData(0.1f)]
    public void A_timed_call_a_sequence_and_a_tween_started_by_a_timed_call_count_from_its_due_time(float frame)
    {
        var (host, c, mover) = Setup(frame);
        using var _ = host;
        double start = host.GameTime;
        c.Invoke(c.First, 0.33f);
        host.RunSeconds(1.5);
        // With 0.1 s frames the call is handled in the frame ending at start + 0.4, yet First must
        // read start + 0.33. The float literal matters: 0.33f differs from 0.33 by about
        // 0.00000001, which a comparison to nine decimals would notice.
        double due = start + 0.33f;
        Assert.Equal(due, c.FirstAt, 9);
        Assert.Equal(due + 0.25f, c.SecondAt, 9);
        Assert.Equal(due + 0.5f, c.StepAt, 9);
        // The tween runs from the call's due time: at any frame's end it is where a tween begun then would be.
        Assert.Equal(10 * (host.GameTime - due) / 2, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void A_handler_names_a_moment_inside_the_frame_and_the_frame_time_comes_back_after_it()
    {
        var (host, c, mover) = Setup(0.1f);
        using var _ = host;
        host.Step(3);
        double frameEnd = host.GameTime;
        using (Time.At(frameEnd - 0.04))
        {
            Assert.Equal(frameEnd - 0.04, Time.EventTime, 9);
            // Second falls due 0.21 s after frameEnd, inside the last of the three frames stepped
            // below. By then the tween has run 0.34 s and the mover stands at x = 1.7.
            c.First();
        }
        Assert.Equal(frameEnd, Time.EventTime);
        using (Time.At(frameEnd + 5)) Assert.Equal(frameEnd, Time.EventTime); // never past the frame
        host.Step(3);
        Assert.Equal(frameEnd - 0.04 + 0.25f, c.SecondAt, 6);
        Assert.Equal(10 * (host.GameTime - (frameEnd - 0.04)) / 2, mover.Transform.Position.X, 3);
    }

    [Fact]
    public void Where_a_tweened_object_stands_at_a_time_inside_the_frame_and_the_object_is_left_where_it_is()
    {
        var (host, _, mover) = Setup(0.1f);
        using var __ = host;
        host.Step(2);
        double t0 = host.GameTime - 0.03;
        using (Time.At(t0)) Tweens.MoveBy(mover, new Vector3(0, 2, 0), 1f, new TweenOptions { Ease = Ease.Linear });
        // Made this frame and not stepped yet: it runs from its event time.
        Assert.Equal(2 * 0.03f, Tweens.PositionAt(mover, host.GameTime).Y, 4);
        // PositionAt only works out a place. The object itself stays at 0 until a step moves it.
        Assert.Equal(0f, mover.Transform.Position.Y);
        host.Step(3);
        double now = host.GameTime;
        Assert.Equal(2 * (float)(now - t0), mover.Transform.Position.Y, 4);
        // Asks beyond the last step: the tween has run 0.33 s, so 0.06 s later it is at 0.39 s and
        // y = 0.78.
        Assert.Equal(2 * (float)(now + 0.06 - t0), Tweens.PositionAt(mover, now + 0.06).Y, 4);
        Assert.Equal(2f, Tweens.PositionAt(mover, now + 5).Y, 4);               // within its leg: the end
        Assert.Equal(2 * (float)(now - t0), mover.Transform.Position.Y, 4);
    }

    [Fact]
    public void A_tween_still_in_its_delay_stands_still_until_the_delay_is_over()
    {
        var (host, _, mover) = Setup(0.1f);
        using var __ = host;
        host.Step(2);
        double made = host.GameTime;
        Tweens.MoveBy(mover, new Vector3(0, 2, 0), 1f, new TweenOptions { Ease = Ease.Linear, Delay = 1f });
        host.Step(3);                                                            // stepped, its delay not over
        Assert.Equal(0f, Tweens.PositionAt(mover, host.GameTime + 0.05).Y, 4);
        // The 1 s delay takes the first part of the 1.5 s, leaving 0.5 s of the 1 s move: half of
        // 2 units.
        Assert.Equal(1f, Tweens.PositionAt(mover, made + 1.5).Y, 3);
    }

    [Fact]
    public void The_game_time_of_an_instant_of_the_frame_runs_evenly_across_it_at_the_frame_s_time_scale()
    {
        var (host, _, _) = Setup(0.1f);
        using var __ = host;
        host.Step(2);
        // At half speed a frame of 0.1 s real time advances the game by 0.05 s, so going back 0.05
        // s in unscaled time goes back only 0.025 s in game time.
        host.Runtime.TimeScale = 0.5f;
        host.Step();
        double u = host.UnscaledTime, g = host.GameTime;
        Assert.Equal(g, Time.GameTimeAt(u), 9);
        Assert.Equal(g - 0.025, Time.GameTimeAt(u - 0.05), 6);
        Assert.Equal(g - 0.05, Time.GameTimeAt(u - 0.1), 6);
        Assert.Equal(g - 0.05, Time.GameTimeAt(u - 3), 6);   // before the frame: its start
        Assert.Equal(g, Time.GameTimeAt(u + 3), 9);          // after it: its end
        host.Runtime.TimeScale = 0f;
        host.Step();
        Assert.Equal(host.GameTime, Time.GameTimeAt(host.UnscaledTime - 0.05), 9); // a stopped clock: one time
    }

    [Fact]
    public void Every_pointer_point_of_a_frame_reaches_it_in_order_with_its_time()
    {
        // Press, moves and release are all queued before BeginFrame, which turns them into one
        // frame's path. Keeping only the last state would lose the whole press.
        var input = new InputState();
        input.SetMouse(new Vector2(10, 10), true, 1.01);
        input.SetMouse(new Vector2(20, 10), true, 1.03);
        input.SetMouse(new Vector2(30, 10), true);          // no time: the frame's
        input.SetMouse(new Vector2(40, 10), false, 1.5);    // after the frame's end: at its end
        input.BeginFrame(1.05);
        Assert.Equal(
            new[] { new PointerSample(new(10, 10), true, 1.01), new PointerSample(new(20, 10), true, 1.03),
                    new PointerSample(new(30, 10), true, 1.05), new PointerSample(new(40, 10), false, 1.05) },
            input.PointerPath);
        Assert.Equal(new Vector2(40, 10), input.MousePosition);
        Assert.True(input.GetMouseButtonDown(0));            // the release comes a frame later, as every change does
        input.BeginFrame(1.1);
        Assert.Empty(input.PointerPath);                     // the pointer stayed
        Assert.True(input.GetMouseButtonUp(0));
    }
}
