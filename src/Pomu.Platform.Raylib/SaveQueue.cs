using System.Diagnostics;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Writes the run's stored files on a thread of their own, so a save, which waits for the disk to confirm its
/// flushes, never holds up a frame. The store copies its values at once, on the game's thread, and hands
/// the making of the file's text from that copy, and the writing, here: saves of one file are written in the order
/// asked, and a save asked while an older one of the same file still waits takes its place (the newer copy holds
/// everything the older one did). Each write is
/// still atomic (<see cref="AtomicFile"/>): a run killed at any moment leaves the old file or the new one.
/// <see cref="Drain"/> at the run's end waits for every save asked, for as long as the disk goes on answering.
/// </summary>
public sealed class SaveQueue : IDisposable
{
    private readonly object gate = new();
    private readonly List<(string File, Action Write)> queued = [];
    private bool writing, stopped;
    /// <summary>When a write last began or ended or finished a step (<see cref="StepDone"/>), as a <see cref="Stopwatch"/> timestamp.</summary>
    private long lastProgress = Stopwatch.GetTimestamp();

    /// <summary>The queue whose save thread this is; none on any other thread.</summary>
    [ThreadStatic] private static SaveQueue? ofThisThread;

    /// <summary>Starts the save thread now, so that the first save does not start it in the middle of a frame.</summary>
    public SaveQueue() => StartWorker();

    /// <summary>
    /// Asks for <paramref name="write"/> of <paramref name="file"/>. After <see cref="Dispose"/> it runs at once, here,
    /// unless the thread still has saves to write: then it is queued behind them, so an older save never lands last.
    /// </summary>
    public void Enqueue(string file, Action write)
    {
        lock (gate)
        {
            if (!stopped || queued.Count > 0 || writing)
            {
                int at = queued.Count - 1;
                while (at >= 0 && queued[at].File != file) at--;
                if (at >= 0) queued[at] = (file, write);
                else queued.Add((file, write));
                Monitor.PulseAll(gate);
                return;
            }
        }
        write();
    }

    /// <summary>
    /// A save on a queue's thread has finished a step that the disk confirmed (a file's data flushed, a folder's
    /// renames flushed): the disk still answers. Nothing on any other thread.
    /// </summary>
    public static void StepDone()
    {
        var queue = ofThisThread;
        if (queue == null) return;
        lock (queue.gate)
        {
            queue.lastProgress = Stopwatch.GetTimestamp();
            Monitor.PulseAll(queue.gate);
        }
    }

    /// <summary>
    /// Waits until every save asked so far is written, or until the saves have made no progress (no step of a save
    /// finished, see <see cref="StepDone"/>) for <paramref name="stall"/>: a slow disk is waited for as long as it goes
    /// on answering. While it waits it calls <paramref name="onWait"/> (when given) with the time waited so far, at
    /// least every <paramref name="slice"/>, off the queue's lock (the window draws a frame there). False when the saves
    /// stalled. Times are measured on a monotonic clock, whatever the wall clock says.
    /// </summary>
    public bool Drain(TimeSpan stall, TimeSpan? slice = null, Action<TimeSpan>? onWait = null)
    {
        long start = Stopwatch.GetTimestamp();
        lock (gate)
        {
            // The time before the quit, while nothing was written, is no stall of the disk's.
            if (!writing) lastProgress = start;
            while (queued.Count > 0 || writing)
            {
                var left = stall - Stopwatch.GetElapsedTime(lastProgress);
                if (left <= TimeSpan.Zero) return false;
                if (slice is TimeSpan most && most < left) left = most;
                Monitor.Wait(gate, left);
                if (onWait == null || (queued.Count == 0 && !writing)) continue;
                Monitor.Exit(gate);
                try { onWait(Stopwatch.GetElapsedTime(start)); }
                finally { Monitor.Enter(gate); }
            }
        }
        return true;
    }

    /// <summary>Lets the thread end once nothing waits (what waits is still written); later saves are then written at once by their caller.</summary>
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
        ofThisThread = this;
        while (true)
        {
            Action write;
            lock (gate)
            {
                while (queued.Count == 0 && !stopped) Monitor.Wait(gate);
                if (queued.Count == 0) return;
                write = queued[0].Write;
                queued.RemoveAt(0);
                writing = true;
                lastProgress = Stopwatch.GetTimestamp();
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
                    lastProgress = Stopwatch.GetTimestamp();
                    Monitor.PulseAll(gate);
                }
            }
        }
    }
}
