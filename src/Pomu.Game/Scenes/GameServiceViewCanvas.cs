using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The window template "Prefab/Window/GameServiceView Canvas": the local game service's leaderboard or achievements
/// view over a veil, in the title list's style, driven by <see cref="GameServiceViewController"/>. The rows scroll
/// (wheel, drag, Up and Down) when they do not all fit.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element            anchor      position     size
/// Window             Center      0, -10       760 × 580   "Images/ui/window_large"
///   Heading          Top         0, 36        440 × 92    "Images/ui/button_blank"; lblHeading fills it, 34 px
///   List             Center      0, 16        680 × 404   the scrolling view (clips its rows)
///     tableContent   Top         -8, 0        660 × rows × 70 (the scroll hints: ScreenParts.ListWindow)
///       cellBase     Top         0, -k × 70   660 × 64    "Images/ui/list_row", hidden template row
///         rank       Left        20, 0        60 × 48     24 px (leaderboard)
///         score      Left        100, 0       300 × 48    28 px (leaderboard)
///         name       TopLeft     24, -4       440 × 30    22 px (achievements)
///         desc       BottomLeft  24, 5        440 × 26    16 px (achievements)
///         date       Right       -20, 0       170 × 48    20 px, right-aligned
///   btnClose         Bottom      0, 18        220 × 84    close
/// </code>
/// </remarks>
public static class GameServiceViewCanvas
{
    public const int SortingOrder = 25;
    public const float RowStep = 70;

    public static void Register() => Resources.RegisterTemplate(WindowPaths.GameServiceView, Build);

    private static GameObject Build()
    {
        var (canvas, w, content, r) = ScreenParts.ListWindow("GameServiceView Canvas", SortingOrder);
        var c = canvas.GameObject.AddComponent<GameServiceViewController>();
        var heading = UiBuilder.Image(w, "Heading", Anchor.Top, new Vector2(0, 36), ScreenParts.Picture("Images/ui/button_blank"), new Vector2(440, 92));
        c.lblHeading = UiBuilder.Text(heading.Transform, "lblHeading", Anchor.Stretch, new Vector2(0, 3), new Vector2(-32, 0), "", 34, Color.White, outline: ScreenParts.Brown);
        c.tableContent = content;
        c.rowStep = RowStep;
        UiBuilder.Text(r, GameServiceRowNames.Rank, Anchor.Left, new Vector2(20, 0), new Vector2(60, 48), "", 24, ScreenParts.Brown);
        UiBuilder.Text(r, GameServiceRowNames.Score, Anchor.Left, new Vector2(100, 0), new Vector2(300, 48), "", 28, ScreenParts.Brown, TextAnchor.MiddleLeft);
        UiBuilder.Text(r, GameServiceRowNames.Name, Anchor.TopLeft, new Vector2(24, -4), new Vector2(440, 30), "", 22, ScreenParts.Brown, TextAnchor.MiddleLeft);
        UiBuilder.Text(r, GameServiceRowNames.Desc, Anchor.BottomLeft, new Vector2(24, 5), new Vector2(440, 26), "", 16, ScreenParts.Brown, TextAnchor.MiddleLeft);
        UiBuilder.Text(r, GameServiceRowNames.Date, Anchor.Right, new Vector2(-20, 0), new Vector2(170, 48), "", 20, ScreenParts.Brown, TextAnchor.MiddleRight);
        r.GameObject.SetActive(false);
        c.cellBase = r.GameObject;
        c.btnClose = ScreenParts.CloseButton(canvas, w, c.ReturnGame).GetComponent<Image>();
        return canvas.GameObject;
    }
}
