using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The pause window's template "Prefab/Window/GameStop Canvas": a canvas above the stage and the result
/// screen with a veil that takes every press, the window panel, the game's logo, and the resume and quit buttons
/// bound to <see cref="GameStopCanvasController.ReturnGame"/> and <see cref="GameStopCanvasController.RetireGame"/>.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up):
/// <code>
/// The veil is the fitted canvas's screen-wide "Safe" panel; the elements stand on its 1136 × 640 "Frame".
/// element    anchor   position    size
/// Window     Center   0, 0        600 × 420 (Images/ui/window)
/// Title      Center   0, 100      384 × 168 (the logo at 60 %)
/// Continue   Center   0, -42      270 × 86
/// End        Center   0, -142     270 × 86
/// </code>
/// </remarks>
public static class GameStopWindow
{
    public static void Register() => Resources.RegisterTemplate(GameStopCanvasController.TemplatePath, Build);

    private static GameObject Build()
    {
        var (canvas, root) = ScreenParts.FittedCanvas("GameStop Canvas", 30, veil: true);
        var controller = canvas.GameObject.AddComponent<GameStopCanvasController>();
        var window = UiBuilder.Image(root, "Window", Anchor.Center, Vector2.Zero, Resources.Load<Sprite>("Images/ui/window"),
            new Vector2(600, 420), raycastTarget: true).Transform;
        controller.imgTitle = UiBuilder.Image(window, "Title", Anchor.Center, new Vector2(0, 100), null, new Vector2(384, 168)).GameObject;
        var resume = UiBuilder.Button(window, "Continue", Anchor.Center, new Vector2(0, -42), null,
            controller.ReturnGame, new Vector2(270, 86));
        controller.imgContinue = resume.GameObject;
        // The keys: Enter resumes, and Esc, which paused the stage, resumes it too.
        canvas.DefaultSelection = resume;
        canvas.CancelButton = resume;
        controller.imgEnd = UiBuilder.Button(window, "End", Anchor.Center, new Vector2(0, -142), null,
            controller.RetireGame, new Vector2(270, 86)).GameObject;
        return canvas.GameObject;
    }
}
