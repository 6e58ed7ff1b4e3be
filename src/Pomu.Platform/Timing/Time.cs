namespace Pomu.Platform;

/// <summary>The clock of a run. The unscaled frame time is capped at <see cref="MaxFrameTime"/> so a stalled window does not skip play.</summary>
internal sealed class TimeState
{
    public const float MaxFrameTime = 0.1f;
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public double GameTime;
    public double UnscaledTime;
    public long FrameCount;

    public void Advance(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        if (unscaled > MaxFrameTime) unscaled = MaxFrameTime;
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        GameTime += DeltaTime;
        UnscaledTime += unscaled;
        FrameCount++;
    }
}

/// <summary>The game clock: scaled and unscaled frame time and the time scale of the current run.</summary>
public static class Time
{
    /// <summary>The longest unscaled frame a run takes: a longer one (a stalled window) counts as this long.</summary>
    public const float MaxFrameTime = TimeState.MaxFrameTime;

    /// <summary>Game seconds of this frame: unscaled frame time × time scale.</summary>
    public static float DeltaTime => Runtime.Current.DeltaTime;
    public static float UnscaledDeltaTime => Runtime.Current.UnscaledDeltaTime;
    /// <summary>Game seconds since the run began.</summary>
    public static float GameTime => (float)Runtime.Current.GameTime;
    public static float UnscaledTime => (float)Runtime.Current.UnscaledTime;
    public static long FrameCount => Runtime.Current.FrameCount;

    /// <summary>1 is normal speed, 0 stops timed calls, sequences, tweens and fades (frame handlers go on).</summary>
    public static float TimeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = value;
    }
}
