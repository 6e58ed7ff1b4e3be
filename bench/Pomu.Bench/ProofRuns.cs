using System.Diagnostics;
using System.Globalization;
using Pomu.Game;
using Pomu.Platform;
using Pomu.Platform.Raylib;
using Pomu.Proof;

namespace Pomu.Bench;

/// <summary>
/// Measured runs that are not micro benchmarks: the game code's time per frame over whole loops, with the garbage
/// collections and allocations of the stage's 30 s of play; and the endurance run of many games back to back.
/// </summary>
public static class ProofRuns
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// <c>loop-figures [LOOPS]</c>: one warm-up game, then LOOPS whole loops (default 20). Prints the wall time per loop
    /// (median), the game code's time per frame (median, 99th percentile, longest; all frames, and the frames of play
    /// alone), and per loop the collections and bytes allocated during play.
    /// </summary>
    public static int LoopFigures(int loops)
    {
        using var host = LoopPlayer.NewRun(seed: 1);
        var player = new LoopPlayer(host, seed: 7);
        if (!player.PlayGames(1)) { Console.Error.WriteLine("the warm-up game never ended"); return 1; }
        var all = new List<long>();
        var play = new List<long>();
        var loopTimes = new List<double>();
        var gcDuringPlay = new List<(int g0, int g1, int g2, long bytes)>();
        var framesPerLoop = new List<long>();
        var allocatingFrames = new List<int>();
        for (int i = 0; i < loops; i++)
        {
            player.ForgetRecordings();
            player.PlayBytes = 0;
            player.PlayAllocatingFrames = 0;
            Array.Clear(player.PlayCollections);
            long frames = player.Frames;
            var wall = Stopwatch.StartNew();
            bool ok = player.PlayGames(1, eachFrame: p =>
            {
                all.Add(p.LastFrameTicks);
                if (p.InPlay) play.Add(p.LastFrameTicks);
            });
            wall.Stop();
            if (!ok) { Console.Error.WriteLine($"loop {i + 1} never ended"); return 1; }
            loopTimes.Add(wall.Elapsed.TotalMilliseconds);
            framesPerLoop.Add(player.Frames - frames);
            allocatingFrames.Add(player.PlayAllocatingFrames);
            gcDuringPlay.Add((player.PlayCollections[0], player.PlayCollections[1], player.PlayCollections[2], player.PlayBytes));
        }
        Console.WriteLine($"whole loops: {loops}, frames per loop median {Median(framesPerLoop.Select(f => (double)f).ToList()):F0} ({Median(framesPerLoop.Select(f => (double)f).ToList()) / 60:F1} s of game time)");
        Console.WriteLine($"wall time per loop (game and player): median {Median(loopTimes):F2} ms");
        Console.WriteLine($"game code per loop: {all.Sum() * 1000.0 / Stopwatch.Frequency / loops:F2} ms (mean), of it the frames of play {play.Sum() * 1000.0 / Stopwatch.Frequency / loops:F2} ms");
        Report("game code per frame, all frames", all);
        Report("game code per frame, frames of play", play);
        Console.WriteLine($"collections during the 30 s of play, per loop: gen0 {string.Join(",", gcDuringPlay.Select(g => g.g0))}; gen1 {gcDuringPlay.Sum(g => g.g1)} in all; gen2 {gcDuringPlay.Sum(g => g.g2)} in all");
        Console.WriteLine($"bytes allocated by the game's frames during play, per loop: median {Median(gcDuringPlay.Select(g => (double)g.bytes).ToList()):F0}, most {gcDuringPlay.Max(g => g.bytes)}; frames of play that allocated anything, per loop: median {Median(allocatingFrames.Select(f => (double)f).ToList()):F0} of {play.Count / loops}");
        return 0;
    }

    private static void Report(string what, List<long> ticks)
    {
        var us = ticks.Select(t => t * 1e6 / Stopwatch.Frequency).Order().ToList();
        Console.WriteLine($"{what} ({us.Count} frames): median {Median(us):F1} µs, p99 {us[(int)Math.Ceiling(us.Count * 0.99) - 1]:F1} µs, longest {us[^1]:F1} µs");
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count == 0 ? 0 : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>
    /// <c>endurance [GAMES]</c>: GAMES whole games (default 1000) back to back in one headless run on the desktop's
    /// preference file in a fresh folder. After every game: the managed heap after a full collection, the live
    /// objects and the loaded resources. Checks: no fault; games 900–1000 within 2 % of games 100–200 (scaled for
    /// fewer games); the title counts add up to the games played, in memory and in the preference file read back.
    /// </summary>
    private const string NoPgo = "DOTNET_TieredPGO";

    public static int Endurance(int games, bool builtIn = true)
    {
        // The runtime's dynamic profile-guided optimisation re-compiles the game's hot code at moments of its own
        // (when a background compile ends), and once the re-compiled code runs, one object of 24 KiB of the runtime's
        // appears in generation 2, at a game from before 100 to about 400 by chance: a third of the runs failed on it.
        // It is bounded and not the game's; with that optimisation off the heap is flat from game 100 in every run. So
        // the run starts itself again with it off.
        if (Environment.GetEnvironmentVariable(NoPgo) != "0")
        {
            var again = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            again.ArgumentList.Add(typeof(ProofRuns).Assembly.Location);
            foreach (var a in Environment.GetCommandLineArgs().Skip(1)) again.ArgumentList.Add(a);
            again.Environment[NoPgo] = "0";
            using var child = Process.Start(again)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        Console.WriteLine($"runtime: {NoPgo}=0 (dynamic profile-guided optimisation off, see ProofRuns.Endurance)");
        var folder = Path.Combine(Path.GetTempPath(), "pomu-endurance-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var warnings = new List<string>();
        var store = new FilePreferenceStore(folder, warnings.Add);
        // Made whole at the start, so the measurement itself does not grow the heap it measures.
        var samples = new List<(int game, long heap, int objects, int resources)>(games);
        FillRuntimeNumberCache();
        var wall = Stopwatch.StartNew();
        int countSum;
        using (var host = LoopPlayer.NewRun(seed: 3, prefs: store))
        {
            var player = new LoopPlayer(host, seed: 11) { BuiltIn = builtIn ? new AutoPlayer() : null };
            Console.WriteLine(builtIn ? "player: the game's built-in player (--autoplay)" : "player: the bench's LoopPlayer (the volume slider dragged on every visit of the title)");
            for (int g = 1; g <= games; g++)
            {
                if (!player.PlayGames(1)) { Console.Error.WriteLine($"game {g} never ended"); return 1; }
                player.ForgetRecordings();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
                samples.Add((g, GC.GetTotalMemory(false), host.Runtime.LiveObjects.Count(), LoadedResources(host.Runtime)));
                if (g % 100 == 0)
                    Console.WriteLine($"game {g,5}: heap {samples[^1].heap / 1024.0:F1} KiB, objects {samples[^1].objects}, resources {samples[^1].resources}, {wall.Elapsed.TotalSeconds:F1} s");
            }
            countSum = GameManager.instance!.syogoCountList.Sum(c => c.count);
        }
        // The file as the next start reads it.
        var reread = new FilePreferenceStore(folder, warnings.Add);
        var config = GameConfig.Load(Path.Combine(FindRoot(), "resources"));
        var record = MyCrypt.DecryptText(reread.GetString("SYOGO"), config.EncryptionPassword, config.EncryptionSalt) ?? "";
        int fileSum = TextFileCommon.StringToSyogoList(record).Sum(c => c.count);
        var high = MyCrypt.DecryptText(reread.GetString("HIGHSCORE"), config.EncryptionPassword, config.EncryptionSalt) ?? "";
        bool fileValid = reread.MovedAside == null && warnings.Count == 0;
        try { Directory.Delete(folder, true); } catch (IOException) { }

        int a0 = games / 10, a1 = games / 5, b0 = games * 9 / 10;
        var early = samples.Where(s => s.game > a0 && s.game <= a1).ToList();
        var late = samples.Where(s => s.game > b0).ToList();
        bool ok = true;
        void Compare(string what, Func<(int game, long heap, int objects, int resources), double> f)
        {
            double e = early.Average(f), l = late.Average(f);
            double change = e == 0 ? 0 : (l - e) / e * 100;
            bool flat = Math.Abs(change) <= 2;
            ok &= flat;
            Console.WriteLine($"{what}: games {a0 + 1}–{a1} mean {e:F1}, games {b0 + 1}–{games} mean {l:F1}, change {change.ToString("+0.00;-0.00;0.00", Inv)} % {(flat ? "(flat)" : "(NOT flat)")}");
        }
        Console.WriteLine($"{games} games in {wall.Elapsed.TotalSeconds:F1} s");
        Compare("managed heap after a full collection, KiB", s => s.heap / 1024.0);
        Compare("live objects", s => s.objects);
        Compare("loaded resources", s => s.resources);
        Console.WriteLine($"title counts: in memory {countSum}, in the preference file {fileSum}, games {games}; high score stored {high.TrimEnd('\0')}");
        Console.WriteLine($"preference file: {(fileValid ? "valid" : "NOT valid: " + string.Join(" | ", warnings))}");
        ok &= countSum == games && fileSum == games && fileValid;
        Console.WriteLine(ok ? "endurance: passed" : "endurance: FAILED");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The runtime keeps the text of every whole number from 0 to 299 it has formatted, in a table of 300 that it
    /// fills as those numbers come (each title's count, shown on the result screen, goes up by one a game): about
    /// 9 KiB at most, which grew the heap measured after every game by some 15 KiB over the first 2,100 games of a
    /// 3,000-game run and not at all after it (bench/README.md has the figures and the heap walk that found it).
    /// Filled once before the first game, so the heap after every game measures what the game itself holds.
    /// </summary>
    private static void FillRuntimeNumberCache()
    {
        for (int i = 0; i < 300; i++) _ = i.ToString(Inv);
    }

    /// <summary>How many resources the run's store holds (pictures, sounds, texts, templates), read from its cache.</summary>
    private static int LoadedResources(Runtime rt)
    {
        var store = rt.Resources;
        int n = 0;
        foreach (var name in new[] { "cache", "templates" })
            if (store.GetType().GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)?.GetValue(store) is System.Collections.ICollection c)
                n += c.Count;
        return n;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx"))) return d.FullName;
        throw new InvalidOperationException("Pomu.slnx not found");
    }
}
