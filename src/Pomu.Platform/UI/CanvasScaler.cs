using System.Numerics;

namespace Pomu.Platform;

/// <summary>Scales a canvas from a reference resolution; <see cref="MatchWidthOrHeight"/> 1 matches the height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1136, 640);
    public float MatchWidthOrHeight = 1f;

    public float ScaleFor(int width, int height)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        // Logarithmic blend between matching the width and matching the height.
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}
