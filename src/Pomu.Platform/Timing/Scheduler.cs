namespace Pomu.Platform;

/// <summary>
/// Timed calls by method name. Rules:
/// a call fires in the first frame whose game time has reached its due time; due calls of one frame run in due order;
/// a repeating call is due at first + k × period (no drift) and runs once for every period that has passed;
/// a call added while the timed calls are running waits for the next frame; calls end with their component.
/// A call's delay counts from the event time (<see cref="Time.EventTime"/>), and while a call runs the event time is
/// its due time, so a call made by a call counts from when the first was due, not from the frame that ran it.
/// </summary>
internal sealed class Scheduler
{
    private sealed class Entry
    {
        public Component Owner = null!;
        public Action Method = null!;
        public string Name = "";
        public double Due;
        public double Period;
        public bool Dead;
        public bool Held;
    }

    private readonly Runtime runtime;
    private readonly List<Entry> entries = new();
    private readonly Stack<Entry> pool = new();
    private bool running;
    private bool anyDead;

    public Scheduler(Runtime runtime) { this.runtime = runtime; }

    public int Count => entries.Count;

    public void Add(Component owner, Action method, float delay, float period)
    {
        var e = pool.Count > 0 ? pool.Pop() : new Entry();
        e.Owner = owner;
        e.Method = method;
        e.Name = method.Method.Name;
        e.Due = runtime.EventTime + Math.Max(0f, delay);
        e.Period = period < 0 ? -1 : period;
        e.Dead = false;
        e.Held = running;
        entries.Add(e);
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Owner == owner && (name == null || e.Name == name)) { e.Dead = true; anyDead = true; }
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in entries)
            if (!e.Dead && e.Owner == owner && !owner.destroyed && (name == null || e.Name == name)) return true;
        return false;
    }

    public void Run(double now)
    {
        running = true;
        try
        {
            while (true)
            {
                Entry? best = null;
                for (int i = 0; i < entries.Count; i++)
                {
                    var e = entries[i];
                    if (e.Dead || e.Held || e.Due > now) continue;
                    if (best == null || e.Due < best.Due) best = e;
                }
                if (best == null) break;
                if (best.Owner.destroyed) { best.Dead = true; anyDead = true; continue; }
                double due = best.Due;
                if (best.Period < 0) { best.Dead = true; anyDead = true; }
                else if (best.Period == 0) { best.Due = now; best.Held = true; }
                else best.Due += best.Period;
                using (new EventTimeScope(runtime, due))
                {
                    try { best.Method(); }
                    catch (Exception ex) { runtime.ReportFault(ex, $"{best.Owner}.{best.Name} (timed call)"); }
                }
            }
        }
        finally
        {
            running = false;
            for (int i = 0; i < entries.Count; i++)
            {
                var e = entries[i];
                e.Held = false;
                if (!e.Dead && e.Owner.destroyed) { e.Dead = true; anyDead = true; }
            }
            if (anyDead)
            {
                anyDead = false;
                for (int i = entries.Count - 1; i >= 0; i--)
                {
                    var e = entries[i];
                    if (!e.Dead) continue;
                    entries.RemoveAt(i);
                    e.Owner = null!; e.Method = null!;
                    pool.Push(e);
                }
            }
        }
    }
}
