using System.Numerics;

namespace Pomu.Platform;

/// <summary>What a ray hit: the collider, the point and the distance from the ray's origin.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance)
{
    public bool Hit => Collider != null;
    public Transform? Transform => Collider?.Transform;
}

/// <summary>2D hit tests against the colliders of active objects.</summary>
public static class Physics2D
{
    /// <summary>The first collider (in creation order) that contains the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point)
    {
        foreach (var c in Runtime.Current.colliders)
            if (c.IsActiveAndEnabled && c.OverlapPoint(point)) return c;
        return null;
    }

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>, within
    /// <paramref name="distance"/>. A collider that contains the origin is hit first, at distance 0.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        if (direction == Vector2.Zero) return default;
        var dir = Vector2.Normalize(direction);
        Collider2D? best = null;
        float bestT = float.PositiveInfinity;
        foreach (var c in Runtime.Current.colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var t = c.Cast(origin, dir);
            if (t is float v && v <= distance && v < bestT) { bestT = v; best = c; }
        }
        return best == null ? default : new RaycastHit2D(best, origin + dir * bestT, bestT);
    }
}
