namespace Pomu.Platform;

/// <summary>
/// What a timed sequence yields to wait: <c>yield return Wait.Seconds(1.5f)</c>. A wait never changes once made, so
/// one may be kept in a field and yielded any number of times, by any number of sequences.
/// </summary>
public sealed class Wait
{
    // Waits are shared by their length so that a sequence that waits in a loop allocates nothing per wait. The table
    // is bounded: lengths beyond it get waits of their own.
    private const int SharedLimit = 1024;
    private static readonly Dictionary<float, Wait> shared = new();

    private Wait(float seconds) { Duration = seconds; }

    /// <summary>The game seconds this wait lasts.</summary>
    public float Duration { get; }

    /// <summary>Waits game seconds (0 or less, or NaN: one frame).</summary>
    public static Wait Seconds(float seconds)
    {
        lock (shared)
        {
            if (shared.TryGetValue(seconds, out var w)) return w;
            w = new Wait(seconds);
            if (shared.Count < SharedLimit) shared[seconds] = w;
            return w;
        }
    }
}
