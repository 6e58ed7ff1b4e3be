/*
 * Pointer-driven elements share this base: the stored pointer state and Interactable give State,
 * State picks CurrentTint, and Graphic.DrawColor multiplies the target graphic's colour by it,
 * while subclasses override the pointer hooks to act.
 */
using System.Numerics;

namespace Pomu.Platform;

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>A screen element that reacts to the pointer: hover and press tint its target graphic.</summary>
public abstract class Selectable : Component
{
    public bool Interactable = true;
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.94f, 0.94f, 0.94f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [NotCopied] internal SelectionState state;
    /// <summary>
    /// Disabled masks the stored state without clearing it, so turning Interactable back on shows
    /// whatever state holds then.
    /// </summary>
    public SelectionState State => Interactable ? state : SelectionState.Disabled;

    public Color CurrentTint => State switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>
    /// Fills only an empty target; an override must call this, as Slider does, to keep that
    /// fallback.
    /// </summary>
    protected internal override void Awake() => TargetGraphic ??= GameObject.GetComponent<Graphic>();

    internal virtual void PointerDown(Vector2 p) { }
    internal virtual void PointerDrag(Vector2 p) { }
    /// <summary>
    /// Button clicks only when inside is true; Slider and ScrollRect end their drag either way.
    /// </summary>
    internal virtual void PointerUp(Vector2 p, bool inside) { }
}
