using System.Diagnostics;
using Pomu.Game;
using Pomu.Platform;
using Pomu.Platform.Raylib;
using Pomu.Proof;

namespace Pomu.Bench;

/// <summary>
/// <c>kill-save [ROUNDS] [EXE]</c>: starts the real executable headless on one data folder, playing recorded whole
/// games (each with a slider release, a game's end with its saves and game-service reports, and the quit), kills it
/// with SIGKILL at a random moment (every fourth kill instead at the moment a save of the preference file, the game
/// service's file or the settings file, in turn, makes its temporary file), reads what it left, and starts it again:
/// ROUNDS times (default 1000). After every
/// kill the preference file, the game service's file and the settings file must load without a warning or a damaged
/// file set aside, the high score must not fall, no title's count may fall, the counts may rise by at most the games
/// played, and the settings file's language is the one the run started with or the one it chose (the recorded player
/// presses the Other menu's language button once a run, which saves the settings at once).
/// </summary>
public static class KillDuringSave
{
    /// <summary>A player who answered the first-start question (yes) in an earlier run: the title screen shows no question.</summary>
    public const string ReturningPlayer = """
        {"int":{"GAMECENTERCHECK":1,"GAMECENTERONOFF":1,"INITPREFS":1,"SOUNDONOFF":1},"float":{"SOUNDBGM":0.8},"string":{}}
        """;

    public const int Seed = 5;

    /// <summary>
    /// Writes an --input script of <paramref name="games"/> whole games as <see cref="LoopPlayer"/> plays them from
    /// <see cref="ReturningPlayer"/> with <see cref="Seed"/>; the seconds the games take. <paramref name="switchLanguageEvery"/>
    /// is the player's <see cref="LoopPlayer.SwitchLanguageEvery"/> (0: the language is left alone).
    /// </summary>
    public static double RecordScript(string file, int games, int switchLanguageEvery = 0)
    {
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        prefs.TryLoadJson(ReturningPlayer);
        using var writer = new StreamWriter(file);
        using var host = LoopPlayer.NewRun(seed: Seed, prefs: prefs);
        var player = new LoopPlayer(host, seed: 17) { Script = writer, SwitchLanguageEvery = switchLanguageEvery };
        if (!player.PlayGames(games)) throw new InvalidOperationException("a recorded game never ended");
        if (switchLanguageEvery > 0 && player.LanguageSwitches != (games + switchLanguageEvery - 1) / switchLanguageEvery)
            throw new InvalidOperationException($"the recorded games pressed the language button {player.LanguageSwitches} times");
        return host.UnscaledTime;
    }

    /// <summary>
    /// What a data folder holds, read as the game reads it: whether it loaded clean (no warning, no damaged file set
    /// aside), the high score, the title counts, the game service's best score, the settings' language choice, and the
    /// files whose save a kill interrupted (the name before ".tmp-" of every temporary file left, e.g. "settings.json").
    /// </summary>
    internal sealed record State(bool Clean, string Why, int High, Dictionary<(int, int), int> Counts, long Best, string Language, string[] Saving);

    internal static State Read(string folder, GameConfig config)
    {
        // Taken before the loads below, which remove what killed saves left.
        var saving = Directory.GetFiles(folder, "*.tmp-*").Select(f => Path.GetFileName(f)).Select(n => n[..n.IndexOf(".tmp-", StringComparison.Ordinal)]).Order(StringComparer.Ordinal).ToArray();
        var warnings = new List<string>();
        var prefs = new FilePreferenceStore(folder, warnings.Add);
        var service = new LocalGameService(folder, warnings.Add);
        var settings = new SettingsFile(folder, "English", warnings.Add);
        string Decrypt(string key) => MyCrypt.DecryptText(prefs.GetString(key), config.EncryptionPassword, config.EncryptionSalt) ?? "";
        int high = Ranks.TryParseHighScore(Decrypt("HIGHSCORE"), out var h) ? h : 0;
        var counts = new Dictionary<(int, int), int>();
        foreach (var c in TextFileCommon.StringToSyogoList(Decrypt("SYOGO"))) counts[(c.rank, c.no)] = c.count;
        long best = service.BestScores.Values.DefaultIfEmpty(0).Max();
        bool damaged = Directory.GetFiles(folder, "*.damaged-*").Length > 0 || settings.MovedAside != null;
        bool clean = warnings.Count == 0 && !damaged;
        return new State(clean, string.Join(" | ", warnings) + (damaged ? " (a damaged file was set aside)" : ""), high, counts, best, settings.Language, saving);
    }

