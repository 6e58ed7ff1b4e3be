/*
 * Checks how game time drives delayed and repeating calls, coroutines and tweens, frame by frame
 * in a headless host. Setup and Make build a scene with a component that counts or time-stamps
 * what happens to it, and return it with the host, which the caller must dispose. The tests then
 * start the work, advance the host by frames or seconds, and compare the counts and times.
 * StartCoroutine runs a sequence up to its first yield at once, so expected step counts include
 * one at time 0. The second class covers how waits behave after a frame wait, during a pause and
 * when one Wait object is reused.
 */
using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class TimingTests
{
    private sealed class Clocked : Component
    {
        public int Ticks, Once, Steps, Updates;
        public List<double> StepTimes = new();
        public void Tick() => Ticks++;
        public void Fire() => Once++;
        /// <summary>
        /// Never ends by itself, so the number of steps depends on how long the host runs and on
        /// what stops the sequence. Each step notes its game time before the wait, which lets a
        /// test see drift as well as count.
        /// </summary>
        public IEnumerator Timeline()
        {
            while (true)
            {
                Steps++;
                StepTimes.Add(Runtime.Current.GameTime);
                yield return Wait.Seconds(1f);
            }
        }
        protected internal override void Update() => Updates++;
    }

    private static (HeadlessHost host, Clocked c, GameObject mover) Setup(float frame = 1f / 60f)
    {
        Clocked? c = null;
        GameObject? mover = null;
        var host = Hosts.WithScene(() =>
        {
            c = new GameObject("clock").AddComponent<Clocked>();
            mover = new GameObject("mover");
        }, new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), FrameTime = frame });
        return (host, c!, mover!);
    }

    /// <summary>
    /// Game time is scale times 100.5 s. At 0.03 that is 3.015 s: ticks at 1, 2 and 3, steps at 0,
    /// 1, 2 and 3, and the single call at 2.5 has fired.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]      // stands still; only the first sequence step (run at once) has happened
    [InlineData(0.03f, 3, 4)]   // 100.5 s at 3 %: 3.015 game seconds
    [InlineData(1f, 100, 101)]
    public void Timed_calls_sequences_and_tweens_follow_the_time_scale(float scale, int expectedTicks, int expectedSteps)
    {
        var (host, c, mover) = Setup(0.05f);
        using var _ = host;
        host.Runtime.TimeScale = scale;
        c.InvokeRepeating(c.Tick, 1f, 1f);
        c.Invoke(c.Fire, 2.5f);
        c.StartCoroutine(c.Timeline());
        Tweens.MoveTo(mover, new Vector3(10, 0, 0), 10f, new TweenOptions { Ease = Ease.Linear });
        host.RunSeconds(100.5);
        Assert.Equal(expectedTicks, c.Ticks);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.Equal(scale * 100.5f >= 2.5f ? 1 : 0, c.Once);
        // The tween covers 10 units in 10 game seconds, one unit per second, and stays at its end:
        // x is 3.015 at scale 0.03 and 10 at scale 1.
        float expectedX = Math.Min(10f, scale * 100.5f);
        Assert.Equal(expectedX, mover.Transform.Position.X, 3);
        // 100.5 s in frames of 0.05 s makes 2010 frames.
        Assert.Equal(2010, c.Updates); // frame handlers run whatever the time scale
    }

    /// <summary>
    /// The calls are started from delegates and an enumerator but stopped by method name. By 0.25 s
    /// the ticks due at 0.1 and 0.2 have run, and the sequence has made its first step and waits
    /// for 1 s. Fire, due at 0.5 s, must survive the cancelling of Tick.
    /// </summary>
    [Fact]
    public void Cancel_by_name_stops_timed_calls_and_sequences_and_is_invoking_tells()
    {
        var (host, c, _) = Setup();
        using var __ = host;
        c.InvokeRepeating(c.Tick, 0.1f, 0.1f);
        c.Invoke(c.Fire, 0.5f);
        c.StartCoroutine(c.Timeline());
        Assert.True(c.IsInvoking(nameof(Clocked.Tick)));
        host.RunSeconds(0.25);
        c.CancelInvoke(nameof(Clocked.Tick));
        c.StopCoroutine(nameof(Clocked.Timeline));
        Assert.False(c.IsInvoking(nameof(Clocked.Tick)));
        Assert.True(c.IsInvoking(nameof(Clocked.Fire)));
        host.RunSeconds(2);
        Assert.Equal(2, c.Ticks);
        Assert.Equal(1, c.Once);
        Assert.Equal(1, c.Steps);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 12f)]
    [InlineData(0.1f)]
    public void A_repeating_call_and_a_timeline_of_waits_do_not_drift_with_the_frame_rate(float frame)
    {
        var (host, c, _) = Setup(frame);
        using var __ = host;
        c.InvokeRepeating(c.Tick, 0.02f, 0.02f);
        c.StartCoroutine(c.Timeline());
        host.RunSeconds(10.001);
        // 500 calls are due in 10 s, so a 0.1 s frame has to make about five of them at once. The
        // upper bound leaves room for the last frame running past the end: at 1/12 s that is 4.17
        // calls, rounded up to 5.
        Assert.InRange(c.Ticks, 500, 500 + (int)Math.Ceiling(frame / 0.02f));
        // Sequence steps stay on whole seconds of their start: each resume counts from when the wait was due.
        Assert.Equal(11, c.Steps);
        // Step i is due at second i and may come late by one frame at most. The lateness must not
        // build up, so the bound is the same for i = 10 as for i = 1.
        for (int i = 1; i < c.StepTimes.Count; i++)
            Assert.InRange(c.StepTimes[i] - i, 0, frame + 1e-6);
    }

    /// <summary>
    /// With frames of 0.1 s, two frames reach 0.2 s, short of 0.25; the third reaches 0.3 and fires
    /// the call.
    /// </summary>
    [Fact]
    public void A_timed_call_fires_in_the_first_frame_that_reaches_its_due_time()
    {
        var (host, c, _) = Setup(0.1f);
        using var __ = host;
        c.Invoke(c.Fire, 0.25f);
        host.Step(2);
        Assert.Equal(0, c.Once);
        host.Step();
        Assert.Equal(1, c.Once);
    }

    [Fact]
    public void Yield_null_waits_exactly_one_frame()
    {
        var (host, c, _) = Setup();
        using var __ = host;
        var frames = new List<long>();
        IEnumerator Twice()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }
        c.StartCoroutine(Twice());
        host.Step(3);
        // The first entry is made inside StartCoroutine, before any frame has run. The third step
        // would show a sequence that resumed too late or more than once.
        Assert.Equal([0L, 1L], frames);
    }

    [Fact]
    public void Timed_calls_and_sequences_end_with_their_object()
    {
        var (host, c, _) = Setup();
        using var __ = host;
        c.InvokeRepeating(c.Tick, 0.1f, 0.1f);
        c.StartCoroutine(c.Timeline());
        EngineObject.Destroy(c.GameObject);
        host.RunSeconds(3);
        Assert.Equal(0, c.Ticks);
        // The one step was made by StartCoroutine, before the object was destroyed.
        Assert.Equal(1, c.Steps);
    }

    [Fact]
    public void The_frame_time_is_capped_so_a_stall_does_not_skip_play()
    {
        using var host = Hosts.WithScene(() => { });
        host.Runtime.Step(5f);
        // A step of 5 s counts as 0.1 s, in the unscaled delta as well as in game time.
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
        Assert.Equal(0.1, host.GameTime, 6);
    }
}

