using System.Numerics;

namespace Pomu.Platform;

/// <summary>Draws a sprite in the world at its object's place, tinted, in its sorting order (higher on top).</summary>
public sealed class SpriteRenderer : Component, IEngineManaged
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public int SortingOrder;
    public bool FlipX;
    public bool FlipY;
    /// <summary>Layer bit tested against a camera's culling mask.</summary>
    public int Layer;

    void IEngineManaged.OnAttached(Runtime rt) => rt.spriteRenderers.Add(this);
    void IEngineManaged.OnDetached(Runtime rt) => rt.spriteRenderers.Remove(this);

    /// <summary>Whether a world point lies on the sprite's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        if (Sprite == null) return false;
        var local = Transform.InverseTransformPoint(new Vector3(p, 0));
        var s = Sprite.WorldSize;
        float x0 = -Sprite.Pivot.X * s.X, y0 = -Sprite.Pivot.Y * s.Y;
        return local.X >= x0 && local.X <= x0 + s.X && local.Y >= y0 && local.Y <= y0 + s.Y;
    }
}
