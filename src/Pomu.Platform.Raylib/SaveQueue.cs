namespace Pomu.Platform.Raylib;

/// <summary>
/// Writes the run's stored files on a thread of their own, so a save (a few milliseconds, most of them waiting for
/// the disk to confirm) never holds up a frame. The store copies its values at once, on the game's thread, and hands
/// the making of the file's text from that copy, and the writing, here: saves of one file are written in the order
/// asked, and a save asked while an older one of the same file still waits takes its place (the newer copy holds
/// everything the older one did). Each write is
/// still atomic (<see cref="AtomicFile"/>): a run killed at any moment leaves the old file or the new one.
/// <see cref="Drain"/> at the run's end waits for every save asked.
/// </summary>
public sealed class SaveQueue : IDisposable
{
    private readonly object gate = new();
    private readonly List<(string File, Action Write)> waiting = [];
    private bool writing, stopped;

    /// <summary>Starts the save thread now, so that the first save does not start it in the middle of a frame.</summary>
    public SaveQueue() => StartWorker();

    /// <summary>Asks for <paramref name="write"/> of <paramref name="file"/>; after <see cref="Dispose"/> it runs at once, here.</summary>
    public void Enqueue(string file, Action write)
    {
        lock (gate)
        {
            if (!stopped)
            {
                int at = waiting.Count - 1;
                while (at >= 0 && waiting[at].File != file) at--;
                if (at >= 0) waiting[at] = (file, write);
                else waiting.Add((file, write));
                Monitor.PulseAll(gate);
                return;
            }
        }
        write();
    }

    /// <summary>Waits until every save asked so far is written, at most <paramref name="limit"/>; false when that ran out.</summary>
    public bool Drain(TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (waiting.Count > 0 || writing)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
        }
        return true;
    }

    /// <summary>Lets the thread end once nothing waits (what waits is still written); later saves are written at once by their caller.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            stopped = true;
            Monitor.PulseAll(gate);
        }
    }

    private void StartWorker()
    {
        // A background thread: a disk that never answers cannot keep the process alive once the run has ended.
        new Thread(Work) { IsBackground = true, Name = "saves" }.Start();
    }

    private void Work()
    {
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (waiting.Count == 0 && !stopped) Monitor.Wait(gate);
                if (waiting.Count == 0) return;
                write = waiting[0].Write;
                waiting.RemoveAt(0);
                writing = true;
            }
            try { write(); }
            catch (Exception ex)
            {
                // The stores catch what a disk can throw; anything else is a fault of ours, said and survived.
                Console.Error.WriteLine($"error in a save: {ex.GetType().Name}: {ex.Message}");
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
