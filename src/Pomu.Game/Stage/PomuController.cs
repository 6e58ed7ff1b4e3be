using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The stage director: draws the schedule of 20 rows, shows one row after another at a pace that stands
/// still while a target is held, and is the stage's only gesture receiver: it finds the slot a press lands on, hands
/// the stroke to that slot's petting target, measures the sideways distance rubbed and, every 0.2 to 0.4 s, has the
/// target score it. <see cref="GameOver"/> stops it.
/// </summary>
public sealed class PomuController : Component, InputGesture
{
    /// <summary>The three slots in slot order; each carries a <see cref="PomuNadeController"/> and a 2D collider.</summary>
    public GameObject[] nadeObj = [];

    private PomuNadeController? nadeController;
    private Vector2 nadeStartPoint;
    private float addedKyori;
    [NotCopied] private List<PomuShow> gameList = new();
    private bool blEndofGame;
    private Camera? cam;
    /// <summary>The period drawn at the last scoring moment.</summary>
    private float coolTime;
    private float nextPomuCoolTime;
    private float pomuFromShow;
    /// <summary>Game time of the held stroke's next scoring moment.</summary>
    private double momentAt;
    /// <summary>Game time up to which the row clocks have been counted.</summary>
    private double rowClock;
    [NotCopied] private StageGameController? timer;

    public int Order => 9999;

    /// <summary>The target being stroked, or none (for tests and tools).</summary>
    internal PomuNadeController? HeldTarget => nadeController;
    internal bool EndOfGame => blEndofGame;
    internal IReadOnlyList<PomuShow> Schedule => gameList;
    internal float AddedKyori => addedKyori;

    protected override void Start()
    {
        CreateGameList();
        rowClock = Time.EventTime;
        cam = GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
        Invoke(PomuMovingStart, 1f);
    }

    protected override void OnEnable()
    {
        var manager = InputGestureManager.Instance;
        if (manager != null) manager.RegisterGesture(this);
    }

    protected override void OnDisable()
    {
        var manager = InputGestureManager.Instance;
        if (manager != null) manager.UnregisterGesture(this);
    }

    /// <summary>Stops the stage: no frame work, no new strokes; a held stroke ends at its next drag or up.</summary>
    public void GameOver() => blEndofGame = true;

    /// <summary>
    /// 20 rows; each row's chick slot s is drawn from 0 to 2. Rows 1 and 2 hold nothing else; from row 3 each other
    /// slot draws 0 (balloon) or 1 (nothing), in the order slot 1, 2 for s = 0; 0, 2 for s = 1; 1, 0 for s = 2.
    /// </summary>
    public void CreateGameList()
    {
        gameList = new List<PomuShow>(20);
        for (int row = 1; row <= 20; row++)
        {
            int s = GameRandom.Range(0, 3);
            var kinds = new[] { TARGET_KIND.NONE, TARGET_KIND.NONE, TARGET_KIND.NONE };
            kinds[s] = TARGET_KIND.POMU;
            if (row >= 3)
            {
                (int a, int b) = s switch { 0 => (1, 2), 1 => (0, 2), _ => (1, 0) };
                kinds[a] = GameRandom.Range(0, 2) == 0 ? TARGET_KIND.FUUSEN : TARGET_KIND.NONE;
                kinds[b] = GameRandom.Range(0, 2) == 0 ? TARGET_KIND.FUUSEN : TARGET_KIND.NONE;
            }
            gameList.Add(new PomuShow { first = kinds[0], second = kinds[1], third = kinds[2] });
        }
    }

    /// <summary>
    /// Shows the next row, if any is left, and restarts the clock since the last row from the row's time (a timed
    /// call's due time: the time counted since then stays counted).
    /// </summary>
    public void PomuMovingStart()
    {
        pomuFromShow = nadeController == null ? (float)Math.Max(0, rowClock - Time.EventTime) : 0f;
        if (gameList.Count == 0) return;
        var row = gameList[0];
        Target(0)?.TargetMe(row.first);
        Target(1)?.TargetMe(row.second);
        Target(2)?.TargetMe(row.third);
        gameList.RemoveAt(0);
    }

