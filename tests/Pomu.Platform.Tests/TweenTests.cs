/*
 * Checks the easing curves against their formulas, and then tweens on a moving object: looping,
 * delays, stopping, chosen axes and relative moves. Mover gives each tween test a host and one
 * object at the origin; the caller disposes the host. Most tests step in frames of 0.1 s and pick
 * durations such as 0.95 or 0.35 that end between two frames, so that what happens to the leftover
 * time can be seen in the position.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class TweenTests
{
    // Closed forms of Penner's curves (change 1 over duration 1).
    private static double Reference(Ease e, double t) => e switch
    {
        Ease.Linear => t,
        Ease.EaseOutExpo => t == 1 ? 1 : 1 - Math.Pow(2, -10 * t),
        Ease.EaseOutBack => (t - 1) * (t - 1) * (2.70158 * (t - 1) + 1.70158) + 1,
        Ease.EaseOutBounce => t < 1 / 2.75 ? 7.5625 * t * t
            : t < 2 / 2.75 ? 7.5625 * (t - 1.5 / 2.75) * (t - 1.5 / 2.75) + 0.75
            : t < 2.5 / 2.75 ? 7.5625 * (t - 2.25 / 2.75) * (t - 2.25 / 2.75) + 0.9375
            : 7.5625 * (t - 2.625 / 2.75) * (t - 2.625 / 2.75) + 0.984375,
        Ease.EaseInQuad => t * t,
        Ease.EaseOutQuad => 1 - (1 - t) * (1 - t),
        Ease.EaseInOutQuad => t < 0.5 ? 2 * t * t : 1 - Math.Pow(-2 * t + 2, 2) / 2,
        Ease.EaseInOutSine => (1 - Math.Cos(Math.PI * t)) / 2,
        Ease.EaseInExpo => Math.Pow(2, 10 * t - 10),
        _ => throw new ArgumentOutOfRangeException(nameof(e)),
    };

    /// <summary>
    /// Feeds in each value of the enum, so an easing added without a formula in Reference fails
    /// with its exception instead of going untested.
    /// </summary>
    public static TheoryData<Ease> EveryEasing() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(EveryEasing))]
    public void Each_easing_matches_its_closed_form(Ease ease)
    {
        foreach (var t in new[] { 0.0, 0.1, 0.25, 0.4, 0.5, 0.6, 0.75, 0.9, 1.0 })
        {
            // Zero is set apart because EaseInExpo's formula gives 2^-10, about 0.001, at t = 0,
            // where the curve has to start at exactly 0. The matching gap of EaseOutExpo at t = 1
            // is closed inside Reference.
            double expected = t == 0 ? 0 : Reference(ease, t);
            Assert.Equal(expected, Easing.Evaluate(ease, (float)t), 5);
        }
    }

    [Fact]
    public void A_tween_without_a_named_easing_uses_ease_out_expo()
    {
        // A default struct runs no constructor or initialiser, so it is checked apart from a newly
        // constructed one.
        Assert.Equal(Ease.EaseOutExpo, default(TweenOptions).Ease);
        Assert.Equal(Ease.EaseOutExpo, new TweenOptions().Ease);
    }

    private static (HeadlessHost, GameObject) Mover(float frame = 0.1f)
    {
        GameObject? go = null;
        var host = Hosts.WithScene(() => go = new GameObject("m"), new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), FrameTime = frame });
        return (host, go!);
    }

    /// <summary>
    /// Legs of 0.95 s end at 0.95 and 1.9 s, between frames. The time left over goes into the next
    /// leg: at 1.0 s the object is 0.05 / 0.95 of the way back, at x = 0.947, and at 2.0 s it is
    /// out again at 0.105.
    /// </summary>
    [Fact]
    public void A_ping_pong_calls_its_completion_at_the_end_of_each_leg_and_carries_the_overshoot()
    {
        var (host, go) = Mover(0.1f);
        using var _ = host;
        var ends = new List<double>();
        Tweens.MoveTo(go, new Vector3(1, 0, 0), 0.95f, new TweenOptions { Ease = Ease.Linear, Loop = LoopKind.PingPong, OnComplete = () => ends.Add(host.GameTime) });
        host.Step(10); // 1.0 s: the first leg ended at 0.95, 0.05 into the way back
        Assert.Single(ends);
        Assert.Equal(1f - 0.05f / 0.95f, go.Transform.Position.X, 4);
        host.Step(10); // 2.0 s: back at the start at 1.9, 0.1 out again
        Assert.Equal(2, ends.Count);
        Assert.Equal(0.1f / 0.95f, go.Transform.Position.X, 4);
    }

    /// <summary>
    /// Three frames reach 0.3 s and the fourth 0.4, past the end at 0.35. EaseOutBack swings beyond
    /// its target on the way, so the exact comparison shows that the last frame sets the end value
    /// itself.
    /// </summary>
    [Fact]
    public void A_leg_ends_exactly_at_its_end_value_in_the_frame_its_time_is_reached()
    {
        var (host, go) = Mover(0.1f);
        using var _ = host;
        go.Transform.Position = new Vector3(0, 5, 7);
        bool done = false;
        Tweens.MoveTo(go, new Vector3(2, 100, 100), 0.35f, new TweenOptions { Ease = Ease.EaseOutBack, Axes = Axes.X, OnComplete = () => done = true });
        host.Step(3);
        Assert.False(done);
        host.Step();
        Assert.True(done);
        Assert.Equal(new Vector3(2, 5, 7), go.Transform.Position); // only the chosen axis moved
    }

    /// <summary>
    /// The offset (0, 0.2) turned by 90 degrees becomes (-0.2, 0) in the parent's space, which puts
    /// the object at 10 - 0.2 = 9.8 in the world.
    /// </summary>
    [Fact]
    public void A_relative_move_goes_along_the_objects_own_axes_in_local_space()
    {
        var (host, go) = Mover();
        using var _ = host;
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = 90;
        Tweens.MoveBy(go, new Vector3(0, 0.2f, 0), 0.1f, new TweenOptions { Local = true });
        host.Step(2);
        Assert.Equal(-0.2f, go.Transform.LocalPosition.X, 4); // "up" of an object turned 90° points left
        Assert.Equal(0f, go.Transform.LocalPosition.Y, 4);
        Assert.Equal(9.8f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void Stopping_leaves_the_object_where_it_is_and_a_delay_holds_the_start()
    {
        var (host, go) = Mover(0.1f);
        using var _ = host;
        Tweens.MoveTo(go, new Vector3(1, 0, 0), 1f, new TweenOptions { Ease = Ease.Linear, Delay = 0.5f });
        host.Step(5);
        Assert.Equal(0f, go.Transform.Position.X, 5);
        host.Step(3);
        // The delay takes the first 0.5 s, so after 0.8 s the linear move has run for 0.3 of its
        // one second.
        Assert.Equal(0.3f, go.Transform.Position.X, 4);
        Tweens.Stop(go);
        host.Step(10);
        Assert.Equal(0.3f, go.Transform.Position.X, 4);
        Assert.False(Tweens.IsTweening(go));
    }

    [Fact]
    public void A_loop_restarts_from_its_start()
    {
        var (host, go) = Mover(0.1f);
        using var _ = host;
        int legs = 0;
        Tweens.MoveTo(go, new Vector3(1, 0, 0), 0.95f, new TweenOptions { Ease = Ease.Linear, Loop = LoopKind.Loop, OnComplete = () => legs++ });
        host.Step(12);
        Assert.Equal(1, legs);
        // At 1.2 s the first leg is over and 0.25 s of the second has passed. The object has
        // jumped back to its start and gone out to 0.263.
        Assert.Equal(0.25f / 0.95f, go.Transform.Position.X, 4);
    }
}
