/*
 * Turns a command line into one run of the game and an exit code. Main parses the arguments
 * against the static options; their custom parsers report an unfit value as a parse error, so Main
 * can refuse it before anything starts. Run then calls RunChecked and turns whatever it throws
 * into a line on stderr and a code. RunChecked refuses clashing options, reads a recording if one
 * is given, finds the folders, and hands DesktopHost.Run a filled DesktopOptions with Setup as a
 * callback, which registers the scenes through GameHook and names the first. Ctrl+C and signals
 * only set the shared DesktopHost.StopRequested.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu;

/// <summary>
/// The executable: reads the command line, loads the configuration, wires the desktop backend (in a window or
/// headless) to the game and runs it. Exit codes: 0 normal end, 2 bad arguments, 1 failure; each failure is one line on stderr
/// (with the stack trace only under --dev).
/// </summary>
public static class Program
{
    public const int ExitOk = 0, ExitFailure = 1, ExitBadArguments = 2;

    private static readonly Option<string> LangOption = new("--lang")
    {
        Description = "The language for this run: ja (Japanese) or en (English); otherwise the one chosen in the game, else the system locale.",
        HelpName = "ja|en",
        CustomParser = ParseLanguage,
    };
    private static readonly Option<string> DataDirOption = new("--data-dir")
    {
        Description = "Where the preference file and the local game service keep their files.",
        HelpName = "DIR",
    };
    /// <summary>
    /// Nullable, so that a run without a seed (null) stays distinct from a run seeded with 0;
    /// --fps, --seconds and --window tell "not given" the same way.
    /// </summary>
    private static readonly Option<int?> SeedOption = new("--seed")
    {
        Description = "Seeds the random generator, for a reproducible run.",
        HelpName = "N",
        CustomParser = ParseSeed,
    };
    private static readonly Option<bool> DevOption = new("--dev") { Description = "Development build: the game's debug lines go to stderr." };
    private static readonly Option<(int W, int H)?> WindowOption = new("--window")
    {
        Description = "Window size for this run (default: where the window last stood, 1136x640 at first); in headless runs, the screen size the game sees (default 1136x640).",
        HelpName = "WxH",
        CustomParser = ParseWindow,
    };
    private static readonly Option<bool> FullscreenOption = new("--fullscreen") { Description = "Fill the screen (a borderless window) this run; F11 or Alt+Enter toggles it while playing." };
    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "No window: fixed 1/60 s frames (see --fps), as fast as the CPU allows." };
    private static readonly Option<int?> FpsOption = new("--fps")
    {
        Description = "Frames a second, from 10 to 1000 (default 60): headless, fixed frames of 1/N s; in a window, the frame cap.",
        HelpName = "N",
        CustomParser = ParseFps,
    };
    private static readonly Option<double?> SecondsOption = new("--seconds")
    {
        Description = "Quit after S seconds of unscaled time.",
        HelpName = "S",
        CustomParser = ParseSeconds,
    };
    private static readonly Option<string> InputOption = new("--input")
    {
        Description = "Scripted pointer and keys, JSON lines: {\"t\":1.25,\"type\":\"down\",\"x\":0.5,\"y\":0.4} (t in seconds from the first frame; down, move, up; x, y from the bottom-left, 0 to 1) or {\"t\":9,\"type\":\"key\",\"key\":\"Escape\"}.",
        HelpName = "FILE",
    };
    /// <summary>
    /// One value per occurrence: two shots are written as --screenshot 1:a.png --screenshot
    /// 2:b.png. ParseScreenshots gets the tokens together and returns a single list; without the
    /// option the value is null, which RunChecked turns into an empty list.
    /// </summary>
    private static readonly Option<List<(double T, string File)>> ScreenshotOption = new("--screenshot")
    {
        Description = "A PNG of the screen at unscaled time T (repeatable; window only).",
        HelpName = "T:FILE",
        CustomParser = ParseScreenshots,
        AllowMultipleArgumentsPerToken = false,
    };
    private static readonly Option<bool> AutoplayOption = new("--autoplay")
    {
        Description = "A built-in player plays: it taps start, rubs the chicks and goes back from the result, again and again.",
    };
    private static readonly Option<string> TraceOption = new("--trace") { Description = "One JSON line per event (scene, sound, preference save, …).", HelpName = "FILE" };
    private static readonly Option<string> SceneOption = new("--scene")
    {
        Description = "The first scene (default: the game's first scene, or \"demo\" when the game has none).",
        HelpName = "NAME",
    };
    private static readonly Option<string> ReplayOption = new("--replay")
    {
        Description = "Plays a recorded game (a file from the data folder's replays/, or one that was shared), from the stage to its award; in a window Esc then goes back to the title, headless the run ends.",
        HelpName = "FILE",
    };
    /// <summary>
    /// Hidden keeps this option and the next out of the help text; both still parse like the
    /// others.
    /// </summary>
    private static readonly Option<bool> UncappedOption = new("--uncapped") { Description = "No frame cap and no vsync (for measurements).", Hidden = true };
    private static readonly Option<bool> BenchOption = new("--bench-report") { Description = "Print start-up and per-frame figures to stdout.", Hidden = true };

    public static int Main(string[] args)
    {
        var root = new RootCommand("Pomu Nade: stroke the chicks for 30 seconds.")
        {
            LangOption, DataDirOption, SeedOption, DevOption, WindowOption, FullscreenOption, HeadlessOption, FpsOption, SecondsOption,
            InputOption, AutoplayOption, ScreenshotOption, TraceOption, SceneOption, ReplayOption, UncappedOption, BenchOption,
        };
        var parse = root.Parse(args);
        // Leaves before Invoke, so the library's own error report is not printed and stderr gets a
        // single line. Only the first error is shown, even when several options are wrong.
        if (parse.Errors.Count > 0)
        {
            Console.Error.WriteLine($"pomunade: {OneLine(parse.Errors[0].Message)} (see --help)");
            return ExitBadArguments;
        }
        // Set by the action below. It stays at ExitOk when Invoke answers a built-in option such
        // as --help, because Run is not called then.
        int code = ExitOk;
        root.SetAction(result => code = Run(result));
        int invoked = parse.Invoke();
        // A non-zero code from Invoke goes first; otherwise the result is the one Run left in the
        // variable.
        return invoked != 0 ? invoked : code;
    }

    /// <summary>
    /// Folds each run of white space, line breaks included, into one space, so that a message of
    /// several lines still fills one: "a\r\n  b" becomes "a b".
    /// </summary>
    private static string OneLine(string s) => System.Text.RegularExpressions.Regex.Replace(s, @"\s+", " ").Trim();

    private static int Run(ParseResult p)
    {
        // Read outside the try block because the last catch needs it to decide on the stack trace.
        bool dev = p.GetValue(DevOption);
        try
        {
            return RunChecked(p, dev);
        }
        catch (RefusedRecordingException ex)
        {
            // Printed as it stands, without the pointer to --help: the arguments were well formed,
            // and it is the recording that was turned down.
            Console.Error.WriteLine($"pomunade: {ex.Message}");
            return ExitBadArguments;
        }
        catch (Exception ex) when (ex is BadArgumentException or HostException { BadArgument: true })
        {
            // Covers this class's own argument checks and those host failures that are marked as
            // bad arguments; a HostException without the mark falls through to the general catch
            // and exit 1.
            Console.Error.WriteLine($"pomunade: {OneLine(ex.Message)} (see --help)");
            return ExitBadArguments;
        }
        catch (Exception ex)
        {
            // Host and configuration failures carry sentences that can be read alone. Other
            // exceptions get their type name in front, since a bare message may say little:
            // "InvalidOperationException: The run to register…".
            var message = ex is HostException or Game.GameConfigException ? ex.Message : $"{ex.GetType().Name}: {ex.Message}";
            Console.Error.WriteLine($"pomunade: {OneLine(message)}");
            if (dev) Console.Error.WriteLine(ex.ToString());
            return ExitFailure;
        }
    }

    /// <summary>
    /// Thrown for options that parse singly but cannot be used together or name something unusable;
    /// Run turns it into exit 2 with a hint at --help.
    /// </summary>
    private sealed class BadArgumentException(string message) : Exception(message);

    /// <summary>
    /// Returns only ExitOk; each failure leaves as an exception for Run to translate. Checks that
    /// need nothing but the options come first, so a clash is reported before any file or folder is
    /// touched.
    /// </summary>
    private static int RunChecked(ParseResult p, bool dev)
    {
        bool headless = p.GetValue(HeadlessOption);
        var shots = p.GetValue(ScreenshotOption) ?? [];
        if (headless && shots.Count > 0) throw new BadArgumentException("--screenshot needs a window; it cannot be used with --headless");
        if (headless && p.GetValue(FullscreenOption)) throw new BadArgumentException("--fullscreen needs a window; it cannot be used with --headless");
        bool autoplay = p.GetValue(AutoplayOption);
        if (autoplay && p.GetValue(InputOption) != null) throw new BadArgumentException("--autoplay and --input both drive the pointer; give one of them");

        var replayPath = p.GetValue(ReplayOption);
        if (replayPath != null)
        {
            // The first clash in this order is the one named: with both --input and --scene given,
            // the message speaks of --input.
            foreach (var (other, given) in new[] { ("--input", p.GetValue(InputOption) != null), ("--autoplay", autoplay), ("--scene", p.GetValue(SceneOption) != null) })
                if (given) throw new BadArgumentException($"--replay plays a recorded game; it cannot be used with {other}");
        }
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        // Set before ReadRecording, so that Replays already holds this build's version when it
        // gets the bytes. It is empty if the assembly carries no informational version.
        Game.Replays.GameVersion = version;
        var replay = replayPath != null ? ReadRecording(replayPath) : null;

        // Taken from the executable's folder, not the working directory, so the game can be
        // started from anywhere.
        var resources = Path.Combine(AppContext.BaseDirectory, "resources");
        if (!Directory.Exists(resources)) throw new HostException($"the resources folder {resources} is missing");

        // A missing or invalid configuration stops the game at start, naming the file. Read while the window opens,
        // and the stored values' key is derived from it then, once a run, instead of at the first value stored.
        void LoadConfiguration()
        {
            // Use comes before the key derivation and after a successful Load: if Load throws,
            // neither of the later steps runs.
            var config = Game.GameConfig.Load(resources);
            Game.GameConfig.Use(config);
            Game.MyCrypt.GenerateKeyFromPassword(config.EncryptionPassword, config.EncryptionSalt, Game.MyCrypt.KeySize, out _, Game.MyCrypt.BlockSize, out _);
        }

        string dataDir;
        try { dataDir = DesktopDevice.DataFolder(p.GetValue(DataDirOption)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Only file system and path errors are reworded, so that the user reads which folder
            // step failed; anything else keeps its own type and message.
            throw new HostException($"cannot use the data folder: {ex.Message}");
        }
        // The system's language; the one chosen in the game's Other menu (kept in settings.json) goes before it, and
        // --lang before both, for this run.
        var language = DesktopDevice.DetectLanguage(null);
        // Kept as null when not given, because two later choices depend on it. With no --window, a
        // replay recorded at 1920x1080 opens at that size, and one without a recorded screen at
        // 1136x640. WindowGiven is also derived from it.
        var windowOption = p.GetValue(WindowOption);
        // A replay opens at the recorded screen's size unless --window says otherwise.
        var (w, h) = windowOption ?? (replay != null && Game.Replays.RecordedScreen(replay) is (int rw, int rh) ? (rw, rh) : (1136, 640));
        // A replay starts at the stage. Null means no scene was asked for, and Setup makes the
        // choice once the scenes are registered.
        var sceneOption = replay != null ? Game.SceneNames.Stage : p.GetValue(SceneOption);

        // Called back by the host with its runtime, before the scene it returns is loaded. Both
        // registrations must come before HasScene is asked, since an unregistered scene counts as
        // missing; this is also why a wrong --scene name is found here and not among the checks
        // above.
        string Setup(Runtime rt)
        {
            DemoScene.Register(rt);
            GameHook.RegisterGameScenes(rt);
            var scene = sceneOption ?? (rt.HasScene(GameHook.FirstScene) ? GameHook.FirstScene : DemoScene.Name);
            if (replay != null) Game.Replays.Watch(replay, followScreen: true);
            if (!rt.HasScene(scene))
                throw new BadArgumentException($"--scene: there is no scene named \"{scene}\"; known scenes: {string.Join(", ", rt.SceneNames.Order(StringComparer.Ordinal))}");
            return scene;
        }

        // Ctrl+C, the termination a session's logout or a service manager sends, and the hang-up of a terminal that
        // was closed end the run as closing the window does: the preferences are saved on the way out.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; DesktopHost.StopRequested = true; };
        // Installed before the host runs, so that its output and Run's later error lines go
        // through the wrapper. It wraps whatever writers are current, so a second call would nest
        // them.
        DroppingWriter.Install();
        // Both registrations last until this method is left, that is, for the whole of
        // DesktopHost.Run. On Windows StopOn gives null, which a using declaration accepts.
        using var onTerm = StopOn(System.Runtime.InteropServices.PosixSignal.SIGTERM);
        using var onHangUp = StopOn(System.Runtime.InteropServices.PosixSignal.SIGHUP);

        var options = new DesktopOptions
        {
            ResourcesRoot = resources,
            DataPath = dataDir,
            Language = language,
            // A replay speaks the recorded game's language unless --lang says otherwise.
            LanguageOption = p.GetValue(LangOption) ?? (replay != null ? Game.Replays.RecordedLanguageCode(replay) : null),
            // A replay's window is for the replay only: the window's kept place stays as it was.
            WindowGiven = windowOption != null || replay != null,
            Development = dev,
            Width = w,
            Height = h,
            Fullscreen = p.GetValue(FullscreenOption),
            Seconds = p.GetValue(SecondsOption),
            Fps = p.GetValue(FpsOption),
            Seed = p.GetValue(SeedOption),
            TraceFile = p.GetValue(TraceOption),
            InputFile = p.GetValue(InputOption),
            PointerDriver = autoplay ? new Game.AutoPlayer().Drive : null,
            Screenshots = shots,
            Uncapped = p.GetValue(UncappedOption),
            BenchReport = p.GetValue(BenchOption),
            Version = version,
            Headless = headless,
            QuitAfterReplay = replay != null && headless,
            Prepare = LoadConfiguration,
            LoadAllAtStart = sceneOption != DemoScene.Name,
            FirstPictures = sceneOption switch { null or GameHook.FirstScene => GameHook.FirstPictures, DemoScene.Name => DemoScene.Pictures, _ => [] },
        };
        DesktopHost.Run(options, Setup);
        return ExitOk;
    }

    /// <summary>The recording to play; a file that cannot be read or is refused is one sentence and exit 2.</summary>
    private static ReplayFile ReadRecording(string path)
    {
        byte[] bytes;
        try
        {
            // Asked first because FileInfo.Exists is false for a folder, which would otherwise be
            // reported as a missing file.
            if (Directory.Exists(path)) throw new BadArgumentException($"--replay {path} is a folder, not a recording");
            var info = new FileInfo(path);
            if (!info.Exists) throw new BadArgumentException($"--replay {path}: there is no such file");
            // Checked before reading, so that an oversized file is not pulled into memory; a file
            // of exactly MaxBodyBytes still passes. This exception and the two above are not among
            // the types caught below and reach Run unchanged.
            if (info.Length > ReplayFile.MaxBodyBytes) throw new RefusedRecordingException(Game.Replays.Refusal(ReplayRefusal.NotARecording, false));
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new BadArgumentException($"cannot read the recording {path}: {ex.Message}");
        }
        // File is null when the content was turned down, and Refusal then says why.
        var read = Game.Replays.Read(bytes);
        return read.File ?? throw new RefusedRecordingException(Game.Replays.Refusal(read.Refusal, false));
    }

    /// <summary>A recording refused: its sentence alone on stderr, exit 2.</summary>
    private sealed class RefusedRecordingException(string message) : Exception(message);

    /// <summary>Ends the run at its next frame when the signal comes, instead of the process dying at once (not on Windows).</summary>
    private static IDisposable? StopOn(System.Runtime.InteropServices.PosixSignal signal) => OperatingSystem.IsWindows() ? null
        : System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, c => { c.Cancel = true; DesktopHost.StopRequested = true; });

    // ----- argument parsers -----

    private static (int W, int H)? ParseWindow(ArgumentResult r)
    {
        // "1136x640" gives (1136, 640). "800x" fails on its empty second part, "1x2x3" has three
        // parts, and "-800x600" fails because NumberStyles.None allows no sign. After AddError the
        // null is not mistaken for "not given", since Main stops on the error; the parsers below
        // rely on the same.
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        r.AddError($"--window takes WxH with each side from 64 to 16384 pixels, e.g. 1136x640; \"{text}\" is not that");
        return null;
    }

    private static string? ParseLanguage(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // An exact match: "JA" or "en-US" is refused.
        if (text is "ja" or "en") return text;
        r.AddError($"--lang takes ja (Japanese) or en (English); \"{text}\" is not that");
        return null;
    }

    private static int? ParseSeed(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // A sign is allowed, so -5 is a seed; 2147483648 does not fit an int and is refused.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return seed;
        r.AddError($"--seed takes a whole number from {int.MinValue} to {int.MaxValue}; \"{text}\" is not that");
        return null;
    }

    private static int? ParseFps(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // Both bounds are included. Signs and fractions are refused, so "+60" and "60.0" fail.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 10 and <= 1000) return n;
        r.AddError($"--fps takes a whole number of frames a second from 10 to 1000; \"{text}\" is not that");
        return null;
    }

    private static double? ParseSeconds(ArgumentResult r)
    {
        var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
        // The invariant culture makes the point the decimal sign in each locale: "2.5" passes,
        // "2,5" does not. "1e1" is 10. NaN fails the comparison with 0, and infinity is caught by
        // IsFinite.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)) return s;
        r.AddError($"--seconds takes a number of seconds above 0; \"{text}\" is not that");
        return null;
    }

    private static List<(double, string)> ParseScreenshots(ArgumentResult r)
    {
        var list = new List<(double, string)>();
        foreach (var token in r.Tokens)
        {
            var text = token.Value;
            // Splits at the first colon only, so the path may hold more: "2.5:C:\a.png" gives 2.5
            // and "C:\a.png". A colon at either end is refused, as the time or the path would be
            // empty. Time 0 is allowed, unlike for --seconds.
            int colon = text.IndexOf(':');
            if (colon > 0 && colon < text.Length - 1
                && double.TryParse(text[..colon], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) && t >= 0 && double.IsFinite(t))
                list.Add((t, text[(colon + 1)..]));
            else
                r.AddError($"--screenshot takes T:FILE (seconds, a colon, a PNG path), e.g. 2.5:/tmp/shot.png; \"{text}\" is not that");
        }
        // Holds the good entries in the order given, not sorted by time; a bad one is left out,
        // but its error stops the run in Main.
        return list;
    }
}

/// <summary>Where the executable meets the game's scenes.</summary>
internal static class GameHook
{
    /// <summary>The game's first scene, used when it is registered.</summary>
    public const string FirstScene = Game.GameScenes.FirstScene;

    /// <summary>The pictures the game's first scene shows from its first frame.</summary>
    public static IReadOnlyList<string> FirstPictures => [Game.TitleLogoScene.LogoPicture];

    /// <summary>Registers the game's scenes and templates with the current run.</summary>
    public static void RegisterGameScenes(Runtime rt)
    {
        // RegisterAll takes no runtime, so the scenes go to the current one. Without this check, a
        // different runtime passed in would be left without them, and Setup's HasScene would not
        // find them.
        if (!ReferenceEquals(Runtime.Current, rt)) throw new InvalidOperationException("The run to register the scenes with is not the current one.");
        Game.GameScenes.RegisterAll();
    }
}
