using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>What a desktop run is asked to do (from the command line).</summary>
public sealed record DesktopOptions
{
    public required string ResourcesRoot { get; init; }
    public required string DataPath { get; init; }
    public string Language { get; init; } = "English";
    public bool Development { get; init; }
    public int Width { get; init; } = 1136;
    public int Height { get; init; } = 640;
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many seconds of unscaled time.</summary>
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public string? TraceFile { get; init; }
    public string? InputFile { get; init; }
    /// <summary>Screenshots (unscaled time, PNG path).</summary>
    public IReadOnlyList<(double Time, string File)> Screenshots { get; init; } = [];
    /// <summary>No frame cap and no vsync (for measuring CPU time per frame).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Print start-up and per-frame figures to stdout at the first frame and at the end.</summary>
    public bool BenchReport { get; init; }
    public string Version { get; init; } = "";
    /// <summary>Work that needs no window (reading the configuration), done while the window opens; it may throw to stop the run.</summary>
    public Action? Prepare { get; init; }
}

/// <summary>The run cannot go on: the message is one line for the user.</summary>
public sealed class HostException : Exception
{
    public HostException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// The desktop host: a native window (default 1136 × 640, resizable, high-DPI aware, 60 frames per second with vsync
/// where given), the run's services (preference file, audio, device, local game service, share sheet, log), and the
/// loop: input → game service answers → one engine step → drawing → screenshots. Quitting (the window's close
/// button, <see cref="DesktopOptions.Seconds"/> or the game's quit) ends the run, which saves the preferences.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Pomu Nade";

    /// <summary>Set from another thread (Ctrl+C) to end the run at the next frame, as a normal quit.</summary>
    public static volatile bool StopRequested;

    private static readonly (Key key, KeyboardKey raylib)[] keyMap =
    [
        (Key.Escape, KeyboardKey.Escape), (Key.Back, KeyboardKey.Backspace), (Key.Space, KeyboardKey.Space),
        (Key.Enter, KeyboardKey.Enter), (Key.P, KeyboardKey.P), (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
    ];

    /// <summary>
    /// Runs the game in a window. <paramref name="setup"/> registers the scenes on the new run and names the first;
    /// it may throw <see cref="HostException"/>. Returns when the run has ended and the window is closed.
    /// </summary>
    public static void Run(DesktopOptions options, Func<Runtime, string> setup)
    {
        long startTicks = Stopwatch.GetTimestamp();
        var warn = new Action<string>(line => Console.Error.WriteLine(line));
        var script = options.InputFile != null ? LoadScript(options.InputFile) : null;

        // The window library speaks X11 on Linux (Wayland sessions provide it through XWayland).
        if (OperatingSystem.IsLinux() && X11Probe.Problem() is string problem)
            throw new HostException($"cannot open a window: {problem}; use --headless to run without one");

        // Everything that needs no window (the configuration, the preference file, the local game service, the
        // font's description and pictures) is read on a worker while the window opens; the run itself stays on
        // this thread.
        var preparing = Task.Run(() => Prepare(options, warn));

        SetTraceLogLevel(options.Development ? TraceLogLevel.Warning : TraceLogLevel.None);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        InitWindow(options.Width, options.Height, WindowTitle);

        if (!IsWindowReady())
            throw new HostException("cannot open a window: the display refused it (check DISPLAY and the OpenGL drivers); use --headless to run without one");

        Runtime? rt = null;
        Renderer? renderer = null;
        WriterTrace? trace = null;
        RaylibAudio? audio = null;
        try
        {
            SetExitKey(KeyboardKey.Null);
            SetTargetFPS(options.Uncapped ? 0 : 60);
            SetIcon(options.ResourcesRoot);
            if (options.Fullscreen) ToggleBorderlessWindowed();

            // The preparation is done before the audio device opens: opening it silences stderr for a moment
            // (see QuietNative), and the preparation's warnings must not fall into that moment.
            var prepared = preparing.GetAwaiter().GetResult();
            audio = new RaylibAudio(warn);

            var device = new DesktopDevice(options.Language, options.DataPath, options.Development, options.ResourcesRoot, warn) { WindowOpen = true };
            var gameService = prepared.GameService;
            var share = new DesktopShareSheet(device);
            var services = new Services
            {
                Prefs = prepared.Prefs,
                Device = device,
                GameService = gameService,
                Share = share,
                Log = new StderrLog(options.Development),
                Audio = audio,
            };
            rt = new Runtime(options.ResourcesRoot, services) { WriteFaultsToStderr = true };
            var run = rt;
            if (options.Seed is int seed) rt.Random.Seed(seed);
            if (options.Development) rt.Fault += (ex, where) => Console.Error.WriteLine(ex.ToString());
            if (options.TraceFile != null)
            {
                trace = OpenTrace(options.TraceFile, () => run.GameTime);
                rt.Trace = trace;
            }
            if (script != null) script.Trace = rt.Trace;
            UpdateScreen(rt);

            prepared.Font?.LoadTextures();
            renderer = new Renderer(prepared.Font);
            var rend = renderer;
            var shots = options.Screenshots.OrderBy(s => s.Time).ToList();
            var shareShots = new List<string>();
            share.ScreenshotRequested += path => shareShots.Add(path);
            var takeShareShots = () =>
            {
                foreach (var path in shareShots) Screenshot(path);
                shareShots.Clear();
            };
            share.Confirm += text => rend.Notices.Add(new Renderer.Notice { Text = text, Until = run.UnscaledTime + 2.0 });
            gameService.ViewRequested += (kind, id) => rend.Notices.Add(new Renderer.Notice
            {
                Text = GameServiceView(gameService, kind, id, options.Language == "Japanese"),
                Until = run.UnscaledTime + 4.0,
                Panel = true,
            });

            var scene = setup(rt);
            rt.Trace?.Write("start", ("mode", "window"), ("scene", scene), ("width", rt.Screen.Width), ("height", rt.Screen.Height),
                ("language", options.Language), ("seed", options.Seed), ("audio", audio.IsReady), ("data", options.DataPath), ("version", options.Version));
            rt.LoadSceneNow(scene);

            string reason = "window-closed";
            long frames = 0;
            TimeSpan cpuAtWarm = default;
            long warmFrames = 0;
            var proc = Process.GetCurrentProcess();
            while (true)
            {
                if (WindowShouldClose()) { reason = "window-closed"; break; }
                if (device.QuitRequested) { reason = "quit-requested"; break; }
                if (StopRequested) { reason = "interrupted"; break; }
                float dt = frames == 0 ? 0f : GetFrameTime();
                UpdateScreen(rt);
                ReadInput(rt, script, dt);
                gameService.Deliver();
                rt.Step(dt);
                frames++;

                renderer.PreloadScene(rt);
                BeginDrawing();
                renderer.Draw(rt, rt.UnscaledTime, takeShareShots);
                while (shots.Count > 0 && rt.UnscaledTime + 1e-9 >= shots[0].Time)
                {
                    Screenshot(shots[0].File);
                    rt.Trace?.Write("screenshot", ("file", shots[0].File), ("at", rt.UnscaledTime));
                    shots.RemoveAt(0);
                }
                EndDrawing();

                if (frames == 1 && options.BenchReport)
                {
                    long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
                    Console.WriteLine($"bench first-frame-unix-ms={ms} since-main-ms={Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds:0.0}");
                }
                if (frames == 60) { proc.Refresh(); cpuAtWarm = proc.TotalProcessorTime; warmFrames = frames; }
                if (options.Seconds is double limit && rt.UnscaledTime + 1e-9 >= limit) { reason = "seconds"; break; }
            }
            if (options.BenchReport && warmFrames > 0 && frames > warmFrames)
            {
                proc.Refresh();
                double cpuMs = (proc.TotalProcessorTime - cpuAtWarm).TotalMilliseconds / (frames - warmFrames);
                Console.WriteLine($"bench frames={frames} cpu-ms-per-frame={cpuMs:0.0000}");
            }
            rt.Trace?.Write("quit", ("reason", reason), ("frames", frames), ("unscaled", rt.UnscaledTime));
        }
        finally
        {
            try { rt?.Dispose(); }
            finally
            {
                // A run shuts its audio down itself when it ends; only a start that failed before the run existed
                // leaves the device to close here.
                if (rt == null) audio?.Shutdown();
                renderer?.Unload();
                trace?.Dispose();
                CloseWindow();
            }
        }
    }

    public static ScriptedInput LoadScript(string file)
    {
        try { return ScriptedInput.Load(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"cannot read the input script {file}: {ex.Message}");
        }
        catch (FormatException ex) { throw new HostException("bad input script: " + ex.Message); }
    }

    public static WriterTrace OpenTrace(string file, Func<double> time)
    {
        try
        {
            var full = Path.GetFullPath(file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return new WriterTrace(new StreamWriter(full, false, new UTF8Encoding(false)), time);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new HostException($"cannot write the trace file {file}: {ex.Message}");
        }
    }

    private static void UpdateScreen(Runtime rt)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0) { rt.Screen.Width = w; rt.Screen.Height = h; }
        var dpi = GetWindowScaleDPI();
        rt.Screen.Dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
    }

