using System.Numerics;

namespace Pomu.Platform;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// An orthographic camera: <see cref="OrthographicSize"/> is half the view's height in world units; the view fills
/// <see cref="Rect"/>, a normalised viewport from the screen's lower-left corner. Cameras draw by <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component, IEngineManaged
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 3.2f;
    public Rect Rect = new(0, 0, 1, 1);
    public float Depth;
    public CameraClearFlags ClearFlags = CameraClearFlags.SolidColor;
    public Color BackgroundColor = Color.FromBytes(49, 77, 121);
    /// <summary>Layers drawn; 0 draws nothing (a camera that only clears).</summary>
    public int CullingMask = -1;
    public float FieldOfView = 60f;
    public float NearClipPlane = 0.3f;
    public float FarClipPlane = 1000f;
    public bool Orthographic = true;
    public bool UseOcclusionCulling = true;
    public string RenderingPath = "UsePlayerSettings";
    public bool DepthTexture;

    void IEngineManaged.OnAttached(Runtime rt) => rt.cameras.Add(this);
    void IEngineManaged.OnDetached(Runtime rt) => rt.cameras.Remove(this);

    /// <summary>The enabled camera on an object tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Runtime.Current.cameras)
                if (c.IsActiveAndEnabled && c.GameObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Drawing order of cameras: by depth, then by creation.</summary>
    public static readonly Comparison<Camera> DrawOrder = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.serial.CompareTo(b.serial);

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var s = Runtime.Current.Screen;
            return new Rect(Rect.X * s.Width, Rect.Y * s.Height, Rect.Width * s.Width, Rect.Height * s.Height);
        }
    }

    /// <summary>World units per screen pixel inside the viewport.</summary>
    public float UnitsPerPixel
    {
        get
        {
            var pr = PixelRect;
            return pr.Height <= 0 ? 0 : OrthographicSize * 2f / pr.Height;
        }
    }

    public float Aspect
    {
        get
        {
            var pr = PixelRect;
            return pr.Height <= 0 ? 1 : pr.Width / pr.Height;
        }
    }

    /// <summary>A screen point in pixels (z ignored) to the world; z of the result is the camera's z + the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = PixelRect;
        float upp = UnitsPerPixel;
        var c = Transform.Position;
        float x = c.X + (screen.X - (pr.X + pr.Width * 0.5f)) * upp;
        float y = c.Y + (screen.Y - (pr.Y + pr.Height * 0.5f)) * upp;
        return new Vector3(x, y, c.Z + screen.Z);
    }

    /// <summary>A world point to screen pixels; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pr = PixelRect;
        float upp = UnitsPerPixel;
        var c = Transform.Position;
        if (upp <= 0) return new Vector3(pr.X, pr.Y, world.Z - c.Z);
        float x = pr.X + pr.Width * 0.5f + (world.X - c.X) / upp;
        float y = pr.Y + pr.Height * 0.5f + (world.Y - c.Y) / upp;
        return new Vector3(x, y, world.Z - c.Z);
    }

    /// <summary>The world rectangle the camera sees.</summary>
    public Rect WorldView
    {
        get
        {
            float h = OrthographicSize * 2f, w = h * Aspect;
            var c = Transform.Position;
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }
}
