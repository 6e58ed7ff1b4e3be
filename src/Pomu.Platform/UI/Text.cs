namespace Pomu.Platform;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A text in the game's font, with line breaks and alignment.</summary>
public sealed class Text : Graphic
{
    public string Content = "";
    /// <summary>Height of a line in reference units.</summary>
    public float FontSize = 28f;
    public TextAnchor Alignment = TextAnchor.MiddleCenter;
    public float LineSpacing = 1f;
    /// <summary>An outline drawn around the letters, or none when its alpha is 0.</summary>
    public Color OutlineColor = Color.Clear;

    public Text() { RaycastTarget = false; }
}
