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
