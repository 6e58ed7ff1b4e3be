namespace Pomu.Platform;

/// <summary>A veil drawn over the whole screen above everything else (for fades), in a colour with alpha, optionally textured.</summary>
public sealed class ScreenOverlay : Component, IEngineManaged
{
    public Color Color = Color.Clear;
    public Sprite? Texture;
    /// <summary>Higher orders are drawn later (on top).</summary>
    public int Order;

    void IEngineManaged.OnAttached(Runtime rt) => rt.overlays.Add(this);
    void IEngineManaged.OnDetached(Runtime rt) => rt.overlays.Remove(this);
}
