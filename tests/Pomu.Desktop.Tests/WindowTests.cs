namespace Pomu.Desktop.Tests;

/// <summary>
/// The real executable in a real window: the demonstration scene drawn at several window shapes, checked by the
/// pixels of a screenshot at places whose colour is known, so an upside-down, mirrored, mis-scaled or
/// wrongly letterboxed picture fails.
/// </summary>
public class WindowTests
{
    private static readonly (byte, byte, byte) Bar = (40, 24, 64), Sky = (150, 210, 250), TopLeft = (230, 60, 60), BottomRight = (40, 160, 90);
    private const float ViewAspect = 1136f / 640f;

    private static bool Near((byte R, byte G, byte B, byte A) px, (byte R, byte G, byte B) want, int tolerance = 6) =>
        Math.Abs(px.R - want.R) <= tolerance && Math.Abs(px.G - want.G) <= tolerance && Math.Abs(px.B - want.B) <= tolerance;

    private static bool Yellow((byte R, byte G, byte B, byte A) px) => px.R > 220 && px.G > 170 && px.B < 170;

    /// <summary>The letterboxed view in top-left pixels: left, top, width, height.</summary>
    private static (float X, float Y, float W, float H) View(int w, int h)
    {
        float screen = (float)w / h;
        return screen > ViewAspect
            ? ((w - h * ViewAspect) / 2, 0, h * ViewAspect, h)
            : (0, (h - w / ViewAspect) / 2, w, w / ViewAspect);
    }

    /// <summary>A world point of the main camera (half height 3.2 units) in top-left pixels.</summary>
    private static (int X, int Y) WorldToPixel(int w, int h, float wx, float wy)
    {
        var v = View(w, h);
        float ppu = v.H / 6.4f;
        return ((int)(v.X + v.W / 2 + wx * ppu), (int)(v.Y + v.H / 2 - wy * ppu));
    }