    private PomuNadeController? Target(int i) =>
        i < nadeObj.Length && nadeObj[i].Exists() ? nadeObj[i].GetComponent<PomuNadeController>() : null;

    /// <summary>The game time at which the stage ends (infinite until its clock runs): nothing of a stroke counts from then on.</summary>
    private double EndTime => (timer ??= GetComponent<StageGameController>())?.EndTime ?? double.PositiveInfinity;

    protected override void Update()
    {
        if (blEndofGame) return;
        CountRows(Time.EventTime);
    }

    /// <summary>
    /// Counts the row clocks up to <paramref name="until"/>, while no target is held: the next row falls at the exact
    /// time at which 4.5 s have passed since the last row and 0.5 s since the last row or stroke end, and the clocks
    /// count on from then.
    /// </summary>
    private void CountRows(double until)
    {
        until = Math.Min(until, EndTime);
        if (nadeController != null || blEndofGame || until <= rowClock)
        {
            rowClock = Math.Max(rowClock, until);
            return;
        }
        double left = until - rowClock;
        double due = Math.Max(4.5 - pomuFromShow, 0.5 - nextPomuCoolTime);
        if (due < left)
        {
            double at = rowClock + Math.Max(0, due);
            rowClock = at;
            using (Time.At(at)) PomuMovingStart();
            nextPomuCoolTime = 0f;
            left = until - at;
        }
        pomuFromShow += (float)left;
        nextPomuCoolTime += (float)left;
        rowClock = until;
    }

    public bool IsGestureProcess(GestureInfo info) => true;

    public void OnGestureDown(GestureInfo info)
    {
        if (blEndofGame) return;
        CountRows(info.Time);
        Debug.Log("OnGestureDown");
        var main = Camera.Main;
        if (main == null) return;
        var w = main.ScreenToWorldPoint(info.ScreenPosition);
        float x = w.X, y = w.Y;
        var point = new Vector2(x, y);
        if (Physics2D.OverlapPoint(point) == null)
        {
            if (Debug.IsEnable()) Debug.Log("Not Pomu " + Invariant.Text(x) + ":" + Invariant.Text(y));
            return;
        }
        var hit = Physics2D.Raycast(point, new Vector2(0, -1));
        if (!hit.Hit) return;
        var hitObject = hit.Collider!.GameObject;
        for (int i = 0; i < 3 && i < nadeObj.Length; i++)
        {
            if (ReferenceEquals(hitObject, nadeObj[i]))
            {
                if (Debug.IsEnable()) Debug.Log("Pomu " + i + " " + Invariant.Text(x) + ":" + Invariant.Text(y));
                nadeController = nadeObj[i].GetComponent<PomuNadeController>();
                // The row clocks stand still from the press on, also when this frame's count ran past it already.
                if (rowClock > info.Time)
                {
                    float over = (float)(rowClock - info.Time);
                    pomuFromShow = Math.Max(0f, pomuFromShow - over);
                    nextPomuCoolTime = Math.Max(0f, nextPomuCoolTime - over);
                    rowClock = info.Time;
                }
                // The first scoring moment falls at the press itself.
                momentAt = info.Time;
                using (Time.At(info.Time)) nadeController?.NadeNadeStart();
                nadeStartPoint = point;
                return;
            }
            if (Debug.IsEnable()) Debug.Log("hit object is " + hitObject.Name);
        }
        nadeController = null;
        if (Debug.IsEnable()) Debug.Log("Not Pomu " + Invariant.Text(x) + ":" + Invariant.Text(y));
    }

    /// <summary>
    /// Follows the held stroke along the drag's path and then to the drag's time, with the pointer staying at its
    /// last point (see <see cref="Follow"/>).
    /// </summary>
    public void OnGestureDrag(GestureInfo info)
    {
        if (blEndofGame)
        {
            using (Time.At(Math.Min(info.Time, EndTime))) DonePomuTouch();
            return;
        }
        if (cam == null) return;
        if (FollowPath(info)) Follow(info.ScreenPosition, info.Time);
    }

