namespace Pomu.Platform;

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
