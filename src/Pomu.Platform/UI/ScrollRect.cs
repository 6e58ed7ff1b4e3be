using System.Numerics;

namespace Pomu.Platform;

/// <summary>
/// A vertical scroll view: its object's rectangle is the viewport, <see cref="Content"/> a child tied to the
/// viewport's top, as tall as its rows. When the content is taller than the viewport it can be dragged up and down
/// with the pointer, and the mouse wheel scrolls it while the pointer rests on the viewport (the viewport must be the
/// topmost element there, so a window over it keeps the wheel). The offset stays between 0 (top row at the top) and
/// <see cref="MaxOffset"/> (last row at the bottom). Put a <see cref="RectMask"/> on the same object to clip the rows,
/// and a raycast-target picture (it may be transparent) so the viewport takes the pointer.
/// </summary>
public sealed class ScrollRect : Selectable
{
    /// <summary>The rows' container, anchored to the top of the viewport; its height is the height of the rows.</summary>
    public RectTransform? Content;
    /// <summary>Reference units scrolled per notch of the mouse wheel.</summary>
    public float ScrollSensitivity = 60f;

    [NotCopied] private bool dragging;
    [NotCopied] private Vector2 pressLocal;
    [NotCopied] private float pressOffset;
    private float offset;

    /// <summary>How far the content is scrolled down from its top, in reference units.</summary>
    public float VerticalOffset
    {
        get => offset;
        set
        {
            offset = float.IsFinite(value) ? Math.Clamp(value, 0, MaxOffset) : 0;
            Apply();
        }
    }

    /// <summary>How far the content can be scrolled: its height beyond the viewport's, or 0 when it fits.</summary>
    public float MaxOffset
    {
        get
        {
            if (Content == null || RectTransform == null) return 0;
            return MathF.Max(0, Content.Size.Y - RectTransform.Size.Y);
        }
    }

    /// <summary>The rows do not all fit: the view scrolls.</summary>
    public bool CanScroll => MaxOffset > 0;

    protected internal override void Start() => VerticalOffset = offset;

    protected internal override void Update()
    {
        float wheel = Input.MouseScrollDelta;
        if (wheel != 0 && !dragging && state == SelectionState.Highlighted && Interactable)
            VerticalOffset = offset - wheel * ScrollSensitivity;
        else if (offset > MaxOffset) VerticalOffset = offset; // the rows changed: stay in range
    }

    internal override void PointerDown(Vector2 p)
    {
        if (RectTransform == null) return;
        dragging = true;
        var local = RectTransform.InverseTransformPoint(new Vector3(p, 0));
        pressLocal = new Vector2(local.X, local.Y);
        pressOffset = offset;
    }

    internal override void PointerDrag(Vector2 p)
    {
        if (!dragging || RectTransform == null || !Interactable) return;
        var local = RectTransform.InverseTransformPoint(new Vector3(p, 0));
        // Dragging up pulls the rows up: the offset grows by the distance moved.
        VerticalOffset = pressOffset + (local.Y - pressLocal.Y);
    }

    internal override void PointerUp(Vector2 p, bool inside) => dragging = false;

    protected internal override void OnDisable() => dragging = false;

    private void Apply()
    {
        if (Content == null) return;
        Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, offset);
    }
}
