using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// A screen-space overlay drawn over every camera across the whole screen. The canvas root stands at the screen
/// centre, scaled by the <see cref="CanvasScaler"/> on the same object, so a child's world position is a screen point
/// in pixels and local positions are reference units. Later siblings draw on top; canvases draw by sorting order.
/// </summary>
public sealed class Canvas : Component, IEngineManaged
{
    public int SortingOrder;
    public float ScaleFactor { get; private set; } = 1f;

    void IEngineManaged.OnAttached(Runtime rt) { rt.canvases.Add(this); Layout(rt.Screen); }
    void IEngineManaged.OnDetached(Runtime rt) => rt.canvases.Remove(this);

    /// <summary>Places the root for the current screen size.</summary>
    internal void Layout(ScreenInfo screen)
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        float scale = scaler?.ScaleFor(screen.Width, screen.Height) ?? 1f;
        if (scale <= 0) scale = 1f;
        ScaleFactor = scale;
        var t = Transform;
        if (t.Parent != null) return;
        t.LocalPosition = new Vector3(screen.Width / 2f, screen.Height / 2f, 0);
        t.LocalScale = new Vector3(scale, scale, 1);
        t.LocalRotation = 0;
        if (t is RectTransform rt)
        {
            rt.SizeDelta = new Vector2(screen.Width / scale, screen.Height / scale);
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    /// <summary>Drawing order of canvases: by sorting order, then by creation (later on top).</summary>
    public static readonly Comparison<Canvas> DrawOrder = static (a, b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a.serial.CompareTo(b.serial);
}

/// <summary>Scales a canvas from a reference resolution; <see cref="MatchWidthOrHeight"/> 1 matches the height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution = new(1136, 640);
    public float MatchWidthOrHeight = 1f;

    public float ScaleFor(int width, int height)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || width <= 0 || height <= 0) return 1f;
        // Logarithmic blend between matching the width and matching the height.
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A drawn screen element: a colour and whether it takes the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Whether the element catches the pointer (only the topmost element under the pointer does).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour as drawn: <see cref="Color"/> times the tint of a button whose target this is.</summary>
    public Color DrawColor
    {
        get
        {
            var sel = GameObject.GetComponent<Selectable>();
            return sel != null && sel.TargetGraphic == this ? Color * sel.CurrentTint : Color;
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A picture stretched over its rectangle, tinted by its colour; no sprite draws a plain rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public bool PreserveAspect;
    public ImageType Type;
    /// <summary>For filled images, the fraction shown from the left.</summary>
    public float FillAmount = 1f;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && RectTransform != null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}

/// <summary>A text in the game's font, with line breaks and alignment.</summary>
public sealed class Text : Graphic
{
    public string Content = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 28f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public float LineSpacing = 1f;
    /// <summary>An outline drawn around the letters, or none when its alpha is 0.</summary>
    public Color OutlineColor = Color.Clear;

    public Text() { RaycastTarget = false; }
}
