using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// What fills the bars beside or above and below the fitted 1136 × 640 picture: a colour for each side and, for
/// each, a picture drawn at the picture's own scale against its edge (its scenery going on, or a pastel pattern),
/// the colour filling the rest of the bar.
/// </summary>
public sealed record BarLook(Color Top, Color Bottom, Color Side, string? TopPicture, string? BottomPicture,
    string? LeftPicture, string? RightPicture, Vector2 SidePictureSize)
{
    /// <summary>Soft pastel dots on cream all round, for the screens without scenery of their own to carry on.</summary>
    public static readonly BarLook Pattern = new(Color.FromBytes(0xFF, 0xF1, 0xE6), Color.FromBytes(0xFF, 0xF8, 0xE8),
        Color.FromBytes(0xFF, 0xF4, 0xE7), "Images/bg/bars", "Images/bg/bars", "Images/bg/bars", "Images/bg/bars", new(1136, 640));
}

/// <summary>
/// Lays the four bars of a <see cref="BarLook"/> around the fitted picture, and again in any frame in which the
/// screen's size (or a size it is given) changed: each bar's panel covers the screen outside the 1136 × 640 frame on
/// its side (nothing when there is no bar there), and its picture stands against the frame's edge at the frame's
/// scale. Put on the bars canvas's screen-wide panel, whose children are the bars "Top", "Bottom", "Left" and
/// "Right", each with its picture "Picture".
/// </summary>
public sealed class BarScenery : Component
{
    public Vector2 referenceSize = new(ScreenParts.ReferenceWidth, ScreenParts.ReferenceHeight);
    /// <summary>The size of the side bars' pictures in reference pixels (the top and bottom ones are the frame's width).</summary>
    public Vector2 sidePictureSize = new(1136, 640);

    // What the bars were last laid for (all four found): they are laid again once any of it changes.
    [NotCopied] private bool laid;
    [NotCopied] private Vector2 laidSize, laidReference, laidSidePicture;

    protected override void Awake() => Fit();

    protected override void Update()
    {
        if (laid && RectTransform is { } room && room.Size == laidSize && referenceSize == laidReference && sidePictureSize == laidSidePicture) return;
        Fit();
    }

    public void Fit()
    {
        laid = false;
        if (RectTransform is not { } room) return;
        var size = room.Size;
        float s = MathF.Min(size.X / referenceSize.X, size.Y / referenceSize.Y);
        if (!float.IsFinite(s) || s <= 0) return;
        int found = 0;
        float fw = referenceSize.X * s, fh = referenceSize.Y * s;
        float x0 = (size.X - fw) / 2, y0 = (size.Y - fh) / 2;
        // A bar reaches half a pixel under the picture, so that no line of the clear colour shows between them.
        const float Under = 0.5f;
        Lay("Top", new Vector2(0, y0 + fh - Under), size, new Vector2(0.5f, 0), new Vector2(fw, referenceSize.Y * s));
        Lay("Bottom", Vector2.Zero, new Vector2(size.X, y0 + Under), new Vector2(0.5f, 1), new Vector2(fw, referenceSize.Y * s));
        Lay("Left", new Vector2(0, y0), new Vector2(x0 + Under, y0 + fh), new Vector2(1, 0.5f), sidePictureSize * s);
        Lay("Right", new Vector2(x0 + fw - Under, y0), new Vector2(size.X, y0 + fh), new Vector2(0, 0.5f), sidePictureSize * s);
        (laid, laidSize, laidReference, laidSidePicture) = (found == 4, size, referenceSize, sidePictureSize);

        void Lay(string name, Vector2 from, Vector2 to, Vector2 edge, Vector2 pictureSize)
        {
            if (Transform.Find(name) is not RectTransform bar) return;
            found++;
            bool shown = to.X - from.X > Under * 2 + 0.01f && to.Y - from.Y > Under * 2 + 0.01f;
            if (bar.GameObject.ActiveSelf != shown) bar.GameObject.SetActive(shown);
            if (!shown) return;
            bar.AnchorMin = from / size;
            bar.AnchorMax = to / size;
            bar.SizeDelta = Vector2.Zero;
            bar.AnchoredPosition = Vector2.Zero;
            if (bar.Find("Picture") is RectTransform picture)
            {
                picture.AnchorMin = picture.AnchorMax = picture.Pivot = edge;
                picture.AnchoredPosition = Vector2.Zero;
                picture.SizeDelta = pictureSize;
            }
        }
    }
}
