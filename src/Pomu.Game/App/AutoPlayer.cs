using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The built-in player of <c>--autoplay</c>. Each frame, before the engine's step, it looks at the screen as a person
/// would and moves the pointer through the same input path (<see cref="InputState.SetMouse(Vector2, bool, double)"/>, as the
/// input script does): it answers a question window "no", resumes a pause window, taps start, rubs each raised chick
/// briskly from side to side until the stroke turns perfect or the chick goes, and taps back on the result, again and
/// again. Its rub moves by its own clock, not by frames: a point every <see cref="RubStep"/> seconds from the press,
/// each at its own time, and the release just after the perfect stroke's 2 s, so the same game scores the same
/// at any frame rate. Every press and release is a trace line "autoplay".
/// </summary>
public sealed class AutoPlayer
{
    /// <summary>The rub's speed, world units a second (about 1000 pixels a second: the top band of the scoring table).</summary>
    public const float RubSpeed = 10f;
    /// <summary>How far either side of the chick's centre the rub goes, in world units (its slide-off box is ±1.5).</summary>
    public const float RubReach = 0.8f;
    /// <summary>Seconds between two points of the rub (a side-to-side leg of 0.16 s takes 16).</summary>
    public const double RubStep = 0.01;
    /// <summary>
    /// How long after the press the pointer lets go: a millisecond past the 2 s of a perfect stroke, before the chick
    /// going back to rest can slip out from under the hand (the hand cannot know where it goes within a frame).
    /// </summary>
    public const double StrokeSeconds = 2.001;
    /// <summary>A chick is pressed only this far up (local y; it can be touched above 0.4), so it is still up at the press.</summary>
    public const float PressAbove = 0.5f;

    private bool held;
    private Vector2 pointer;
    private PomuNadeController? stroking;
    private double pressedAt;
    private int rubPoints;
    // The press began a stroke: the rub then goes on to its time, perfect or not.
    private bool strokeSeen;
    private double lastTime;
    private bool clickPending;
    private GameObject? lastClicked;

    /// <summary>Presses made (taps and strokes), for tests and soak runs.</summary>
    public int Presses { get; private set; }

    /// <summary>Seconds between two of the player's looks at the screen; each press and release falls on one.</summary>
    public const double Beat = 0.05;
    private double nextBeat = double.NaN;
    // The chick last stroked is left alone until it has been seen back at rest.
    private PomuNadeController? lastStroked;

    /// <summary>
    /// Moves the pointer for the frame that reaches unscaled time <paramref name="time"/>: the rub's points that fall
    /// in it, and at most one press or release, on the first beat of the player's own clock that falls in it.
    /// </summary>
    public void Drive(InputState input, double time)
    {
        double from = lastTime;
        lastTime = time;
        if (double.IsNaN(nextBeat)) nextBeat = time;
        if (lastStroked != null && (!lastStroked.Exists() || lastStroked.moveTarget.Transform.LocalPosition.Y <= PomuNadeController.TouchableAbove)) lastStroked = null;
        if (stroking != null)
        {
            Rub(input, from, time);
            return;
        }
        if (nextBeat > time) return;
        double beat = nextBeat;
        while (nextBeat <= time) nextBeat += Beat;
        if (clickPending)
        {
            // The second half of a tap: release where it was pressed.
            clickPending = false;
            Set(input, pointer, false, beat);
            return;
        }
        if (held) { Set(input, pointer, false, beat); return; }

        var button = ButtonToPress();
        if (button != null)
        {
            if (ReferenceEquals(button.GameObject, lastClicked) && button.GameObject.IsAlive) return; // once per button
            lastClicked = button.GameObject;
            Tap(input, KeyboardNavigation.Centre(button), beat);
            return;
        }
        lastClicked = null;
        var chick = RaisedChick();
        if (chick == null || Camera.Main is not { } cam) return;
        stroking = lastStroked = chick;
        pressedAt = beat;
        rubPoints = 0;
        strokeSeen = false;
        var p = cam.WorldToScreenPoint(chick.moveTarget.Transform.Position + new Vector3(RubOffset(0), StageScene.PictureLift, 0));
        Press(input, new Vector2(p.X, p.Y), beat);
    }

