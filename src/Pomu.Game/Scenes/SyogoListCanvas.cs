using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window template "Prefab/Window/SyogoList Canvas": the title list over a veil that dims the screen and takes
/// every press meant for what lies behind, driven by <see cref="SyogoListCanvasController"/>. The rows scroll (wheel
/// and drag) inside a clipped view when they do not all fit.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element            anchor   position     size
/// Window             Center   0, -10       760 × 580   "Images/ui/window_large"
///   imgTitle         Top      0, 36        440 × 92    heading, over the window's top edge
///   List             Center   0, 16        680 × 404   the scrolling view (clips its rows)
///     tableContent   Top      -8, 0        660 × rows × 70
///       cellBase     Top      0, -k × 70   660 × 64    "Images/ui/list_row", hidden template row; a title not
///                                                       earned yet: "Images/ui/list_row_locked", its writing greyed
///         rank       Left     24, 0        150 × 48    22 px
///         syogo      Center   20, 0        380 × 48    24 px
///         kaisuu     Right    -20, 0       90 × 48     22 px, right-aligned
///     FadeTop, FadeBottom, ScrollTrack  the list's scroll hints (ScreenParts.ListWindow)
///   btnClose         Bottom   0, 18        220 × 84    close
/// </code>
/// </remarks>
public static class SyogoListCanvas
{
    public const int SortingOrder = 25;
    public const float RowStep = 70;

    public static void Register() => Resources.RegisterTemplate(WindowPaths.SyogoList, Build);

    private static GameObject Build()
    {
        var (canvas, w, content, r) = ScreenParts.ListWindow("SyogoList Canvas", SortingOrder);
        var c = canvas.GameObject.AddComponent<SyogoListCanvasController>();
        c.imgTitle = UiBuilder.Image(w, "imgTitle", Anchor.Top, new Vector2(0, 36), ScreenParts.Localized("info", "titles"), new Vector2(440, 92));
        c.tableContent = content;
        c.rowStep = RowStep;
        c.lockedRow = ScreenParts.Picture("Images/ui/list_row_locked");
        UiBuilder.Text(r, SyogoRowNames.Rank, Anchor.Left, new Vector2(24, 0), new Vector2(150, 48), "", 22, ScreenParts.Brown, TextAnchor.MiddleLeft);
        UiBuilder.Text(r, SyogoRowNames.Syogo, Anchor.Center, new Vector2(20, 0), new Vector2(380, 48), "", 24, ScreenParts.Brown);
        UiBuilder.Text(r, SyogoRowNames.Kaisuu, Anchor.Right, new Vector2(-20, 0), new Vector2(90, 48), "", 22, ScreenParts.Brown, TextAnchor.MiddleRight);
        r.GameObject.SetActive(false);
        c.cellBase = r.GameObject;
        c.btnClose = ScreenParts.CloseButton(canvas, w, c.ReturnGame).GetComponent<Image>();
        return canvas.GameObject;
    }
}
