using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Pieces every screen and window of the title and its menus is built from: the fitted camera with its bars, and a
/// canvas whose elements stand on a 1136 × 640 frame fitted to the same picture.
/// </summary>
public static class ScreenParts
{
    /// <summary>The colour of the bars beside or above and below the picture: the warm brown of every outline.</summary>
    public static readonly Color BarColor = Color.FromBytes(0x5C, 0x3B, 0x2E);
    /// <summary>The warm brown of texts on light pictures.</summary>
    public static readonly Color Brown = Color.FromBytes(0x5C, 0x3B, 0x2E);
    /// <summary>The veil under a window: it dims the screen and takes every press meant for what lies behind.</summary>
    public static readonly Color Veil = new(0.16f, 0.09f, 0.06f, 0.55f);
    public const float ReferenceWidth = 1136, ReferenceHeight = 640;

    /// <summary>
    /// The preloaded-object registry, built first in a scene: when the run began in an earlier scene it finds that
    /// scene's registry and removes itself; when the run begins here (--scene for development) it owns the run and
    /// makes the long-lived objects, as the first scene's registry does.
    /// </summary>
    public static void Registry()
    {
        var defines = new GameObject("GameDefines").AddComponent<GameDefines>();
        defines.LoadList_Preload = PreloadList.Templates();
    }

    /// <summary>
    /// The main camera, fitted to the 1136 × 640 picture: it shows 11.36 × 6.4 world units, the size of the
    /// full-screen backgrounds at 100 pixels per unit. The bars it leaves are filled by <paramref name="bars"/> (the
    /// pastel pattern when none is given), over a clear colour of <see cref="BarColor"/>.
    /// </summary>
    public static Camera MainCamera(Color clear, BarLook? bars = null)
    {
        Bars(bars ?? BarLook.Pattern);
        var go = new GameObject(ObjectNames.MainCamera) { Tag = Tags.MainCamera };
        go.Transform.LocalPosition = new Vector3(0, 0, -10);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = ReferenceHeight / 200f;
        camera.BackgroundColor = clear;
        var fit = go.AddComponent<CameraAspect>();
        fit.baseWidth = ReferenceWidth;
        fit.baseHeight = ReferenceHeight;
        fit.screenAligh = CameraAspect.ALIGN.CENTER;
        fit.backgroundColor = BarColor;
        return camera;
    }

