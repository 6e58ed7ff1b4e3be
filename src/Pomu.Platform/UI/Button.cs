using System.Numerics;

namespace Pomu.Platform;

/// <summary>A button: its click actions run when the pointer is pressed and released on it.</summary>
public sealed class Button : Selectable
{
    public ActionList OnClick = new();

    internal override void PointerUp(Vector2 p, bool inside)
    {
        if (inside && Interactable) OnClick.Invoke();
    }

    /// <summary>Clicks the button from code (as a scripted player would).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled) OnClick.Invoke();
    }
}