    /// <summary>The rub's sideways offset from the chick's centre at its k-th point: from −reach to +reach and back, a leg each 0.16 s.</summary>
    private static float RubOffset(int k)
    {
        double legs = k * RubStep * RubSpeed / (2 * RubReach);
        double phase = legs % 2;
        double f = phase <= 1 ? phase : 2 - phase;
        return (float)(-RubReach + 2 * RubReach * f);
    }

    /// <summary>The rub's points that fall after <paramref name="from"/> up to <paramref name="time"/>, each at its own time; the release once the stroke's time is up.</summary>
    private void Rub(InputState input, double from, double time)
    {
        var target = stroking!;
        if (target.Exists() && target.IsStroked) strokeSeen = true;
        bool going = target.Exists() && (target.IsStroked || strokeSeen) && Camera.Main != null;
        double releaseAt = pressedAt + StrokeSeconds;
        if (!going && releaseAt > time)
        {
            // The press started no stroke (the chick went down meanwhile): let go where the pointer is, a beat after the press at the soonest.
            stroking = null;
            Set(input, pointer, false, Math.Clamp(pressedAt + Beat, from, time));
            return;
        }
        while (true)
        {
            double at = pressedAt + (rubPoints + 1) * RubStep;
            if (at > time || at >= releaseAt) break;
            rubPoints++;
            if (Camera.Main is not { } cam) break;
            // The hand follows the chick as it stands at the point's own time (nudged up, or going back to rest).
            var centre = target.Exists() ? Tweens.PositionAt(target.moveTarget, GameTimeOf(at)) : Vector3.Zero;
            var p = cam.WorldToScreenPoint(centre + new Vector3(RubOffset(rubPoints), StageScene.PictureLift, 0));
            Set(input, new Vector2(p.X, p.Y), true, at);
        }
        if (releaseAt <= time)
        {
            stroking = null;
            Set(input, pointer, false, Math.Max(releaseAt, from));
        }
    }

    /// <summary>The game time that unscaled run time <paramref name="unscaled"/> of the coming frame will be.</summary>
    private static double GameTimeOf(double unscaled)
    {
        var rt = Runtime.Current;
        return rt.GameTime + Math.Max(0, unscaled - rt.UnscaledTime) * rt.TimeScale;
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
    private PomuNadeController? RaisedChick()
    {
        if (EngineObject.FindObjectOfType<PomuController>() is not { EndOfGame: false }) return null;
        PomuNadeController? best = null;
        foreach (var t in EngineObject.FindObjectsOfType<PomuNadeController>())
        {
            if (t.Kind != TARGET_KIND.POMU || !t.IsTouchable || t.IsStroked || !t.pomuImage.ActiveInHierarchy || ReferenceEquals(t, lastStroked)
                || t.moveTarget.Transform.LocalPosition.Y <= PressAbove) continue;
            if (best == null || t.moveTarget.Transform.LocalPosition.Y > best.moveTarget.Transform.LocalPosition.Y) best = t;
        }
        return best;
    }

    private void Tap(InputState input, Vector2 at, double time)
    {
        Press(input, at, time);
        clickPending = true;
    }

    private void Press(InputState input, Vector2 at, double time)
    {
        Presses++;
        Set(input, at, true, time);
    }

    private void Set(InputState input, Vector2 at, bool down, double time)
    {
        if (down != held) Runtime.Current.Trace?.Write("autoplay", ("type", down ? "down" : "up"), ("x", at.X), ("y", at.Y));
        pointer = at;
        held = down;
        input.SetMouse(at, down, time);
    }
}
