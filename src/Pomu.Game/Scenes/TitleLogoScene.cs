using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The first scene, "Title_Logo": the registry with the preload list, and the game's logo on a plain background
/// for a moment before the title scene. A missing logo picture leaves the screen plain.
/// </summary>
public static class TitleLogoScene
{
    public const string Name = "Title_Logo";
    public const string LogoPicture = "Images/logo/splash";

    public static void Build()
    {
        var defines = new GameObject("GameDefines").AddComponent<GameDefines>();
        defines.LoadList_Preload = PreloadList.Templates();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Color.FromBytes(0xFF, 0xF8, 0xE8); // cream
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);

        var canvasObject = GameObject.NewUI("Logo Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var logoObject = GameObject.NewUI("Logo", canvasObject.Transform);
        var image = logoObject.AddComponent<Image>();
        image.Sprite = Resources.Load<Sprite>(LogoPicture);
        if (image.Sprite != null) image.SetNativeSize();
        else image.Enabled = false;

        new GameObject("TitleLogo").AddComponent<TitleLogo>();
    }
}

/// <summary>Shows the logo for <see cref="ShowSeconds"/> and then opens the title scene, once that scene exists.</summary>
public sealed class TitleLogo : Component
{
    public const string NextScene = "title";

    public float ShowSeconds = 1.5f;

    protected override void Start() => Invoke(LoadTitle, ShowSeconds);

    private void LoadTitle()
    {
        if (SceneManager.Exists(NextScene)) SceneManager.LoadScene(NextScene);
    }
}
