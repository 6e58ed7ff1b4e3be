using System.Diagnostics;
using Pomu.Game;
using Pomu.Platform;
using Pomu.Platform.Raylib;
using Pomu.Proof;

namespace Pomu.Bench;

/// <summary>
/// <c>kill-save [ROUNDS] [EXE]</c>: starts the real executable headless on one data folder, playing recorded whole
/// games (each with a slider release, a game's end with its saves and game-service reports, and the quit), kills it
/// with SIGKILL at a random moment, reads what it left, and starts it again: ROUNDS times (default 1000). After every
/// kill the preference file and the game service's file must load without a damaged file being taken or set aside,
/// the high score must not fall, no title's count may fall, and the counts may rise by at most the games played.
/// </summary>
public static class KillDuringSave
{
    /// <summary>A player who answered the first-start question (yes) in an earlier run: the title screen shows no question.</summary>
    public const string ReturningPlayer = """
        {"int":{"GAMECENTERCHECK":1,"GAMECENTERONOFF":1,"INITPREFS":1,"SOUNDONOFF":1},"float":{"SOUNDBGM":0.8},"string":{}}
        """;

    public const int Seed = 5;

    /// <summary>Writes an --input script of <paramref name="games"/> whole games as <see cref="LoopPlayer"/> plays them from <see cref="ReturningPlayer"/> with <see cref="Seed"/>; the seconds the games take.</summary>
    public static double RecordScript(string file, int games)
    {
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        prefs.TryLoadJson(ReturningPlayer);
        using var writer = new StreamWriter(file);
        using var host = LoopPlayer.NewRun(seed: Seed, prefs: prefs);
        var player = new LoopPlayer(host, seed: 17) { Script = writer };
        if (!player.PlayGames(games)) throw new InvalidOperationException("a recorded game never ended");
        return host.UnscaledTime;
    }

    internal sealed record State(bool Clean, string Why, int High, Dictionary<(int, int), int> Counts, long Best, int Temporaries);

    internal static State Read(string folder, GameConfig config)
    {
        int temporaries = Directory.GetFiles(folder, "*.tmp-*").Length;
        var warnings = new List<string>();
        var prefs = new FilePreferenceStore(folder, warnings.Add);
        var service = new LocalGameService(folder, warnings.Add);
        string Decrypt(string key) => MyCrypt.DecryptText(prefs.GetString(key), config.EncryptionPassword, config.EncryptionSalt) ?? "";
        int high = Ranks.TryParseHighScore(Decrypt("HIGHSCORE"), out var h) ? h : 0;
        var counts = new Dictionary<(int, int), int>();
        foreach (var c in TextFileCommon.StringToSyogoList(Decrypt("SYOGO"))) counts[(c.rank, c.no)] = c.count;
        long best = service.BestScores.Values.DefaultIfEmpty(0).Max();
        bool damaged = Directory.GetFiles(folder, "*.damaged-*").Length > 0;
        bool clean = warnings.Count == 0 && !damaged;
        return new State(clean, string.Join(" | ", warnings) + (damaged ? " (a damaged file was set aside)" : ""), high, counts, best, temporaries);
    }

    public static int Run(int rounds, string? exe)
    {
        var root = FindRoot();
        exe ??= Path.Combine(root, "src", "Pomu", "bin", "Release", "net10.0", "pomunade");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"kill-save: {exe} is missing; build src/Pomu in Release first"); return 1; }
        var config = GameConfig.Load(Path.Combine(root, "resources"));
        var work = Path.Combine(Path.GetTempPath(), "pomu-kill-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(work, "games.jsonl");
        const int games = 2;
        double seconds = RecordScript(script, games) + 1;
        File.WriteAllText(Path.Combine(data, FilePreferenceStore.FileName), ReturningPlayer);
        string[] args = ["--headless", "--data-dir", data, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--seconds", seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)];

        // One run to its end: how long a whole run takes, and that the recorded games score in the executable too.
        var before = Read(data, config);
        var whole = Stopwatch.StartNew();
        using (var p = Start(exe, args)) { p.WaitForExit(); if (p.ExitCode != 0) { Console.Error.WriteLine($"kill-save: a run to its end exited {p.ExitCode}: {p.StandardError.ReadToEnd()}"); return 1; } }
        whole.Stop();
        var after = Read(data, config);
        int played = after.Counts.Values.Sum() - before.Counts.Values.Sum();
        Console.WriteLine($"one run to its end: {whole.Elapsed.TotalMilliseconds:F0} ms, {played} games counted (of {games} played), high score {after.High}");
        if (played != games) { Console.Error.WriteLine("kill-save: the recorded games did not all count in the executable"); return 1; }

        var random = new Random(42);
        int failures = 0, midSave = 0, gamesCounted = 0, highRaised = 0;
        var state = after;
        double longest = whole.Elapsed.TotalMilliseconds;
        for (int round = 1; round <= rounds; round++)
        {
            using (var p = Start(exe, args))
            {
                // From the start to a little past a whole run: some kills find the run already ended with all its saves.
                Thread.Sleep(TimeSpan.FromMilliseconds(random.NextDouble() * longest * 1.1));
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                p.WaitForExit();
            }
            var next = Read(data, config);
            if (next.Temporaries > 0) midSave++;
            var problems = new List<string>();
            if (!next.Clean) problems.Add("files: " + next.Why);
            if (next.High < state.High) problems.Add($"high score fell from {state.High} to {next.High}");
            foreach (var (key, count) in state.Counts)
                if (!next.Counts.TryGetValue(key, out var now) || now < count) problems.Add($"title {key} fell from {count} to {now}");
            int rise = next.Counts.Values.Sum() - state.Counts.Values.Sum();
            if (rise > games) problems.Add($"counts rose by {rise} in a run of {games} games");
            if (next.Best < state.Best) problems.Add($"best score of the game service fell from {state.Best} to {next.Best}");
            if (problems.Count > 0)
            {
                failures++;
                Console.WriteLine($"round {round}: {string.Join("; ", problems)}");
            }
            gamesCounted += Math.Max(0, rise);
            if (next.High > state.High) highRaised++;
            state = next;
            if (round % 100 == 0) Console.WriteLine($"round {round}: {failures} failures, {midSave} kills left a save's temporary file, {gamesCounted} games counted");
        }
        try { Directory.Delete(work, true); } catch (IOException) { }
        Console.WriteLine($"kill-save: {rounds} kills, {failures} failures; {midSave} kills landed inside a save (a temporary file left, removed at the next start); {gamesCounted} games counted in all, high score raised {highRaised} times, last high score {state.High}");
        return failures == 0 ? 0 : 1;
    }

    private static Process Start(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx"))) return d.FullName;
        throw new InvalidOperationException("Pomu.slnx not found");
    }
}
