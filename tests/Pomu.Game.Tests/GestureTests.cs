/*
 * Drives the gesture manager of a headless game with scripted mouse and touch input and checks
 * which receiver is called, in what order and with what values. The tests start a host, register
 * Receiver objects, queue pointer events and then step frames to have them handled, so the order
 * of event, step and assertion matters. The receivers keep the calls they got, and the assertions
 * read that record afterwards. The manager's trace of recent positions is checked through the drag
 * distances and flicks it leads to, and once by filling and reading it directly.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>A gesture receiver that notes every call with a copy of the record.</summary>
internal sealed class Receiver : InputGesture
{
    /// <summary>
    /// Receivers given the same list write into it in turn, which shows the order of calls across
    /// all of them; a receiver given none writes to a list of its own.
    /// </summary>
    private readonly List<string> journal;

    public Receiver(string name, int order, List<string>? journal = null, bool accepts = true)
    {
        Name = name;
        Order = order;
        Accepts = accepts;
        this.journal = journal ?? new List<string>();
    }

    public string Name { get; }
    public int Order { get; }
    public bool Accepts { get; set; }
    public List<(string kind, GestureInfo info)> Events { get; } = new();
    public IEnumerable<string> Kinds => Events.Select(e => e.kind);
    public GestureInfo Last(string kind) => Events.Last(e => e.kind == kind).info;

    /// <summary>
    /// Being asked goes into the journal but not into Events, so a receiver that was asked and
    /// refused still has an empty Events.
    /// </summary>
    public bool IsGestureProcess(GestureInfo info)
    {
        journal.Add(Name + ".ask");
        return Accepts;
    }

    public void OnGestureDown(GestureInfo info) => Note("down", info);
    public void OnGestureUp(GestureInfo info) => Note("up", info);
    public void OnGestureDrag(GestureInfo info) => Note("drag", info);
    public void OnGestureFlick(GestureInfo info) => Note("flick", info);

    private void Note(string kind, GestureInfo info)
    {
        journal.Add($"{Name}.{kind}");
        // The stored record must be separate from the one passed in, path entries included, so
        // that a later change to that one cannot alter what the assertions read.
        var copy = new GestureInfo
        {
            ScreenPosition = info.ScreenPosition,
            DeltaPosition = info.DeltaPosition,
            IsDown = info.IsDown,
            IsUp = info.IsUp,
            IsDrag = info.IsDrag,
            DeltaTime = info.DeltaTime,
            DragDistance = info.DragDistance,
            Time = info.Time,
        };
        copy.path.AddRange(info.Path);
        Events.Add((kind, copy));
    }
}

public class GestureTests
{
    /// <summary>
    /// Has to equal the frame time of a host started without a FrameTime of its own, because the
    /// traced times are compared with multiples of it.
    /// </summary>
    private const float Frame = 1f / 60f;

    private static (HeadlessHost host, InputGestureManager manager) Start(bool touch = false)
    {
        // The manager is looked up only once the host has started. The caller owns the host and
        // must dispose it.
        var host = GameHost.Started(new HeadlessOptions { TouchPlatform = touch });
        return (host, InputGestureManager.Instance!);
    }

    /// <summary>A started game with one receiver that takes every gesture.</summary>
    private static (HeadlessHost host, InputGestureManager manager, Receiver r) Receiving(bool touch = false)
    {
        var (host, manager) = Start(touch);
        var r = new Receiver("r", 0);
        manager.RegisterGesture(r);
        return (host, manager, r);
    }

    /// <summary>One touch event of finger <paramref name="id"/>, then a frame.</summary>
    private static void Touch(HeadlessHost host, int id, TouchPhase phase, float x, float y)
    {
        host.Touch(id, phase, x, y);
        host.Step();
    }

    /// <summary>Presses at the first point, moves through the others one frame each, releases at the last.</summary>
    private static void MouseStroke(HeadlessHost host, IReadOnlyList<Vector2> points)
    {
        // A stroke of n points takes n + 1 frames and gives an accepted mouse stroke n drags,
        // because the press frame already holds one. Two points give down and drag, then drag,
        // then up, with a flick after it if the movement earns one.
        host.Mouse.Press(points[0].X, points[0].Y);
        host.Step();
        foreach (var p in points.Skip(1))
        {
            host.Mouse.Move(p.X, p.Y);
            host.Step();
        }
        host.Mouse.Release();
        host.Step();
    }

    /// <summary>
    /// Sample i lies at from + step * i, so the first is from itself and the last is samples - 1
    /// steps away: three samples from (200, 200) by (3, 7) end at (206, 214).
    /// </summary>
    private static List<Vector2> Line(Vector2 from, Vector2 step, int samples) =>
        Enumerable.Range(0, samples).Select(i => from + step * i).ToList();

    /// <summary>
    /// Both registration orders must give the same result. The receiver of order 5 accepts, so the
    /// search ends there and the one of order 9999 is not even asked.
    /// </summary>
    [Theory]
    [InlineData(5, 9999)]
    [InlineData(9999, 5)]
    public void The_receiver_with_the_smaller_order_is_asked_first(int firstRegistered, int secondRegistered)
    {
        var (host, manager) = Start();
        using var _ = host;
        var journal = new List<string>();
        manager.RegisterGesture(new Receiver($"r{firstRegistered}", firstRegistered, journal));
        manager.RegisterGesture(new Receiver($"r{secondRegistered}", secondRegistered, journal));
        host.Mouse.Press(100, 100);
        host.Step();
        Assert.Equal(new[] { "r5.ask", "r5.down", "r5.drag" }, journal);
        Assert.Equal(new[] { 5, 9999 }, manager.Gestures.Select(g => g.Order));
    }

    /// <summary>
    /// All three share order 10, so only registration decides. The refusal of a hands the press to
    /// b, whose acceptance keeps c out; the rest of the stroke goes to b without asking anyone
    /// again.
    /// </summary>
    [Fact]
    public void Receivers_of_equal_order_are_asked_in_registration_order_and_a_refusal_passes_the_down_on()
    {
        var (host, manager) = Start();
        using var _ = host;
        var journal = new List<string>();
        var a = new Receiver("a", 10, journal, accepts: false);
        var b = new Receiver("b", 10, journal);
        var c = new Receiver("c", 10, journal);
        manager.RegisterGesture(a);
        manager.RegisterGesture(b);
        manager.RegisterGesture(c);
        MouseStroke(host, [new(10, 10), new(20, 10)]);
        Assert.Equal(new[] { "a.ask", "b.ask", "b.down", "b.drag", "b.drag", "b.up", "b.flick" }, journal);
    }

    /// <summary>
    /// The list stays sorted by order even though the second a is registered after b. Removal takes
    /// out one entry at a time, and a receiver that was not registered changes nothing.
    /// </summary>
    [Fact]
    public void Registering_twice_gives_two_entries_and_unregistering_removes_one()
    {
        var (host, manager) = Start();
        using var _ = host;
        var a = new Receiver("a", 1);
        var b = new Receiver("b", 2);
        manager.RegisterGesture(a);
        manager.RegisterGesture(b);
        manager.RegisterGesture(a);
        Assert.Equal(new InputGesture[] { a, a, b }, manager.Gestures);
        manager.UnregisterGesture(a);
        Assert.Equal(new InputGesture[] { a, b }, manager.Gestures);
        manager.UnregisterGesture(new Receiver("stranger", 0));
        Assert.Equal(new InputGesture[] { a, b }, manager.Gestures);
    }

    /// <summary>
    /// One frame lasts 0.1 s here, so several pointer events fall inside it. Each has to keep its
    /// own moment instead of being rounded to the frame's end.
    /// </summary>
    [Fact]
    public void The_press_the_points_and_the_release_of_a_long_frame_come_each_at_its_own_place_and_time()
    {
        var host = GameHost.Started(new HeadlessOptions { FrameTime = 0.1f });
        using var _ = host;
        var r = new Receiver("r", 0);
        InputGestureManager.Instance!.RegisterGesture(r);
        double u = host.UnscaledTime, g = host.GameTime;
        // Events are stamped in unscaled time while the records carry game time; the offset into
        // the frame is the same in both, so u + 0.02 comes back as g + 0.02.
        host.Mouse.Press(100, 100, u + 0.02);
        host.Mouse.Move(110, 100, u + 0.05);
        host.Mouse.Move(120, 104, u + 0.08);
        host.Step();
        host.Mouse.Move(90, 104, u + 0.13);
        host.Mouse.Release(95, 100, u + 0.16);
        host.Mouse.Move(300, 300, u + 0.18);               // after the release: not the stroke's
        host.Step();
        host.Step();
        // Only the first three calls are compared, which leaves open whether a flick follows the
        // up. The second frame yields the up and no drag, so the last drag is still the first
        // frame's.
        Assert.Equal(new[] { "down", "drag", "up" }, r.Kinds.Take(3));
        var down = r.Last("down");
        Assert.Equal(new Vector3(100, 100, 0), down.ScreenPosition);
        Assert.Equal(g + 0.02, down.Time, 5);
        var drag = r.Last("drag");
        Assert.Equal(new[] { (110f, 0.05), (120f, 0.08) }, drag.Path.Select(p => (p.ScreenPosition.X, Math.Round(p.Time - g, 5))));
        Assert.Equal(new Vector3(120, 104, 0), drag.ScreenPosition);
        // A drag is stamped with the end of its frame, 0.1, and not with its last move at 0.08;
        // the down and the up carry the moment of their own event.
        Assert.Equal(g + 0.1, drag.Time, 5);
        var up = r.Last("up");
        // The path of the up holds the one move before the release, at 0.13. The release point
        // itself is given as the screen position and is not part of the path.
        Assert.Equal(new[] { (90f, 0.13) }, up.Path.Select(p => (p.ScreenPosition.X, Math.Round(p.Time - g, 5))));
        Assert.Equal(new Vector3(95, 100, 0), up.ScreenPosition);
        Assert.Equal(g + 0.16, up.Time, 5);
    }

    /// <summary>
    /// The down comes before anything is traced, hence its time of 0. The drag of the same frame
    /// has one sample, which gives no distance but already counts a full frame of time.
    /// </summary>
    [Fact]
    public void A_mouse_press_gives_a_down_and_in_the_same_frame_a_still_drag()
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        host.Mouse.Press(300, 200);
        host.Step();
        Assert.Equal(new[] { "down", "drag" }, r.Kinds);
        var down = r.Last("down");
        Assert.True(down.IsDown && down.IsDrag && !down.IsUp);
        Assert.Equal(new Vector3(300, 200, 0), down.ScreenPosition);
        Assert.Equal(0, down.DeltaTime);
        var drag = r.Last("drag");
        Assert.Equal(Vector3.Zero, drag.DragDistance);
        Assert.Equal(Vector3.Zero, drag.DeltaPosition);
        Assert.Equal((double)Frame, drag.DeltaTime, 6);
    }

    /// <summary>
    /// The up reports two different movements: its delta runs from the last drag position to the
    /// release, 130 to 135, while its drag distance still ends at the last traced sample.
    /// </summary>
    [Fact]
    public void Mouse_moves_report_their_movement_and_the_up_its_last_step()
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        host.Mouse.Press(100, 100);
        host.Step();
        host.Mouse.Move(130, 90);
        host.Step();
        Assert.Equal(new Vector3(30, -10, 0), r.Last("drag").DeltaPosition);
        Assert.Equal(new Vector3(30, -10, 0), r.Last("drag").DragDistance);
        host.Mouse.Release(135, 90);
        host.Step();
        var up = r.Last("up");
        Assert.True(up.IsUp && !up.IsDrag && !up.IsDown);
        Assert.Equal(new Vector3(5, 0, 0), up.DeltaPosition);
        Assert.Equal(new Vector3(135, 90, 0), up.ScreenPosition);
        Assert.Equal(new Vector3(30, -10, 0), up.DragDistance); // the up position is not traced
    }

    /// <summary>
    /// With at most five samples there are at most four steps, so the last four steps are the whole
    /// trace. Comparing a direction with itself always agrees, and any movement is enough for a
    /// flick.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_drag_of_two_to_five_samples_with_movement_is_a_flick(int samples)
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        var points = Line(new(200, 200), new(3, 7), samples);
        points[^1] = new Vector2(150, 400); // any direction at the end: both test vectors are the same vector
        MouseStroke(host, points);
        Assert.Equal("flick", r.Kinds.Last());
        Assert.Equal(r.Last("up").DragDistance, r.Last("flick").DragDistance);
    }

    /// <summary>
    /// Without movement the trace vector is zero and has no direction to compare, whether the
    /// pointer was held for one frame or for thirty.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(30)]
    public void A_drag_that_stays_on_one_spot_is_never_a_flick(int samples)
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        MouseStroke(host, Line(new(200, 200), Vector2.Zero, samples));
        Assert.Equal("up", r.Kinds.Last());
        Assert.DoesNotContain("flick", r.Kinds);
    }

    /// <summary>
    /// The rows on either side of the limit fix it between 0.888 and 0.917. At 30 degrees the whole
    /// trace is (174.6, 20), about 6.5 degrees, so it differs from its end by about 23.5 degrees.
    /// The rows with a step of 0.5 show that slow movement counts as well.
    /// </summary>
    [Theory]
    [InlineData(90, 10, false)]
    [InlineData(45, 10, false)]
    [InlineData(35, 10, false)] // dot ≈ 0.888
    [InlineData(30, 10, true)]  // dot ≈ 0.917: the whole trace bends a little with its end
    [InlineData(10, 10, true)]
    [InlineData(0, 10, true)]
    [InlineData(0, 0.5f, true)]
    [InlineData(10, 0.5f, true)]
    public void A_long_drag_is_a_flick_only_when_its_last_four_steps_follow_its_direction(float endAngle, float stepLength, bool flick)
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        // Fifteen straight samples and four turned ones make 19, which stays below the 20 the
        // trace can hold, so the straight part counts in full.
        var points = Line(new(100, 100), new(stepLength, 0), 15);
        var turn = new Vector2(MathF.Cos(endAngle * MathF.PI / 180), MathF.Sin(endAngle * MathF.PI / 180)) * stepLength;
        for (int i = 0; i < 4; i++) points.Add(points[^1] + turn);
        MouseStroke(host, points);
        Assert.Equal(flick, r.Kinds.Contains("flick"));
    }

    /// <summary>
    /// The samples lie at x = 0, 10, up to 240. Once 20 are held the oldest give way, so the trace
    /// starts at sample 5, x = 50, and spans 190.
    /// </summary>
    [Fact]
    public void After_25_drag_frames_the_trace_spans_the_last_20_samples()
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        var points = Line(new(0, 50), new(10, 0), 25);
        host.Mouse.Press(points[0].X, points[0].Y);
        host.Step();
        foreach (var p in points.Skip(1)) { host.Mouse.Move(p.X, p.Y); host.Step(); }
        var drag = r.Last("drag");
        Assert.Equal(new Vector3(240 - 50, 0, 0), drag.DragDistance);
        // Each sample brings the time of its own frame, so 20 samples count 20 frames although
        // there are only 19 steps between them.
        Assert.Equal(20 * (double)Frame, drag.DeltaTime, 5);
        Assert.Equal(20, manager.TraceCount);
    }

    /// <summary>
    /// Six points give six drags and a distance of 25, as with a running clock. Only the traced
    /// time stays at 0, so neither the delivery nor the flick may depend on it.
    /// </summary>
    [Fact]
    public void While_the_clock_is_stopped_gestures_still_arrive_with_no_traced_time()
    {
        var (host, manager, r) = Receiving();
        using var _ = host;
        Time.TimeScale = 0;
        MouseStroke(host, Line(new(100, 100), new(5, 0), 6));
        Assert.Equal(new[] { "down", "drag", "drag", "drag", "drag", "drag", "drag", "up", "flick" }, r.Kinds);
        Assert.All(r.Events, e => Assert.Equal(0, e.info.DeltaTime));
        Assert.Equal(new Vector3(25, 0, 0), r.Last("up").DragDistance);
    }

    /// <summary>
    /// A refused press leaves no receiver in charge, so its moves and its release are delivered to
    /// nobody. The refusal lasts for that press only.
    /// </summary>
    [Fact]
    public void A_press_that_no_receiver_takes_is_dropped_whole()
    {
        var (host, manager) = Start();
        using var _ = host;
        var r = new Receiver("r", 0, accepts: false);
        manager.RegisterGesture(r);
        MouseStroke(host, Line(new(100, 100), new(5, 0), 4));
        Assert.Empty(r.Events);
        Assert.Null(manager.ProcessingGesture);
        // The next press asks again, and the same receiver now gets a complete stroke that starts
        // with its own down.
        r.Accepts = true;
        MouseStroke(host, Line(new(100, 100), new(5, 0), 2));
        Assert.Equal(new[] { "down", "drag", "drag", "up", "flick" }, r.Kinds);
    }

    [Fact]
    public void With_no_receiver_at_all_nothing_happens()
    {
        var (host, manager) = Start();
        using var _ = host;
        MouseStroke(host, Line(new(100, 100), new(5, 0), 4));
        Assert.Null(manager.ProcessingGesture);
    }

    /// <summary>
    /// The first index counts from the oldest sample and the second counts back from the newest. An
    /// empty trace answers with zero instead of failing on its indices.
    /// </summary>
    [Fact]
    public void The_trace_vector_clamps_its_indices_and_points_from_the_earlier_sample()
    {
        var (host, manager) = Start();
        using var _ = host;
        Assert.Equal(Vector3.Zero, manager.GetTraceVector(0, 0));
        // Sample i is (i², i), so the steps differ in length and a wrong index shows in the
        // result. The end value 2 means index 7 - 2 = 5, which is (25, 5); the pair 6 and 4 means
        // samples 6 and 3, giving (36 - 9, 3).
        for (int i = 0; i < 8; i++) manager.AddTracePosition(new Vector3(i * i, i, 0));
        (int start, int end, Vector3 expected)[] cases =
        [
            (0, 0, new(49, 7, 0)),        // whole trace
            (3, 0, new(49 - 9, 4, 0)),    // last four steps
            (-3, 0, new(49, 7, 0)),       // start raised to 0
            (20, 0, Vector3.Zero),        // start lowered to n − 1
            (0, 2, new(25, 5, 0)),        // end two before the newest
            (0, -1, new(49, 7, 0)),       // end out of range: the newest
            (0, 9, new(49, 7, 0)),        // end below 0: the newest
            (6, 4, new(36 - 9, 3, 0)),    // start after end: still earlier to later
        ];
        foreach (var (start, end, expected) in cases)
            Assert.Equal(expected, manager.GetTraceVector(start, end));
        manager.ClearTracePosition();
        Assert.Equal(0, manager.TraceCount);
        Assert.Equal(0f, manager.GetTraceDeltaTime());
    }

    // ----- touches -----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_platform_follows_its_own_pointer_and_ignores_the_other_kind(bool touchPlatform)
    {
        var (host, _, r) = Receiving(touchPlatform);
        using var __ = host;
        void MouseTap()
        {
            host.Mouse.Press(50, 50);
            host.Step();
            host.Mouse.Release();
            host.Step();
        }
        void TouchTap()
        {
            Touch(host, 1, TouchPhase.Began, 100, 100);
            Touch(host, 1, TouchPhase.Ended, 100, 100);
        }
        // The foreign pointer goes first, while Events is still empty, so a single event from it
        // would be seen.
        if (touchPlatform) MouseTap(); else TouchTap();
        Assert.Empty(r.Events);
        if (touchPlatform) TouchTap(); else MouseTap();
        // The full sequence is not compared because it differs: a mouse tap has a drag between
        // down and up, a touch tap has none.
        Assert.Equal("down", r.Kinds.First());
        Assert.Contains("up", r.Kinds);
    }

    /// <summary>
    /// Unlike the mouse, a touch that begins gives only its down. A frame without a new touch event
    /// still gives a drag while the finger rests.
    /// </summary>
    [Fact]
    public void On_a_touch_platform_each_touch_frame_gives_one_event()
    {
        var (host, manager, r) = Receiving(touch: true);
        using var _ = host;
        Touch(host, 1, TouchPhase.Began, 100, 100);
        Assert.Equal(1, manager.TouchId);
        Touch(host, 1, TouchPhase.Moved, 120, 100);
        Touch(host, 1, TouchPhase.Moved, 140, 100);
        host.Step(); // held still: stationary
        Touch(host, 1, TouchPhase.Ended, 140, 100);
        // A touch's down is not traced: the trace holds 120, 140, 140.
        Assert.Equal(new[] { "down", "drag", "drag", "drag", "up", "flick" }, r.Kinds);
        Assert.All(r.Events.Where(e => e.kind != "flick"), e => Assert.Equal(1, new[] { e.info.IsDown, e.info.IsDrag, e.info.IsUp }.Count(f => f)));
        // The first drag measures its delta from the untraced down position, 100 to 120. The drag
        // distance starts at 120 and therefore ends as 20, not 40.
        Assert.Equal(new Vector3(20, 0, 0), r.Events[1].info.DeltaPosition);
        Assert.Equal(new Vector3(20, 0, 0), r.Last("up").DragDistance);
        Assert.Equal(-1, manager.TouchId);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_is_not_followed_when_the_first_lifts()
    {
        var (host, manager, r) = Receiving(touch: true);
        using var _ = host;
        Touch(host, 1, TouchPhase.Began, 100, 100);
        Touch(host, 2, TouchPhase.Began, 500, 300);
        Touch(host, 2, TouchPhase.Moved, 520, 300);
        // The frames in which finger 2 acts still report finger 1 resting at its own place, so a
        // position of finger 2 in any record would fail here.
        Assert.All(r.Events, e => Assert.Equal(new Vector3(100, 100, 0), e.info.ScreenPosition));

        Touch(host, 1, TouchPhase.Ended, 100, 100);
        Assert.Equal("up", r.Kinds.Last());
        int seen = r.Events.Count;
        // Finger 2 is still down, but only a touch that begins can start a gesture, so its move
        // and its lift add no event.
        Touch(host, 2, TouchPhase.Moved, 540, 300);
        Touch(host, 2, TouchPhase.Ended, 540, 300);
        Assert.Equal(seen, r.Events.Count);

        Touch(host, 3, TouchPhase.Began, 200, 200);
        Assert.Equal("down", r.Kinds.Last());
        Assert.Equal(3, manager.TouchId);
        Assert.Equal(new Vector3(200, 200, 0), r.Last("down").ScreenPosition);
    }

    /// <summary>
    /// No drag frame lies between the two events, so the trace is empty at the end. Even a jump of
    /// 40 at the lift counts for nothing, since neither the down nor the up position is traced.
    /// </summary>
    [Theory]
    [InlineData(TouchPhase.Ended, 140)]
    [InlineData(TouchPhase.Canceled, 100)]
    [InlineData(TouchPhase.Canceled, 140)]
    public void A_touch_lifted_or_canceled_right_after_it_began_ends_with_its_up_and_no_flick(TouchPhase end, float endX)
    {
        var (host, manager, r) = Receiving(touch: true);
        using var _ = host;
        Touch(host, 4, TouchPhase.Began, 100, 100);
        Touch(host, 4, end, endX, 100);
        Assert.Equal(new[] { "down", "up" }, r.Kinds);
        Assert.Equal(0, r.Last("up").DeltaTime);
        Assert.Equal(Vector3.Zero, r.Last("up").DragDistance);
        Assert.Equal(-1, manager.TouchId);
        Assert.Null(manager.ProcessingGesture);
    }
}
