namespace Pomu.Platform.Raylib;

/// <summary>
/// What a desktop run swaps between a window and <c>--headless</c>: the window, the drawing, the audio device and
/// the clock. Everything else (the services, the files, the loop, the trace, the input script) is the host's and the
/// same in both.
/// </summary>
internal interface IFrontEnd : IDisposable
{
    /// <summary>"window" or "headless", as the trace's start line says.</summary>
    string Mode { get; }

    /// <summary>A window exists (the clipboard is the system's).</summary>
    bool HasWindow { get; }

    /// <summary>The font is needed (for drawing).</summary>
    bool Draws { get; }

    /// <summary>Opens the window (where <paramref name="settings"/> says it last stood, when it still fits); called while the preparation runs on a worker.</summary>
    void Open(SettingsFile settings);

    /// <summary>After each step: F11 and Alt+Enter toggle full screen; the pointer takes the shape the step asked for.</summary>
    void AfterStep(Runtime rt);

    /// <summary>At the run's end, before the window closes: notes the window's place in the settings.</summary>
    void Remember(SettingsFile settings);

    /// <summary>The audio of the run: the device, or a silent backend.</summary>
    IAudioBackend OpenAudio(Action<string> warn);

    /// <summary>Joins the new run: the clock of a silent audio, the font, the notices of the share sheet and the game service.</summary>
    void Attach(Runtime rt, IAudioBackend audio, BitmapFont? font, DesktopShareSheet share, LocalGameService gameService, string language);

    /// <summary>
    /// Before the first frame, with the first scene built: loads the font's page and every picture and effect of the
    /// game, showing the first scene (unstepped, its clock still) and keeping the music fed while it loads.
    /// </summary>
    void LoadAtStart(Runtime rt);

    /// <summary>Why the run must end now from the front end's side ("window-closed"), or null.</summary>
    string? CloseReason();

    /// <summary>The unscaled seconds of the frame about to run (0 for the first).</summary>
    float FrameTime(long framesDone);

    /// <summary>Brings the run's screen size and density up to date.</summary>
    void UpdateScreen(Runtime rt);

    /// <summary>Reads the pointer (when no script drives it) and the keys into the run's input; says whether the window has the focus.</summary>
    bool ReadInput(InputState input, int screenHeight, bool scripted);

    /// <summary>Draws the frame just stepped, with the screenshots that fall due.</summary>
    void Draw(Runtime rt);

    /// <summary>
    /// A replay's recorded frames are being played (<paramref name="on"/>) and the host paces them itself, or no longer:
    /// the window lifts its frame cap meanwhile and puts it back after.
    /// </summary>
    void PacedByHost(bool on);

    /// <summary>After each frame (start-up and per-frame figures of <c>--bench-report</c>).</summary>
    void FrameDone(long framesDone);
}
