namespace Pomu.Platform;

public sealed record HeadlessOptions
{
    public int ScreenWidth { get; init; } = 1136;
    public int ScreenHeight { get; init; } = 640;
    /// <summary>Seconds per frame.</summary>
    public float FrameTime { get; init; } = 1f / 60f;
    public string? ResourcesRoot { get; init; }
    public int? Seed { get; init; }
    public string Language { get; init; } = "English";
    public bool TouchPlatform { get; init; }
    public bool DevelopmentBuild { get; init; } = true;
    /// <summary>An exception from game code ends the step with a <see cref="GameFaultException"/> (the default for tests).</summary>
    public bool FailOnFault { get; init; } = true;
    /// <summary>Where the preference file lives; none keeps preferences in memory.</summary>
    public IPreferenceStore? Prefs { get; init; }
    public string? DataPath { get; init; }
    /// <summary>Echo faults to stderr (off by default in tests; the exception carries them).</summary>
    public bool FaultsToStderr { get; init; }
}

/// <summary>Exceptions that game code threw during a step of a headless host.</summary>
public sealed class GameFaultException : Exception
{
    public GameFaultException(IReadOnlyList<(Exception ex, string where)> faults)
        : base($"{faults.Count} fault(s) in game code; first in {faults[0].where}: {faults[0].ex.GetType().Name}: {faults[0].ex.Message}", faults[0].ex)
    {
        Faults = faults;
    }
    public IReadOnlyList<(Exception ex, string where)> Faults { get; }
}
