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
        (Key.Tab, KeyboardKey.Tab), (Key.R, KeyboardKey.R), (Key.F11, KeyboardKey.F11), (Key.Enter, KeyboardKey.KpEnter),
        (Key.Shift, KeyboardKey.LeftShift), (Key.Shift, KeyboardKey.RightShift), (Key.Alt, KeyboardKey.LeftAlt), (Key.Alt, KeyboardKey.RightAlt),
    ];
    private readonly HashSet<Key> keysHeld = new();
    private static readonly Dictionary<int, Key> keyOf = keyMap.ToDictionary(k => (int)k.raylib, k => k.key);
    // Keys struck since the input was last read (the window library's queue of presses, read after each reading of
    // the window's events), and the left button's changes since then.
    private readonly List<Key> keysStruck = new();
    private readonly List<bool> buttonChanges = new();
    private readonly List<bool> serverButtons = new();
    private readonly ButtonTaps buttonTaps = new();
    // On Linux the X server's record of every press (see X11Buttons), opened once the first frame is on the screen; on
    // Windows and macOS a press is seen only while it is still down when the window's events are read, as the window
    // library keeps it.
    private X11Buttons? serverButtonsReader;

    private readonly DesktopOptions options;
    private readonly long startTicks;
    private readonly List<(double Time, string File)> shots;
    private readonly List<string> shareShots = new();
    private readonly Process process = Process.GetCurrentProcess();
    private bool opened;
    private readonly TextureStore textures = new();
    private Renderer? renderer;
    private Action? takeShareShots;
    private TimeSpan cpuAtWarm;
    private long warmFrames;
    private readonly FrameReport? report;
    // The device's backend; none when the run is silent.
    private RaylibAudio? audio;
    private Runtime? run;
    private readonly ReplayLetterbox letterbox = new();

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

    public void Open(SettingsFile settings)
    {
        SetTraceLogLevel(options.Development ? TraceLogLevel.Warning : TraceLogLevel.None);
        // Always running: while minimised the window library would otherwise wait inside its event reading until the
        // window comes back, and the game would never see that it went (the stage's pause would not open).
        // Hidden until it is titled, sized and placed.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        if (!options.Uncapped) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // The first scene's pictures need no window to be decoded.
        textures.DecodeAhead(options.FirstPictures.Select(p => Path.Combine(options.ResourcesRoot, p + ".png")));
        // Made no larger than the default size, so that a size the monitor cannot show never gets its picture
        // allocated; it is sized once the monitor is known. The window library names the window's X11 class after the
        // title it is made with, and the desktop pairs a window with its launcher by that class (StartupWMClass):
        // it is made as "pomunade" and titled right after, while still hidden.
        InitWindow(Math.Min(options.Width, DefaultWidth), Math.Min(options.Height, DefaultHeight), WindowClass);
        if (!IsWindowReady())
            throw new HostException("cannot open a window: the display refused it (check DISPLAY and the OpenGL drivers); use --headless to run without one");
        opened = true;
        SetWindowTitle(DesktopHost.WindowTitle);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.Uncapped ? 0 : options.Fps ?? DesktopOptions.DefaultFps);
        SetIcon(options.ResourcesRoot);
        // The pointing hand is made once now: the first one reads the system's cursor theme, which no frame should wait for.
        SetMouseCursor(MouseCursor.PointingHand);
        SetMouseCursor(MouseCursor.Default);
        // The size asked for, as far as the monitor can show it; then the window's last place, when no option says
        // otherwise and it still fits a connected monitor.
        FitToMonitor();
        bool fullscreen = options.Fullscreen;
        if (!options.WindowGiven && !options.Fullscreen && settings.Window is SettingsFile.WindowPlace last && Fits(last, Monitors()))
        {
            SetWindowSize(last.Width, last.Height);
            SetWindowPosition(last.X, last.Y);
            fullscreen = last.Fullscreen;
        }
        ClearWindowState(ConfigFlags.HiddenWindow);
        windowed = Place(false);
        if (fullscreen) ToggleFullscreen();
    }

    /// <summary>The window's X11 class; tools/packaging/pomunade.desktop names it as its StartupWMClass.</summary>
    public const string WindowClass = "pomunade";

    private const int DefaultWidth = 1136, DefaultHeight = 640;

    /// <summary>
    /// Sizes the window as asked, each side no larger than its monitor, centred on it; a <c>--window</c> size that
    /// does not fit is one warning line.
    /// </summary>
    private void FitToMonitor()
    {
        int monitor = GetCurrentMonitor();
        int mw = GetMonitorWidth(monitor), mh = GetMonitorHeight(monitor);
        var (w, h) = FitSize(options.Width, options.Height, mw, mh);
        if ((w, h) != (options.Width, options.Height) && options.WindowGiven)
            Console.Error.WriteLine($"warning: the window of {options.Width}x{options.Height} does not fit the screen ({mw}x{mh}); it opens at {w}x{h}.");
        if (w == GetScreenWidth() && h == GetScreenHeight()) return;
        SetWindowSize(w, h);
        var at = GetMonitorPosition(monitor);
        SetWindowPosition((int)at.X + Math.Max(0, (mw - w) / 2), (int)at.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>The size asked for, each side lowered to the monitor's (a monitor of no known size lowers nothing).</summary>
    internal static (int W, int H) FitSize(int width, int height, int monitorWidth, int monitorHeight) =>
        (monitorWidth > 0 ? Math.Min(width, monitorWidth) : width, monitorHeight > 0 ? Math.Min(height, monitorHeight) : height);

    // ----- full screen and the window's place -----

    /// <summary>
    /// The window's place the last time it was a window (full screen keeps it for the way back). It is asked for only
    /// when it is needed (going full screen, the run's end): on X11 the window's position is a round trip to the
    /// display server, which waits whenever the server is busy with the last frame's picture.
    /// </summary>
    private SettingsFile.WindowPlace windowed;
    private bool isFullscreen;

    public void AfterStep(Runtime rt)
    {
        // The window's own keys are the player's, also while a replay drives the game.
        var input = rt.Feed?.Player ?? rt.Input;
        if (input.GetKeyDown(Key.F11) || (input.GetKeyDown(Key.Enter) && input.GetKey(Key.Alt))) ToggleFullscreen();
        if (rt.Cursor != cursor)
        {
            cursor = rt.Cursor;
            SetMouseCursor(cursor == CursorShape.PointingHand ? MouseCursor.PointingHand : MouseCursor.Default);
            rt.Trace?.Write("cursor", ("shape", cursor == CursorShape.PointingHand ? "hand" : "arrow"));
        }
    }

    private CursorShape cursor;

    /// <summary>Borderless at the monitor's size, or back to the window as it stood.</summary>
    private void ToggleFullscreen()
    {
        if (!isFullscreen) windowed = Place(false);
        ToggleBorderlessWindowed();
        isFullscreen = IsWindowState(ConfigFlags.BorderlessWindowMode);
        int monitor = GetCurrentMonitor();
        if (Runtime.HasCurrent)
            Runtime.Current.Trace?.Write("window", ("fullscreen", isFullscreen), ("monitorWidth", GetMonitorWidth(monitor)), ("monitorHeight", GetMonitorHeight(monitor)));
    }

    /// <summary>Notes where the window stood; a run opened by <c>--window</c> or <c>--fullscreen</c> leaves the kept place as it was (the options are for one run).</summary>
    public void Remember(SettingsFile settings)
    {
        if (!opened || options.WindowGiven || options.Fullscreen) return;
        if (!isFullscreen) windowed = Place(false);
        settings.Window = windowed with { Fullscreen = isFullscreen };
    }

    private static SettingsFile.WindowPlace Place(bool fullscreen)
    {
        var p = GetWindowPosition();
        return new SettingsFile.WindowPlace((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight(), fullscreen);
    }

    private static List<(int X, int Y, int W, int H)> Monitors()
    {
        var list = new List<(int, int, int, int)>();
        for (int i = 0; i < GetMonitorCount(); i++)
        {
            var p = GetMonitorPosition(i);
            list.Add(((int)p.X, (int)p.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The window lies wholly on one of the monitors (a monitor unplugged since, or a smaller one, does not count).</summary>
    internal static bool Fits(SettingsFile.WindowPlace place, IReadOnlyList<(int X, int Y, int W, int H)> monitors)
    {
        foreach (var m in monitors)
            if (m.W > 0 && m.H > 0 && place.X >= m.X && place.Y >= m.Y && place.X + place.Width <= m.X + m.W && place.Y + place.Height <= m.Y + m.H)
                return true;
        return false;
    }

    // Opening the device silences stderr for a moment (see QuietNative): the host opens it after the preparation,
    // so that the preparation's warnings cannot fall into that moment.
    public IAudioBackend OpenAudio(Action<string> warn) => RaylibAudio.Open(warn);

    public void Attach(Runtime rt, IAudioBackend sound, BitmapFont? font, DesktopShareSheet share, LocalGameService gameService, string language)
    {
        var audio = this.audio = sound as RaylibAudio;
        run = rt;
        if (report != null && audio != null) report.AudioTicks = () => audio.UpdateTicks;
        var rend = renderer = new Renderer(font, textures);
        if (report != null) report.DriverTicks = () => rend.DriverTicks;
        share.ScreenshotRequested += shareShots.Add;
        takeShareShots = () =>
        {
            foreach (var path in shareShots) Screenshot(path, asked: false);
            shareShots.Clear();
        };
        share.Confirm += text => rend.Notices.Add(new Renderer.Notice { Text = text, Until = rt.UnscaledTime + 4.0 });
        gameService.ViewRequested += (kind, id) => rend.Notices.Add(new Renderer.Notice
        {
            Text = GameServiceView(gameService, kind, id, rt.Services.Device.SystemLanguage == "Japanese"),
            Until = rt.UnscaledTime + 4.0,
            Panel = true,
        });
    }

    public string? CloseReason() => WindowShouldClose() ? "window-closed" : null;

    /// <summary>
    /// The window's frame time; while minimised the frames are not drawn (see <see cref="Draw"/>), so the time since
    /// the last frame is measured here instead.
    /// </summary>
    public float FrameTime(long framesDone)
    {
        long now = Stopwatch.GetTimestamp();
        float idle = (float)Stopwatch.GetElapsedTime(lastFrameTicks, now).TotalSeconds;
        lastFrameTicks = now;
        // Raylib's frame time runs from one drawn frame's end to the next's, so it holds the right time only when the
        // last two frames were drawn; after a frame not drawn (minimised, or the load's) the time since the last frame is used.
        float dt = framesDone == 0 ? 0f : drawnInARow < 2 ? idle : GetFrameTime();
        report?.Top(dt);
        return dt;
    }

    private long lastFrameTicks = Stopwatch.GetTimestamp();
    private int drawnInARow;

    /// <summary>While minimised: frames at this pace (enough to keep the music's buffers fed), with nothing drawn.</summary>
    public const double MinimizedFrameSeconds = 1.0 / 30.0;

    public void UpdateScreen(Runtime rt)
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        if (w > 0 && h > 0) { rt.Screen.Width = w; rt.Screen.Height = h; }
        var dpi = GetWindowScaleDPI();
        rt.Screen.Dpi = 96f * (dpi.X > 0 ? dpi.X : 1f);
    }

    public bool ReadInput(InputState input, int screenHeight, bool scripted)
    {
        // The game is in front only while its window has the focus and is not minimised.
        bool inFront = IsWindowFocused() && !IsWindowMinimized();
        if (!scripted)
        {
            // The focus first, so that a press in the frame the window got it back counts.
            input.Focused = inFront;
            var m = GetMousePosition();
            var at = new Vector2(m.X, screenHeight - m.Y);
            // Every change since the last frame, each at the pointer's place now (the game sees one a frame).
            if (buttonChanges.Count == 0) input.SetMouse(at, IsMouseButtonDown(MouseButton.Left));
            foreach (var down in buttonChanges) input.SetMouse(at, down);
            input.AddScroll(GetMouseWheelMove());
        }
        buttonChanges.Clear();
        // A key struck and let go since the last frame is a tap; a key that two keys serve (either Shift, either
        // Enter) is down while either is.
        foreach (var key in keysStruck) input.TapKey(key);
        keysStruck.Clear();
        keysHeld.Clear();
        foreach (var (key, rk) in keyMap) if (IsKeyDown(rk)) keysHeld.Add(key);
        foreach (var (key, _) in keyMap) input.SetKey(key, keysHeld.Contains(key));
        return inFront;
    }

    /// <summary>
    /// After each reading of the window's events (drawing's end, a minimised frame): the keys struck since
    /// (the library forgets them at its next reading) and the left button's changes (see <see cref="ButtonTaps"/>).
    /// </summary>
    private void EventsRead()
    {
        for (int k = GetKeyPressed(); k != 0; k = GetKeyPressed())
            if (keyOf.TryGetValue(k, out var key)) keysStruck.Add(key);
        serverButtons.Clear();
        serverButtonsReader?.Drain(IsWindowFocused() && !IsWindowMinimized() && IsCursorOnScreen(), serverButtons);
        buttonTaps.Read(IsMouseButtonDown(MouseButton.Left), serverButtons, buttonChanges);
    }

    public void Draw(Runtime rt)
    {
        // A minimised window draws nothing and waits between frames, so the game uses next to no CPU; the events are
        // still read (drawing's end would read them otherwise) and the music goes on.
        if (IsWindowMinimized())
        {
            drawnInARow = 0;
            PollInputEvents();
            EventsRead();
            WaitTime(MinimizedFrameSeconds);
            return;
        }
        drawnInARow++;
        report?.Stepped();
        var rend = renderer!;
        BeginDrawing();
        letterbox.Draw(rend, rt, rt.UnscaledTime, takeShareShots);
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
        FirstFrameShown();
        EventsRead();
    }

    // ----- loading at start -----

    /// <summary>The frame cap's time: the load draws a frame about this often.</summary>
    private TimeSpan FramePeriod => TimeSpan.FromSeconds(options.Uncapped ? 1.0 / 1000 : 1.0 / (options.Fps ?? DesktopOptions.DefaultFps));

    /// <summary>
    /// Makes the textures of what the first scene shows and draws its first frame; then loads the font's page (unless
    /// that frame needed it), every picture of the run's language (<see cref="ResourceStore.PictureFiles"/>: decoded on
    /// workers, made into textures here) and decodes the effects on workers (<see cref="RaylibAudio.DecodeEffects"/>),
    /// while the first scene is drawn about once a display frame as it stands (not stepped: its clock stands still)
    /// and the window's events are read. The trace's "pictures" line marks the end.
    /// </summary>
    public void LoadAtStart(Runtime rt)
    {
        long started = Stopwatch.GetTimestamp();
        var rend = renderer!;
        // What the first screen shows, decoded side by side (or while the window opened) before it is drawn; the font's
        // page is made meanwhile when that screen has a text, else right after its first frame.
        Action makeFont = () => rend.Font?.LoadTextures();
        rend.Textures.LoadAll(Renderer.PicturesShown(rt), FramePeriod, whileDecoding: HasText(rt) ? makeFont : null);
        if (!options.LoadAllAtStart)
        {
            makeFont();
            rend.Textures.DropAhead();
            return;
        }
        int frames = 0;
        bool Frame()
        {
            audio?.Update(rt);
            if (IsWindowMinimized()) PollInputEvents();
            else
            {
                BeginDrawing();
                letterbox.Draw(rend, rt, rt.UnscaledTime);
                EndDrawing();
                if (frames == 0) FirstFrameShown();
            }
            frames++;
            EventsRead();
            return !WindowShouldClose();
        }
        if (!Frame()) return;
        makeFont();
        var effects = audio?.DecodeEffects(rt.Resources.SoundPaths().Select(rt.Resources.Load<AudioClip>).OfType<AudioClip>().ToArray());
        rend.Textures.LoadAll(rt.Resources.PictureFiles(english: rt.Services.Device.SystemLanguage != "Japanese"), FramePeriod, Frame);
        rend.Textures.DropAhead();
        int sounds = effects?.Invoke() ?? 0;
        rt.Trace?.Write("pictures", ("scene", rt.ActiveSceneName), ("textures", rend.Textures.Count), ("soundsDecoded", sounds),
            ("frames", frames), ("ms", Math.Round(Stopwatch.GetElapsedTime(started).TotalMilliseconds, 1)));
        lastFrameTicks = Stopwatch.GetTimestamp();
        drawnInARow = 0;
    }

    /// <summary>The scene as it stands has a text (shown or not).</summary>
    private static bool HasText(Runtime rt) => rt.Canvases.Any(c => c.GameObject.GetComponentsInChildren<Text>(true).Count > 0);

    private bool firstFrameShown;

    /// <summary>
    /// After the first frame on the screen: what it did not need (the X server's record of the presses), and the
    /// start-up figure of <c>--bench-report</c>.
    /// </summary>
    private void FirstFrameShown()
    {
        if (firstFrameShown) return;
        firstFrameShown = true;
        serverButtonsReader = X11Buttons.Open();
        if (!options.BenchReport) return;
        long ms = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Console.WriteLine($"bench first-frame-unix-ms={ms} since-main-ms={Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds:0.0}");
    }

    public void PacedByHost(bool on) => SetTargetFPS(on || options.Uncapped ? 0 : options.Fps ?? DesktopOptions.DefaultFps);

    public void FrameDone(long framesDone)
    {
        if (!options.BenchReport) return;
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
            $"bench resources frame={lastFrames} rss-kib={FrameReport.ResidentKiB()} managed-kib={GC.GetTotalMemory(false) / 1024} heap-after-last-collection-kib={GC.GetGCMemoryInfo().HeapSizeBytes / 1024} gc-committed-kib={GC.GetGCMemoryInfo().TotalCommittedBytes / 1024} collections={GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)} textures-loaded={t?.Loaded} textures-unloaded={t?.Unloaded} textures-alive={t?.Alive} sounds-loaded={audio?.SoundsLoaded ?? 0} sounds-unloaded={audio?.SoundsUnloaded ?? 0} sounds-alive={audio?.SoundsAlive ?? 0}");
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
        letterbox.Unload();
        renderer?.Unload();
        textures.DropAhead();
        if (report != null) Console.WriteLine(ResourceLine().Replace("bench resources", "bench resources-at-end", StringComparison.Ordinal));
        if (opened) CloseWindow();
        serverButtonsReader?.Dispose();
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
