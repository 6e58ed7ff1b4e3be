using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// Position tweens on game time. A leg ends in the frame in which its time is reached, at exactly its end value, and
/// calls the completion; a loop starts again from the start, a ping-pong turns back, each carrying the overshoot into
/// the next leg. A tween made during a frame first moves in the next frame, from the event time it was made at
/// (<see cref="Time.EventTime"/>): the time between that and the frame's end counts toward its first step. A tween pauses while its object is
/// inactive and ends with it. Stopping leaves the object where it is.
/// </summary>
internal sealed class TweenRunner
{
    private readonly Runtime runtime;
    private readonly List<Tween> list = new();
    private bool anyDone;

    public TweenRunner(Runtime runtime) { this.runtime = runtime; }

    public int Count => list.Count;

    public Tween Add(Transform target, Vector3 value, bool relative, float duration, TweenOptions options)
    {
        var t = new Tween
        {
            Target = target,
            Relative = relative,
            Duration = Math.Max(0f, duration),
            DelayLeft = Math.Max(0f, options.Delay),
            Options = options,
            StartFrame = runtime.FrameCount,
            Lead = (float)Math.Max(0, runtime.GameTime - runtime.EventTime),
            Made = runtime.EventTime,
        };
        if (relative) t.Amount = value; else t.To = value;
        list.Add(t);
        return t;
    }

    // The game time of the tweens' last step, and whether they are stepping now (a completion may stop tweens).
    private double lastStep = double.NaN;
    private bool stepping;

    /// <summary>
    /// Stops the object's tweens. Stopped while an event inside the frame is handled (<see cref="Time.EventTime"/>
    /// after the tweens' last step), a tween first goes on to where it stands at the event's time, within its leg, so
    /// the object stops where it was at that moment and not where the last frame left it.
    /// </summary>
    public void Stop(GameObject go)
    {
        double ahead = stepping || double.IsNaN(lastStep) ? 0 : runtime.EventTime - lastStep;
        foreach (var t in list)
        {
            if (t.Target.GameObject != go || t.Done) continue;
            if (ahead > 0 && t.StartCaptured && t.DelayLeft <= 0f && t.Duration > 0f && go.ActiveInHierarchy)
            {
                float elapsed = Math.Min(t.Duration, t.Elapsed + (float)ahead);
                Write(t, Along(t, elapsed / t.Duration));
            }
            t.Done = true;
            anyDone = true;
        }
    }

    /// <summary>
    /// Where the object stands (world position) at game time <paramref name="time"/> of the current frame: its tweens
    /// gone on from their last step to that time (within their legs; one not stepped yet from the event time it was
    /// made at). The object itself is left where it is.
    /// </summary>
    public Vector3 PositionAt(GameObject go, double time)
    {
        var tr = go.Transform;
        if (stepping || double.IsNaN(lastStep) || !go.ActiveInHierarchy) return tr.Position;
        var saved = tr.LocalPosition;
        bool moved = false;
        foreach (var t in list)
        {
            if (t.Done || t.Target.GameObject != go || t.Duration <= 0f) continue;
            double elapsed;
            Vector3 a, b;
            if (t.StartCaptured)
            {
                if (t.DelayLeft > 0f) continue;
                elapsed = t.Elapsed + (time - lastStep);
                (a, b) = Leg(t);
            }
            else
            {
                // Not moved yet (made this frame, or still in its delay): it runs once its delay, counted to Made, is over.
                elapsed = time - t.Made - t.DelayLeft;
                a = Read(t);
                b = t.Relative ? a + Transform.Rotate(t.Amount, t.Options.Local ? tr.LocalRotation : tr.Rotation) : t.To;
            }
            if (elapsed <= 0) continue;
            Write(t, Along(t, a, b, (float)Math.Min(1.0, elapsed / t.Duration)));
            moved = true;
        }
        var at = tr.Position;
        if (moved) tr.LocalPosition = saved;
        return at;
    }

