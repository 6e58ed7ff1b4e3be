namespace Pomu.Desktop.Tests;

/// <summary>The command line: bad arguments, the headless run, no display.</summary>
public class CommandLineTests
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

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
        Assert.True(r.ExitCode == 2, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.StartsWith("pomunade: ", line);
        Assert.Contains(args.Last(a => a.StartsWith("--")), line); // names the option
        Assert.DoesNotContain("System.", line);
        Assert.Equal("", r.Stdout.Trim());
    }

    [Fact]
    public void Help_and_version_exit_with_0()
    {
        var help = Pomunade.Run(["--help"], NoDisplay);
        Assert.Equal(0, help.ExitCode);
        foreach (var option in new[] { "--lang", "--data-dir", "--seed", "--dev", "--window", "--fullscreen", "--headless", "--seconds", "--input", "--screenshot", "--trace", "--scene", "--version" })
            Assert.Contains(option, help.Stdout);
        Assert.DoesNotContain("--uncapped", help.Stdout);
        var version = Pomunade.Run(["--version"], NoDisplay);
        Assert.Equal(0, version.ExitCode);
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
        var logged = TraceFile.Read(trace).Where(l => l.Str("event") == "log").Select(l => l.Str("line")).ToList();
        var printed = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        if (dev) Assert.NotEmpty(logged); // the game's first scene writes debug lines
        Assert.Equal(dev ? logged : [], printed);
    }

    [LinuxFact]
    public void Without_a_display_a_window_run_fails_with_one_line()
    {
        using var dir = new TempDir();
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
        var target = Path.Combine(dir.Path, path);
        var r = Pomunade.Run(["--headless", "--seconds", "1", option, target, "--data-dir", dir.File("data")], NoDisplay);
        Assert.True(r.ExitCode == 1, r.ToString());
        var line = Assert.Single(r.StderrLines);
        Assert.Contains(fault, line);
        Assert.False(Directory.Exists(Path.Combine(dir.Path, "no-such-folder")));
    }

    [DisplayFact]
    public void Screenshots_after_the_end_are_warned_of_and_one_into_a_missing_folder_fails()
    {
        using var dir = new TempDir();
        var late = Pomunade.Run(["--scene", "demo", "--seconds", "0.5", "--screenshot", $"3:{dir.File("late.png")}", "--data-dir", dir.File("data")]);
        Assert.True(late.ExitCode == 0, late.ToString());
        Assert.Single(late.StderrLines, l => l.Contains("late.png") && l.Contains("after the run ends"));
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
        File.Delete(Path.Combine(bin, "resources", "Config", "game.json"));
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(bin, "pomunade.dll"));
        foreach (var a in new[] { "--headless", "--seconds", "1", "--data-dir", dir.File("data") }) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(1, p.ExitCode);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("game.json", line);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
