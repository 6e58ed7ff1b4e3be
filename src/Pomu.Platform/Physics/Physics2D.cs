using System.Numerics;

namespace Pomu.Platform;

/// <summary>A 2D shape on an object, for hit tests. Shapes follow their object's position, rotation and scale.</summary>
public abstract class Collider2D : Component, IEngineManaged
{
    public Vector2 Offset;

    void IEngineManaged.OnAttached(Runtime rt) => rt.colliders.Add(this);
    void IEngineManaged.OnDetached(Runtime rt) => rt.colliders.Remove(this);

    /// <summary>Whether a world point lies in the shape (the edge counts as inside).</summary>
    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>Distance along a ray (unit direction) to the shape's edge, 0 when the origin is inside, or null.</summary>
    internal abstract float? Cast(Vector2 origin, Vector2 direction);
}

/// <summary>A rectangle of <see cref="Size"/> (local units) centred on the object plus <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size = Vector2.One;

    private Vector2 ToLocal(Vector2 world)
    {
        var l = Transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(l.X, l.Y) - Offset;
    }

    public override bool OverlapPoint(Vector2 point)
    {
        var l = ToLocal(point);
        return MathF.Abs(l.X) <= Size.X / 2 && MathF.Abs(l.Y) <= Size.Y / 2;
    }

    internal override float? Cast(Vector2 origin, Vector2 direction)
    {
        if (OverlapPoint(origin)) return 0f;
        // Into local space: the box is axis-aligned there; a world distance t maps to local by the same parameter.
        var o = ToLocal(origin);
        var d = ToLocal(origin + direction) - o;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 2; axis++)
        {
            float oc = axis == 0 ? o.X : o.Y, dc = axis == 0 ? d.X : d.Y, half = (axis == 0 ? Size.X : Size.Y) / 2;
            if (MathF.Abs(dc) < 1e-12f)
            {
                if (oc < -half || oc > half) return null;
                continue;
            }
            float t1 = (-half - oc) / dc, t2 = (half - oc) / dc;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return null;
        }
        if (tmax < 0) return null;
        return MathF.Max(0, tmin);
    }
}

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
        if (b > 0) return null;
        float disc = b * b - cc;
        if (disc < 0) return null;
        return -b - MathF.Sqrt(disc);
    }
}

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
