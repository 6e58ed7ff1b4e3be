namespace Pomu.Platform.Raylib;

/// <summary>What a desktop run is asked to do (from the command line).</summary>
public sealed record DesktopOptions
{
    public required string ResourcesRoot { get; init; }
    public required string DataPath { get; init; }
    /// <summary>The system's language by its English name.</summary>
    public string Language { get; init; } = "English";
    /// <summary><c>--lang</c> as given ("ja", "en"), or null: it overrides the language chosen in the game for this run.</summary>
    public string? LanguageOption { get; init; }
    /// <summary><c>--window</c> was given: the window opens at <see cref="Width"/> × <see cref="Height"/>, not where it last stood.</summary>
    public bool WindowGiven { get; init; }
    public bool Development { get; init; }
    public int Width { get; init; } = 1136;
    public int Height { get; init; } = 640;
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many seconds of unscaled time.</summary>
    public double? Seconds { get; init; }
    public int? Seed { get; init; }
    public string? TraceFile { get; init; }
    public string? InputFile { get; init; }
    /// <summary>
    /// A built-in player that moves the pointer each frame instead of the mouse (given the input and the unscaled time
    /// the coming frame reaches), as an input script does; the keys are still read.
    /// </summary>
    public Action<InputState, double>? PointerDriver { get; init; }
    /// <summary>Screenshots (unscaled time, PNG path).</summary>
    public IReadOnlyList<(double Time, string File)> Screenshots { get; init; } = [];
    /// <summary>
    /// Frames a second: headless, fixed frames of 1/N s; in the window, the frame cap (vsync may hold it lower).
    /// None: <see cref="DefaultFps"/>.
    /// </summary>
    public int? Fps { get; init; }
    public const int DefaultFps = 60;
    /// <summary>No frame cap and no vsync (for measuring CPU time per frame).</summary>
    public bool Uncapped { get; init; }
    /// <summary>Print start-up and per-frame figures to stdout at the first frame and at the end.</summary>
    public bool BenchReport { get; init; }
    public string Version { get; init; } = "";
    /// <summary>No window: fixed frames (1/60 s, or 1/<see cref="Fps"/>) as fast as the CPU allows, no drawing, no audio device; everything else as in a window.</summary>
    public bool Headless { get; init; }
    /// <summary>The run ends once a replay's last recorded frame has been played (<c>--replay</c> with <c>--headless</c>).</summary>
    public bool QuitAfterReplay { get; init; }
    /// <summary>
    /// The window loads every picture and effect of the game before the first frame; off for a first scene that shows
    /// only a few of them (the demonstration scene, measured against raylib alone), whose pictures load as they are drawn.
    /// </summary>
    public bool LoadAllAtStart { get; init; } = true;
    /// <summary>
    /// The resource paths of the pictures the first scene shows at once, decoded while the window opens. Only a guess
    /// that saves time: a picture the scene does not show is freed after its first frame, one it shows and is not here
    /// is decoded then.
    /// </summary>
    public IReadOnlyList<string> FirstPictures { get; init; } = [];
    /// <summary>Work that needs no window (reading the configuration), done while the window opens; it may throw to stop the run.</summary>
    public Action? Prepare { get; init; }
}
