/*
 * Runs the game with a window through Pomunade.Run and judges it from outside: by the size of its
 * screenshot, its trace events, its saved settings and its stderr. Run names the screenshot and
 * trace after the run but keeps one data folder per TempDir, so several runs in a test follow each
 * other like starts by one player. Key presses and pointer moves come from scripts of one JSON
 * event per line, timed in seconds.
 */
using System.Text.Json;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The desktop window's own behaviour: full screen, the window's place between runs, the pointer's shape.</summary>
public class DesktopWindowTests
{
    private static (int W, int H) Shot(string file) { var p = Png.Read(file); return (p.Width, p.Height); }

    private static RunResult Run(TempDir dir, string name, params string[] more)
    {
        // The picture is taken at 2 s and the run ends at 2.2 s, so a scripted event must come
        // before 2 s to show in it; the F11 presses are at 1.0 and 0.8.
        var args = new List<string> { "--lang", "en", "--data-dir", dir.File("data"), "--seconds", "2.2", "--screenshot", $"2:{dir.File(name + ".png")}",
            "--trace", dir.File(name + ".jsonl") };
        args.AddRange(more);
        var r = Pomunade.Run(args);
        Assert.True(r.ExitCode == 0, r.ToString());
        return r;
    }

    /// <summary>
    /// A trace can hold several window events, and the last one tells how the run ended. Last
    /// throws when there is none, which fails the test.
    /// </summary>
    private static JsonElement WindowLine(TempDir dir, string name) =>
        TraceFile.Read(dir.File(name + ".jsonl")).Last(e => e.Str("event") == "window");

    [DisplayFact]
    public void F11_fills_the_monitor_the_next_run_opens_so_and_the_window_options_override_it()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("f11.jsonl"), "{\"t\":1.0,\"type\":\"key\",\"key\":\"F11\"}\n");
        Run(dir, "first", "--input", dir.File("f11.jsonl"));
        var line = WindowLine(dir, "first");
        Assert.True(line.GetProperty("fullscreen").GetBoolean());
        // The monitor's size is taken from the trace, so the test does not depend on one screen
        // resolution.
        var monitor = ((int)line.Num("monitorWidth"), (int)line.Num("monitorHeight"));
        Assert.Equal(monitor, Shot(dir.File("first.png")));
        var saved = new SettingsFile(dir.File("data"), "English").Window!.Value;
        Assert.True(saved.Fullscreen);
        // Although the window filled the monitor, the saved size is still the windowed one. The
        // fourth run needs it to get back to 1136x640.
        Assert.Equal((1136, 640), (saved.Width, saved.Height));

        // Restored full screen; --window opens a window of its size instead, for that run only.
        Run(dir, "second");
        Assert.Equal(monitor, Shot(dir.File("second.png")));
        Run(dir, "third", "--window", "800x600");
        Assert.Equal((800, 600), Shot(dir.File("third.png")));
        // The fourth run relies on this: its single F11 leaves full screen only because --window
        // in the third run did not change the saved state.
        Assert.True(new SettingsFile(dir.File("data"), "English").Window!.Value.Fullscreen);

        // The next run opens full screen again; F11 brings back the window as it stood before the first F11.
        File.WriteAllText(dir.File("back.jsonl"), "{\"t\":0.8,\"type\":\"key\",\"key\":\"F11\"}\n");
        Run(dir, "fourth", "--input", dir.File("back.jsonl"));
        Assert.False(WindowLine(dir, "fourth").GetProperty("fullscreen").GetBoolean());
        Assert.Equal((1136, 640), Shot(dir.File("fourth.png")));
        Assert.True(new SettingsFile(dir.File("data"), "English").Window!.Value is { Fullscreen: false, Width: 1136, Height: 640 });
    }

    [DisplayTheory]
    // the saved window → the size the next run opens at
    [InlineData(20, 10, 600, 400, 600, 400)]
    [InlineData(9000, 10, 600, 400, 1136, 640)]   // off every monitor: the default window
    [InlineData(0, 0, 16000, 9000, 1136, 640)]    // larger than any monitor
    public void The_window_opens_at_its_last_size_only_where_it_still_fits(int x, int y, int w, int h, int expectW, int expectH)
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        var s = new SettingsFile(dir.File("data"), "English") { Window = new SettingsFile.WindowPlace(x, y, w, h, false) };
        s.Save();
        Run(dir, "run");
        // The size alone is compared. The saved position counts through the fallback: with x at
        // 9000 the 600x400 window is not used and the picture is 1136x640.
        Assert.Equal((expectW, expectH), Shot(dir.File("run.png")));
    }

    [DisplayFact]
    public void A_window_larger_than_the_screen_opens_at_the_screens_size_with_one_warning()
    {
        using var dir = new TempDir();
        var r = Run(dir, "big", "--window", "16384x16384");
        var warning = Assert.Single(r.StderrLines, l => l.Contains("16384x16384"));
        // Groups 1 and 2 are the screen's size, 3 and 4 the size the window opens at; the two
        // pairs must agree, and the screenshot must match them.
        var size = System.Text.RegularExpressions.Regex.Match(warning, @"does not fit the screen \((\d+)x(\d+)\); it opens at (\d+)x(\d+)\.$");
        Assert.True(size.Success, warning);
        int W(int group) => int.Parse(size.Groups[group].Value);
        Assert.Equal((W(1), W(2)), (W(3), W(4)));
        // The upper bound is one below the 16384 asked for, so a window that was not made smaller
        // fails here.
        Assert.InRange(W(3), 64, 16383);
        Assert.Equal((W(3), W(4)), Shot(dir.File("big.png")));
    }

    [DisplayFact]
    public void A_damaged_settings_file_is_one_warning_and_the_game_runs()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("data"));
        // The text breaks off inside the window object, so it is not complete JSON.
        File.WriteAllText(dir.File("data/settings.json"), "{\"format\":\"pomunade-settings\",\"version\":1,\"window\":{");
        var r = Run(dir, "run");
        Assert.Single(r.StderrLines, l => l.Contains("settings.json"));
        Assert.Equal((1136, 640), Shot(dir.File("run.png")));
    }

    [DisplayFact]
    public void The_pointer_becomes_a_hand_over_the_start_button_and_an_arrow_again_off_it()
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("moves.jsonl"), string.Join('\n',
            "{\"t\":3.9,\"type\":\"key\",\"key\":\"Escape\"}",
            "{\"t\":4.3,\"type\":\"move\",\"x\":0.5,\"y\":0.47}",
            "{\"t\":4.8,\"type\":\"move\",\"x\":0.1,\"y\":0.6}") + "\n");
        // Run is not used here because its 2.2 s would be over before the first event at 3.9 s.
        var r = Pomunade.Run(["--lang", "en", "--data-dir", dir.File("data"), "--seconds", "5.2", "--input", dir.File("moves.jsonl"), "--trace", dir.File("t.jsonl")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var shapes = TraceFile.Read(dir.File("t.jsonl")).Where(e => e.Str("event") == "cursor").Select(e => e.Str("shape"));
        // The whole sequence is compared, so an extra cursor event, such as one for the arrow at
        // the start or a repeated hand, would fail too.
        Assert.Equal(["hand", "arrow"], shapes);
    }
}
