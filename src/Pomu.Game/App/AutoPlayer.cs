using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The built-in player of <c>--autoplay</c>. Each frame, before the engine's step, it looks at the screen as a person
/// would and moves the pointer through the same input path (<see cref="InputState.SetMouse"/>, as the input script
/// does): it answers a question window "no", resumes a pause window, taps start, rubs each raised chick briskly from
/// side to side until the stroke turns perfect or the chick goes, and taps back on the result, again and again.
/// Every press and release is a trace line "autoplay".
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>The rub's speed, world units a second (about 1000 pixels a second: the top band of the scoring table).</summary>
    public const float RubSpeed = 10f;
    /// <summary>How far either side of the chick's centre the rub goes, in world units (its slide-off box is ±1.5).</summary>
    public const float RubReach = 0.8f;

    private bool held;
    private Vector2 pointer;
    private PomuNadeController? stroking;
    private float rubOffset;
    private float rubDirection = 1f;
    private double lastTime;
    private bool clickPending;
    private GameObject? lastClicked;

    /// <summary>Presses made (taps and strokes), for tests and soak runs.</summary>
    public int Presses { get; private set; }

    /// <summary>Moves the pointer for the frame that reaches unscaled time <paramref name="time"/>.</summary>
    public void Drive(InputState input, double time)
    {
        float dt = (float)Math.Clamp(time - lastTime, 0, Time.MaxFrameTime);
        lastTime = time;
        if (clickPending)
        {
            // The second half of a tap: release where it was pressed.
            clickPending = false;
            Set(input, pointer, false);
            return;
        }
        if (stroking != null)
        {
            Rub(input, dt);
            return;
        }
        if (held) { Set(input, pointer, false); return; }

        var button = ButtonToPress();
        if (button != null)
        {
            if (ReferenceEquals(button.GameObject, lastClicked) && button.GameObject.IsAlive) return; // once per button
            lastClicked = button.GameObject;
            Tap(input, KeyboardNavigation.Centre(button));
            return;
        }
        lastClicked = null;
        var chick = RaisedChick();
        if (chick == null || Camera.Main is not { } cam) return;
        stroking = chick;
        rubOffset = -RubReach;
        rubDirection = 1f;
        var p = cam.WorldToScreenPoint(chick.moveTarget.Transform.Position + new Vector3(rubOffset, StageScene.PictureLift, 0));
        Press(input, new Vector2(p.X, p.Y));
    }

    private void Rub(InputState input, float dt)
    {
        var target = stroking!;
        bool going = target.Exists() && target.IsStroked && Camera.Main != null;
        if (!going)
        {
            // The stroke is over (perfect, or the chick sank): let go where the pointer is.
            stroking = null;
            Set(input, pointer, false);
            return;
        }
        rubOffset += rubDirection * RubSpeed * dt;
        if (rubOffset > RubReach) { rubOffset = 2 * RubReach - rubOffset; rubDirection = -1f; }
        if (rubOffset < -RubReach) { rubOffset = -2 * RubReach - rubOffset; rubDirection = 1f; }
        var p = Camera.Main!.WorldToScreenPoint(target.moveTarget.Transform.Position + new Vector3(rubOffset, StageScene.PictureLift, 0));
        Set(input, new Vector2(p.X, p.Y), true);
    }

    /// <summary>The button a player would press now: a window's "no" or resume, the title's start, the result's back.</summary>
    private static Button? ButtonToPress()
    {
        if (EngineObject.FindObjectOfType<SelectDialogController>() is { } question) return Usable(Child(question.GameObject, "cancelButton"));
        if (EngineObject.FindObjectOfType<GameStopCanvasController>() is { } pause) return Usable(pause.imgContinue);
        if (EngineObject.FindObjectOfType<StageTitleController>() is { } title) return Usable(title.imageStart);
        if (EngineObject.FindObjectOfType<EndCanvasController>() is { } end) return Usable(end.btnBack);
        return null;
    }

    private static GameObject? Child(GameObject root, string name)
    {
        foreach (var b in root.GetComponentsInChildren<Button>()) if (b.GameObject.Name == name) return b.GameObject;
        return null;
    }

    private static Button? Usable(GameObject? go) =>
        go != null && go.ActiveInHierarchy && go.GetComponent<Button>() is { Interactable: true } b ? b : null;

    /// <summary>A chick that can be stroked now, the highest first; balloons are left alone (they only fly off).</summary>
    private static PomuNadeController? RaisedChick()
    {
        if (EngineObject.FindObjectOfType<PomuController>() is not { EndOfGame: false }) return null;
        PomuNadeController? best = null;
        foreach (var t in EngineObject.FindObjectsOfType<PomuNadeController>())
        {
            if (t.Kind != TARGET_KIND.POMU || !t.IsTouchable || t.IsStroked || !t.pomuImage.ActiveInHierarchy) continue;
            if (best == null || t.moveTarget.Transform.LocalPosition.Y > best.moveTarget.Transform.LocalPosition.Y) best = t;
        }
        return best;
    }

    private void Tap(InputState input, Vector2 at)
    {
        Press(input, at);
        clickPending = true;
    }

    private void Press(InputState input, Vector2 at)
    {
        Presses++;
        Set(input, at, true);
    }

    private void Set(InputState input, Vector2 at, bool down)
    {
        if (down != held) Runtime.Current.Trace?.Write("autoplay", ("type", down ? "down" : "up"), ("x", at.X), ("y", at.Y));
        pointer = at;
        held = down;
        input.SetMouse(at, down);
    }
}
