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
}
