using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The pointing hand over a chick or balloon that a press would start a stroke on (raised above its touch line, in
/// a slot the press's hit test finds) and during a stroke; nothing over the screen's elements, which set their own, and
/// nothing while a recorded game plays back (the pointer on the screen is the player's, not the recorded one).
/// </summary>
public sealed class TouchCursor : Component
{
    public PomuController? director;

    protected override void Update()
    {
        if (director == null || !director.Exists() || director.EndOfGame || Time.TimeScale == 0f || Replays.IsWatching) return;
        if (director.HeldTarget != null) { Input.ShowPointingHand(); return; }
        if (Input.PointerOverUi || Camera.Main is not { } cam) return;
        var w = cam.ScreenToWorldPoint(Input.MousePosition);
        var hit = Physics2D.OverlapPoint(new Vector2(w.X, w.Y));
        var target = hit?.GameObject.GetComponent<PomuNadeController>();
        if (target != null && target.IsTouchable && target.Kind != TARGET_KIND.NONE) Input.ShowPointingHand();
    }
}
