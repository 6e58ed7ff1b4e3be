/*
 * Tests points and rays against a circle in world space; both tests get centre and radius afresh
 * from World, so they follow the object's current transform.
 */
using System.Numerics;

namespace Pomu.Platform;

/// <summary>A circle of <see cref="Radius"/> (local units, scaled by the larger of the object's x and y scale).</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius = 0.5f;

    private (Vector2 centre, float r) World()
    {
        var c = Transform.TransformPoint(new Vector3(Offset, 0));
        var s = Transform.LossyScale;
        return (new Vector2(c.X, c.Y), Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)));
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var (c, r) = World();
        return Vector2.DistanceSquared(point, c) <= r * r;
    }

    internal override float? Cast(Vector2 origin, Vector2 direction)
    {
        var (c, r) = World();
        var m = origin - c;
        float b = Vector2.Dot(m, direction);
        float cc = Vector2.Dot(m, m) - r * r;
        if (cc <= 0) return 0f;
        // The origin is outside here, so a ray heading away from the centre cannot hit.
        if (b > 0) return null;
        // Needs a unit direction: from 5 left of a radius 1 circle, heading right, b = -5, cc =
        // 24, disc = 1, distance 4.
        float disc = b * b - cc;
        if (disc < 0) return null;
        return -b - MathF.Sqrt(disc);
    }
}
