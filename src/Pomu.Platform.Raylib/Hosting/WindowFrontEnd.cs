using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The window: default 1136 × 640, resizable, high-DPI aware, 60 frames per second with vsync where given; the
/// audio device; drawing, screenshots (asked on the command line or by the share sheet) and notices; the frame
/// time of the window's clock.
/// </summary>
internal sealed class WindowFrontEnd : IFrontEnd
{
    private static readonly (Key key, KeyboardKey raylib)[] keyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Back, KeyboardKey.Backspace), (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter), (Key.P, KeyboardKey.P), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
    ];

    private readonly DesktopOptions options;
    private readonly long startTicks;
    private readonly List<(double Time, string File)> shots;
    private readonly List<string> shareShots = new();
    private readonly Process process = Process.GetCurrentProcess();
    private bool opened;
    private Renderer? renderer;
    private Action? takeShareShots;
    private TimeSpan cpuAtWarm;
    private long warmFrames;
    private readonly FrameReport? report;
    private RaylibAudio? audio;
    private Runtime? run;

    /// <summary>Checks that a window can be had at all; throws <see cref="HostException"/> when not.</summary>
    public WindowFrontEnd(DesktopOptions options, long startTicks)
    {
        this.options = options;
        this.startTicks = startTicks;
        if (options.BenchReport) report = new FrameReport();
        shots = options.Screenshots.OrderBy(s => s.Time).Select(s => (s.Time, DesktopHost.OutputPath(s.File, "the screenshot"))).ToList();
        // The window library speaks X11 on Linux (Wayland sessions provide it through XWayland).
        if (OperatingSystem.IsLinux() && X11Probe.Problem() is string problem)
            throw new HostException($"cannot open a window: {problem}; use --headless to run without one");
    }

    public string Mode => "window";
    public bool HasWindow => true;
    public bool Draws => true;

    public void Open()
    {
        SetTraceLogLevel(options.Development ? TraceLogLevel.Warning : TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, DesktopHost.WindowTitle);
        if (!IsWindowReady())
            throw new HostException("cannot open a window: the display refused it (check DISPLAY and the OpenGL drivers); use --headless to run without one");
        opened = true;
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.Uncapped ? 0 : 60);
        SetIcon(options.ResourcesRoot);
        if (options.Fullscreen) ToggleBorderlessWindowed();
    }

    // Opening the device silences stderr for a moment (see QuietNative): the host opens it after the preparation,
    // so that the preparation's warnings cannot fall into that moment.
    public RaylibAudio OpenAudio(Action<string> warn) => new(warn);

    public void Attach(Runtime rt, RaylibAudio audio, BitmapFont? font, DesktopShareSheet share, LocalGameService gameService, string language)
    {
        font?.LoadTextures();
        this.audio = audio;
        run = rt;
        if (report != null) report.AudioTicks = () => audio.UpdateTicks;
        var rend = renderer = new Renderer(font);
        share.ScreenshotRequested += shareShots.Add;
        takeShareShots = () =>
        {
            foreach (var path in shareShots) Screenshot(path, asked: false);
            shareShots.Clear();
        };
        share.Confirm += text => rend.Notices.Add(new Renderer.Notice { Text = text, Until = rt.UnscaledTime + 2.0 });
        gameService.ViewRequested += (kind, id) => rend.Notices.Add(new Renderer.Notice
        {
            Text = GameServiceView(gameService, kind, id, language == "Japanese"),
            Until = rt.UnscaledTime + 4.0,
            Panel = true,
        });
    }

    public string? CloseReason() => WindowShouldClose() ? "window-closed" : null;

    public float FrameTime(long framesDone)
    {
        float dt = framesDone == 0 ? 0f : GetFrameTime();
        report?.Top(dt);
        return dt;
    }

    public void UpdateScreen(Runtime rt)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0) { rt.Screen.Width = w; rt.Screen.Height = h; }
        var dpi = GetWindowScaleDPI();
        rt.Screen.Dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
    }

    public bool ReadInput(InputState input, int screenHeight, bool scripted)
    {
        if (!scripted)
        {
            var m = GetMousePosition();
            input.SetMouse(new Vector2(m.X, screenHeight - m.Y), IsMouseButtonDown(MouseButton.Left));
            input.AddScroll(GetMouseWheelMove());
        }
        foreach (var (key, rk) in keyMap) input.SetKey(key, IsKeyDown(rk));
        return IsWindowFocused();
    }

    public void Draw(Runtime rt)
    {
        report?.Stepped();
        var rend = renderer!;
        rend.PreloadScene(rt);
        BeginDrawing();
        rend.Draw(rt, rt.UnscaledTime, takeShareShots);
        report?.Drawn();
        while (shots.Count > 0 && rt.UnscaledTime + 1e-9 >= shots[0].Time)
        {
            Screenshot(shots[0].File, asked: true);
            rt.Trace?.Write("screenshot", ("file", shots[0].File), ("at", rt.UnscaledTime));
            shots.RemoveAt(0);
        }
        if (report != null)
        {
            // Sent now rather than inside EndDrawing, so the report can tell the submission from the swap and the wait.
            Rlgl.DrawRenderBatchActive();
            report.Submitted();
        }
        EndDrawing();
    }

    public void FrameDone(long framesDone)
    {
        if (!options.BenchReport) return;
        if (framesDone == 1)
        {
            long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Console.WriteLine($"bench first-frame-unix-ms={ms} since-main-ms={Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds:0.0}");
        }
        if (framesDone == 60) { process.Refresh(); cpuAtWarm = process.TotalProcessorTime; warmFrames = framesDone; }
        lastFrames = framesDone;
        report?.Ended(resourceLine ??= ResourceLine, run, renderer?.Textures.Loaded ?? 0);
    }

    private long lastFrames;
    private Func<string>? resourceLine;

    /// <summary>
    /// The resident memory, the managed heap (now, and as the last collection left it), the collections so far, and
    /// the textures and sounds loaded, unloaded and alive.
    /// </summary>
    private string ResourceLine()
    {
        var t = renderer?.Textures;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench resources frame={lastFrames} rss-kib={FrameReport.ResidentKiB()} managed-kib={GC.GetTotalMemory(false) / 1024} heap-after-last-collection-kib={GC.GetGCMemoryInfo().HeapSizeBytes / 1024} collections={GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)} textures-loaded={t?.Loaded} textures-unloaded={t?.Unloaded} textures-alive={t?.Alive} sounds-loaded={audio?.SoundsLoaded} sounds-unloaded={audio?.SoundsUnloaded} sounds-alive={audio?.SoundsAlive}");
    }

    public void Dispose()
    {
        if (options.BenchReport && warmFrames > 0 && lastFrames > warmFrames)
        {
            process.Refresh();
            double cpuMs = (process.TotalProcessorTime - cpuAtWarm).TotalMilliseconds / (lastFrames - warmFrames);
            Console.WriteLine($"bench frames={lastFrames} cpu-ms-per-frame={cpuMs:0.0000}");
        }
        if (report != null) foreach (var line in report.Lines()) Console.WriteLine(line);
        renderer?.Unload();
        if (report != null) Console.WriteLine(ResourceLine().Replace("bench resources", "bench resources-at-end", StringComparison.Ordinal));
        if (opened) CloseWindow();
        process.Dispose();
    }

    /// <summary>
    /// Writes a PNG of the screen. A screenshot the command line <paramref name="asked"/> for that cannot be written
    /// ends the run as a failure, as a trace that cannot be opened does; one the game asked for (sharing) is a warning.
    /// </summary>
    private static unsafe void Screenshot(string file, bool asked)
    {
        try
        {
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            int size = 0;
            byte* data;
            fixed (byte* ft = ".png\0"u8) data = (byte*)ExportImageToMemory(image, (sbyte*)ft, &size);
            UnloadImage(image);
            if (data == null || size <= 0) throw new IOException("the picture could not be encoded");
            var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
            MemFree(data);
            var full = Path.GetFullPath(file);
            if (!asked) Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            if (asked) throw new HostException($"cannot write the screenshot {file}: {ex.Message}");
            Console.Error.WriteLine($"warning: could not write the screenshot {file}: {ex.Message}");
        }
    }

    private static void SetIcon(string resourcesRoot)
    {
        var file = Path.Combine(resourcesRoot, "Images", "icon.png");
        if (!File.Exists(file)) return;
        var image = LoadImageFromMemory(".png", File.ReadAllBytes(file));
        if (!IsImageValid(image)) return;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(image);
        UnloadImage(image);
    }

    private static string GameServiceView(LocalGameService gs, string kind, string? id, bool ja)
    {
        var sb = new StringBuilder();
        if (kind == "leaderboard")
        {
            sb.Append(ja ? "ランキング" : "Leaderboard");
            long best = id != null && gs.BestScores.TryGetValue(id, out var b) ? b : 0;
            sb.Append('\n').Append(gs.LocalUserName).Append("  ").Append(best);
        }
        else
        {
            sb.Append(ja ? "実績" : "Achievements");
            if (gs.Achievements.Count == 0) sb.Append('\n').Append('-');
            foreach (var (k, v) in gs.Achievements) sb.Append('\n').Append(k).Append("  ").Append(v.ToString("0", System.Globalization.CultureInfo.InvariantCulture)).Append('%');
        }
        return sb.ToString();
    }
}
