using System.Numerics;

namespace Pomu.Platform;

/// <summary>Where a screen element is tied to its parent: one of the nine corners and edge middles, or stretched.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>
/// A small vocabulary for building screens in code. Every helper makes one element under a parent, with a name, an
/// anchor, a position and a size, and returns what it made.
/// <para>
/// The one convention: an element's anchor and pivot are the same point of the parent and of the element (a
/// top-left element is placed by its top-left corner from the parent's top-left corner), and positions are
/// reference pixels from that point, x right, y up. A stretched element fills its parent; its size is added to the
/// parent's (negative to inset) and its position moves its centre.
/// </para>
/// </summary>
public static class UiBuilder
{
    /// <summary>The point of a rectangle an anchor names, as a fraction of its width and height from the bottom-left.</summary>
    public static Vector2 PointOf(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => new(0, 1),
        Anchor.Top => new(0.5f, 1),
        Anchor.TopRight => new(1, 1),
        Anchor.Left => new(0, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 0),
        Anchor.Bottom => new(0.5f, 0),
        Anchor.BottomRight => new(1, 0),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Ties a rectangle to its parent at <paramref name="anchor"/>, at a position and size in reference pixels.</summary>
    public static RectTransform Place(this RectTransform rect, Anchor anchor, Vector2 position, Vector2 size)
    {
        if (anchor == Anchor.Stretch)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
            rect.Pivot = new Vector2(0.5f, 0.5f);
        }
        else
        {
            var p = PointOf(anchor);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = p;
        }
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A screen-element object under <paramref name="parent"/>, placed as <see cref="Place"/> says.</summary>
    public static GameObject Element(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var go = GameObject.NewUI(name, parent);
        go.RectTransform!.Place(anchor, position, size);
        return go;
    }

    /// <summary>
    /// A screen canvas scaled from the 1136 × 640 reference matching the height; canvases with a higher
    /// <paramref name="sortingOrder"/> draw on top.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = GameObject.NewUI(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// A picture. With no size given, the picture's own pixel size (or 100 × 100 without a picture); a missing picture
    /// leaves the element without a sprite, drawn as a plain rectangle of its colour.
    /// </summary>
    public static Image Image(Transform parent, string name, Anchor anchor, Vector2 position, Sprite? sprite,
        Vector2? size = null, bool raycastTarget = false)
    {
        var go = Element(parent, name, anchor, position, size ?? NativeSize(sprite));
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A plain rectangle of one colour (a panel, a veil, a bar).</summary>
    public static Image Panel(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color color,
        bool raycastTarget = false)
    {
        var image = Image(parent, name, anchor, position, null, size, raycastTarget);
        image.Color = color;
        return image;
    }

    /// <summary>A text in the game's font.</summary>
    public static Text Text(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, string content,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var go = Element(parent, name, anchor, position, size);
        var text = go.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        if (outline is { } o) text.OutlineColor = o;
        return text;
    }

    /// <summary>
    /// A button drawn as a picture, tinted on hover and press. <paramref name="onClick"/>, when given, is its first
    /// click action; more can be added to <see cref="Button.OnClick"/>.
    /// </summary>
    public static Button Button(Transform parent, string name, Anchor anchor, Vector2 position, Sprite? sprite,
        Action? onClick = null, Vector2? size = null)
    {
        var image = Image(parent, name, anchor, position, sprite, size, raycastTarget: true);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A horizontal slider: a track picture, a fill picture whose right edge follows the value, and a knob. The
    /// value starts at <paramref name="min"/>; set it after wiring its value-changed actions or without notice.
    /// </summary>
    public static Slider Slider(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        Sprite? track, Sprite? fill, Sprite? knob, Vector2 knobSize, float min = 0, float max = 1)
    {
        var go = Element(parent, name, anchor, position, size);
        var background = go.AddComponent<Image>();
        background.Sprite = track;
        background.RaycastTarget = true;
        if (track == null) background.Color = Color.Clear;

        var fillArea = Element(go.Transform, "Fill Area", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var fillImage = Image(fillArea.Transform, "Fill", Anchor.Stretch, Vector2.Zero, fill, Vector2.Zero);
        if (fill == null) fillImage.Color = Color.Clear;
        var handleArea = Element(go.Transform, "Handle Slide Area", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var handle = Image(handleArea.Transform, "Handle", Anchor.Center, Vector2.Zero, knob, knobSize, raycastTarget: true);
        var handleRect = handle.RectTransform!;
        handleRect.AnchorMin = new Vector2(0, 0);
        handleRect.AnchorMax = new Vector2(0, 1);
        handleRect.SizeDelta = new Vector2(knobSize.X, knobSize.Y - size.Y);

        var slider = go.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fillImage.RectTransform;
        slider.HandleRect = handleRect;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(min);
        return slider;
    }

    /// <summary>
    /// A row of <paramref name="places"/> digit pictures under an object named <paramref name="name"/>: place 0, the
    /// ones digit, stands at <paramref name="position"/>, and each higher place <paramref name="step"/> pixels to its
    /// left. Every place starts showing <paramref name="sprite"/> (a digit row's owner sets each place's picture and
    /// hides the places above the top digit); element k of the result is place k, named "num" + k.
    /// </summary>
    public static Image[] DigitRow(Transform parent, string name, Anchor anchor, Vector2 position, int places, float step,
        Vector2 digitSize, Sprite? sprite)
    {
        var row = Element(parent, name, anchor, position, digitSize);
        var digits = new Image[places];
        for (int k = 0; k < places; k++)
            digits[k] = Image(row.Transform, "num" + k, Anchor.Center, new Vector2(-k * step, 0), sprite, digitSize);
        return digits;
    }

    private static Vector2 NativeSize(Sprite? sprite) => sprite == null ? new Vector2(100, 100) : new Vector2(sprite.Width, sprite.Height);
}