public class SequenceEdgeTests
{
    private sealed class Steps : Component
    {
        public List<double> Times = new();
        public IEnumerator FrameThenWaits()
        {
            yield return null;
            Times.Add(Runtime.Current.GameTime);
            yield return Wait.Seconds(1f);
            Times.Add(Runtime.Current.GameTime);
            yield return Wait.Seconds(1f);
            Times.Add(Runtime.Current.GameTime);
        }
        public IEnumerator Timeline()
        {
            for (int i = 0; i < 4; i++)
            {
                Times.Add(Runtime.Current.GameTime);
                yield return Wait.Seconds(1f);
            }
        }
        public List<double> KeptTimes = new();
        public IEnumerator WithAKeptWait(Wait kept)
        {
            for (int i = 0; i < 3; i++)
            {
                KeptTimes.Add(Runtime.Current.GameTime);
                yield return kept;
            }
            KeptTimes.Add(Runtime.Current.GameTime);
        }
        public IEnumerator Waits(float seconds)
        {
            while (true) yield return Wait.Seconds(seconds);
        }
    }

    private static (HeadlessHost, Steps) Make()
    {
        Steps? s = null;
        var host = Hosts.WithScene(() => s = new GameObject("s").AddComponent<Steps>(), new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), FrameTime = 0.1f });
        return (host, s!);
    }

    /// <summary>
    /// The null wait ends in the frame at 0.1 s, so the one-second waits end at 1.1 and 2.1, not at
    /// whole seconds from the start.
    /// </summary>
    [Fact]
    public void A_wait_after_a_frame_wait_counts_from_the_frame_it_resumed_in()
    {
        var (host, s) = Make();
        using var _ = host;
        s.StartCoroutine(s.FrameThenWaits());
        host.Step(25);
        Assert.Equal(3, s.Times.Count);
        Assert.Equal(0.1, s.Times[0], 4);
        Assert.Equal(1.1, s.Times[1], 4);
        Assert.Equal(2.1, s.Times[2], 4);
    }

    [Fact]
    public void A_sequence_of_an_inactive_object_pauses_and_goes_on_where_it_stood()
    {
        var (host, s) = Make();
        using var _ = host;
        s.StartCoroutine(s.Timeline());
        host.Step(15); // steps at 0 and 1; 0.5 s into the second wait
        s.GameObject.SetActive(false);
        host.Step(30);
        s.GameObject.SetActive(true);
        host.Step(5); // the wait had 0.5 s left: the third step comes 0.5 s after reactivation
        Assert.Equal(3, s.Times.Count);
        // Game time runs on while the object is inactive: 1.5 s before, 3 s paused and the 0.5 s
        // left of the wait make 5.0.
        Assert.Equal(5.0, s.Times[2], 4);
        host.Step(10);
        Assert.Equal(6.0, s.Times[3], 4);
    }

    /// <summary>
    /// The same Wait object is yielded three times while other sequences ask for waits of 5 and 0.3
    /// s. Neither the times nor the kept object's Duration may be changed by them.
    /// </summary>
    [Fact]
    public void A_wait_kept_and_yielded_again_waits_as_long_as_it_said_while_other_sequences_wait_other_times()
    {
        var (host, s) = Make();
        using var _ = host;
        var oneSecond = Wait.Seconds(1f);
        s.StartCoroutine(s.WithAKeptWait(oneSecond));
        s.StartCoroutine(s.Waits(5f));
        s.StartCoroutine(s.Waits(0.3f));
        host.Step(40);
        Assert.Equal(new[] { 0.0, 1.0, 2.0, 3.0 }, s.KeptTimes.Select(t => Math.Round(t, 4)));
        Assert.Equal(1f, oneSecond.Duration);
    }
}
