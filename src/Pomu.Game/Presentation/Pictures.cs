using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The one way the game puts a picture on an object: on its image and on its sprite display, whichever it has.</summary>
public static class Pictures
{
    /// <summary>Shows <paramref name="sprite"/> (none clears it); an absent object or one without a display is left alone.</summary>
    public static void SetSprite(this GameObject? go, Sprite? sprite)
    {
        if (go == null) return;
        if (go.GetComponent<Image>() is { } image) image.Sprite = sprite;
        if (go.GetComponent<SpriteRenderer>() is { } sr) sr.Sprite = sprite;
    }

    /// <summary>Shows the picture at <paramref name="path"/>, loaded only when the object has a display for it.</summary>
    public static void SetSprite(this GameObject? go, string path)
    {
        if (go == null || (go.GetComponent<Image>() == null && go.GetComponent<SpriteRenderer>() == null)) return;
        go.SetSprite(Resources.Load<Sprite>(path));
    }
}
