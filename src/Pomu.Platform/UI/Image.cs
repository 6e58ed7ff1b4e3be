using System.Numerics;

namespace Pomu.Platform;

public enum ImageType { Simple, Sliced, Filled }

/// <summary>A picture stretched over its rectangle, tinted by its colour; no sprite draws a plain rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public bool PreserveAspect;
    public ImageType Type;
    /// <summary>For filled images, the fraction shown from the left.</summary>
    public float FillAmount = 1f;

    /// <summary>Sets the rectangle's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null && RectTransform != null) RectTransform.SizeDelta = new Vector2(Sprite.Width, Sprite.Height);
    }
}
