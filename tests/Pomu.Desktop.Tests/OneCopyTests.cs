using System.Diagnostics;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>One copy of the game per data folder: the lock file, held by the operating system for the run's length.</summary>
public class OneCopyTests
{
    [Fact]
    public void The_lock_is_held_until_it_is_let_go()
    {
        using var dir = new TempDir();
        using (var held = DataFolderLock.TryTake(dir.Path))
        {
            Assert.NotNull(held);
            Assert.Null(DataFolderLock.TryTake(dir.Path));
        }
        using var again = DataFolderLock.TryTake(dir.Path);
        Assert.NotNull(again);
    }

    /// <summary>Starts a copy that runs long and waits until its trace says the run has begun (it holds the folder by then).</summary>
    private static Process StartFirst(TempDir dir, string data)
    {
        var trace = dir.File("first.jsonl");
        var psi = new ProcessStartInfo(Path.Combine(Pomunade.BinFolder, "pomunade"))
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in (string[])["--headless", "--autoplay", "--seconds", "100000", "--data-dir", data, "--trace", trace]) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var waited = Stopwatch.StartNew();
        while (!(File.Exists(trace) && File.ReadLines(trace).Any()) && !p.HasExited && waited.Elapsed < TimeSpan.FromMinutes(3)) Thread.Sleep(50);
        if (p.HasExited) Assert.Fail("the first copy ended early: " + p.StandardError.ReadToEnd());
        Assert.True(File.Exists(trace), "the first copy did not start within 3 minutes");
        return p;
    }

    private static void SaysTheFolderIsInUse(RunResult r, string data)
    {
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Equal($"pomunade: another copy of Pomu Nade is already running with the data folder {data}; close it first", line);
    }

    [LinuxFact]
    public void A_second_copy_on_a_folder_in_use_says_so_and_exits_1_and_a_killed_copy_never_blocks_the_next()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = StartFirst(dir, data);
        try
        {
            SaysTheFolderIsInUse(Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", data]), data);
        }
        finally
        {
            first.Kill(); // SIGKILL: no chance to let the lock go itself
            first.WaitForExit();
        }
        var next = Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", data]);
        Assert.True(next.ExitCode == 0, next.ToString());
    }

    /// <summary>In the window the second copy shows the sentence in a small window before it ends (a click closes it sooner).</summary>
    [DisplayFact]
    public void A_second_copy_in_the_window_says_so_and_exits_1()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        using var first = StartFirst(dir, data);
        try
        {
            var shown = Stopwatch.StartNew();
            var r = Pomunade.Run(["--data-dir", data, "--lang", "en", "--seconds", "20"], timeout: TimeSpan.FromMinutes(3));
            SaysTheFolderIsInUse(r, data);
            Assert.True(shown.Elapsed < TimeSpan.FromSeconds(30), $"took {shown.Elapsed}");
        }
        finally
        {
            first.Kill();
            first.WaitForExit();
        }
    }
}
