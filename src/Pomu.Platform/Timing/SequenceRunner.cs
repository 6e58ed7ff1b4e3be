using System.Collections;

namespace Pomu.Platform;

/// <summary>
/// Drives timed sequences. The first step runs inside <c>StartCoroutine</c>. A wait of s seconds is due s seconds after
/// the previous wait was due (or after the step that yielded it, when it did not follow a wait), so overshoot counts
/// toward the next wait; a sequence resumes in the first frame in which its wait has elapsed, and runs on through
/// every further wait that is already due in that frame. <c>yield return null</c> resumes in the next frame.
/// A sequence started while an event is handled counts its first wait from the event time (<see cref="Time.EventTime"/>),
/// and each step runs with the event time at which it is deemed to run.
/// A sequence pauses while its object is inactive and ends with it.
/// </summary>
internal sealed class SequenceRunner
{
    private static readonly Dictionary<Type, string> names = new();
    private readonly Runtime runtime;
    private readonly List<Sequence> list = new();
    private bool anyDone;

    public SequenceRunner(Runtime runtime) { this.runtime = runtime; }

    public int Count => list.Count;

    public Sequence Start(Component owner, IEnumerator routine)
    {
        var s = new Sequence { Owner = owner, Routine = routine, Name = NameOf(routine) };
        list.Add(s);
        Advance(s, runtime.EventTime, runtime.GameTime, runtime.FrameCount);
        return s;
    }

    public void Stop(Component owner, string? name)
    {
        foreach (var s in list)
            if (s.Owner == owner && (name == null || s.Name == name)) { s.Done = true; anyDone = true; }
    }

    public void Run(double now, long frame)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var s = list[i];
            if (s.Done) { anyDone = true; continue; }
            if (s.Owner.destroyed) { s.Done = true; anyDone = true; continue; }
            if (!s.Owner.gameObject.ActiveInHierarchy)
            {
                // Paused: a wait under way is pushed back by the frame, so it resumes where it stood.
                if (s.ResumeFrame == 0 && s.WaitingFor == null) s.Due += runtime.DeltaTime;
                else if (s.ResumeFrame != 0) s.ResumeFrame = frame + 1;
                continue;
            }
            if (s.WaitingFor != null)
            {
                if (!s.WaitingFor.Done) continue;
                s.WaitingFor = null;
                Advance(s, now, now, frame);
                continue;
            }
            if (s.ResumeFrame > frame) continue;
            if (s.Due > now) continue;
            // After a wait the next one counts from when this one was due; after a frame wait, from now.
            Advance(s, s.ResumeFrame != 0 ? now : s.Due, now, frame);
        }
        if (anyDone)
        {
            anyDone = false;
            list.RemoveAll(static s => s.Done);
        }
    }

    /// <summary>Steps a sequence until it waits for something not yet due. <paramref name="baseTime"/> is when this step is deemed to run.</summary>
    private void Advance(Sequence s, double baseTime, double now, long frame)
    {
        for (int guard = 0; guard < 10000; guard++)
        {
            bool more;
            // The step runs at the time it is deemed to run: what it starts counts from there.
            using (new EventTimeScope(runtime, baseTime))
            {
                try { more = s.Routine.MoveNext(); }
                catch (Exception ex)
                {
                    runtime.ReportFault(ex, $"{s.Owner}.{s.Name} (sequence)");
                    s.Done = true; anyDone = true;
                    return;
                }
            }
            if (!more || s.Done) { s.Done = true; anyDone = true; return; }
            switch (s.Routine.Current)
            {
                case Wait w:
                    float seconds = w.Duration;
                    if (!(seconds > 0f)) goto default;
                    double due = baseTime + seconds;
                    s.Due = due;
                    s.ResumeFrame = 0;
                    if (due <= now) { baseTime = due; continue; }
                    return;
                case Sequence other:
                    s.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    s.WaitingFor = Start(s.Owner, nested);
                    if (s.WaitingFor.Done) { s.WaitingFor = null; continue; }
                    return;
                default:
                    // null (or anything else): one frame.
                    s.Due = double.NegativeInfinity;
                    s.ResumeFrame = frame + 1;
                    return;
            }
        }
        runtime.ReportFault(new InvalidOperationException("sequence ran 10000 steps in one frame"), $"{s.Owner}.{s.Name}");
        s.Done = true; anyDone = true;
    }

    private static string NameOf(IEnumerator routine)
    {
        var t = routine.GetType();
        lock (names)
        {
            if (names.TryGetValue(t, out var n)) return n;
            var raw = t.Name;
            int a = raw.IndexOf('<'), b = raw.IndexOf('>');
            n = a >= 0 && b > a ? raw.Substring(a + 1, b - a - 1) : raw;
            names[t] = n;
            return n;
        }
    }
}
