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

    /// <summary>
    /// The game time of what is being handled: a timed call's due time while it runs, the time a handler gave with
    /// <see cref="At"/> (a moment inside the frame, such as a point of the pointer's path), and the frame's game time
    /// otherwise. Timed calls, sequences and tweens started while handling it count from it, so what an event starts
    /// runs on the event's own time, however the frames fall.
    /// </summary>
    public static double EventTime => Runtime.Current.EventTime;

    /// <summary>Handles what follows (until the scope is disposed) as happening at <paramref name="gameTime"/>, at most the frame's game time.</summary>
    public static EventTimeScope At(double gameTime) => new(Runtime.Current, gameTime);

    /// <summary>
    /// The game time at an instant of the current frame given in unscaled run time (the frame's game time runs
    /// evenly across it); instants outside the frame count as its start or its end.
    /// </summary>
    public static double GameTimeAt(double unscaledTime) => Runtime.Current.GameTimeAt(unscaledTime);

    /// <summary>1 is normal speed, 0 stops timed calls, sequences, tweens and fades (frame handlers go on).</summary>
    public static float TimeScale
    {
        get => Runtime.Current.TimeScale;
        set => Runtime.Current.TimeScale = value;
    }
}

/// <summary>The event time of what runs inside it (<see cref="Time.At"/>, a timed call, a sequence's step), at most the frame's game time; disposing it gives back the one before.</summary>
public readonly struct EventTimeScope : IDisposable
{
    private readonly Runtime? runtime;
    private readonly double? before;

    internal EventTimeScope(Runtime runtime, double gameTime)
    {
        this.runtime = runtime;
        before = runtime.SetEventTime(Math.Min(gameTime, runtime.GameTime));
    }

    public void Dispose() => runtime?.SetEventTime(before);
}