    /// <summary>
    /// Prints what a data folder holds, as the game reads it, as one line: "high=N games=N titles=R,N:C;… best=N
    /// clean=true|false" (the games are the title counts' sum); for scripts such as bench/slow-disk.sh.
    /// </summary>
    public static int PrintStored(string folder)
    {
        var state = Read(folder, GameConfig.Load(Path.Combine(FindRoot(), "resources")));
        var titles = string.Join(";", state.Counts.Where(c => c.Value > 0).OrderBy(c => c.Key).Select(c => $"{c.Key.Item1},{c.Key.Item2}:{c.Value}"));
        Console.WriteLine($"high={state.High} games={state.Counts.Values.Sum()} titles={titles} best={state.Best} clean={(state.Clean ? "true" : "false")}");
        if (!state.Clean) Console.Error.WriteLine(state.Why);
        return 0;
    }

    /// <summary>
    /// The figures of a <see cref="Measure"/> run: the kills, those that failed a check, how many landed inside the
    /// save of each file (a temporary file of it left), the kills after which the language choice had changed, and the
    /// games counted across all runs.
    /// </summary>
    public sealed record Figures(int Kills, int Failures, IReadOnlyDictionary<string, int> InsideSave, int LanguageChanged, int GamesCounted);

    /// <summary>The recorded run's games, and how often its player steps the language (once a run: before the first game).</summary>
    private const int Games = 2, SwitchLanguageEvery = 2;

    public static int Run(int rounds, string? exe) => Measure(rounds, exe) is { Failures: 0 } ? 0 : 1;