    /// <summary>Takes the held stroke along the frame's path, point by point; false once it has slid off.</summary>
    private bool FollowPath(GestureInfo info)
    {
        // Indexed, not foreach: the path is read through its interface, whose enumerator would be a new object a frame.
        var path = info.Path;
        for (int i = 0; i < path.Count; i++)
            if (!Follow(path[i].ScreenPosition, path[i].Time)) return false;
        return true;
    }

    /// <summary>
    /// Takes the held stroke to one point of the pointer's path at game time <paramref name="time"/>, in time order:
    /// first every scoring moment that falls before it (each scores the sideways distance rubbed up to its time;
    /// the next falls the drawn 0.2 to 0.4 s after it), and the target's perfect stroke if it falls before; then the
    /// point itself: outside the box of ±1.5 sideways and ±1.0 up and down around the moving part (where it stands at
    /// the point's time) the finger has slid off and the stroke ends there; inside, its sideways distance from the last point is rubbed. While the game
    /// clock stands still (the pause window) a point rubs nothing and ends nothing: the stroke goes on from wherever
    /// the pointer is when the clock runs again. Nothing falls at or after the stage's end. False once no target is held.
    /// </summary>
    private bool Follow(Vector3 screenPoint, double time)
    {
        if (nadeController == null || cam == null) return false;
        MomentsBefore(time);
        if (nadeController == null) return false;
        var w = cam.ScreenToWorldPoint(screenPoint);
        float x = w.X, y = w.Y;
        if (Time.DeltaTime <= 0f)
        {
            nadeStartPoint = new Vector2(x, y);
            return true;
        }
        // The moving part as it stands at the point's time (a nudge under way goes on between frames).
        var p = Tweens.PositionAt(nadeController.moveTarget, time);
        if (MathF.Abs(x - p.X) > 1.5f || MathF.Abs(y - p.Y) > 1.0f)
        {
            using (Time.At(Math.Min(time, EndTime))) DonePomuTouch();
            return false;
        }
        addedKyori += MathF.Abs(x - nadeStartPoint.X);
        nadeStartPoint = new Vector2(x, y);
        return true;
    }

    /// <summary>The held stroke's scoring moments (and its target's perfect stroke) that fall before <paramref name="time"/>, in order.</summary>
    private void MomentsBefore(double time)
    {
        time = Math.Min(time, EndTime);
        while (nadeController is { } target)
        {
            double perfect = target.PerfectTime;
            if (momentAt < time && momentAt < perfect)
            {
                double at = momentAt;
                coolTime = GameRandom.Range(0.2f, 0.4f);
                momentAt = at + coolTime;
                using (Time.At(at)) target.NadeNade(addedKyori);
                addedKyori = 0f;
            }
            else if (perfect < time && perfect <= momentAt)
            {
                using (Time.At(perfect)) target.ResumeAnimation();
            }
            else return;
        }
    }

    /// <summary>The up: the stroke follows its last points and its moments up to the release, then ends there.</summary>
    public void OnGestureUp(GestureInfo info)
    {
        Debug.Log("OnGestureUp");
        if (!blEndofGame && cam != null)
        {
            FollowPath(info);
            if (nadeController != null) MomentsBefore(info.Time);
        }
        using (Time.At(Math.Min(info.Time, EndTime))) DonePomuTouch();
    }

    public void OnGestureFlick(GestureInfo info) => Debug.Log("OnGestureFlick");

    /// <summary>
    /// Ends the stroke at the event time: the held target reacts; the row clock restarts its 0.5 s from then. The
    /// carried distance stays.
    /// </summary>
    public void DonePomuTouch()
    {
        if (nadeController != null)
        {
            nadeController.CancelNadeNade();
            nextPomuCoolTime = 0f;
            rowClock = Time.EventTime;
        }
        nadeController = null;
    }
}
