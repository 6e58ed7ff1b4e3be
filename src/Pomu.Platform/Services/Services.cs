namespace Pomu.Platform;

/// <summary>The services of a run, each replaceable by the host.</summary>
public sealed class Services
{
    public required IPreferenceStore Prefs { get; set; }
    public required IDevice Device { get; set; }
    public required IGameService GameService { get; set; }
    public required IShareSheet Share { get; set; }
    public required ILogSink Log { get; set; }
    public required IAudioBackend Audio { get; set; }
    /// <summary>The game's own settings (the language choice); in memory unless the host gives a file.</summary>
    public ISettingsStore Settings { get; set; } = new MemorySettingsStore();
    /// <summary>The game's recordings; in memory unless the host gives a folder.</summary>
    public IReplayStore Replays { get; set; } = new MemoryReplayStore();
}
