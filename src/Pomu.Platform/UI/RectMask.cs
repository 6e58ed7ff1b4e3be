namespace Pomu.Platform;

/// <summary>
/// Clips what its object's children draw to its object's rectangle (the rectangle's screen bounds; masks inside masks
/// clip to both). The object's own pictures are drawn unclipped. Only drawing is clipped: children outside the
/// rectangle should not take the pointer (leave them without raycast targets).
/// </summary>
public sealed class RectMask : Component
{
}
