using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The canvas "Replay Canvas" of the stage while a recorded game plays back: the "REPLAY" badge with its close
/// button, driven by <see cref="ReplayBadge"/>. It answers to the player's own pointer and keys, not to the recording.
/// </summary>
/// <remarks>
/// Layout (reference pixels from the anchor, y up), on the canvas's 1136 × 640 frame:
/// <code>
/// element    anchor   position    size
/// Badge      Top      0, -20      200 × 64   "Images/stage/replay_plate": between the score and the time plates;
///                                            moves to 462, -10 (the top-right corner, beside the frame) as the result drops in
///   Label    Left     10, 2       124 × 44   "Images/stage/replay" (ja + en)
///   BtnClose Right    -10, 2      48 × 48    "Images/ui/btn_close"; Esc presses it too
/// </code>
/// </remarks>
public static class ReplayCanvas
{
    public const string ObjectName = "Replay Canvas";
    /// <summary>Over the result (10) and the pause window (20), under the notice (40).</summary>
    public const int SortingOrder = 35;
    public static readonly Vector2 StagePlace = new(0, -20);
    public static readonly Vector2 ResultPlace = new(462, -10);

    /// <summary>Builds the badge into the scene being built.</summary>
    public static ReplayBadge Build()
    {
        var (canvas, frame) = ScreenParts.FittedCanvas(ObjectName, SortingOrder, veil: false);
        var c = canvas.GameObject.AddComponent<ReplayBadge>();
        c.canvas = canvas;
        var badge = UiBuilder.Image(frame, "Badge", Anchor.Top, StagePlace, ScreenParts.Picture("Images/stage/replay_plate"), new Vector2(200, 64), raycastTarget: true);
        c.badge = badge.RectTransform;
        c.imgLabel = UiBuilder.Image(badge.Transform, "Label", Anchor.Left, new Vector2(10, 2), ScreenParts.Localized("stage", "replay"), new Vector2(124, 44));
        var close = UiBuilder.Button(badge.Transform, "BtnClose", Anchor.Right, new Vector2(-10, 2), ScreenParts.Picture("Images/ui/btn_close"), c.TappedClose, new Vector2(48, 48));
        c.btnClose = close;
        canvas.CancelButton = close;
        canvas.Input = Replays.Player;
        return c;
    }
}
