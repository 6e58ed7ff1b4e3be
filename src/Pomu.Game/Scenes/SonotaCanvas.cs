using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window template "Prefab/Window/Sonota Canvas": the Other menu over a veil that dims the screen and takes every
/// press meant for what lies behind, driven by <see cref="SonotaCanvasController"/>.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element           anchor   position     size
/// Window            Center   0, -10       760 × 580   "Images/ui/window_large"
///   imgTitle        Top      0, 36        440 × 92    heading, over the window's top edge
///   imgKokuban      Center   0, 24        620 × 420   blackboard: its green inside spans ±279 × −172..180
///     lblGameCenter Center   -150, 129    280 × 60    28 px, white
///     imgGameCenter Center   160, 129     190 × 80    the switch (a button)
///     Review        Center   0, 43        372 × 80    "Images/ui/button_blank"; lblReview fills it, 28 px brown
///     Syogo         Center   0, -43       372 × 80    "Images/ui/button_blank"; lblSyogo fills it, 28 px brown
///     Replay        Center   0, -129      372 × 80    "Images/ui/button_blank"; lblReplay fills it, 28 px brown;
///                                                     faded (DisabledLook) while there is no best game to watch
///   btnClose        Bottom   0, 18        220 × 84    close
///   btnLanguage     BottomLeft 24, 28     210 × 64    "Images/ui/button_blank_small"; lblLanguage fills it (the desktop game's language choice)
/// </code>
/// </remarks>
public static class SonotaCanvas
{
    public const int SortingOrder = 20;

    public static void Register() => Resources.RegisterTemplate(WindowPaths.Sonota, Build);

    private static GameObject Build()
    {
        var (canvas, frame) = ScreenParts.FittedCanvas("Sonota Canvas", SortingOrder, veil: true);
        var c = canvas.GameObject.AddComponent<SonotaCanvasController>();
        var window = UiBuilder.Image(frame, "Window", Anchor.Center, new Vector2(0, -10), ScreenParts.Picture("Images/ui/window_large"), new Vector2(760, 580), raycastTarget: true);
        var w = window.Transform;
        c.imgTitle = UiBuilder.Image(w, "imgTitle", Anchor.Top, new Vector2(0, 36), ScreenParts.Localized("info", "infomation"), new Vector2(440, 92));
        c.imgKokuban = UiBuilder.Image(w, "imgKokuban", Anchor.Center, new Vector2(0, 24), ScreenParts.Localized("info", "kokuban"), new Vector2(620, 420));
        var k = c.imgKokuban.Transform;
        c.lblGameCenter = UiBuilder.Text(k, "lblGameCenter", Anchor.Center, new Vector2(-150, 129), new Vector2(280, 60), "", 28, Color.White);
        c.imgGameCenter = UiBuilder.Button(k, "imgGameCenter", Anchor.Center, new Vector2(160, 129), ScreenParts.Localized("gamecenter", "gm_off"), c.TappedGameCenter, new Vector2(190, 80)).GetComponent<Image>();
        // The entries' writing is brown on the pale buttons: white with the runtime font's thin outline did not read.
        c.lblReview = Entry(k, "Review", 43, c.TappedReview, "lblReview").label;
        c.lblSyogo = Entry(k, "Syogo", -43, c.TappedShogo, "lblSyogo").label;
        (c.btnReplay, c.lblReplay) = Entry(k, "Replay", -129, c.TappedReplay, "lblReplay");
        c.btnReplay.DisabledColor = Color.White;
        var look = c.btnReplay.GameObject.AddComponent<DisabledLook>();
        look.control = c.btnReplay;
        look.parts = [c.btnReplay.GetComponent<Image>()!, c.lblReplay];
        var close = UiBuilder.Button(w, "btnClose", Anchor.Bottom, new Vector2(0, 18), ScreenParts.Localized("title", "tojiru"), c.ReturnGame, new Vector2(220, 84));
        c.btnClose = close.GetComponent<Image>();
        var language = UiBuilder.Button(w, "btnLanguage", Anchor.BottomLeft, new Vector2(24, 28), ScreenParts.Picture("Images/ui/button_blank_small"), c.TappedLanguage, new Vector2(210, 64));
        c.btnLanguage = language;
        c.lblLanguage = UiBuilder.Text(language.Transform, "lblLanguage", Anchor.Stretch, new Vector2(0, 2), new Vector2(-16, 0), "", 19, ScreenParts.Brown);
        canvas.DefaultSelection = close;
        canvas.CancelButton = close;
        return canvas.GameObject;
    }

    /// <summary>One of the board's entries: a blank button with its brown label.</summary>
    private static (Button button, Text label) Entry(Transform board, string name, float y, Action tapped, string labelName)
    {
        var button = UiBuilder.Button(board, name, Anchor.Center, new Vector2(0, y), ScreenParts.Picture("Images/ui/button_blank"), tapped, new Vector2(372, 80));
        var label = UiBuilder.Text(button.Transform, labelName, Anchor.Stretch, new Vector2(0, 3), new Vector2(-32, 0), "", 28, ScreenParts.Brown);
        return (button, label);
    }
}
