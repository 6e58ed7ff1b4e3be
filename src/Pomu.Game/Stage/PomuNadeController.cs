using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The petting target of one slot: shows a chick, a balloon or nothing, pops it up out of its resting
/// place and back, lets the player stroke it while it is raised (local y above 0.4), turns each scoring moment into
/// points, a sound, a speech picture and a nudge, and ends each stroke with a reaction by its length. A stroke held
/// for 2 s is perfect: +1000 in the perfect stroke's yellow. Each rise and each going down is a trace line
/// "stage.target" with the picture's rectangle on the screen, so that a script can aim.
/// </summary>
public sealed class PomuNadeController : Component
{
    public const string NormalFace = "Images/pomu/pomu1-1";
    /// <summary>The chick picture's squash on each scoring moment (an animation state of its player; scale only).</summary>
    public const string SquashState = "Pomu@squash";

    /// <summary>The moving part: carries the pictures; pops up, sinks, is nudged and flies off.</summary>
    public GameObject moveTarget = null!;
    /// <summary>The chick picture (a sprite display).</summary>
    public GameObject pomuImage = null!;
    /// <summary>The balloon picture (a sprite display with a tint).</summary>
    public GameObject otherImage = null!;
    /// <summary>The speech picture shown at each scoring moment.</summary>
    public GameObject nadeImage = null!;
    /// <summary>The slot's number (0 to 2, left to right), for the trace.</summary>
    public int slot;

    private bool blTouch;
    private bool blTouchStart;
    private TARGET_KIND kind = TARGET_KIND.POMU;
    private Vector3 basePosition;
    private int loopcount;
    /// <summary>Game time at which the stroke in progress began.</summary>
    private double strokeBegan;

    [NotCopied] private Action? onCompleteTB;

    internal TARGET_KIND Kind => kind;
    internal bool IsTouchable => blTouch;
    internal bool IsStroked => blTouchStart;
    /// <summary>Game time of the stroke's perfect, 2 s after it began; infinite while no stroke is in progress.</summary>
    internal double PerfectTime => blTouchStart ? strokeBegan + PerfectSeconds : double.PositiveInfinity;
    private const float PerfectSeconds = 2f;
    /// <summary>How long a scoring moment's nudge of 0.2 up takes.</summary>
    public const float NudgeSeconds = 0.1f;
    /// <summary>The moving part can be stroked while its local height is above this.</summary>
    public const float TouchableAbove = 0.4f;

    protected override void Start()
    {
        basePosition = moveTarget.Transform.LocalPosition;
        onCompleteTB = OnCompleteTB;
    }

    protected override void Update() => blTouch = moveTarget.Transform.LocalPosition.Y > TouchableAbove;

    public void TargetMe(TARGET_KIND aKind)
    {
        kind = aKind;
        switch (aKind)
        {
            case TARGET_KIND.POMU:
                pomuImage.SetActive(true);
                otherImage.SetActive(false);
                Invoke(MoveTB, 2f);
                break;
            case TARGET_KIND.FUUSEN:
                pomuImage.SetActive(false);
                otherImage.SetActive(true);
                Invoke(MoveTB, 2f);
                break;
            default:
                pomuImage.SetActive(false);
                otherImage.SetActive(false);
                break;
        }
    }

    /// <summary>The pop-up: from rest to local y 0.9 in 1 s (easeOutBack) and back, as a two-leg ping-pong.</summary>
    public void MoveTB()
    {
        loopcount = 0;
        moveTarget.Transform.LocalPosition = basePosition;
        TraceTarget("up", Transform.TransformPoint(new Vector3(basePosition.X, PopHeight, basePosition.Z)));
        Tweens.MoveTo(moveTarget, new Vector3(0, PopHeight, 0), 1f, new TweenOptions
        {
            Ease = Ease.EaseOutBack,
            Loop = LoopKind.PingPong,
            Local = true,
            Axes = Axes.Y,
            OnComplete = onCompleteTB ??= OnCompleteTB,
        });
    }

    public void OnCompleteTB()
    {
        Debug.Log("OnCompleteTB");
        loopcount++;
        if (loopcount == 1) TraceTarget("down", moveTarget.Transform.Position);
        if (loopcount == 2) Tweens.Stop(moveTarget);
    }

