using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window template "Prefab/Window/SelectDialog Canvas": the question window over a veil that dims the screen
/// and takes every press meant for what lies behind, driven by <see cref="SelectDialogController"/>. It opens with
/// nothing in focus, so that nobody answers it with the keys that start the game without reading it.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element           anchor   position     size
/// Window            Center   0, 0         600 × 420   "Images/ui/window"
///   titleLabel      Top      0, -44       520 × 56    36 px
///   messageLabel    Center   0, 46        520 × 96    28 px
///   subMessageLabel Center   0, -34       540 × 64    20 px
///   cancelButton    Bottom   -130, 44     220 × 88    "no"
///   okButton        Bottom   130, 44      220 × 88    "yes"
/// </code>
/// </remarks>
public static class SelectDialogCanvas
{
    public const int SortingOrder = 30;

    public static void Register() => Resources.RegisterTemplate(WindowPaths.SelectDialog, Build);

    private static GameObject Build()
    {
        var (canvas, frame) = ScreenParts.FittedCanvas("SelectDialog Canvas", SortingOrder, veil: true);
        var c = canvas.GameObject.AddComponent<SelectDialogController>();
        var window = UiBuilder.Image(frame, "Window", Anchor.Center, Vector2.Zero, ScreenParts.Picture("Images/ui/window"), new Vector2(600, 420), raycastTarget: true);
        var w = window.Transform;
        c.titleLabel = UiBuilder.Text(w, "titleLabel", Anchor.Top, new Vector2(0, -44), new Vector2(520, 56), "", 36, ScreenParts.Brown);
        c.messageLabel = UiBuilder.Text(w, "messageLabel", Anchor.Center, new Vector2(0, 46), new Vector2(520, 96), "", 28, ScreenParts.Brown);
        c.subMessageLabel = UiBuilder.Text(w, "subMessageLabel", Anchor.Center, new Vector2(0, -34), new Vector2(540, 64), "", 20, ScreenParts.Brown);
        c.cancelButton = UiBuilder.Button(w, "cancelButton", Anchor.Bottom, new Vector2(-130, 44), ScreenParts.Localized("gamecenter", "no"), c.OnPressCancelButton, new Vector2(220, 88));
        c.okButton = UiBuilder.Button(w, "okButton", Anchor.Bottom, new Vector2(130, 44), ScreenParts.Localized("gamecenter", "yes"), c.OnPressOKButton, new Vector2(220, 88));
        // No default button: Enter and Space, the keys that start the game, answer nothing until the player moves the
        // focus onto an answer (Tab or an arrow); Esc answers "no".
        canvas.DefaultSelection = null;
        canvas.CancelButton = c.cancelButton;
        return canvas.GameObject;
    }
}
