using System.Diagnostics;
using System.Text.Json;

namespace Pomu.Desktop.Tests;

/// <summary>A fact that plays the window through real X events under a real window manager (Xvfb, openbox, xdotool).</summary>
public sealed class WindowManagerFactAttribute : FactAttribute
{
    public WindowManagerFactAttribute() { if (WindowManagerDisplay.Missing is string why) Skip = why; }
}

/// <summary>
/// A display of the tests' own (Xvfb) with the openbox window manager on it, so that its focus changes and
/// minimising touch no other test's window. Made once for the tests of <see cref="WindowManagerTests"/>, which run
/// one after another.
/// </summary>
public sealed class WindowManagerDisplay : IDisposable
{
    private static readonly string[] Tools = ["Xvfb", "openbox", "xdotool", "xprop"];

    /// <summary>Why these tests cannot run here, or null.</summary>
    public static string? Missing { get; } = !OperatingSystem.IsLinux() ? "Linux only (X11 window manager)"
        : Tools.FirstOrDefault(t => Which(t) == null) is string tool ? $"{tool} is not installed (apt-get install xvfb openbox xdotool x11-utils)" : null;

    public string Name { get; } = "";
    private readonly Process? server, manager;

    public WindowManagerDisplay()
    {
        if (Missing != null) return;
        // A display number nobody uses: its lock file and socket are free, and the server takes it.
        for (int n = 150 + Environment.ProcessId % 50; n < 400 && server == null; n += 7)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var p = Process.Start(new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x800x24", "-nolisten", "tcp"])
            { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}")) { if (!p.HasExited) p.Kill(); p.Dispose(); continue; }
            server = p;
            Name = $":{n}";
        }
        if (server == null) throw new InvalidOperationException("no Xvfb display could be started");
        manager = Process.Start(new ProcessStartInfo("openbox") { Environment = { ["DISPLAY"] = Name }, UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true })!;
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginErrorReadLine();
        manager.BeginOutputReadLine();
        // The manager is in charge once it names itself on the root window.
        var ready = DateTime.UtcNow.AddSeconds(15);
        while (DateTime.UtcNow < ready && !Tool("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id")) Thread.Sleep(100);
    }

