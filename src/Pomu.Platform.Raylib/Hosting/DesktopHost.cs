using System.Diagnostics;
using System.Text;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop host: one run loop for the window and for <c>--headless</c>. Both have the same services (the
/// preference file, the settings file, the local game service, the device, the share sheet, the log), the same trace
/// lines, input script or built-in player, and quit reasons; <see cref="DesktopOptions.Headless"/> swaps only the
/// window, the drawing, the audio device and the clock (see <see cref="IFrontEnd"/>). A frame is <see cref="Loop"/>'s
/// body. Quitting (the window's close button, <see cref="DesktopOptions.Seconds"/>, Ctrl+C or the game's quit) ends
/// the run, which saves the preferences and notes the window's place in the settings file.
/// </summary>
public sealed class DesktopHost
{
    public const string WindowTitle = "Pomu Nade";

    /// <summary>How long the run's end waits for saves that make no progress (the disk does not answer) before it gives them up.</summary>
    private static readonly TimeSpan SavesStall = TimeSpan.FromSeconds(10);

    /// <summary>How long the run's end waits for the saves before the window says that it is saving.</summary>
    private static readonly TimeSpan SavingShownAfter = TimeSpan.FromSeconds(0.3);

    /// <summary>Set from another thread (Ctrl+C) to end the run at the next frame, as a normal quit.</summary>
    public static volatile bool StopRequested;

    /// <summary>
    /// Runs the game, in a window or headless. <paramref name="setup"/> registers the scenes on the new run and names
    /// the first; it may throw <see cref="HostException"/>. Returns when the run has ended and the window is closed.
    /// </summary>
    public static void Run(DesktopOptions options, Func<Runtime, string> setup)
    {
        long startTicks = Stopwatch.GetTimestamp();
        // Before anything in the data folder is read or written: another copy running on it would overwrite this
        // run's saves with its own (or this run its).
        using var folderLock = DataFolderLock.TryTake(options.DataPath) ?? throw FolderInUse(options);
        NativeHeap.KeepLargeBlocksSeparate();
        var warn = new Action<string>(line => Console.Error.WriteLine(line));
        RefuseOwnFiles(options);
        var script = options.InputFile != null ? LoadScript(options.InputFile) : null;
        foreach (var (time, file) in options.Screenshots)
            if (options.Seconds is double limit && time > limit + 1e-9)
                warn($"warning: the screenshot {file} at {time.ToString(System.Globalization.CultureInfo.InvariantCulture)} s comes after the run ends (--seconds {limit.ToString(System.Globalization.CultureInfo.InvariantCulture)}); it will not be taken.");
        using IFrontEnd front = options.Headless ? new HeadlessFrontEnd(options) : new WindowFrontEnd(options, startTicks);

        // Everything that needs no window (the configuration, the preference file, the local game service, the
        // font's description and pictures) is read on a worker while the window opens; the run itself stays on
        // this thread.
        var preparing = Task.Run(() => Prepare(options, front.Draws, warn));
        Runtime? rt = null;
        WriterTrace? trace = null;
        IAudioBackend? audio = null;
        BitmapFont? font = null;
        DesktopDevice? runDevice = null;
        // The settings are small and the window's place needs them before it opens.
        var settings = new SettingsFile(options.DataPath, options.Language, warn);
        // The stored files are written on a thread of their own (no frame waits for the disk); the run's end waits for them.
        var saves = new SaveQueue();
        settings.Saves = saves;
        var language = settings.RunLanguage(options.LanguageOption);
        try
        {
            front.Open(settings);
            var prepared = preparing.GetAwaiter().GetResult();
            prepared.Prefs.Saves = saves;
            prepared.GameService.Saves = saves;
            audio = front.OpenAudio(warn);
            var device = runDevice = new DesktopDevice(language, options.DataPath, options.Development, options.ResourcesRoot, warn) { WindowOpen = front.HasWindow };
            settings.LanguageApplied = name => device.SystemLanguage = name;
            var share = new DesktopShareSheet(device);
            rt = new Runtime(options.ResourcesRoot, new Services
            {
                Prefs = prepared.Prefs,
                Device = device,
                GameService = prepared.GameService,
                Share = share,
                Log = new StderrLog(options.Development),
                Audio = audio,
                Settings = settings,
                Replays = new ReplayFolder(options.DataPath, warn) { Saves = saves },
            }) { WriteFaultsToStderr = true };
            var run = rt;
            if (options.Seed is int seed) rt.Random.Seed(seed);
            if (options.Development) rt.Fault += (ex, where) => Console.Error.WriteLine(ex.ToString());
            if (options.TraceFile != null) rt.Trace = trace = OpenTrace(options.TraceFile, () => run.GameTime);
            if (script != null) script.Trace = rt.Trace;
            front.UpdateScreen(rt);
            front.Attach(rt, audio, prepared.Font, share, prepared.GameService, language);
            font = prepared.Font;

            var scene = setup(rt);
            if (!options.Headless)
            {
                // Looked up on a worker while the first screen shows, instead of at each screen's first build.
                _ = rt.Resources.ReadPictureHeadsAhead();
            }
            rt.Trace?.Write("start", ("mode", front.Mode), ("scene", scene), ("width", rt.Screen.Width), ("height", rt.Screen.Height),
                ("language", language), ("seed", options.Seed), ("audio", audio.IsReady), ("data", options.DataPath), ("version", options.Version));
            rt.LoadSceneNow(scene);
            front.LoadAtStart(rt);
            // What the start made and keeps (tables, fonts, the first scene) is moved to the old generations now,
            // before the first frame: otherwise the first young-generation collection copies it all.
            if (!options.Headless) GC.Collect();
            var (reason, frames) = Loop(rt, front, device, prepared.GameService, script, options.PointerDriver, options.Seconds, options.QuitAfterReplay);
            rt.Trace?.Write("quit", ("reason", reason), ("frames", frames), ("unscaled", rt.UnscaledTime));
        }
        finally
        {
            // The window's place is kept for the next run, however the run ended once it had begun.
            if (rt != null)
            {
                front.Remember(settings);
                settings.Save();
            }
            try { rt?.Dispose(); }
            finally
            {
                bool japanese = (runDevice?.SystemLanguage ?? language) == "Japanese";
                if (!saves.Drain(SavesStall, TimeSpan.FromMilliseconds(50), waited =>
                    {
                        if (front.HasWindow && waited >= SavingShownAfter) DrawSaving(font, japanese);
                    }))
                    warn($"warning: the saves made no progress for {SavesStall.TotalSeconds:0} s (the disk does not answer); quitting without them.");
                saves.Dispose();
                // A run shuts its audio down itself when it ends; only a start that failed before the run existed
                // leaves the device to close here.
                if (rt == null) audio?.Shutdown();
                trace?.Dispose();
            }
        }
    }

    /// <summary>A second copy on a folder in use: the sentence in its own small window (not headless), then on stderr, and exit 1.</summary>
    private static HostException FolderInUse(DesktopOptions options)
    {
        if (!options.Headless)
        {
            bool japanese = options.LanguageOption is string l ? l == "ja" : options.Language == "Japanese";
            FolderInUseWindow.Show(japanese
                ? $"もうひとつの ぽむなでが このデータフォルダ（{options.DataPath}）を つかっているので、先に そちらを 閉じてください。"
                : $"Another copy of Pomu Nade is already running with this data folder ({options.DataPath}); close it first.",
                options.ResourcesRoot);
        }
        return new HostException($"another copy of Pomu Nade is already running with the data folder {options.DataPath}; close it first");
    }

    /// <summary>
    /// A frame of the run's end while it waits for the saves: the window's background with a small line that says it is
    /// saving (the window's events are read with it, so it stays responsive).
    /// </summary>
    private static void DrawSaving(BitmapFont? font, bool japanese)
    {
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Renderer.HostPaper);
        if (font != null)
        {
            var line = TextWrap.Codepoints(japanese ? "保存しています…" : "Saving…");
            int w = Raylib_cs.Raylib.GetRenderWidth(), h = Raylib_cs.Raylib.GetRenderHeight();
            float scale = Renderer.NoticePixels(h) / font.Size;
            font.DrawLine(line, MathF.Round((w - font.Measure(line) * scale) / 2), MathF.Round((h - font.LineHeight * scale) / 2), scale,
                Renderer.HostInk);
        }
        Raylib_cs.Raylib.EndDrawing();
    }


    /// <summary>Frames until a quit; gives the quit's reason and the frames run.</summary>
    private static (string reason, long frames) Loop(Runtime rt, IFrontEnd front, DesktopDevice device, LocalGameService gameService,
        ScriptedInput? script, Action<InputState, double>? driver, double? seconds, bool quitAfterReplay)
    {
        long frames = 0;
        var pacing = new ReplayPacing();
        while (true)
        {
            if (front.CloseReason() is string closed) return (closed, frames);
            if (device.QuitRequested) return ("quit-requested", frames);
            if (StopRequested) return ("interrupted", frames);
            float dt = front.FrameTime(frames);
            front.UpdateScreen(rt);
            if (rt.Feed is { } feed)
            {
                // A replay: the recorded frame's time, screen and input drive the game; the player's own go aside (read
                // on the recorded screen, which the window shows fitted).
                bool played = feed.Next(rt, out float recorded);
                front.ReadInput(feed.Player, rt.Screen.Height, false);
                pacing.Frame(front, played, recorded);
                if (played) dt = recorded;
                else if (quitAfterReplay) return ("replay-ended", frames);
            }
            else
            {
                pacing.Frame(front, false, 0);
                ReadInput(rt, front, script, driver, dt);
            }
            gameService.Deliver();
            rt.Step(dt);
            front.AfterStep(rt);
            front.Draw(rt);
            front.FrameDone(++frames);
            if (seconds is double limit && rt.UnscaledTime + 1e-9 >= limit) return ("seconds", frames);
        }
    }

    /// <summary>
    /// The input script or the built-in player, when one is given, drives the pointer at the time the coming frame
    /// reaches; the keys are read as well. A driven run counts as in front (nobody is there to come back to a pause).
    /// </summary>
    private static void ReadInput(Runtime rt, IFrontEnd front, ScriptedInput? script, Action<InputState, double>? driver, float dt)
    {
        var input = rt.Input;
        double reach = rt.UnscaledTime + Math.Min(dt, Time.MaxFrameTime);
        script?.Apply(input, reach, rt.Screen.Width, rt.Screen.Height);
        driver?.Invoke(input, reach);
        bool driven = script != null || driver != null;
        bool focused = front.ReadInput(input, rt.Screen.Height, driven);
        input.Focused = focused || driven;
    }

    public static ScriptedInput LoadScript(string file)
    {
        if (Directory.Exists(file)) throw new HostException($"cannot read the input script {file}: it is a folder, not a file");
        if (!File.Exists(file)) throw new HostException($"cannot read the input script {file}: there is no such file");
        try { return ScriptedInput.Load(file); }
        catch (ScriptTooLargeException ex) { throw new HostException(ex.Message) { BadArgument = true }; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new HostException($"cannot read the input script {file}: {ex.Message}");
        }
        catch (FormatException ex) { throw new HostException("bad input script: " + ex.Message); }
    }

    /// <summary>The trace and the screenshots may not be written over one of the game's own files (<see cref="DataFolderFiles"/>).</summary>
    private static void RefuseOwnFiles(DesktopOptions options)
    {
        var asked = options.Screenshots.Select(s => ("--screenshot", s.File));
        if (options.TraceFile != null) asked = asked.Prepend(("--trace", options.TraceFile));
        foreach (var (option, file) in asked)
            if (DataFolderFiles.OwnFileAt(file, options.DataPath) != null)
                throw new HostException($"{option} {file} names one of the game's own files in the data folder {options.DataPath}; give another path") { BadArgument = true };
    }

    public static WriterTrace OpenTrace(string file, Func<double> time)
    {
        var full = OutputPath(file, "the trace file");
        try
        {
            var encoding = new UTF8Encoding(false);
            // A FIFO nobody reads would hold the start for ever.
            var pipe = OpenNow.PipeForWriting(full);
            return new WriterTrace(pipe != null ? new StreamWriter(pipe, encoding) : new StreamWriter(full, false, encoding), time);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new HostException($"cannot write the trace file {file}: {ex.Message}");
        }
    }

    /// <summary>
    /// The full path of a file the command line asked to be written (<paramref name="what"/> names it in the message):
    /// its folder must exist and the path must not be a folder itself; otherwise a <see cref="HostException"/> says so.
    /// </summary>
    internal static string OutputPath(string file, string what)
    {
        string full;
        try { full = Path.GetFullPath(file); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new HostException($"cannot write {what} {file}: {ex.Message}");
        }
        if (Directory.Exists(full)) throw new HostException($"cannot write {what} {file}: it is a folder");
        var folder = Path.GetDirectoryName(full);
        if (folder != null && !Directory.Exists(folder)) throw new HostException($"cannot write {what} {file}: the folder {folder} does not exist");
        return full;
    }

    private sealed record Prepared(FilePreferenceStore Prefs, LocalGameService GameService, BitmapFont? Font);

    private static Prepared Prepare(DesktopOptions options, bool readFont, Action<string> warn)
    {
        options.Prepare?.Invoke();
        var prefs = new FilePreferenceStore(options.DataPath, warn);
        var gameService = new LocalGameService(options.DataPath, warn);
        var font = readFont ? ReadFont(options.ResourcesRoot, warn) : null;
        font?.DecodePages(warn);
        // The local time zone is read from the system here, not at the first game's end.
        _ = TimeZoneInfo.Local;
        return new Prepared(prefs, gameService, font);
    }

    /// <summary>The game's font (resources/Fonts/pomu.fnt); without it texts are not drawn, with one warning.</summary>
    private static BitmapFont? ReadFont(string resourcesRoot, Action<string> warn)
    {
        var file = Path.Combine(resourcesRoot, "Fonts", "pomu.fnt");
        try
        {
            var font = BitmapFont.Parse(file);
            if (font.Shortfall() is string shortfall) warn($"warning: the font {file} is cut short ({shortfall}); the characters it lacks are not drawn.");
            return font;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            warn($"warning: the font {file} cannot be read ({ex.Message}); texts are not drawn.");
            return null;
        }
    }
}
