namespace Pomu.Platform.Raylib;

/// <summary>
/// <c>--headless</c>: no window and no drawing, a silent audio backend on the run's clock, and fixed frames of
/// 1/<see cref="DesktopOptions.Fps"/> s (1/60 s unless <c>--fps</c> says otherwise) as fast as the CPU allows. The
/// screen the game sees is the size the options give.
/// </summary>
internal sealed class HeadlessFrontEnd : IFrontEnd
{
    private readonly DesktopOptions options;
    private readonly float frameSeconds;

    public HeadlessFrontEnd(DesktopOptions options)
    {
        this.options = options;
        frameSeconds = 1f / (options.Fps ?? DesktopOptions.DefaultFps);
    }

    public string Mode => "headless";
    public bool HasWindow => false;
    public bool Draws => false;
    public void Open(SettingsFile settings) { }
    public void AfterStep(Runtime rt) { }
    public void Remember(SettingsFile settings) { }

    // A headless run has no device by choice: nothing to warn about, but damaged sounds are still said.
    public IAudioBackend OpenAudio(Action<string> warn) => new SilentAudio(warn);

    public void Attach(Runtime rt, IAudioBackend audio, BitmapFont? font, DesktopShareSheet share, LocalGameService gameService, string language) =>
        ((SilentAudio)audio).Clock = () => rt.UnscaledTime;

    public string? CloseReason() => null;
    public float FrameTime(long framesDone) => frameSeconds;

    public void UpdateScreen(Runtime rt)
    {
        rt.Screen.Width = options.Width;
        rt.Screen.Height = options.Height;
    }

    public bool ReadInput(InputState input, int screenHeight, bool scripted) => true;
    public void LoadAtStart(Runtime rt) { }
    public void Draw(Runtime rt) { }
    public void FrameDone(long framesDone) { }
    public void PacedByHost(bool on) { }
    public void Dispose() { }
}
