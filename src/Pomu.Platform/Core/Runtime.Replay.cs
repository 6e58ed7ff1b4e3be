namespace Pomu.Platform;

/// <summary>The run's clock as it stands: what a replay starts from so that its frames fall on the same times.</summary>
public readonly record struct ClockState(double UnscaledTime, double GameTime, float DeltaTime, float UnscaledDeltaTime, long FrameCount, float TimeScale);

public sealed partial class Runtime
{
    private InputRecorder? recorder;

    /// <summary>
    /// Records the frames from now on (see <see cref="InputRecorder"/>): each change to <see cref="Input"/> and each
    /// <see cref="Step"/>'s time. None: nothing is recorded.
    /// </summary>
    public InputRecorder? Recorder
    {
        get => recorder;
        set
        {
            recorder = value;
            Input.Recorder = value;
        }
    }

    /// <summary>
    /// Recorded frames that drive the run instead of the host's clock and input (a replay). The host asks it for each
    /// frame's time and input while it has frames, and gives the player's own input to its
    /// <see cref="InputPlayback.Player"/>; none: the host drives the run.
    /// </summary>
    public InputPlayback? Feed { get; set; }

    /// <summary>The clock as it stands.</summary>
    public ClockState Clock => new(time.UnscaledTime, time.GameTime, time.DeltaTime, time.UnscaledDeltaTime, time.FrameCount, time.TimeScale);

    /// <summary>
    /// Sets the clock of a run that has not stepped yet (a replay from its first frame): its frames then fall on the
    /// recorded times exactly. False, and nothing changed, once the run has stepped: its timed calls count on its own clock.
    /// </summary>
    public bool StartClockAt(ClockState clock)
    {
        if (time.FrameCount != 0) return false;
        time.UnscaledTime = clock.UnscaledTime;
        time.GameTime = clock.GameTime;
        time.DeltaTime = clock.DeltaTime;
        time.UnscaledDeltaTime = clock.UnscaledDeltaTime;
        time.FrameCount = clock.FrameCount;
        time.TimeScale = clock.TimeScale;
        return true;
    }
}
