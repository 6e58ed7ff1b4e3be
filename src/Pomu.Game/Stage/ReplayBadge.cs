using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The "REPLAY" badge over a recorded game played back: it answers to the player's own pointer and keys
/// (<see cref="Replays.Player"/>) while the recording plays the game; its close button, or Esc, ends the replay and
/// goes back to the title. It stays through the result, moving aside to the top-right corner as the result's frame
/// drops in.
/// </summary>
public sealed class ReplayBadge : Component
{
    /// <summary>How long the badge takes to move aside for the result (unscaled seconds).</summary>
    public const float MoveSeconds = 0.5f;

    public Canvas? canvas;
    public RectTransform? badge;
    public Image? imgLabel;
    public Button? btnClose;

    [NotCopied] private EndCanvasController? result;
    [NotCopied] private float movedFor = -1f;
    [NotCopied] private bool closed;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm != null) imgLabel?.GameObject.SetSprite(gm.LocalizedImagePath("stage", "replay"));
        result = FindObjectOfType<EndCanvasController>();
    }

    protected override void Update()
    {
        if (canvas != null) canvas.Input = Replays.Player;
        if (badge == null) return;
        if (movedFor < 0f)
        {
            if (result?.waku is { } waku && waku.ActiveInHierarchy) movedFor = 0f;
            else return;
        }
        if (movedFor >= MoveSeconds) return;
        movedFor = MathF.Min(MoveSeconds, movedFor + Time.UnscaledDeltaTime);
        float t = Easing.Evaluate(Ease.EaseOutExpo, movedFor / MoveSeconds);
        badge.AnchoredPosition = Vector2.Lerp(ReplayCanvas.StagePlace, ReplayCanvas.ResultPlace, t);
    }

    /// <summary>The close button (or Esc): the button sound, and the replay ends; the title scene follows.</summary>
    public void TappedClose()
    {
        if (closed) return;
        closed = true;
        AppSound.instance?.PlayButton();
        Replays.StopWatching();
    }
}
