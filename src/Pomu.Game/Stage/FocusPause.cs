using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// Pauses a running stage when the game is no longer in front (its window lost the focus or was minimised): the pause
/// window opens as the pause button opens it, so the player comes back to a paused stage and resumes only from the
/// window. A stroke in progress has already ended by then (losing the focus releases the button, and the gesture
/// manager, made before the stage, delivers that up first). Outside the running stage (the countdowns, the result,
/// an open pause window) nothing happens.
/// </summary>
public sealed class FocusPause : Component
{
    /// <summary>The stage display whose pause button shows while the stage clock runs.</summary>
    public GameCanvasController? display;

    protected override void Update()
    {
        if (Input.Focused || display == null || !display.Exists()) return;
        var stop = display.btnStop;
        if (stop == null || !stop.ActiveInHierarchy || Time.TimeScale == 0f) return;
        if (FindObjectOfType<GameStopCanvasController>() != null) return;
        GameTrace.Write("stage.pause", ("reason", "not-in-front"));
        display.GameStop();
    }
}