    /// <summary>The kills of <see cref="Run"/> with their figures; null when the harness could not start (said on stderr).</summary>
    public static Figures? Measure(int rounds, string? exe)
    {
        var root = FindRoot();
        exe ??= Path.Combine(root, "src", "Pomu", "bin", "Release", "net10.0", "pomunade");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"kill-save: {exe} is missing; build src/Pomu in Release first"); return null; }
        var config = GameConfig.Load(Path.Combine(root, "resources"));
        var work = Path.Combine(Path.GetTempPath(), "pomu-kill-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        var script = Path.Combine(work, "games.jsonl");
        double seconds = RecordScript(script, Games, SwitchLanguageEvery) + 1;
        File.WriteAllText(Path.Combine(data, FilePreferenceStore.FileName), ReturningPlayer);
        string[] args = ["--headless", "--data-dir", data, "--seed", Seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", script, "--seconds", seconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)];
        // The runs start in the language the last one left: a run's switch steps from it, once.
        int switches = (Games + SwitchLanguageEvery - 1) / SwitchLanguageEvery;
        string Stepped(string language, int steps)
        {
            for (int i = 0; i < steps; i++) language = GameManager.NextLanguageChoice(language);
            return language;
        }

        // Runs to their end, one from each language choice: how long a whole run takes, that the recorded games
        // score in the executable too, and that each run writes the settings file with the next choice.
        var state = Read(data, config);
        double longest = 0;
        for (int i = 0; i < GameManager.LanguageChoices.Length; i++)
        {
            var whole = Stopwatch.StartNew();
            using (var p = Start(exe, args)) { p.WaitForExit(); if (p.ExitCode != 0) { Console.Error.WriteLine($"kill-save: a run to its end exited {p.ExitCode}: {p.StandardError.ReadToEnd()}"); return null; } }
            whole.Stop();
            longest = Math.Max(longest, whole.Elapsed.TotalMilliseconds);
            var after = Read(data, config);
            int played = after.Counts.Values.Sum() - state.Counts.Values.Sum();
            Console.WriteLine($"one run to its end: {whole.Elapsed.TotalMilliseconds:F0} ms, {played} games counted (of {Games} played), high score {after.High}, language \"{state.Language}\" → \"{after.Language}\"");
            if (played != Games) { Console.Error.WriteLine("kill-save: the recorded games did not all count in the executable"); return null; }
            if (!after.Clean || after.Language != Stepped(state.Language, switches) || !File.Exists(Path.Combine(data, SettingsFile.FileName)))
            {
                Console.Error.WriteLine($"kill-save: the run did not save the next language choice in {SettingsFile.FileName} ({after.Why})");
                return null;
            }
            state = after;
        }

        var random = new Random(42);
        int failures = 0, gamesCounted = 0, highRaised = 0, languageChanged = 0;
        var inside = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var aimed = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var aimedInside = new SortedDictionary<string, int>(StringComparer.Ordinal);
        for (int round = 1; round <= rounds; round++)
        {
            // Every fourth kill is aimed: at the moment a save of the next file in turn has made its temporary file.
            string? aim = round % 4 == 0 ? Aimed[round / 4 % Aimed.Length] : null;
            double wait = random.NextDouble() * longest * 1.1;
            // The game service writes its file only for a score or an achievement it did not hold: before a kill aimed
            // at that save, the file is replaced by one whose every board holds a score of 1 and no achievement, so
            // the run's first report writes over an older file, which must then be the old one or the new one.
            if (aim == LocalGameService.FileName) state = state with { Best = Lower(data, state) };
            if (aim == null) KillAfter(exe, args, wait);
            else KillInSave(exe, args, data, aim);
            var next = Read(data, config);
            if (aim != null) aimed[aim] = aimed.GetValueOrDefault(aim) + 1;
            if (aim != null && next.Saving.Contains(aim)) aimedInside[aim] = aimedInside.GetValueOrDefault(aim) + 1;
            foreach (var file in next.Saving.Distinct()) inside[file] = inside.GetValueOrDefault(file) + 1;
            var problems = new List<string>();
            if (!next.Clean) problems.Add("files: " + next.Why);
            if (next.High < state.High) problems.Add($"high score fell from {state.High} to {next.High}");
            foreach (var (key, count) in state.Counts)
                if (!next.Counts.TryGetValue(key, out var now) || now < count) problems.Add($"title {key} fell from {count} to {now}");
            int rise = next.Counts.Values.Sum() - state.Counts.Values.Sum();
            if (rise > Games) problems.Add($"counts rose by {rise} in a run of {Games} games");
            if (next.Best < state.Best) problems.Add($"best score of the game service fell from {state.Best} to {next.Best}");
            // The settings file holds the choice the run started with or one the run saved since, nothing else.
            if (!Enumerable.Range(0, switches + 1).Any(k => next.Language == Stepped(state.Language, k)))
                problems.Add($"the language choice went from \"{state.Language}\" to \"{next.Language}\", which the run never chose");
            if (problems.Count > 0)
            {
                failures++;
                Console.WriteLine($"round {round}: {string.Join("; ", problems)}");
            }
            gamesCounted += Math.Max(0, rise);
            if (next.High > state.High) highRaised++;
            if (next.Language != state.Language) languageChanged++;
            state = next;
            if (round % 100 == 0) Console.WriteLine($"round {round}: {failures} failures, {inside.Values.Sum()} kills left a save's temporary file, {gamesCounted} games counted");
        }
        try { Directory.Delete(work, true); } catch (IOException) { }
        int landed = inside.Values.Sum();
        string where = landed == 0 ? "" : " (" + string.Join(", ", inside.Select(kv => $"{kv.Value} in the save of {kv.Key}")) + ")";
        Console.WriteLine($"kill-save: {rounds} kills, {failures} failures; {landed} kills landed inside a save{where}, its temporary file left and removed at the next start; "
            + $"{languageChanged} kills after the run had saved its language choice; {gamesCounted} games counted in all, high score raised {highRaised} times, last high score {state.High}");
        Console.WriteLine("kill-save: aimed kills (at a save's temporary file appearing): " + (aimed.Count == 0 ? "none"
            : string.Join(", ", aimed.Select(kv => $"{kv.Key} {aimedInside.GetValueOrDefault(kv.Key)} of {kv.Value} inside its save"))));
        return new Figures(rounds, failures, inside, languageChanged, gamesCounted);
    }

    /// <summary>The files whose saves the aimed kills take in turn.</summary>
    private static readonly string[] Aimed = [SettingsFile.FileName, LocalGameService.FileName, FilePreferenceStore.FileName];

    /// <summary>Starts a run and kills it after <paramref name="milliseconds"/> (a run that ended before is left as it ended).</summary>
    private static void KillAfter(string exe, string[] args, double milliseconds)
    {
        using var p = Start(exe, args);
        Thread.Sleep(TimeSpan.FromMilliseconds(milliseconds));
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
    }

    /// <summary>Writes over the folder's game-service file one that holds a score of 1 on each of its boards; gives that best score.</summary>
    private static long Lower(string data, State state)
    {
        var boards = new LocalGameService(data, _ => { }).BestScores.Keys.ToArray();
        if (boards.Length == 0) return state.Best;
        var scratch = Path.Combine(Path.GetDirectoryName(data)!, "lowered");
        Directory.CreateDirectory(scratch);
        File.Delete(Path.Combine(scratch, LocalGameService.FileName));
        var lowered = new LocalGameService(scratch, _ => { });
        lowered.Authenticate(_ => { });
        lowered.Deliver();
        foreach (var board in boards) lowered.ReportScore(1, board);
        File.Copy(Path.Combine(scratch, LocalGameService.FileName), Path.Combine(data, LocalGameService.FileName), overwrite: true);
        return 1;
    }

    /// <summary>
    /// Starts a run and kills it as soon as a temporary file of a save of <paramref name="file"/> appears in the data
    /// folder, looking for one without pause (a save lasts a few milliseconds; a watcher's news comes too late), so
    /// the kill lands in that save or just after it. A run whose save never comes ends on its own, or is killed after
    /// a minute.
    /// </summary>
    private static void KillInSave(string exe, string[] args, string data, string file)
    {
        using var p = Start(exe, args);
        var limit = Stopwatch.StartNew();
        while (!p.HasExited && limit.Elapsed < TimeSpan.FromMinutes(1))
        {
            if (!Directory.EnumerateFiles(data, file + ".tmp-*").Any()) continue;
            try { p.Kill(); } catch (InvalidOperationException) { }
            break;
        }
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
        p.WaitForExit();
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
