using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The plain scene "GameOver": white, with the game's logo, under a camera fitted by the screen-shape class; a press
/// anywhere goes back to the title. Only the game-over transition leads here (or --scene GameOver).
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element   anchor   position   size
/// Logo      Center   0, 40      640 × 280   the title logo of the language
/// </code>
/// </remarks>
public static class GameOverScene
{
    public const string Name = SceneNames.GameOver;

    public static void Build()
    {
        ScreenParts.Registry();
        var cameraObject = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.White;
        var fit = cameraObject.AddComponent<AspectCamera>();
        fit.backgroundColor = ScreenParts.BarColor;

        var (_, frame) = ScreenParts.FittedCanvas("GameOver Canvas", 0, veil: false);
        UiBuilder.Image(frame, "Logo", Anchor.Center, new Vector2(0, 40), ScreenParts.Localized("title", "title"), new Vector2(640, 280));
        new GameObject("GameOverScreen").AddComponent<GameOverScreen>();
    }
}
