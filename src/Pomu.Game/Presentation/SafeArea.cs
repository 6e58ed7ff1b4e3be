using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Ties the corners of each of its panels to the screen's safe rectangle (the whole screen here), and again in the
/// first frame after that rectangle changes. The panels' offsets from their anchors stay as they are.
/// </summary>
public sealed class SafeArea : Component
{
    public RectTransform[] panels = [];
    private Rect lastSafeArea;

    protected override void Update()
    {
        var area = GetSafeArea();
        if (area != lastSafeArea) ApplySafeArea(area);
    }

    /// <summary>The safe rectangle in pixels: the whole screen.</summary>
    public Rect GetSafeArea() => new(0, 0, Screen.Width, Screen.Height);

    public void ApplySafeArea(Rect area)
    {
        foreach (var panel in panels) SafeAreaAnchors.Apply(panel, area);
        lastSafeArea = area;
    }
}

/// <summary>As <see cref="SafeArea"/>, for one panel.</summary>
public sealed class SetCanvasBounds : Component
{
    public RectTransform? panel;
    private Rect lastSafeArea;

    protected override void Update()
    {
        var area = GetSafeArea();
        if (area != lastSafeArea) ApplySafeArea(area);
    }

    /// <summary>The safe rectangle in pixels: the whole screen.</summary>
    public Rect GetSafeArea() => new(0, 0, Screen.Width, Screen.Height);

    public void ApplySafeArea(Rect area)
    {
        if (panel != null) SafeAreaAnchors.Apply(panel, area);
        lastSafeArea = area;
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