    /// <summary>A press on the raised target begins a stroke at the event time (the press's own time); its perfect falls 2 s later.</summary>
    public void NadeNadeStart()
    {
        if (!blTouch) return;
        strokeBegan = Time.EventTime;
        blTouchStart = true;
        Tweens.Stop(moveTarget);
        Invoke(ResumeAnimation, PerfectSeconds);
    }

    public void NadeNade(float kyori)
    {
        if (!blTouch || !blTouchStart) return;
        int score, rank;
        switch (kind)
        {
            case TARGET_KIND.FUUSEN:
                AppSound.instance?.PlayChime(2);
                Speak();
                score = 1;
                rank = 1;
                break;
            case TARGET_KIND.POMU:
                AppSound.instance?.PlayPomu();
                Speak();
                (score, rank) = ScoreOf(kyori);
                break;
            default:
                score = 0;
                rank = 0;
                break;
        }
        AddScore(score, rank);
        Tweens.MoveBy(moveTarget, new Vector3(0, 0.2f, 0), NudgeSeconds, new TweenOptions { Local = true });
        if (kind == TARGET_KIND.POMU) pomuImage.GetComponent<AnimationPlayer>()?.Play(SquashState);
    }

    /// <summary>
    /// The scoring table of a chick: points and size class for a sideways distance. The bounds 0.8, 1.8, 2.1, 2.7
    /// and 3.2 are compared in 64-bit with the distance widened from 32 bits; 1.5 and 4.5 in 32-bit.
    /// </summary>
    public static (int score, int rank) ScoreOf(float kyori)
    {
        double d = kyori;
        if (d < 0.8) return (10, 1);
        if (kyori < 1.5f) return (100, 2);
        if (d < 1.8) return (500, 3);
        if (d < 2.1) return (700, 3);
        if (d < 2.7) return (900, 4);
        if (d < 3.2) return (9999, 5);
        if (kyori < 4.5f) return (300, 6);
        return (50, 7);
    }

    /// <summary>The perfect stroke, 2 s of game time after it began.</summary>
    public void ResumeAnimation()
    {
        Debug.Log("ResumeAnimation");
        PerfectNadeNade();
    }

    public void PerfectNadeNade()
    {
        AppSound.instance?.PlayChime(6);
        CancelNadeNade();
        AddScore(1000, 10);
        Sparkle();
    }

    /// <summary>A burst of petals on the middle of the drawn chick (an effect object that removes itself).</summary>
    private void Sparkle()
    {
        var template = Resources.Load<GameObject>(StageTemplates.Sparkle);
        if (template != null) Instantiate(template, moveTarget.Transform.Position + new Vector3(0, StageScene.PictureLift, 0));
    }

    /// <summary>The local height the pop-up rises to.</summary>
    public const float PopHeight = 0.9f;

    /// <summary>
    /// The trace line of a rise ("up", with the picture where it stands at the top of the rise) or of a going down
    /// ("down", where it stands now): slot, kind and the picture's rectangle in screen pixels, x and y its lower-left
    /// corner from the window's bottom-left as in an input script, with the screen's size.
    /// </summary>
    private void TraceTarget(string move, Vector3 movePosition)
    {
        if (Runtime.Current.Trace == null || Camera.Main is not { } cam) return;
        var picture = kind == TARGET_KIND.FUUSEN ? otherImage : pomuImage;
        if (picture.GetComponent<SpriteRenderer>()?.Sprite is not { } sprite) return;
        var centre = movePosition + picture.Transform.LocalPosition;
        var half = new Vector3(sprite.WorldSize / 2, 0);
        var a = cam.WorldToScreenPoint(centre - half);
        var b = cam.WorldToScreenPoint(centre + half);
        static double R(float v) => Math.Round(v, 1);
        GameTrace.Write("stage.target", ("slot", slot), ("kind", kind.ToString()), ("move", move),
            ("x", R(a.X)), ("y", R(a.Y)), ("width", R(b.X - a.X)), ("height", R(b.Y - a.Y)),
            ("screenWidth", Screen.Width), ("screenHeight", Screen.Height));
    }

