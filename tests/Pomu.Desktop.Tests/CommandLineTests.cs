/*
 * Runs the game's program with chosen command lines and judges it by what it leaves behind: the
 * exit code, the lines on standard output and standard error, the trace file, and the files in the
 * data folder. Most tests go through Pomunade.Run with a temporary folder of their own, so that
 * they share no files, and pass NoDisplay where the result must not depend on the machine's
 * screen. The hang-up test and the missing-configuration test start the process themselves, since
 * one must signal it while it runs and the other must run a changed copy. The helpers after the
 * hang-up test poll a live trace, send signals through libc and make the odd files that some cases
 * need.
 */
using System.Diagnostics;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The command line: bad arguments, the headless run, no display.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Environment changes given to a run: null stands for a variable that is not set, so neither
    /// an X nor a Wayland display is named, whatever the machine has.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>
    /// The last two rows join options that are well formed by themselves: a screenshot is refused
    /// because the run is headless, and a scene because of its name. 99999999999 is a number, but
    /// too large for 32 bits.
    /// </summary>
    [Theory]
    [InlineData("--window", "abc")]
    [InlineData("--window", "10x10")]
    [InlineData("--window", "1136x")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "soon")]
    [InlineData("--seed", "x")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "99999999999")]
    [InlineData("--lang", "fr")]
    [InlineData("--screenshot", "no-colon.png")]
    [InlineData("--screenshot", "-1:/tmp/a.png")]
    [InlineData("--no-such-option")]
    [InlineData("--headless", "--screenshot", "1:/tmp/a.png")]
    [InlineData("--headless", "--seconds", "1", "--scene", "no-such-scene")]
    public void Bad_arguments_exit_with_2_and_one_line(params string[] args)
    {
        var r = Pomunade.Run(args, NoDisplay);
        // True with r.ToString() is used instead of Equal so that a failure shows the run's result
        // and not just two differing numbers.
        Assert.True(r.ExitCode == 2, r.ToString());
        // Single fails on no line as well as on two, so it checks the count and gives back the
        // line in one step.
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("pomunade: ", line);
        // The option to be named is the last argument that starts with two dashes. For "--headless
        // --screenshot 1:/tmp/a.png" that is "--screenshot"; the value "-1:/tmp/a.png" has one
        // dash and is not taken for an option.
        Assert.Contains(args.Last(a => a.StartsWith("--")), line); // names the option
        // A .NET exception's full type name, such as System.FormatException, would put this text
        // in the line.
        Assert.DoesNotContain("System.", line);
        Assert.Equal("", r.Stdout.Trim());
    }

    [Fact]
    public void Help_and_version_exit_with_0()
    {
        var help = Pomunade.Run(["--help"], NoDisplay);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--lang", "--data-dir", "--seed", "--dev", "--window", "--fullscreen", "--headless", "--fps", "--seconds", "--input", "--screenshot", "--trace", "--scene", "--version" })
            Assert.Contains(option, help.Stdout);
        Assert.DoesNotContain("--uncapped", help.Stdout);
        var version = Pomunade.Run(["--version"], NoDisplay);
        Assert.Equal(0, version.ExitCode);
        // The pattern is tied to the start and not to the end, so a suffix after the three numbers
        // is accepted.
        Assert.Matches(@"^\d+\.\d+\.\d+", version.Stdout.Trim());
    }

    [Fact]
    public void A_headless_run_needs_no_display_and_saves_the_preferences()
    {
        using var dir = new TempDir();
        var trace = dir.File("trace.jsonl");
        var data = dir.File("data");
        var r = Pomunade.Run(["--headless", "--seconds", "2", "--scene", "demo", "--trace", trace, "--data-dir", data, "--seed", "7"], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("", r.Stderr.Trim());
        var lines = TraceFile.Read(trace);
        Assert.Equal(("start", "headless"), (lines[0].Str("event"), lines[0].Str("mode")));
        var quit = lines.Last(l => l.Str("event") == "quit");
        Assert.Equal("seconds", quit.Str("reason"));
        // Two seconds at 60 frames a second: 2 × 60 = 120, exact because a headless run counts its
        // length in frames, not by how fast the machine is.
        Assert.Equal(120, quit.Num("frames"));
        Assert.Equal(("prefs.save", "quit"), (lines[^1].Str("event"), lines[^1].Str("at"))); // the quit's own save comes last
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_headless_run_uses_the_local_game_service_of_the_data_folder_as_a_window_does()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        // The JSON stops after the colon, so it cannot be parsed. The one warning that names the
        // file shows that a headless run did read it; the run itself must still succeed.
        File.WriteAllText(Path.Combine(data, "gameservice.json"), "{\"bestScores\":");
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", data], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("gameservice.json", Assert.Single(r.StderrLines));
    }

    [LinuxFact]
    public void A_trace_that_fills_the_disk_is_one_warning_and_the_run_ends_normally()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        // Linux lets /dev/full be opened and fails each write with "no space left", so the fault
        // comes while the trace is being written and not when it is opened. The preferences must
        // be saved all the same.
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--trace", "/dev/full", "--data-dir", data], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("trace", Assert.Single(r.StderrLines));
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_headless_run_of_the_default_first_scene_ends_normally()
    {
        using var dir = new TempDir();
        var r = Pomunade.Run(["--headless", "--seconds", "2", "--data-dir", dir.File("data")], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Debug_lines_go_to_stderr_exactly_as_written_only_in_a_development_build(bool dev)
    {
        using var dir = new TempDir();
        var trace = dir.File("trace.jsonl");
        string[] args = ["--headless", "--seconds", "2", "--trace", trace, "--data-dir", dir.File("data")];
        var r = Pomunade.Run(dev ? [.. args, "--dev"] : args, NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The trace is the reference: its "log" events hold the lines as the game wrote them, in
        // order, to be compared with what was printed.
        var logged = TraceFile.Read(trace).Where(l => l.Str("event") == "log").Select(l => l.Str("line")).ToList();
        // The carriage return is cut off so that line ends of either kind compare equal with the
        // trace's text.
        var printed = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        // Without this check two empty lists would be equal and the development case would pass
        // with nothing shown.
        if (dev) Assert.NotEmpty(logged); // the game's first scene writes debug lines
        // Without --dev the expected list is empty whatever the trace holds, so a single line on
        // standard error fails the test.
        Assert.Equal(dev ? logged : [], printed);
    }

    [LinuxFact]
    public void Without_a_display_a_window_run_fails_with_one_line()
    {
        using var dir = new TempDir();
        // There is no --headless here, so a window is asked for; the message must point the player
        // to that option.
        var r = Pomunade.Run(["--seconds", "1", "--data-dir", dir.File("data")], NoDisplay);
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("display", line);
        Assert.Contains("--headless", line);
    }

    [DisplayFact]
    public void An_unreachable_display_fails_with_one_line_and_no_crash()
    {
        using var dir = new TempDir();
        // Here a display is named, but with a number that no X server is expected to have. Wayland
        // is unset so that the window library cannot turn to it instead. The failure is then that
        // of opening the window, which the message must say.
        var r = Pomunade.Run(["--seconds", "1", "--data-dir", dir.File("data")], new Dictionary<string, string?> { ["DISPLAY"] = ":9876", ["WAYLAND_DISPLAY"] = null });
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("window", line);
    }

    [Fact]
    public void A_bad_input_script_fails_with_one_line_naming_the_line()
    {
        using var dir = new TempDir();
        var input = dir.File("input.jsonl");
        File.WriteAllLines(input, ["{\"t\":0.5,\"type\":\"down\",\"x\":0.5,\"y\":0.5}", "{\"t\":1,\"type\":\"jump\"}"]);
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--input", input, "--data-dir", dir.File("data")], NoDisplay);
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Contains("line 2", line);
    }

    /// <summary>A requested output or input that cannot be had is a failure (exit 1), said in one line that names it.</summary>
    [Theory]
    [InlineData("--trace", "no-such-folder/trace.jsonl", "does not exist")]
    [InlineData("--trace", ".", "is a folder")]
    [InlineData("--input", ".", "is a folder")]
    [InlineData("--input", "no-such-script.jsonl", "no such file")]
    public void An_output_or_input_that_cannot_be_had_fails_with_one_line(string option, string path, string fault)
    {
        using var dir = new TempDir();
        // Combined with ".", the path is the temporary folder itself, which exists but is no file;
        // the other paths lead to things that are not there.
        var target = Path.Combine(dir.Path, path);
        var r = Pomunade.Run(["--headless", "--seconds", "1", option, target, "--data-dir", dir.File("data")], NoDisplay);
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(fault, line);
        // The program must refuse a trace in a missing folder, not make the folder for it.
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "no-such-folder")));
    }

    /// <summary>
    /// Odd things given as paths: each is refused at once with one sentence that names it (exit 2 for what the game's
    /// own limits refuse, 1 for what cannot be read), with no exception's name or stack trace, and the data folder's
    /// files are left as they were.
    /// </summary>
    [LinuxTheory]
    [InlineData("endless input", 2, "line 1 is longer than")]
    [InlineData("input over the size limit", 2, "more than 16 MiB")]
    [InlineData("input line over the size limit", 2, "line 2 is longer than")]
    [InlineData("input a FIFO nobody writes", 1, "pipe")]
    [InlineData("trace a FIFO nobody reads", 1, "a pipe that nobody reads")]
    [InlineData("trace prefs.json", 2, "the game's own files")]
    [InlineData("trace the backup of prefs.json", 2, "the game's own files")]
    [InlineData("trace settings.json", 2, "the game's own files")]
    [InlineData("trace gameservice.json", 2, "the game's own files")]
    [InlineData("trace the share picture", 2, "the game's own files")]
    [InlineData("trace a link to prefs.json", 2, "the game's own files")]
    [InlineData("trace prefs.json through a linked folder", 2, "the game's own files")]
    [InlineData("trace prefs.json by a path with ..", 2, "the game's own files")]
    public void An_odd_path_is_refused_with_one_sentence(string odd, int exit, string says)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var prefs = Path.Combine(data, FilePreferenceStore.FileName);
        // Known contents, so that a run that wrote over or saved the preferences would be seen in
        // the comparison at the end.
        File.WriteAllText(prefs, "{\"int\":{\"INITPREFS\":1},\"float\":{},\"string\":{}}");
        var script = dir.File("script.jsonl");
        // Both helpers give the option first and its path second; the check on given[1] below
        // relies on that order.
        string[] Trace(string path) => ["--trace", path];
        string[] Input(string path) => ["--input", path];
        var given = odd switch
        {
            "endless input" => Input("/dev/zero"),
            "input over the size limit" => Input(Sparse(script, ScriptFile.MaxBytes + 1)),
            "input line over the size limit" => Input(Written(script, "{\"t\":1,\"type\":\"key\",\"key\":\"Escape\"}\n#" + new string('x', ScriptFile.MaxLineBytes) + "\n")),
            "input a FIFO nobody writes" => Input(Fifo(dir.File("fifo"))),
            "trace a FIFO nobody reads" => Trace(Fifo(dir.File("fifo"))),
            "trace prefs.json" => Trace(prefs),
            "trace the backup of prefs.json" => Trace(prefs + ".bak"),
            "trace settings.json" => Trace(Path.Combine(data, SettingsFile.FileName)),
            "trace gameservice.json" => Trace(Path.Combine(data, LocalGameService.FileName)),
            "trace the share picture" => Trace(Path.Combine(data, Game.GameManager.ShareImageName)),
            "trace a link to prefs.json" => Trace(Linked(dir.File("trace.jsonl"), prefs)),
            "trace prefs.json through a linked folder" => Trace(Path.Combine(Linked(dir.File("elsewhere"), data), FilePreferenceStore.FileName)),
            "trace prefs.json by a path with .." => Trace(Path.Combine(data, "..", "data", FilePreferenceStore.FileName)),
            _ => throw new ArgumentException(odd),
        };
        // Taken after the case is set up and before the run, so that just the run's own changes
        // can differ.
        var before = Directory.GetFiles(data).ToDictionary(f => f, File.ReadAllText);
        // /dev/zero has no end, and opening a FIFO with nobody at its other end blocks by default,
        // so a program that did not refuse them would hang; the limit bounds the wait.
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", data, .. given], NoDisplay, TimeSpan.FromSeconds(30));
        Assert.True(r.ExitCode == exit, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("pomunade: ", line);
        Assert.Contains(says, line);
        // The path must appear as it was given, with its link or its "..", and not as the file it
        // leads to.
        Assert.Contains(given[1], line);
        Assert.DoesNotContain("Exception", line);
        Assert.DoesNotContain("System.", line);
        // Each file that was there before is read again; one that was deleted makes the reading
        // throw, which fails the test too.
        Assert.All(before, file => Assert.Equal(file.Value, File.ReadAllText(file.Key)));
    }

    [Fact]
    public void A_trace_beside_the_game_s_own_files_is_written()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var trace = Path.Combine(data, "prefs.trace.jsonl"); // starts like an own file's name, but is none of them
        // The folder is made before the run because a trace into a folder that does not exist is
        // refused.
        Directory.CreateDirectory(data);
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", data, "--trace", trace], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal("start", TraceFile.Read(trace)[0].Str("event"));
    }

    [LinuxFact]
    public void A_trace_into_a_FIFO_that_is_read_is_written_whole()
    {
        using var dir = new TempDir();
        var fifo = Fifo(dir.File("fifo"));
        // Opened to read and write, the FIFO has its reader at once (and never sees its end: the quit's save ends the reading).
        using var end = new FileStream(fifo, FileMode.Open, FileAccess.ReadWrite);
        // Read on another thread while the run goes on: a FIFO holds a limited amount, and the
        // game would block on a full one if reading began after the run.
        var read = Task.Run(() =>
        {
            var reader = new StreamReader(end);
            var lines = new List<string>();
            while (reader.ReadLine() is string line)
            {
                lines.Add(line);
                if (line.Contains("\"at\":\"quit\"", StringComparison.Ordinal)) break;
            }
            return lines;
        });
        var r = Pomunade.Run(["--headless", "--seconds", "1", "--data-dir", dir.File("data"), "--trace", fifo], NoDisplay);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(read.Wait(TimeSpan.FromSeconds(30)), "the trace's last line never came");
        Assert.Contains("\"event\":\"start\"", read.Result[0]);
    }

    [Fact]
    public void The_list_of_the_game_s_own_files_holds_every_file_it_keeps_in_the_data_folder()
    {
        Assert.Contains(Game.GameManager.ShareImageName, DataFolderFiles.Names);
        using var dir = new TempDir();
        var data = dir.File("data");
        // A window run keeps every file it writes but the share picture; a headless one is enough where no display is.
        string[] args = ["--seconds", "2", "--data-dir", data];
        // Display.Missing is null where a display can be used. The test's own environment is kept
        // here, as the window needs it.
        var r = Pomunade.Run(Display.Missing == null ? args : ["--headless", .. args]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // OwnFileAt gives null for a path that is not on the list, so a file the game newly keeps
        // and nobody listed fails here.
        Assert.All(Directory.GetFiles(data), f => Assert.NotNull(DataFolderFiles.OwnFileAt(f, data)));
    }

    /// <summary>
    /// A hang-up ends the run as closing the window does, the saves made: sent as a signal, and for real, as the
    /// terminal the game runs in goes away (a pseudo-terminal whose other end is killed).
    /// </summary>
    [LinuxTheory]
    [InlineData("signal")]
    [InlineData("terminal closed")]
    public void A_hang_up_ends_the_run_with_the_saves_on_disk(string how)
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var trace = dir.File("trace.jsonl");
        // The length is far beyond what the test waits for, so that the hang-up ends the run; had
        // the seconds run out, the quit's reason would not be "interrupted".
        string[] game = [Pomunade.DotnetHost(), Path.Combine(Pomunade.BinFolder, "pomunade.dll"), "--headless", "--autoplay", "--dev", "--seconds", "100000", "--seed", "3", "--data-dir", data, "--trace", trace];
        if (how == "terminal closed" && !File.Exists("/usr/bin/script")) return; // util-linux's script gives the pseudo-terminal
        // The process started is the game itself in the signal case and script, the game's parent,
        // in the other, so p.Id and p.ExitCode mean different things below. Script takes the
        // command as one string for a shell, hence the single quotes around each word; they hold
        // as long as no word contains one.
        var psi = how == "signal" ? new ProcessStartInfo(game[0]) : new ProcessStartInfo("/usr/bin/script");
        if (how == "signal") foreach (var a in game[1..]) psi.ArgumentList.Add(a);
        // exec: the game itself leads the terminal's session, as a game started from a terminal's shell does.
        else foreach (var a in new[] { "-q", "-e", "-c", "exec " + string.Join(' ', game.Select(a => "'" + a + "'")), "/dev/null" }) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        using var p = Process.Start(psi)!;
        // Both streams are read all along, since a child blocks once a redirected pipe is full.
        var stderr = p.StandardError.Drain();
        _ = p.StandardOutput.Drain();
        try
        {
            // Until a game has ended and been saved.
            Assert.True(Until(() => Lines(trace).Any(l => l.Contains("\"award\"", StringComparison.Ordinal)), TimeSpan.FromSeconds(60)), "no game ended");
            // Used in the failure message alone, to tell how far the game got after the hang-up.
            int before = Lines(trace).Count;
            if (how == "signal") Signal("HUP", p.Id);
            else Signal("KILL", p.Id); // the terminal's other end dies: the system hangs the game up
            // The trace is watched and not the process: in the terminal case p dies at once while
            // the game is still saving.
            Assert.True(Until(() => Lines(trace).LastOrDefault()?.Contains("\"at\":\"quit\"", StringComparison.Ordinal) == true, TimeSpan.FromSeconds(30)),
                $"the run did not end with its quit's save: {Lines(trace).Count - before} trace lines since the hang-up, the game {(p.HasExited ? "ended" : "still running")}; the last: {Lines(trace).LastOrDefault()}");
        }
        finally
        {
            // With script dead, the game is no longer under p, so killing p's tree would miss it.
            // It is looked for by its data folder, which no other run shares.
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            if (GameRunningOn(data) is int left) Signal("KILL", left);
        }
        p.WaitForExit();
        // In the terminal case p is the killed script, whose exit code says nothing of the game.
        if (how == "signal") Assert.True(p.ExitCode == 0, stderr.Result);
        var lines = TraceFile.Read(trace);
        Assert.Equal("interrupted", lines.Last(l => l.Str("event") == "quit").Str("reason"));
        // On disk, as the next run reads it: the best score and a title count for every game played.
        var awards = lines.Where(l => l.Str("event") == "award").ToList();
        // Read back from the files and not from the trace, since a trace line alone does not prove
        // that the save reached the disk.
        var stored = Pomu.Bench.KillDuringSave.Read(data, Game.GameConfig.Load(Path.Combine(Pomunade.RepoRoot, "resources")));
        Assert.True(stored.Clean, stored.Why);
        // The wait above saw at least one award, so Max has a value to return.
        Assert.Equal(awards.Max(a => a.Num("score")), stored.High);
        // Each award adds one to one title's count: after three games the counts must add up to 3,
        // however the titles are spread.
        Assert.Equal(awards.Count, stored.Counts.Values.Sum());
    }

    /// <summary>The process of a game still running on the data folder (its command line names it), or null.</summary>
    private static int? GameRunningOn(string data)
    {
        foreach (var proc in Directory.GetDirectories("/proc"))
        {
            // Folders in /proc with a number for a name are processes; the rest are skipped.
            if (!int.TryParse(Path.GetFileName(proc), out var pid)) continue;
            try
            {
                // The command line's arguments are separated by zero characters, and one must
                // equal the folder exactly. Script holds the whole game command as a single
                // argument, so it does not match, and the test's own process is left out.
                if (File.ReadAllText(Path.Combine(proc, "cmdline")).Split('\0').Contains(data) && pid != Environment.ProcessId) return pid;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>
    /// Reads the trace while the game may still be writing it, so the sharing flags must allow a
    /// writer. A trace not yet made counts as no lines. The last line may be half written; callers
    /// look for a piece of text in it and ask again, so that does no harm.
    /// </summary>
    private static List<string> Lines(string file)
    {
        try
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(f).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();
        }
        catch (FileNotFoundException) { return []; }
    }

    /// <summary>
    /// Asks every 50 ms. The condition is tried before the clock is looked at, so it is tested at
    /// least once, and false means that it failed and the limit had passed.
    /// </summary>
    private static bool Until(Func<bool> done, TimeSpan limit)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>
    /// "HUP" is signal 1; any other name sends 9, KILL. The system's kill returns 0 on success, so
    /// a process that is already gone fails the test.
    /// </summary>
    private static void Signal(string signal, int pid) => Assert.Equal(0, kill(pid, signal == "HUP" ? 1 : 9));

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Setting the length writes no data: the file reads as zeros and need not fill the disk. Like
    /// the next three helpers it returns the path it made, so that it can stand inside an argument.
    /// </summary>
    private static string Sparse(string file, long length)
    {
        using (var f = File.Create(file)) f.SetLength(length);
        return file;
    }

    private static string Written(string file, string text)
    {
        File.WriteAllText(file, text);
        return file;
    }

    /// <summary>
    /// Used for a file and for a folder alike; on Linux, where its callers run, a symbolic link is
    /// the same for both.
    /// </summary>
    private static string Linked(string link, string target)
    {
        File.CreateSymbolicLink(link, target);
        return link;
    }

    /// <summary>
    /// The mode is octal 600: reading and writing for the owner, nothing for others.
    /// </summary>
    private static string Fifo(string path)
    {
        Assert.Equal(0, mkfifo(path, 0b110_000_000));
        return path;
    }

    /// <summary>
    /// Linux takes the path as bytes, so it is passed as UTF-8 text.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);

    [DisplayFact]
    public void Screenshots_after_the_end_are_warned_of_and_one_into_a_missing_folder_fails()
    {
        using var dir = new TempDir();
        // The picture is due at 3 seconds and the run ends at 0.5, so it cannot be taken: a
        // warning, and still exit 0.
        var late = Pomunade.Run(["--scene", "demo", "--seconds", "0.5", "--screenshot", $"3:{dir.File("late.png")}", "--data-dir", dir.File("data")]);
        Assert.True(late.ExitCode == 0, late.ToString());
        // The filter lets other lines stand on standard error, which a window run may print.
        Assert.Single(late.StderrLines, l => l.Contains("late.png") && l.Contains("after the run ends"));
        // Due at 0.1 seconds, within the run, but the folder "none" is not made: here the picture
        // was asked for and lost, so the run fails.
        var lost = Pomunade.Run(["--scene", "demo", "--seconds", "0.5", "--screenshot", $"0.1:{dir.File("none/shot.png")}", "--data-dir", dir.File("data")]);
        Assert.True(lost.ExitCode == 1, lost.ToString());
        Assert.Contains("does not exist", Assert.Single(lost.StderrLines, l => l.StartsWith("pomunade: ")));
    }

    [Fact]
    public void A_missing_configuration_stops_the_game_at_start_naming_the_file()
    {
        // A copy of the executable's folder without the configuration file.
        using var dir = new TempDir();
        var bin = dir.File("bin");
        CopyTree(Pomunade.BinFolder, bin);
        // Deleted from the copy, so that the folder the other tests run from stays whole.
        File.Delete(Path.Combine(bin, "resources", "Config", "game.json"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(bin, "pomunade.dll"));
        foreach (var a in new[] { "--headless", "--seconds", "1", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Read to its end before waiting for the exit; the other way round, a child with much to
        // say could block on a full pipe.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("game.json", line);
    }

    /// <summary>
    /// Copies a folder with its subfolders, each by a call of its own. The target must not lie
    /// inside the source, or the copy would meet itself, and must not hold files of the same names,
    /// as File.Copy throws on those.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
