using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The first scene, "Title_Logo": the registry with the preload list, and the game's logo on a plain background
/// for a moment before the title scene. A missing logo picture leaves the screen plain.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up):
/// <code>
/// element   anchor   position   size
/// Logo      Center   0, 0       the picture's own
/// </code>
/// </remarks>
public static class TitleLogoScene
{
    public const string Name = SceneNames.TitleLogo;
    public const string LogoPicture = "Images/logo/splash";
    public static readonly Color Background = Color.FromBytes(0xFF, 0xF8, 0xE8); // cream

    public static void Build()
    {
        var defines = new GameObject("GameDefines").AddComponent<GameDefines>();
        defines.LoadList_Preload = PreloadList.Templates();

        var cameraObject = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvas = UiBuilder.Canvas("Logo Canvas");
        var logo = UiBuilder.Image(canvas.Transform, "Logo", Anchor.Center, Vector2.Zero, Resources.Load<Sprite>(LogoPicture));
        if (logo.Sprite == null) logo.Enabled = false;

        new GameObject("TitleLogo").AddComponent<TitleLogo>();
    }
}