    /// <summary>Ends the stroke at the event time; the reaction goes by how long it lasted up to then.</summary>
    public void CancelNadeNade()
    {
        if (!blTouchStart) return;
        float touchingTime = (float)(Time.EventTime - strokeBegan);
        CancelInvoke(nameof(ResumeAnimation));
        Debug.Log("CancelNadeNade");
        if (kind != TARGET_KIND.NONE) TraceTarget("down", moveTarget.Transform.Position);
        blTouchStart = false;
        nadeImage.SetSprite((Sprite?)null);
        switch (kind)
        {
            case TARGET_KIND.FUUSEN:
                MoveToSky();
                break;
            case TARGET_KIND.POMU:
                if (touchingTime < 0.5f)
                {
                    Canvas()?.AddMotto(Transform.Position);
                    StartCoroutine(MoveToMotto());
                }
                else if (touchingTime > 1.5f)
                {
                    Canvas()?.AddWaai(Transform.Position);
                    MoveToBase();
                }
                else MoveToBase();
                break;
        }
    }

    public void MoveToBase() =>
        Tweens.MoveTo(moveTarget, basePosition, 0.5f, new TweenOptions { Local = true, Axes = Axes.XY });

    public IEnumerator MoveToMotto()
    {
        var t = moveTarget.Transform;
        t.LocalPosition += new Vector3(0, 0.3f, 0);
        pomuImage.SetSprite(RandomMottoSprite());
        yield return Wait.Seconds(1f);
        Tweens.MoveTo(moveTarget, basePosition, 0.5f, new TweenOptions { Local = true, Axes = Axes.XY });
        yield return Wait.Seconds(0.5f);
        pomuImage.SetSprite(NormalFace);
    }

    public void MoveToSky() => StartCoroutine(MoveToSkyRoutine());

    public IEnumerator MoveToSkyRoutine()
    {
        Tweens.MoveTo(moveTarget, new Vector3(0, 8f, 0), 2f, new TweenOptions { Local = true, Axes = Axes.Y });
        yield return Wait.Seconds(1.8f);
        OtherImageHidden();
        yield return Wait.Seconds(0.2f);
        // The 2 s rise ends in this frame or the next (a tween first moves in the frame after it was made): stop it,
        // so that it cannot put the balloon back at y 8 after it is at rest.
        Tweens.Stop(moveTarget);
        moveTarget.Transform.LocalPosition = basePosition;
        OtherImageShow();
    }

    public void OtherImageHidden() => SetBalloonTint(new Color(1, 1, 1, 0));

    public void OtherImageShow() => SetBalloonTint(new Color(1, 1, 1, 1));

    private void SetBalloonTint(Color c)
    {
        var sr = otherImage.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Color = c;
    }

    private static readonly SpeechPictureList Serifu = new("s-nade1", "s-nade2", "s-nade3", "s-nade4");
    private static readonly SpeechPictureList Kyu = new("s-kyu1", "s-kyu2", "s-kyu3", "s-kyu4");
    private static readonly string[] MottoFaces = ["Images/pomu/pomu2-1", "Images/pomu/pomu2-2", "Images/pomu/pomu2-3"];

    /// <summary>
    /// "s-nade1" to "s-nade4" for a chick, "s-kyu1" to "s-kyu4" otherwise, in the device's language and in the twin
    /// drawn for the side the bubble stands on.
    /// </summary>
    public Sprite? RandomSerifuSprite()
    {
        int a = GameRandom.Range(0, 4);
        bool left = nadeImage.GetComponent<SpeechPlacement>() is { Left: true };
        return (kind == TARGET_KIND.POMU ? Serifu : Kyu).Load(a, left);
    }

    /// <summary>One of the three faces asking for more.</summary>
    public Sprite? RandomMottoSprite() => Resources.Load<Sprite>(MottoFaces[GameRandom.Range(0, 3)]);

    private void AddScore(int score, int rank) => Canvas()?.AddScore(score, rank, Transform.Position);

    private static GameCanvasController? Canvas() =>
        GameObject.FindWithTag(Tags.GameCanvas)?.GetComponent<GameCanvasController>();

    /// <summary>The chick speaks at a scoring moment; its floating bubble of an earlier stroke goes quiet as it begins.</summary>
    private void Speak()
    {
        var sprite = RandomSerifuSprite();
        if (sprite != null && nadeImage.GetComponent<SpriteRenderer>() is { Sprite: null }) Canvas()?.QuietSpeech(Transform.Position);
        nadeImage.SetSprite(sprite);
    }
}