    /// <summary>Runs an X tool on this display; its standard output.</summary>
    public string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.Drain();
        _ = p.StandardError.Drain();
        if (!p.WaitForExit(15000)) p.Kill();
        return output.Result;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    /// <summary>Ends the manager, then the server, each asked to end (so the server removes its lock file and socket) and killed only if it does not.</summary>
    public void Dispose()
    {
        foreach (var p in new[] { manager, server })
        {
            if (p == null) continue;
            try
            {
                if (!p.HasExited && (kill(p.Id, SIGTERM) != 0 || !p.WaitForExit(5000))) p.Kill();
                p.WaitForExit(5000);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    /// <summary>Asks a process to end (SIGTERM).</summary>
    public static void Terminate(int pid) => kill(pid, SIGTERM);

    private const int SIGTERM = 15;
    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}

/// <summary>
/// The game in a window managed by openbox, played with real X events from xdotool: presses and key taps shorter than
/// a frame, minimising during the stage, and the window's class for the desktop's launcher.
/// </summary>
[Collection(nameof(WindowPlayCollection))]
public class WindowManagerTests(WindowManagerDisplay display) : IClassFixture<WindowManagerDisplay>
{
    /// <summary>Starts the game on the managed display and plays <paramref name="play"/> while it runs; the run's trace.</summary>
    private List<JsonElement> Play(TempDir dir, string[] args, Action<Process, string, Func<Func<JsonElement, bool>, JsonElement>> play)
    {
        var trace = dir.File("trace.jsonl");
        var all = new List<string> { "--lang", "en", "--data-dir", dir.File("data"), "--trace", trace, "--seconds", "60" };
        all.AddRange(args);
        var r = Pomunade.Run(all, new Dictionary<string, string?> { ["DISPLAY"] = display.Name }, TimeSpan.FromSeconds(90), p =>
        {
            JsonElement WaitFor(Func<JsonElement, bool> what)
            {
                var until = DateTime.UtcNow.AddSeconds(30);
                while (DateTime.UtcNow < until && !p.HasExited)
                {
                    if (File.Exists(trace))
                        foreach (var line in ReadLines(trace))
                            if (what(line)) return line;
                    Thread.Sleep(50);
                }
                Assert.Fail($"the trace never showed what the test waits for; it has: {(File.Exists(trace) ? string.Join('\n', File.ReadLines(trace).TakeLast(12)) : "nothing")}");
                return default;
            }
            string window = "";
            var found = DateTime.UtcNow.AddSeconds(30);
            while (window.Length == 0 && DateTime.UtcNow < found && !p.HasExited)
            {
                window = display.Tool("xdotool", "search", "--onlyvisible", "--pid", p.Id.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                if (window.Length == 0) Thread.Sleep(100);
            }
            Assert.True(window.Length > 0, "the game's window never showed");
            try { play(p, window, WaitFor); }
            finally
            {
                // A normal end, as a logout would make it.
                if (!p.HasExited) WindowManagerDisplay.Terminate(p.Id);
            }
        });
        Assert.True(r.ExitCode == 0, r.ToString());
        return ReadLines(trace);
    }

    // The trace is read while the game writes it: a last line still being written is left for the next look.
    private static List<JsonElement> ReadLines(string file)
    {
        var list = new List<JsonElement>();
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is string line)
        {
            try { list.Add(JsonDocument.Parse(line).RootElement.Clone()); }
            catch (JsonException) { break; }
        }
        return list;
    }

    private static bool Is(JsonElement e, string evt, string? name = null) =>
        e.Str("event") == evt && (name == null || e.Str("name") == name);

    [WindowManagerFact]
    public void Key_taps_and_a_click_shorter_than_a_frame_are_each_taken_and_the_class_is_the_launchers()
    {
        using var dir = new TempDir();
        var lines = Play(dir, [], (p, window, waitFor) =>
        {
            // The launcher pairs the window with its entry by the window's class.
            var startup = File.ReadLines(Path.Combine(Pomunade.RepoRoot, "tools", "packaging", "pomunade.desktop"))
                .Single(l => l.StartsWith("StartupWMClass=", StringComparison.Ordinal))["StartupWMClass=".Length..];
            var props = display.Tool("xprop", "-id", window, "WM_CLASS", "WM_NAME");
            Assert.Contains($"WM_CLASS(STRING) = \"{startup}\", \"{startup}\"", props);
            Assert.Contains("WM_NAME(STRING) = \"Pomu Nade\"", props);

            // A first run: the game-service question opens when the logo lands (it marks itself asked: a save).
            var title = waitFor(e => Is(e, "scene", "title"));
            var asked = waitFor(e => Is(e, "prefs.save") && e.Num("t") > title.Num("t") + 1.5);
            Thread.Sleep(300);
            // Each key pressed and let go at once, well inside one frame.
            display.Tool("xdotool", "key", "--delay", "0", "Escape");
            waitFor(e => Is(e, "prefs.save") && e.Num("t") > asked.Num("t"));
            display.Tool("xdotool", "key", "--delay", "0", "F11");
            waitFor(e => Is(e, "window") && e.GetProperty("fullscreen").GetBoolean());
            display.Tool("xdotool", "key", "--delay", "0", "F11");
            waitFor(e => Is(e, "window") && !e.GetProperty("fullscreen").GetBoolean());
            Thread.Sleep(300);
            // The start button, pressed and released with no time between.
            display.Tool("xdotool", "mousemove", "--window", window, "568", "339", "sleep", "0.3", "mousedown", "1", "mouseup", "1");
            waitFor(e => Is(e, "scene", "stage"));
        });
        // Esc answered the question "no" (Enter would have said yes, and the start would then have been pressed by nothing).
        using (var prefs = JsonDocument.Parse(File.ReadAllText(dir.File("data/prefs.json"))))
            Assert.True(prefs.RootElement.GetProperty("int").TryGetProperty("GAMECENTERONOFF", out var on) && on.GetInt32() == 0, "the question was not answered no");
        Assert.Equal(1, lines.Count(e => Is(e, "scene", "stage")));
    }

    [WindowManagerFact]
    public void Minimising_the_window_during_the_stage_opens_the_pause_window_stops_the_clock_and_draws_nothing()
    {
        using var dir = new TempDir();
        JsonElement pause = default;
        // Asked for while the window is minimised: taken only once it is drawn again.
        var lines = Play(dir, ["--scene", "stage", "--screenshot", $"5.5:{dir.File("shot.png")}"], (p, window, waitFor) =>
        {
            waitFor(e => Is(e, "stage.event", "start"));
            Thread.Sleep(500);
            display.Tool("xdotool", "windowminimize", window);
            pause = waitFor(e => Is(e, "stage.pause"));
            Assert.Contains("Iconic", display.Tool("xprop", "-id", window, "WM_STATE"));
            Thread.Sleep(2500);
            display.Tool("xdotool", "windowactivate", window);
            waitFor(e => Is(e, "screenshot"));
            Thread.Sleep(500);
            // Enter presses the pause window's resume button; the stage goes on.
            display.Tool("xdotool", "key", "--delay", "0", "Return");
            Thread.Sleep(1500);
        });
        Assert.Equal("not-in-front", pause.Str("reason"));
        // The clock stood while the window was away: no game time passed between the pause and the resume.
        var shot = lines.Single(e => Is(e, "screenshot"));
        Assert.Equal(pause.Num("t"), shot.Num("t"));
        Assert.True(shot.Num("at") > pause.Num("t") + 2.0, $"a frame was drawn at {shot.Num("at")} s while the window was minimised (paused at {pause.Num("t")} s)");
        var quit = lines.Single(e => Is(e, "quit"));
        Assert.InRange(quit.Num("t") - pause.Num("t"), 1.0, 3.0);
        Assert.True(quit.Num("unscaled") - quit.Num("t") > 2.5, $"unscaled {quit.Num("unscaled")}, game time {quit.Num("t")}");
    }
}
