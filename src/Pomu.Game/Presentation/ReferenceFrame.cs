using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Keeps a screen element at the reference size of the picture (1136 × 640), centred in its parent and scaled down
/// to fit when the parent is narrower: the canvas matches the screen's height, so on a screen narrower than the
/// reference shape (4:3, portrait) the elements would otherwise run off its sides. Put on the panel that holds a
/// screen's elements, it lays them on the picture of a camera fitted to the same shape, and the bars stay empty.
/// Fitted when made and every frame after the canvas has taken the screen's size.
/// </summary>
public sealed class ReferenceFrame : Component
{
    public Vector2 referenceSize = new(1136, 640);

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    public void Fit()
    {
        var rect = RectTransform;
        if (rect?.Parent is not RectTransform parent) return;
        var room = parent.Size;
        float s = MathF.Min(room.X / referenceSize.X, room.Y / referenceSize.Y);
        if (!float.IsFinite(s) || s <= 0) s = 1;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = referenceSize;
        rect.LocalScale = new Vector3(s, s, 1);
    }
}
