using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Pomu.Game;
using Pomu.Platform.Raylib;

namespace Pomu.Bench;

/// <summary>
/// <c>hostile-env [EXE]</c>: the real executable in a hostile environment. Each case prepares a data folder that has
/// seen a played game (a high score, title counts, the game service's file), runs one recorded game headless (or the
/// window, where the case is about the display or the audio), and checks: the exit code is 0, or 1 with one plain
/// sentence on stderr (no exception's type name in it); no stack trace on stderr (a run that goes on may report a
/// fault of game code on one line, "error in …", as the desktop does); afterwards the data folder (where it
/// still is) loads as the game loads it without a warning or a damaged file set aside, the high score and every
/// title's count no lower than before. The cases: the data folder read-only, full (a 64 KiB tmpfs), removed during
/// the run, a file; no display; no audio device; the audio device gone during play; and each file of resources/ replaced by garbage of its own length,
/// and removed, in a copy of the executable's folder. Mounting needs root; without it those cases are skipped.
/// </summary>
public static class HostileEnvironment
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Outcome(string Case, bool Ok, string Detail);

    /// <param name="exe">The executable (default: the Release build of src/Pomu).</param>
    /// <param name="only">Only the cases whose key starts with this (data-file, data-removed, data-readonly, data-full,
    /// no-display, no-audio, audio-lost, resource); "quick" runs every case but the audio device gone during play (a
    /// whole game in the window) and only every sixth resource file.</param>
    public static int Run(string? exe, string? only)
    {
        bool quick = only == "quick";
        if (quick) only = null;
        var root = FindRoot();
        exe ??= Path.Combine(root, "src", "Pomu", "bin", "Release", "net10.0", "pomunade");
        if (!File.Exists(exe)) { Console.Error.WriteLine($"hostile-env: {exe} is missing; build src/Pomu in Release first"); return 1; }
        var config = GameConfig.Load(Path.Combine(root, "resources"));
        var work = Path.Combine(Path.GetTempPath(), "pomu-hostile-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "game.jsonl");
        double seconds = KillDuringSave.RecordScript(script, 1) + 1;
        string secs = seconds.ToString("0.###", Inv);
        string[] Game(string data) => ["--headless", "--data-dir", data, "--seed", "5", "--input", script, "--seconds", secs];

        // A data folder after one played game: the reference every case starts from.
        var played = Path.Combine(work, "played");
        Directory.CreateDirectory(played);
        File.WriteAllText(Path.Combine(played, FilePreferenceStore.FileName), KillDuringSave.ReturningPlayer);
        var first = Exec(exe, Game(played), null, 120);
        var reference = KillDuringSave.Read(played, config);
        if (first.Code != 0 || reference.Counts.Values.Sum() != 1)
        {
            Console.Error.WriteLine($"hostile-env: the reference game did not count (exit {first.Code}): {first.Err}");
            return 1;
        }
        Console.WriteLine($"reference: one game played, high score {reference.High}, title counts {reference.Counts.Values.Sum()}");
        string Fresh(string name)
        {
            var d = Path.Combine(work, name);
            Directory.CreateDirectory(d);
            foreach (var f in Directory.GetFiles(played)) File.Copy(f, Path.Combine(d, Path.GetFileName(f)));
            return d;
        }

        var outcomes = new ConcurrentBag<Outcome>();
        bool root0 = Environment.UserName == "root" || Exec("id", ["-u"], null, 10).Out.Trim() == "0";
        bool Want(string name) => only == null || name.StartsWith(only, StringComparison.Ordinal);

        static bool Started(string trace)
        {
            try
            {
                using var f = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                return new StreamReader(f).ReadToEnd().Contains("\"event\":\"start\"", StringComparison.Ordinal);
            }
            catch (IOException) { return false; }
        }

        void Case(string name, (int Code, string Out, string Err) r, string? data, params int[] codes) => CaseWith(name, r, data, [], "", codes);

        void CaseWith(string name, (int Code, string Out, string Err) r, string? data, List<string> problems, string note, params int[] codes)
        {
            if (!codes.Contains(r.Code)) problems.Add($"exit code {r.Code}");
            problems.AddRange(StderrProblems(r.Err, r.Code));
            if (data != null && Directory.Exists(data) && File.Exists(Path.Combine(data, FilePreferenceStore.FileName)))
            {
                var s = KillDuringSave.Read(data, config);
                if (!s.Clean) problems.Add("stored data: " + s.Why);
                if (s.High < reference.High) problems.Add($"high score fell from {reference.High} to {s.High}");
                foreach (var (k, c) in reference.Counts)
                    if (!s.Counts.TryGetValue(k, out var n) || n < c) problems.Add($"title {k} fell from {c} to {n}");
            }
            string said = string.Join(" / ", r.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).Take(3));
            outcomes.Add(new Outcome(name, problems.Count == 0, problems.Count == 0 ? $"exit {r.Code}; {note}{said}" : string.Join("; ", problems) + $" ({note}stderr: {said})"));
        }

        // The audio device gone during play runs in the window beside the other cases: it takes a whole game.
        Thread? audioLost = null;
        if (!quick && Want("audio-lost"))
        {
            string? missing = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? "no display (run under xvfb-run)"
                : new[] { "pulseaudio", "pactl" }.FirstOrDefault(t => !OnPath(t)) is string tool ? $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils)" : null;
            if (missing != null) outcomes.Add(new Outcome("audio device gone during play", true, "skipped: " + missing));
            else
            {
                audioLost = new Thread(() =>
                {
                    var (r, d, problems, note) = AudioLost(exe, work, Fresh("audiolost"), script, seconds);
                    var s = File.Exists(Path.Combine(d, FilePreferenceStore.FileName)) ? KillDuringSave.Read(d, config) : null;
                    // The game after the loss ends as any other: it counts.
                    if (s != null && s.Counts.Values.Sum() != reference.Counts.Values.Sum() + 1)
                        problems.Add($"the game played after the loss did not count (title counts {reference.Counts.Values.Sum()} → {s.Counts.Values.Sum()})");
                    CaseWith("audio device gone during play", r, d, problems, note, 0);
                });
                audioLost.Start();
            }
        }

        if (Want("data-file"))
        {
            var file = Path.Combine(work, "a-file");
            File.WriteAllText(file, "not a folder");
            Case("data folder is a file", Exec(exe, Game(file), null, 120), null, 0, 1);
        }
        if (Want("data-removed"))
        {
            var d = Fresh("removed");
            // Removed once the run has begun (its "start" trace line is written after the stored files were read),
            // not at a fixed time after the process starts, which a slow start-up would reach first.
            var trace = Path.Combine(work, "removed-trace.jsonl");
            var r = Exec(exe, ["--headless", "--data-dir", d, "--seed", "5", "--input", script, "--seconds", secs, "--trace", trace], null, 120,
                afterStart: _ =>
                {
                    var waited = Stopwatch.StartNew();
                    while (waited.Elapsed < TimeSpan.FromSeconds(30) && !(File.Exists(trace) && Started(trace))) Thread.Sleep(5);
                    Directory.Delete(d, true);
                });
            // The game's end saves after the removal: the folder and its files are made again.
            var lost = File.Exists(Path.Combine(d, FilePreferenceStore.FileName)) ? [] : new List<string> { "the preference file was not written again after the removal" };
            CaseWith("data folder removed during the run", r, d, lost, "", 0, 1);
        }
        if (Want("data-readonly") || Want("data-full"))
        {
            if (!root0) outcomes.Add(new Outcome("data folder read-only / full", true, "skipped: mounting a tmpfs needs root"));
            else
            {
                if (Want("data-readonly"))
                {
                    var d = Path.Combine(work, "ro");
                    Directory.CreateDirectory(d);
                    Exec("mount", ["-t", "tmpfs", "-o", "size=1m", "tmpfs", d], null, 10);
                    foreach (var f in Directory.GetFiles(played)) File.Copy(f, Path.Combine(d, Path.GetFileName(f)));
                    Exec("mount", ["-o", "remount,ro", d], null, 10);
                    Case("data folder read-only", Exec(exe, Game(d), null, 120), d, 0, 1);
                    Exec("umount", [d], null, 10);
                }
                if (Want("data-full"))
                {
                    var d = Path.Combine(work, "full");
                    Directory.CreateDirectory(d);
                    Exec("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", d], null, 10);
                    foreach (var f in Directory.GetFiles(played)) File.Copy(f, Path.Combine(d, Path.GetFileName(f)));
                    // Fill what is left.
                    try
                    {
                        using var filler = new FileStream(Path.Combine(d, "filler"), FileMode.Create);
                        var block = new byte[1024];
                        while (true) { filler.Write(block); filler.Flush(); }
                    }
                    catch (IOException) { }
                    Case("data folder full", Exec(exe, Game(d), null, 120), d, 0, 1);
                    Exec("umount", [d], null, 10);
                }
            }
        }
        if (Want("no-display"))
        {
            var d = Fresh("nodisplay");
            Case("no display", Exec(exe, ["--data-dir", d, "--seconds", "2"], new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, 60), d, 1);
        }
        if (Want("no-audio"))
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                outcomes.Add(new Outcome("no audio device", true, "skipped: no display (run under xvfb-run)"));
            else
            {
                var d = Fresh("noaudio");
                var home = Path.Combine(work, "home-noaudio");
                Directory.CreateDirectory(home);
                // No sound server to reach and an ALSA default that names no card.
                File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type hw card 99 }\nctl.!default { type hw card 99 }\n");
                Case("no audio device", Exec(exe, ["--data-dir", d, "--seed", "5", "--input", script, "--seconds", "6"],
                    new() { ["HOME"] = home, ["PULSE_SERVER"] = "unix:/nonexistent", ["XDG_RUNTIME_DIR"] = home }, 60), d, 0);
            }
        }
        if (Want("resource"))
        {
            var bin = Path.GetDirectoryName(Path.GetFullPath(exe))!;
            var files = Directory.GetFiles(Path.Combine(bin, "resources"), "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(bin, f)).Order(StringComparer.Ordinal).Where((f, i) => !quick || i % 6 == 0).ToList();
            var jobs = files.SelectMany(f => new[] { (f, "garbage"), (f, "missing") }).ToList();
            int workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
            var queue = new ConcurrentQueue<(string file, string how)>(jobs);
            var threads = Enumerable.Range(0, workers).Select(w => new Thread(() =>
            {
                var copy = Path.Combine(work, "bin" + w);
                CopyFolder(bin, copy);
                var copyExe = Path.Combine(copy, Path.GetFileName(exe));
                var random = new Random(1000 + w);
                while (queue.TryDequeue(out var job))
                {
                    var target = Path.Combine(copy, job.file);
                    var original = File.ReadAllBytes(target);
                    if (job.how == "missing") File.Delete(target);
                    else
                    {
                        var garbage = new byte[Math.Max(original.Length, 16)];
                        new Random(job.file.GetHashCode(StringComparison.Ordinal) & 0x7fffffff).NextBytes(garbage);
                        File.WriteAllBytes(target, garbage);
                    }
                    var d = Path.Combine(work, $"res{w}");
                    if (Directory.Exists(d)) Directory.Delete(d, true);
                    Directory.CreateDirectory(d);
                    foreach (var f in Directory.GetFiles(played)) File.Copy(f, Path.Combine(d, Path.GetFileName(f)));
                    Case($"{job.file} {job.how}", Exec(copyExe, Game(d), null, 120), d, 0, 1);
                    File.WriteAllBytes(target, original);
                }
            })).ToList();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();
        }

        audioLost?.Join();
        var list = outcomes.OrderBy(o => o.Case, StringComparer.Ordinal).ToList();
        foreach (var o in list.Where(o => !o.Ok || !o.Case.Contains(" garbage", StringComparison.Ordinal) && !o.Case.Contains(" missing", StringComparison.Ordinal)))
            Console.WriteLine($"{(o.Ok ? "ok  " : "FAIL")} {o.Case}: {o.Detail}");
        var res = list.Where(o => o.Case.EndsWith(" garbage", StringComparison.Ordinal) || o.Case.EndsWith(" missing", StringComparison.Ordinal)).ToList();
        if (res.Count > 0)
        {
            var stopped = res.Count(o => o.Ok && o.Detail.StartsWith("exit 1", StringComparison.Ordinal));
            var faulted = res.Where(o => o.Ok && o.Detail.StartsWith("exit 0", StringComparison.Ordinal) && o.Detail.Contains("error in ", StringComparison.Ordinal)).ToList();
            Console.WriteLine($"resources: {res.Count} cases ({res.Count / 2} files, garbage and missing), {res.Count(o => o.Ok)} held ({stopped} stopped with exit 1 and a sentence, the rest played on, {faulted.Count} of them reporting a fault of game code), {res.Count(o => !o.Ok)} failed");
            foreach (var o in faulted) Console.WriteLine($"  played on with a fault: {o.Case}: {o.Detail}");
            foreach (var g in res.Where(o => o.Ok && o.Detail.StartsWith("exit 1", StringComparison.Ordinal)).GroupBy(o => o.Detail).Take(20))
                Console.WriteLine($"  exit 1 ({g.Count()}): {g.First().Case} …: {g.Key}");
        }
        try { Directory.Delete(work, true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        int failed = list.Count(o => !o.Ok);
        Console.WriteLine($"hostile-env: {list.Count} cases, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// The sound server gone during play: a PulseAudio server of the case's own (a null sink, in a runtime folder of its
    /// own) carries the game's sound in the window; 3 s after the stage's play starts (as the trace says) the server is
    /// killed with SIGKILL, and the game plays the rest of the recorded game to its end and quits at --seconds. Besides
    /// the checks of every case: the game was heard through the server before (a stream of it on the sink), its trace
    /// shows the quit at --seconds, and the quit, from its trace line to the process's end, takes no longer than the
    /// audio shutdown's limit and a little more. Every wait is bounded; a run that outlives them is killed and fails.
    /// </summary>
    private static ((int Code, string Out, string Err) Run, string Data, List<string> Problems, string Note) AudioLost(
        string exe, string work, string data, string script, double seconds)
    {
        var problems = new List<string>();
        var xdg = Path.Combine(work, "xdg-audiolost");
        Directory.CreateDirectory(xdg);
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = xdg, ["PULSE_SERVER"] = null };
        var trace = Path.Combine(work, "audiolost.jsonl");
        using var server = Tool("pulseaudio", ["--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "-n",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=pomulost", "--log-target=stderr"], env);
        try
        {
            var ready = Stopwatch.StartNew();
            while (Exec("pactl", ["set-default-sink", "pomulost"], env, 10).Code != 0)
            {
                if (ready.Elapsed > TimeSpan.FromSeconds(15) || server.HasExited)
                    return ((-1, "", "the case's sound server did not start"), data, ["the case's sound server did not start"], "");
                Thread.Sleep(100);
            }
            bool heard = false, played = false;
            double killedAt = 0;
            long quitSeen = 0;
            var clock = Stopwatch.StartNew();
            bool Traced(string text)
            {
                try
                {
                    using var f = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                    return new StreamReader(f).ReadToEnd().Contains(text, StringComparison.Ordinal);
                }
                catch (IOException) { return false; }
            }
            var r = Exec(exe, ["--data-dir", data, "--seed", "5", "--input", script, "--seconds", seconds.ToString("0.###", Inv), "--trace", trace],
                env, (int)seconds + 60, afterStart: game =>
                {
                    while (!game.HasExited && clock.Elapsed.TotalSeconds < seconds + 30 && !(played = Traced("\"event\":\"stage.event\",\"name\":\"start\""))) Thread.Sleep(50);
                    if (!played) return;
                    Thread.Sleep(3000);
                    heard = Exec("pactl", ["list", "short", "sink-inputs"], env, 10).Out.Trim().Length > 0;
                    server.Kill();
                    server.WaitForExit();
                    killedAt = clock.Elapsed.TotalSeconds;
                    while (!game.HasExited && clock.Elapsed.TotalSeconds < seconds + 50 && !Traced("\"event\":\"quit\"")) Thread.Sleep(20);
                    quitSeen = Stopwatch.GetTimestamp();
                });
            double quitting = quitSeen == 0 ? double.NaN : Stopwatch.GetElapsedTime(quitSeen).TotalSeconds;
            if (!played) problems.Add("the stage's play never started");
            else if (!heard) problems.Add("the game's sound did not go through the case's sound server");
            if (!Traced("\"event\":\"quit\",\"reason\":\"seconds\"")) problems.Add("the trace shows no quit at --seconds");
            var limit = RaylibAudio.ShutdownLimit.TotalSeconds + 3;
            if (!(quitting <= limit)) problems.Add($"the quit took {quitting:0.00} s (more than {limit:0.#} s)");
            return (r, data, problems, $"server killed {killedAt:0.0} s into the run, quit {quitting:0.00} s; ");
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Starts a helper program whose output nobody reads.</summary>
    private static Process Tool(string tool, string[] args, Dictionary<string, string?> env)
    {
        var info = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v == null) info.Environment.Remove(k); else info.Environment[k] = v; }
        var p = Process.Start(info)!;
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    /// <summary>What is wrong with the run's stderr: a stack trace, an exception's name, or more than one sentence at exit 1.</summary>
    internal static IEnumerable<string> StderrProblems(string err, int code)
    {
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (lines.Any(l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal) && l.Contains('(', StringComparison.Ordinal)))
            yield return "a stack trace on stderr";
        if (lines.Any(l => l.Contains("Unhandled", StringComparison.Ordinal)))
            yield return "an unhandled exception on stderr";
        if (code == 1)
        {
            var failing = lines.Where(l => !l.StartsWith("warning:", StringComparison.Ordinal)).ToList();
            if (failing.Count != 1) yield return $"{failing.Count} lines besides warnings at exit 1 (one sentence expected)";
            else if (failing[0].Contains("Exception", StringComparison.Ordinal)) yield return "an exception's type name in the closing sentence";
        }
        if (code is not 0 and not 1 && code != 2) yield return $"exit code {code}";
    }

    private static (int Code, string Out, string Err) Exec(string exe, string[] args, Dictionary<string, string?>? env, int timeoutSeconds, Action<Process>? afterStart = null)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        if (env != null) foreach (var (k, v) in env) { if (v == null) info.Environment.Remove(k); else info.Environment[k] = v; }
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        afterStart?.Invoke(p);
        if (!p.WaitForExit(timeoutSeconds * 1000)) { p.Kill(true); p.WaitForExit(); return (-9, "", "timed out"); }
        return (p.ExitCode, output.Result, err.Result);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var dest = Path.Combine(to, Path.GetRelativePath(from, f));
            File.Copy(f, dest, true);
            if (!OperatingSystem.IsWindows() && Path.GetRelativePath(from, f) == Path.GetFileName(f) && !f.EndsWith(".dll", StringComparison.Ordinal))
                File.SetUnixFileMode(dest, File.GetUnixFileMode(f));
        }
    }

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx"))) return d.FullName;
        throw new InvalidOperationException("Pomu.slnx not found");
    }
}