    private static void ReadInput(Runtime rt, ScriptedInput? script, float dt)
    {
        var input = rt.Input;
        input.Focused = IsWindowFocused() || script != null;
        if (script != null)
            script.Apply(input, rt.UnscaledTime + Math.Min(dt, 0.1f), rt.Screen.Width, rt.Screen.Height);
        else
        {
            var m = GetMousePosition();
            input.SetMouse(new Vector2(m.X, rt.Screen.Height - m.Y), IsMouseButtonDown(MouseButton.Left));
            input.AddScroll(GetMouseWheelMove());
        }
        foreach (var (key, rk) in keyMap) input.SetKey(key, IsKeyDown(rk));
    }

    private static unsafe void Screenshot(string file)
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
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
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

    private sealed record Prepared(FilePreferenceStore Prefs, LocalGameService GameService, BitmapFont? Font);

    private static Prepared Prepare(DesktopOptions options, Action<string> warn)
    {
        options.Prepare?.Invoke();
        var prefs = new FilePreferenceStore(options.DataPath, warn);
        var gameService = new LocalGameService(options.DataPath, warn);
        var font = ReadFont(options.ResourcesRoot, warn);
        font?.DecodePages();
        TraceFormat.Line(0, "warm-up", [("a", "b"), ("n", 1)]);
        return new Prepared(prefs, gameService, font);
    }

    /// <summary>The game's font (resources/Fonts/pomu.fnt); without it texts are not drawn, with one warning.</summary>
    private static BitmapFont? ReadFont(string resourcesRoot, Action<string> warn)
    {
        var file = Path.Combine(resourcesRoot, "Fonts", "pomu.fnt");
        try
        {
            return BitmapFont.Parse(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            warn($"warning: the font {file} cannot be read ({ex.Message}); texts are not drawn.");
            return null;
        }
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
