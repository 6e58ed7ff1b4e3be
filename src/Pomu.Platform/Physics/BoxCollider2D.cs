using System.Numerics;

namespace Pomu.Platform;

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
