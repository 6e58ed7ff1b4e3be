using System.Numerics;

namespace Pomu.Game;

/// <summary>
/// The gesture record. The gesture input manager owns one, rewrites it every frame and hands it to its receivers;
/// a receiver that needs a value beyond the call copies it.
/// </summary>
public sealed class GestureInfo
{
    /// <summary>The pointer's position in screen pixels; z is 0.</summary>
    public Vector3 ScreenPosition { get; set; }
    /// <summary>The pointer's movement in pixels since the previous frame; z is 0.</summary>
    public Vector3 DeltaPosition { get; set; }
    /// <summary>The pointer went down this frame.</summary>
    public bool IsDown { get; set; }
    /// <summary>The pointer went up this frame.</summary>
    public bool IsUp { get; set; }
    /// <summary>The pointer is down this frame, moving or not.</summary>
    public bool IsDrag { get; set; }
    /// <summary>Game seconds covered by the trace (the sum of its frame times); 0 right after a down.</summary>
    public double DeltaTime { get; set; }
    /// <summary>Newest traced position minus oldest, in pixels; zero right after a down.</summary>
    public Vector3 DragDistance { get; set; }

    /// <summary>
    /// The game time of this event: when the button went down for a down, when it went up for an up, the frame's
    /// time for a drag (the pointer stays at <see cref="ScreenPosition"/> until then).
    /// </summary>
    public double Time { get; set; }

    internal readonly List<PathPoint> path = new();

    /// <summary>
    /// The points the held pointer passed since the last event of this gesture, oldest first, each at its game time;
    /// the press's and the release's own points are not among them. A drag's last point is its <see cref="ScreenPosition"/>.
    /// </summary>
    public IReadOnlyList<PathPoint> Path => path;
}

/// <summary>A point of the pointer's path: where it was on the screen, in pixels, and at what game time.</summary>
public readonly record struct PathPoint(Vector3 ScreenPosition, double Time);
