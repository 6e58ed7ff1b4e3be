using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Narrows its camera's viewport so the picture keeps the reference shape of the device's screen-shape class, with a
/// plain-coloured background camera behind the bars. The fitting runs when the component is first active and again
/// whenever the screen's size changes (a desktop window can be resized or made full screen at any time; the
/// screen-shape class is worked out again for the new size first).
/// </summary>
public sealed class AspectCamera : Component
{
    /// <summary>The colour of the bars.</summary>
    public Color backgroundColor = Color.FromBytes(0, 0, 0, 255);
    /// <summary>Make the background camera.</summary>
    public bool blBackCamera = true;

    private Camera? _camera;
    /// <summary>One background camera serves every camera of this class in a scene.</summary>
    private static Camera? _backgroundCamera;

    private int fittedWidth, fittedHeight;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (blBackCamera) CreateBackgroundCamera();
        UpdateScreenRate();
    }

    protected override void Update()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight) UpdateScreenRate();
    }

    protected override void OnApplicationQuit() => _backgroundCamera = null;

    /// <summary>Makes the class's background camera unless a live one exists.</summary>
    public void CreateBackgroundCamera()
    {
        if (_backgroundCamera.Exists()) return;
        _backgroundCamera = ScreenFit.MakeBackgroundCamera(backgroundColor);
    }

    /// <summary>Sets the viewport for the screen as it is now; without an application manager nothing changes.</summary>
    public void UpdateScreenRate()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        var gm = GameManager.instance;
        if (gm == null || _camera == null) return;
        gm.FollowScreenSize();
        float r = (float)Screen.Height / (float)Screen.Width;
        _camera.Rect = ScreenFit.AspectViewport(gm.myLayout, r, gm.aspect, gm.aspectBig, gm.aspectIPAD);
    }
}