    [DisplayTheory]
    [InlineData(1136, 640)]
    [InlineData(1136, 800)]
    [InlineData(1260, 640)]
    [InlineData(800, 600)]
    public void Draws_the_demonstration_scene_the_right_way_up_at_every_window_shape(int w, int h)
    {
        using var dir = new TempDir();
        var shot = dir.File("shot.png");
        var trace = dir.File("trace.jsonl");
        var r = Pomunade.Run(["--scene", "demo", "--window", $"{w}x{h}", "--seconds", "2", "--screenshot", $"1.2:{shot}",
            "--trace", trace, "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.ToString());

        var png = Png.Read(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
        float s = h / 640f;
        int mw = (int)(120 * s), mh = (int)(80 * s);

        // Screen canvas: the markers sit in their corners at their scaled size, and not beyond it.
        Assert.True(Near(png.At(3, 3), TopLeft), $"top-left corner {png.At(3, 3)}");
        Assert.True(Near(png.At(mw - 4, mh - 4), TopLeft), $"inner corner of the top-left marker {png.At(mw - 4, mh - 4)}");
        Assert.False(Near(png.At(mw + 4, 3), TopLeft), "the top-left marker is too wide");
        Assert.False(Near(png.At(3, mh + 4), TopLeft), "the top-left marker is too tall");
        Assert.True(Near(png.At(w - 3, h - 3), BottomRight), $"bottom-right corner {png.At(w - 3, h - 3)}");
        Assert.True(Near(png.At(w - mw + 4, h - mh + 4), BottomRight), $"inner corner of the bottom-right marker {png.At(w - mw + 4, h - mh + 4)}");
        Assert.False(Near(png.At(w - mw - 4, h - 3), BottomRight), "the bottom-right marker is too wide");

        // The title text at the top centre: the brown outline of its letters shows over the pale sky and clouds.
        int outlined = 0;
        for (int y = (int)(30 * s); y < (int)(130 * s); y++)
            for (int x = (int)(w / 2 - 150 * s); x < (int)(w / 2 - 30 * s); x++)
            {
                var p = png.At(x, y);
                if (p.R + p.G + p.B < 400 && p.R > p.B + 20) outlined++;
            }
        Assert.True(outlined > 100 * s * s, $"only {outlined} brown pixels where the title's letters are");

        // World camera: sky on the right of the view, a chick low on the left (and no chick where it would be upside down).
        var sky = WorldToPixel(w, h, 4.5f, -0.5f);
        Assert.True(Near(png.At(sky.X, sky.Y), Sky), $"sky at {sky}: {png.At(sky.X, sky.Y)}");
        var chick = WorldToPixel(w, h, -1.9f, -1.6f);
        Assert.True(Yellow(png.At(chick.X, chick.Y)), $"chick at {chick}: {png.At(chick.X, chick.Y)}");
        var mirrored = WorldToPixel(w, h, -1.9f, 1.6f);
        Assert.False(Yellow(png.At(mirrored.X, mirrored.Y)), $"a chick upside down at {mirrored}");

        // Bars outside the view, in the background camera's colour.
        var v = View(w, h);
        if (v.Y >= 8)
        {
            Assert.True(Near(png.At((int)(w * 0.2f), (int)(v.Y / 2)), Bar), "top bar");
            Assert.True(Near(png.At((int)(w * 0.2f), h - 1 - (int)(v.Y / 2)), Bar), "bottom bar");
        }
        if (v.X >= 8)
        {
            Assert.True(Near(png.At((int)(v.X / 2), h / 2), Bar), "left bar");
            Assert.True(Near(png.At(w - 1 - (int)(v.X / 2), h / 2), Bar), "right bar");
        }

        var lines = TraceFile.Read(trace);
        Assert.Equal("start", lines[0].Str("event"));
        Assert.Contains(lines, l => l.Str("event") == "scene" && l.Str("name") == "demo");
        Assert.Contains(lines, l => l.Str("event") == "screenshot" && l.Num("at") >= 1.2);
        var quit = lines.Last(l => l.Str("event") == "quit");
        Assert.Equal("seconds", quit.Str("reason"));
        Assert.Equal(("prefs.save", "quit"), (lines[^1].Str("event"), lines[^1].Str("at")));
        Assert.InRange(quit.Num("unscaled"), 2.0, 2.2);
    }

    [DisplayTheory]
    [InlineData(0.5, 0.128, true)]   // on the chime button, at the bottom centre
    [InlineData(0.5, 0.872, false)]  // the same place mirrored top to bottom: nothing there
    [InlineData(0.1, 0.128, false)]  // beside the button
    public void A_scripted_click_reaches_the_button_under_it(double x, double y, bool chimes)
    {
        using var dir = new TempDir();
        var input = dir.File("input.jsonl");
        File.WriteAllLines(input,
        [
            $$"""{"t":0.5,"type":"move","x":{{x}},"y":{{y}}}""",
            $$"""{"t":0.6,"type":"down","x":{{x}},"y":{{y}}}""",
            $$"""{"t":0.8,"type":"up","x":{{x}},"y":{{y}}}""",
        ]);
        var trace = dir.File("trace.jsonl");
        var r = Pomunade.Run(["--scene", "demo", "--seconds", "1.2", "--input", input, "--trace", trace, "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        var chime = TraceFile.Read(trace).Where(l => l.Str("event") == "sound" && l.Str("clip") == "Sounds/SE/chime1").ToList();
        Assert.Equal(chimes, chime.Count == 1);
        if (chimes) Assert.InRange(chime[0].Num("t"), 0.75, 1.0);
    }

    [DisplayFact]
    public void Quitting_at_the_time_limit_and_on_interrupt_saves_the_preferences()
    {
        using var dir = new TempDir();
        var data = dir.File("data");
        var r = Pomunade.Run(["--scene", "demo", "--seconds", "0.5", "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "prefs.json after --seconds");
        File.Delete(Path.Combine(data, "prefs.json"));

        if (!OperatingSystem.IsLinux()) return;
        var trace = dir.File("trace.jsonl");
        var r2 = Pomunade.Run(["--scene", "demo", "--trace", trace, "--data-dir", data], whileRunning: p =>
        {
            // Wait for the first frames, then interrupt as Ctrl+C would.
            var until = DateTime.UtcNow.AddSeconds(30);
            while (DateTime.UtcNow < until && (!File.Exists(trace) || !File.ReadAllText(trace).Contains("\"scene\""))) Thread.Sleep(50);
            Thread.Sleep(300);
            using var kill = System.Diagnostics.Process.Start("kill", ["-INT", p.Id.ToString()]);
            kill.WaitForExit();
            // A run started from a shell's background job inherits Ctrl+C ignored; the termination signal still ends it.
            if (!p.WaitForExit(5000))
            {
                using var term = System.Diagnostics.Process.Start("kill", ["-TERM", p.Id.ToString()]);
                term.WaitForExit();
            }
        });
        Assert.True(r2.ExitCode == 0, r2.ToString());
        Assert.True(File.Exists(Path.Combine(data, "prefs.json")), "prefs.json after an interrupt");
        Assert.Equal("interrupted", TraceFile.Read(trace).Last(l => l.Str("event") == "quit").Str("reason"));
    }

    [DisplayFact]
    public void Without_a_working_sound_system_the_run_is_silent_says_so_once_and_goes_on()
    {
        using var dir = new TempDir();
        var trace = dir.File("trace.jsonl");
        // Point every sound system at nothing: ALSA at a missing configuration, PulseAudio and PipeWire at no server.
        var env = new Dictionary<string, string?>
        {
            ["ALSA_CONFIG_PATH"] = dir.File("no-such-alsa.conf"),
            ["PULSE_SERVER"] = "unix:" + dir.File("no-such-pulse-socket"),
            ["PIPEWIRE_REMOTE"] = dir.File("no-such-pipewire"),
            ["XDG_RUNTIME_DIR"] = dir.Path,
            ["AUDIODEV"] = "/dev/null/none",
        };
        var r = Pomunade.Run(["--scene", "demo", "--seconds", "1", "--trace", trace, "--data-dir", dir.File("data")], env);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(["warning: no audio device could be opened; the game runs silent."], r.StderrLines);
        var lines = TraceFile.Read(trace);
        Assert.False(lines[0].GetProperty("audio").GetBoolean());
        // The game hears the same answers: the music was started as usual.
        Assert.Contains(lines, l => l.Str("event") == "sound" && l.Str("action") == "play" && l.Str("clip") == "Sounds/BGM/pomunade");
    }

    [DisplayFact]
    public void The_share_notice_lies_under_a_fade_s_veil()
    {
        using var dir = new TempDir();
        var input = dir.File("keys.jsonl");
        File.WriteAllLines(input, ["{\"t\":0.3,\"type\":\"key\",\"key\":\"P\"}", "{\"t\":0.6,\"type\":\"key\",\"key\":\"R\"}"]);
        var before = dir.File("before.png");
        var veiled = dir.File("veiled.png");
        var r = Pomunade.Run(["--scene", "demo", "--seconds", "1.3", "--input", input, "--screenshot", $"0.5:{before}",
            "--screenshot", $"1:{veiled}", "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        // The confirmation's dark box stands at the bottom of the screen; once the veil is laid, it is white there too.
        var inToast = (X: 1136 / 2 - 150, Y: 640 - 33);
        var shown = Png.Read(before).At(inToast.X, inToast.Y);
        Assert.True(shown.R + shown.G + shown.B < 240, $"no confirmation on the screen: {shown}");
        var png = Png.Read(veiled);
        for (int x = 1136 / 2 - 300; x <= 1136 / 2 + 300; x += 20)
        {
            var p = png.At(x, inToast.Y);
            Assert.True(p.R > 250 && p.G > 250 && p.B > 250, $"the confirmation shows through the veil at {x}: {p}");
        }
    }

    [DisplayFact]
    public void Sharing_writes_the_picture_and_the_game_service_view_is_shown()
    {
        using var dir = new TempDir();
        var input = dir.File("keys.jsonl");
        File.WriteAllLines(input, ["{\"t\":0.3,\"type\":\"key\",\"key\":\"P\"}", "{\"t\":0.5,\"type\":\"key\",\"key\":\"F1\"}"]);
        var shot = dir.File("shot.png");
        var trace = dir.File("trace.jsonl");
        var data = dir.File("data");
        var r = Pomunade.Run(["--scene", "demo", "--seconds", "1.3", "--input", input, "--screenshot", $"1:{shot}", "--trace", trace, "--data-dir", data]);
        Assert.True(r.ExitCode == 0, r.ToString());

        var shared = Png.Read(Path.Combine(data, "share.png"));
        Assert.Equal((1136, 640), (shared.Width, shared.Height));
        Assert.True(Near(shared.At(3, 3), TopLeft), "the shared picture is the screen");
        // The confirmation box covers this point on the screen, but not in the shared picture.
        var inToast = (X: 1136 / 2 - 150, Y: 640 - 33);
        var sharedPixel = shared.At(inToast.X, inToast.Y);
        Assert.False(sharedPixel.R + sharedPixel.G + sharedPixel.B < 240, $"the shared picture shows the confirmation: {sharedPixel}");
        var lines = TraceFile.Read(trace);
        Assert.Contains(lines, l => l.Str("event") == "share" && l.Str("url") == "https://example.org/pomunade");
        Assert.Contains(lines, l => l.Str("event") == "gameservice" && l.Str("action") == "show-leaderboard");

        // The leaderboard panel: a dark box in the middle of the screen, over the bright picture.
        var png = Png.Read(shot);
        int dark = 0, all = 0;
        for (int y = 300; y < 340; y += 2)
            for (int x = 528; x < 608; x += 2, all++)
            {
                var p = png.At(x, y);
                if (p.R + p.G + p.B < 240) dark++;
            }
        Assert.True(dark > all / 3, $"{dark} of {all} pixels in the middle are dark");
        var shownPixel = png.At(inToast.X, inToast.Y);
        Assert.True(shownPixel.R + shownPixel.G + shownPixel.B < 240, $"no confirmation on the screen: {shownPixel}");
    }

    [DisplayFact]
    public void The_game_starts_in_its_first_scene_and_ends_normally()
    {
        var lines = TracedRun(1.5);
        Assert.Equal("start", lines[0].Str("event"));
        Assert.Equal("seconds", lines.Last(l => l.Str("event") == "quit").Str("reason"));
    }

    [DisplayFact]
    public void Every_picture_is_loaded_behind_the_first_screen_with_its_clock_still()
    {
        var lines = TracedRun(2.5);
        var scenes = lines.Select((l, i) => (l, i)).Where(x => x.l.Str("event") == "scene").ToList();
        Assert.Equal(["Title_Logo", "title"], scenes.Select(s => s.l.Str("name")));
        // The line after the first scene's is the load's end: no step ran between (no game time passed, nothing else
        // happened), the first screen was drawn meanwhile, and every picture of the game is a texture by then.
        var loaded = lines[scenes[0].i + 1];
        Assert.Equal("pictures", loaded.Str("event"));
        Assert.Equal("Title_Logo", loaded.Str("scene"));
        Assert.Equal(scenes[0].l.Num("t"), loaded.Num("t"));
        Assert.True(loaded.Num("frames") >= 1);
        // The run is in English: the Japanese pictures that have an English one are left out.
        var all = Directory.GetFiles(Path.Combine(Pomunade.RepoRoot, "resources", "Images"), "*.png", SearchOption.AllDirectories);
        int english = all.Count(f => Path.GetFileName(Path.GetDirectoryName(f)) == "en");
        Assert.True(english > 0);
        Assert.Equal(all.Length - english, loaded.Num("textures"));
        Assert.Single(lines, l => l.Str("event") == "pictures");
    }

    /// <summary>The game in the window for <paramref name="seconds"/> with a fresh data folder: its trace, the run having ended with exit 0.</summary>
    private static List<System.Text.Json.JsonElement> TracedRun(double seconds)
    {
        using var dir = new TempDir();
        var trace = dir.File("trace.jsonl");
        var r = Pomunade.Run(["--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture), "--trace", trace, "--data-dir", dir.File("data")]);
        Assert.True(r.ExitCode == 0, r.ToString());
        return TraceFile.Read(trace);
    }
}