    public bool IsTweening(GameObject go)
    {
        foreach (var t in list)
            if (!t.Done && t.Target.GameObject == go) return true;
        return false;
    }

    /// <summary>The start and end of the leg under way: from→to going forward, to→from coming back.</summary>
    private static (Vector3 a, Vector3 b) Leg(Tween t) => t.Forward ? (t.From, t.To) : (t.To, t.From);

    /// <summary>Where a leg from <paramref name="a"/> to <paramref name="b"/> stands at <paramref name="fraction"/> of its time, eased.</summary>
    private static Vector3 Along(Tween t, Vector3 a, Vector3 b, float fraction) => a + (b - a) * Easing.Evaluate(t.Options.Ease, fraction);

    private static Vector3 Along(Tween t, float fraction)
    {
        var (a, b) = Leg(t);
        return Along(t, a, b, fraction);
    }

    private static Vector3 Read(Tween t) => t.Options.Local ? t.Target.LocalPosition : t.Target.Position;

    private static void Write(Tween t, Vector3 v)
    {
        var cur = Read(t);
        var axes = t.Options.Axes;
        var p = new Vector3((axes & Axes.X) != 0 ? v.X : cur.X, (axes & Axes.Y) != 0 ? v.Y : cur.Y, (axes & Axes.Z) != 0 ? v.Z : cur.Z);
        if (t.Options.Local) t.Target.LocalPosition = p; else t.Target.Position = p;
    }

    private static void Capture(Tween t)
    {
        t.StartCaptured = true;
        t.From = Read(t);
        if (t.Relative)
        {
            float angle = t.Options.Local ? t.Target.LocalRotation : t.Target.Rotation;
            t.To = t.From + Transform.Rotate(t.Amount, angle);
        }
    }

    public void Run(float dt, long frame)
    {
        stepping = true;
        try { Step(dt, frame); }
        finally
        {
            stepping = false;
            lastStep = runtime.GameTime;
        }
    }

    private void Step(float dt, long frame)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var t = list[i];
            if (t.Done) { anyDone = true; continue; }
            var go = t.Target.GameObject;
            if (go.destroyed) { t.Done = true; anyDone = true; continue; }
            if (t.StartFrame >= frame || !go.ActiveInHierarchy) continue;
            float step = dt + t.Lead;
            t.Lead = 0f;
            if (t.DelayLeft > 0f)
            {
                if (step < t.DelayLeft) { t.DelayLeft -= step; t.Made = runtime.GameTime; continue; }
                step -= t.DelayLeft;
                t.DelayLeft = 0f;
            }
            if (!t.StartCaptured) Capture(t);
            t.Elapsed += step;
            int legs = 0;
            while (!t.Done && t.Elapsed >= t.Duration)
            {
                // The leg ends exactly at its end value.
                Write(t, t.Forward ? t.To : t.From);
                t.Elapsed = t.Duration <= 0f ? 0f : t.Elapsed - t.Duration;
                switch (t.Options.Loop)
                {
                    case LoopKind.None: t.Done = true; anyDone = true; break;
                    case LoopKind.Loop: break;
                    case LoopKind.PingPong: t.Forward = !t.Forward; break;
                }
                Complete(t);
                if (t.Duration <= 0f || ++legs > 1000) break;
            }
            if (t.Done) continue;
            if (t.Options.Loop == LoopKind.Loop && legs > 0) Write(t, t.From);
            if (t.Elapsed > 0f || legs == 0) Write(t, Along(t, t.Duration <= 0 ? 1f : t.Elapsed / t.Duration));
        }
        if (anyDone)
        {
            anyDone = false;
            list.RemoveAll(static t => t.Done);
        }
    }

    private void Complete(Tween t)
    {
        var done = t.Options.OnComplete;
        if (done == null) return;
        try { done(); }
        catch (Exception ex) { runtime.ReportFault(ex, $"tween completion on {t.Target.GameObject.Name}"); }
    }
}
