using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The arithmetic of the screen fitting: viewports in normalised screen coordinates (x from the left, y from the
/// bottom, the full screen being 0, 0, 1, 1), every ratio a 32-bit float.
/// </summary>
public static class ScreenFit
{
    /// <summary>
    /// The viewport that keeps the reference shape of the screen-shape class: bars above and below for
    /// heightCenter (shape of <paramref name="aspect"/>) and heightBigCenter (shape of <paramref name="aspectBig"/>),
    /// bars left and right for IPAD and for wideCenter and any other class; r is the screen's height ÷ width.
    /// </summary>
    public static Rect AspectViewport(MY_SCREEN_LAYOUT layout, float r, Vector2 aspect, Vector2 aspectBig, Vector2 aspectIPAD)
    {
        switch (layout)
        {
            case MY_SCREEN_LAYOUT.heightCenter:
            {
                float h = (aspect.Y / aspect.X) / r;
                return new Rect(0, (1 - h) * 0.5f, 1, h);
            }
            case MY_SCREEN_LAYOUT.heightBigCenter:
            {
                float h = (aspectBig.Y / aspectBig.X) / r;
                return new Rect(0, (1 - h) * 0.5f, 1, h);
            }
            case MY_SCREEN_LAYOUT.IPAD:
            {
                float w = (aspectIPAD.Y / aspectIPAD.X) / r;
                return new Rect((1 - w) * 0.5f, 0, w, 1);
            }
            default:
            {
                float w = r / (aspect.Y / aspect.X);
                return new Rect((1 - w) * 0.5f, 0, w, 1);
            }
        }
    }

    /// <summary>
    /// The viewport that keeps a base size's shape, placed by <paramref name="align"/>; none when the alignment does
    /// not fit the bars (top or bottom with bars left and right, left or right with bars above and below), which
    /// leaves the viewport as it is. A screen exactly of the base shape gets the full screen.
    /// </summary>
    public static Rect? BaseViewport(float baseWidth, float baseHeight, CameraAspect.ALIGN align, float r)
    {
        float T = baseHeight / baseWidth;
        if (T > r)
        {
            float w = r / T;
            return align switch
            {
                CameraAspect.ALIGN.CENTER => new Rect((1 - w) * 0.5f, 0, w, 1),
                CameraAspect.ALIGN.LEFT => new Rect(0, 0, w, 1),
                CameraAspect.ALIGN.RIGTH => new Rect(1 - w, 0, w, 1),
                _ => null,
            };
        }
        float h = T / r;
        return align switch
        {
            CameraAspect.ALIGN.CENTER => new Rect(0, (1 - h) * 0.5f, 1, h),
            CameraAspect.ALIGN.DOWN => new Rect(0, 0, 1, h),
            CameraAspect.ALIGN.UP => new Rect(0, 1 - h, 1, h),
            _ => null,
        };
    }

    /// <summary>
    /// Makes a camera that only clears the whole screen to <paramref name="color"/>, drawn before every other camera
    /// (depth −99) and seeing nothing, on a new object "Background Color Camera" of the active scene.
    /// </summary>
    public static Camera MakeBackgroundCamera(Color color)
    {
        var go = new GameObject(BackgroundCameraName);
        var cam = go.AddComponent<Camera>();
        cam.Depth = -99;
        cam.FieldOfView = 1;
        cam.NearClipPlane = 1;
        cam.FarClipPlane = 1.1f;
        cam.CullingMask = 0;
        cam.DepthTexture = false;
        cam.BackgroundColor = color;
        cam.RenderingPath = "VertexLit";
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.UseOcclusionCulling = false;
        cam.Rect = new Rect(0, 0, 1, 1);
        return cam;
    }

    public const string BackgroundCameraName = "Background Color Camera";
}
