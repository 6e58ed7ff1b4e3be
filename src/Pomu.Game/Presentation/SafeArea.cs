using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Follows the screen's safe rectangle: applies it in the first frame and again in the first frame after it changes.
/// </summary>
public abstract class SafeRectFollower : Component
{
    private Rect lastSafeArea;

    protected override void Update()
    {
        var area = GetSafeArea();
        if (area != lastSafeArea) ApplySafeArea(area);
    }

    /// <summary>The safe rectangle in pixels (the whole screen on the desktop).</summary>
    public Rect GetSafeArea() => Screen.SafeArea;

    public void ApplySafeArea(Rect area)
    {
        Apply(area);
        lastSafeArea = area;
    }

    protected abstract void Apply(Rect area);
}

/// <summary>Ties the corners of each of its panels to the screen's safe rectangle; the panels' offsets from their anchors stay as they are.</summary>
public sealed class SafeArea : SafeRectFollower
{
    public RectTransform[] panels = [];

    protected override void Apply(Rect area)
    {
        foreach (var panel in panels) SafeAreaAnchors.Apply(panel, area);
    }
}

/// <summary>As <see cref="SafeArea"/>, for one panel.</summary>
public sealed class SetCanvasBounds : SafeRectFollower
{
    public RectTransform? panel;

    protected override void Apply(Rect area)
    {
        if (panel != null) SafeAreaAnchors.Apply(panel, area);
    }
}

internal static class SafeAreaAnchors
{
    /// <summary>Sets the panel's anchors to the rectangle as fractions of the screen.</summary>
    public static void Apply(RectTransform? panel, Rect area)
    {
        if (panel == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        float w = Screen.Width, h = Screen.Height;
        panel.AnchorMin = new System.Numerics.Vector2(area.X / w, area.Y / h);
        panel.AnchorMax = new System.Numerics.Vector2((area.X + area.Width) / w, (area.Y + area.Height) / h);
    }
}
