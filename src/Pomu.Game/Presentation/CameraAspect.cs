using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Narrows its camera's viewport to the shape of one base size, placed by <see cref="screenAligh"/>, with a
/// plain-coloured background camera behind the bars. The fitting runs when the component is first active and again
/// whenever the screen's size changes (a desktop window can be resized or made full screen at any time).
/// </summary>
public sealed class CameraAspect : Component
{
    /// <summary>Where the fitted picture sits.</summary>
    public enum ALIGN
    {
        CENTER = 0,
        UP = 1,
        DOWN = 2,
        LEFT = 3,
        RIGTH = 4,
    }

    public float baseHeight = 960;
    public float baseWidth = 640;
    public ALIGN screenAligh = ALIGN.CENTER;
    /// <summary>The colour of the bars.</summary>
    public Color backgroundColor = Color.FromBytes(0, 0, 255, 255);

    /// <summary>One background camera serves every camera of this class in a scene.</summary>
    private static Camera? _backgroundCamera;

    private int fittedWidth, fittedHeight;

    protected override void Start() => Fit();

    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) Fit();
    }

    protected override void OnApplicationQuit() => _backgroundCamera = null;

    /// <summary>Sets the viewport for the screen as it is now, then makes the background camera if there is none.</summary>
    public void Fit()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var camera = GetComponent<Camera>();
        float r = (float)Screen.Height / (float)Screen.Width;
        if (camera != null && ScreenFit.BaseViewport(baseWidth, baseHeight, screenAligh, r) is { } viewport)
            camera.Rect = viewport;
        CreateBackgroundCamera();
    }

    /// <summary>Makes the class's background camera unless a live one exists.</summary>
    public void CreateBackgroundCamera()
    {
        if (_backgroundCamera.Exists()) return;
        _backgroundCamera = ScreenFit.MakeBackgroundCamera(backgroundColor);
    }
}
