using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The stored files written off the game's thread: in order, the newest text of a file winning, waited for at the end.</summary>
public class SaveQueueTests
{
    [Fact]
    public void Saves_of_a_file_run_in_order_and_a_waiting_one_gives_way_to_a_newer()
    {
        var written = new List<string>();
        using var hold = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        using var queue = new SaveQueue();
        queue.Enqueue("a", () => { started.Set(); hold.Wait(); lock (written) written.Add("a1"); });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));
        queue.Enqueue("a", () => { lock (written) written.Add("a2"); });
        queue.Enqueue("b", () => { lock (written) written.Add("b1"); });
        queue.Enqueue("a", () => { lock (written) written.Add("a3"); });
        Assert.False(queue.Drain(TimeSpan.FromMilliseconds(50)), "a write still held is still waited for");
        hold.Set();
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(["a1", "a3", "b1"], written);
    }

    [Fact]
    public void A_preference_save_that_fails_on_the_save_thread_warns_once_and_the_next_save_writes_again()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var warnings = new List<string>();
        using var queue = new SaveQueue();
        var store = new FilePreferenceStore(data, line => { lock (warnings) warnings.Add(line); }) { Saves = queue };
        File.WriteAllText(data, "a file where the folder should be");
        store.SetInt("HIGH", 1);
        store.Save();
        store.Save();
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
        Assert.Single(warnings);

        File.Delete(data);
        store.Save(); // nothing changed since, but the file does not hold it
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, new FilePreferenceStore(data).GetInt("HIGH"));
    }

    /// <summary>
    /// The quit waits for a slow save for as long as its steps go on (each confirmed step is progress), and gives up
    /// only on a save that makes no progress for the stall's length; while it waits it is called back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Draining_waits_while_the_saves_make_progress_and_gives_up_on_a_stalled_one(bool progressing)
    {
        using var queue = new SaveQueue();
        using var release = new ManualResetEventSlim();
        bool written = false;
        queue.Enqueue("slow", () =>
        {
            // 1.2 s in all: four steps 0.3 s apart, or one silent wait.
            for (int i = 0; i < 4; i++)
            {
                Thread.Sleep(300);
                if (progressing) SaveQueue.StepDone();
            }
            written = true;
            release.Wait(TimeSpan.FromSeconds(10));
        });
        var waits = new List<TimeSpan>();
        bool drained = queue.Drain(TimeSpan.FromMilliseconds(700), TimeSpan.FromMilliseconds(50), waits.Add);
        if (!progressing)
        {
            Assert.False(drained);
            release.Set();
            return;
        }
        Assert.False(drained, "the write still waits for its release, silent after its steps");
        Assert.True(written);
        Assert.True(waits.Count >= 10, $"{waits.Count} calls while waiting");
        Assert.True(waits.Zip(waits.Skip(1)).All(p => p.First <= p.Second));
        release.Set();
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void After_the_queue_is_done_a_save_is_written_by_its_caller()
    {
        var queue = new SaveQueue();
        queue.Dispose();
        int thread = -1;
        queue.Enqueue("a", () => thread = Environment.CurrentManagedThreadId);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
    }

    [Fact]
    public void A_save_writes_the_values_it_was_asked_with_though_they_change_before_the_save_thread_writes_them()
    {
        // The texts are made on the save thread from copies taken at the save: a change after it (the next game's) must
        // not leak into the file of an earlier save; the game service's newest save holds all of its reports.
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        using var hold = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        using var queue = new SaveQueue();
        queue.Enqueue("held", () => { started.Set(); hold.Wait(); });
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)));

        var prefs = new FilePreferenceStore(data) { Saves = queue };
        prefs.SetInt("HIGH", 100);
        prefs.SetString("SYOGO", "a");
        prefs.Save();
        prefs.SetInt("HIGH", 200);
        prefs.SetString("SYOGO", "b");

        var service = new LocalGameService(data) { Saves = queue };
        service.Authenticate(_ => { });
        service.Deliver();
        service.ReportScore(100, "board");
        service.ReportProgress("first", 100);
        service.ReportScore(200, "board");
        Assert.False(queue.Drain(TimeSpan.FromMilliseconds(50)));
        hold.Set();
        Assert.True(queue.Drain(TimeSpan.FromSeconds(10)));

        var stored = new FilePreferenceStore(data);
        Assert.Equal(100, stored.GetInt("HIGH"));
        Assert.Equal("a", stored.GetString("SYOGO"));
        var file = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(data, LocalGameService.FileName)))!;
        Assert.Equal(200, (long)file["bestScores"]!["board"]!);
        Assert.Equal(100.0, (double)file["achievements"]!["first"]!);
        Assert.Equal(2, file["topScores"]!["board"]!.AsArray().Count);
    }
}
