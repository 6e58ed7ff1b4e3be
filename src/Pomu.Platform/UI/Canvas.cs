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

    /// <summary>
    /// The element the keys start from when this canvas comes in front (and the one Enter or Space presses while
    /// nothing has the focus); none leaves the focus empty until Tab or an arrow key moves it.
    /// </summary>
    public Selectable? DefaultSelection;

    /// <summary>The button Esc presses while this canvas is in front (a window's close or "no" button); none: Esc does nothing.</summary>
    public Button? CancelButton;

    /// <summary>
    /// The pointer and keys this canvas answers to instead of the run's (a badge over a replay answers to the player
    /// while the recorded input plays the game); none: the run's. The two never reach each other's canvases. The input's
    /// owner begins its frames (the run begins a replay's player input with its own).
    /// </summary>
    [NotCopied] public InputState? Input;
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