    /// <summary>
    /// The canvas "Bars", under every other canvas: a screen-wide panel whose four bars (<see cref="BarScenery"/>)
    /// cover what lies outside the fitted picture, each in its colour with its picture against the picture's edge.
    /// </summary>
    public static Canvas Bars(BarLook look)
    {
        var canvas = UiBuilder.Canvas("Bars", BarsSortingOrder);
        var room = UiBuilder.Element(canvas.Transform, "Room", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var fit = room.AddComponent<BarScenery>();
        fit.sidePictureSize = look.SidePictureSize;
        Bar("Top", look.Top, look.TopPicture);
        Bar("Bottom", look.Bottom, look.BottomPicture);
        Bar("Left", look.Side, look.LeftPicture);
        Bar("Right", look.Side, look.RightPicture);
        fit.Fit();
        return canvas;

        void Bar(string name, Color color, string? picture)
        {
            var bar = UiBuilder.Panel(room.Transform, name, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color);
            bar.GameObject.AddComponent<RectMask>();
            if (picture != null) UiBuilder.Image(bar.Transform, "Picture", Anchor.Center, Vector2.Zero, Picture(picture));
        }
    }

    /// <summary>The bars' canvas draws before every screen's and window's own.</summary>
    public const int BarsSortingOrder = -1000;

    /// <summary>
    /// A canvas with a full-screen panel "Safe" tied to the screen's safe rectangle and, inside it, the fitted frame
    /// "Frame" that the screen's elements are placed on. With <paramref name="veil"/> the safe panel dims the screen
    /// and takes every press that no element of the frame takes. Returns the canvas and the frame.
    /// </summary>
    public static (Canvas canvas, Transform frame) FittedCanvas(string name, int sortingOrder, bool veil)
    {
        var canvas = UiBuilder.Canvas(name, sortingOrder);
        var safe = UiBuilder.Panel(canvas.Transform, "Safe", Anchor.Stretch, Vector2.Zero, Vector2.Zero,
            veil ? Veil : Color.Clear, raycastTarget: veil);
        if (!veil) safe.Enabled = false;
        canvas.GameObject.AddComponent<SetCanvasBounds>().panel = safe.RectTransform;
        var frame = UiBuilder.Element(safe.Transform, "Frame", Anchor.Center, Vector2.Zero, new Vector2(ReferenceWidth, ReferenceHeight));
        frame.AddComponent<ReferenceFrame>();
        // What moves in from outside the picture (the falling logo) is not drawn over the bars.
        frame.AddComponent<RectMask>();
        return (canvas, frame.Transform);
    }

    /// <summary>A picture at the language's path for <paramref name="folder"/> and <paramref name="name"/> (set again by the screen's LocalizeImage).</summary>
    public static Sprite? Localized(string folder, string name) => Resources.Load<Sprite>(LocalizedPictures.PathOf(folder, name));

    public static Sprite? Picture(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// The large window of a list over a veiled, fitted canvas: "Window" (760 × 580 at 0, −10), in it the scrolling
    /// view "List" (680 × 404 at 0, 16, clipping its rows), its content "tableContent" (at −8, 0) and the hidden row
    /// template "cellBase" (660 × 64, "Images/ui/list_row") whose children the caller adds; over the rows the view's
    /// scroll hints (<see cref="ScrollHint"/>): "FadeTop" and "FadeBottom" (680 × 40, "Images/ui/list_fade") and the
    /// scrollbar "ScrollTrack" (12 × 404 at the right edge) with its "ScrollThumb" (12 × 96).
    /// </summary>
    public static (Canvas canvas, Transform window, RectTransform content, Transform row) ListWindow(string name, int sortingOrder)
    {
        var (canvas, frame) = FittedCanvas(name, sortingOrder, veil: true);
        var window = UiBuilder.Image(frame, "Window", Anchor.Center, new Vector2(0, -10), Picture("Images/ui/window_large"), new Vector2(760, 580), raycastTarget: true);
        var view = UiBuilder.Panel(window.Transform, "List", Anchor.Center, new Vector2(0, 16), new Vector2(680, 404), Color.Clear, raycastTarget: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The rows stand 8 px left of the centre, clear of the scrollbar at the view's right edge.
        var content = UiBuilder.Element(view.Transform, "tableContent", Anchor.Top, new Vector2(-8, 0), new Vector2(660, 0));
        scroll.Content = content.RectTransform;
        var row = UiBuilder.Image(content.Transform, "cellBase", Anchor.Top, Vector2.Zero, Picture("Images/ui/list_row"), new Vector2(660, 64));

        // The hints that the list scrolls: its edges fade where rows wait beyond them, and a slim scrollbar.
        var hint = view.GameObject.AddComponent<ScrollHint>();
        hint.scroll = scroll;
        // The top fade is the bottom one turned over about its top edge, so it stands 40 px down and reaches up.
        var fadeTop = UiBuilder.Image(view.Transform, "FadeTop", Anchor.Top, new Vector2(0, -40), Picture("Images/ui/list_fade"), new Vector2(680, 40));
        fadeTop.Transform.LocalScale = new Vector3(1, -1, 1);
        hint.fadeTop = fadeTop.GameObject;
        hint.fadeBottom = UiBuilder.Image(view.Transform, "FadeBottom", Anchor.Bottom, Vector2.Zero, Picture("Images/ui/list_fade"), new Vector2(680, 40)).GameObject;
        var track = UiBuilder.Image(view.Transform, "ScrollTrack", Anchor.Right, Vector2.Zero, Picture("Images/ui/scroll_track"), new Vector2(12, 404));
        hint.track = track.RectTransform;
        hint.thumb = UiBuilder.Image(track.Transform, "ScrollThumb", Anchor.Top, Vector2.Zero, Picture("Images/ui/scroll_thumb"), new Vector2(12, 96)).RectTransform;
        return (canvas, window.Transform, content.RectTransform!, row.Transform);
    }

    /// <summary>A window's close button (at the bottom, 220 × 84, "tojiru"), which Enter presses first and Esc presses.</summary>
    public static Button CloseButton(Canvas canvas, Transform window, Action onClick)
    {
        var close = UiBuilder.Button(window, "btnClose", Anchor.Bottom, new Vector2(0, 18), Localized("title", "tojiru"), onClick, new Vector2(220, 84));
        canvas.DefaultSelection = close;
        canvas.CancelButton = close;
        return close;
    }
}
