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
    private float coolTime;
    private bool blNadeUpdate;
    private float nextPomuCoolTime;
    private float pomuFromShow;

    public int Order => 9999;

    /// <summary>The target being stroked, or none (for tests and tools).</summary>
    internal PomuNadeController? HeldTarget => nadeController;
    internal bool EndOfGame => blEndofGame;
    internal IReadOnlyList<PomuShow> Schedule => gameList;
    internal float AddedKyori => addedKyori;

    protected override void Start()
    {
        CreateGameList();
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

    /// <summary>Shows the next row, if any is left, and restarts the clock since the last row.</summary>
    public void PomuMovingStart()
    {
        pomuFromShow = 0f;
        if (gameList.Count == 0) return;
        var row = gameList[0];
        Target(0)?.TargetMe(row.first);
        Target(1)?.TargetMe(row.second);
        Target(2)?.TargetMe(row.third);
        gameList.RemoveAt(0);
    }

    private PomuNadeController? Target(int i) =>
        i < nadeObj.Length && nadeObj[i].Exists() ? nadeObj[i].GetComponent<PomuNadeController>() : null;

    protected override void Update()
    {
        if (blEndofGame) return;
        float dt = Time.DeltaTime;
        if (nadeController != null)
        {
            coolTime -= dt;
            if (coolTime > 0f) blNadeUpdate = false;
            else
            {
                blNadeUpdate = true;
                coolTime = GameRandom.Range(0.2f, 0.4f);
            }
        }
        else
        {
            pomuFromShow += dt;
            nextPomuCoolTime += dt;
            if (nextPomuCoolTime > 0.5f && pomuFromShow > 4.5f)
            {
                PomuMovingStart();
                nextPomuCoolTime = 0f;
            }
        }
    }

    private static string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public bool IsGestureProcess(GestureInfo info) => true;

    public void OnGestureDown(GestureInfo info)
    {
        if (blEndofGame) return;
        Debug.Log("OnGestureDown");
        var main = Camera.Main;
        if (main == null) return;
        var w = main.ScreenToWorldPoint(info.ScreenPosition);
        float x = w.X, y = w.Y;
        var point = new Vector2(x, y);
        if (Physics2D.OverlapPoint(point) == null)
        {
            if (Debug.IsEnable()) Debug.Log("Not Pomu " + F(x) + ":" + F(y));
            return;
        }
        var hit = Physics2D.Raycast(point, new Vector2(0, -1));
        if (!hit.Hit) return;
        var hitObject = hit.Collider!.GameObject;
        for (int i = 0; i < 3 && i < nadeObj.Length; i++)
        {
            if (ReferenceEquals(hitObject, nadeObj[i]))
            {
                if (Debug.IsEnable()) Debug.Log("Pomu " + i + " " + F(x) + ":" + F(y));
                nadeController = nadeObj[i].GetComponent<PomuNadeController>();
                coolTime = -1f;
                nadeController?.NadeNadeStart();
                nadeStartPoint = point;
                return;
            }
            if (Debug.IsEnable()) Debug.Log("hit object is " + hitObject.Name);
        }
        nadeController = null;
        if (Debug.IsEnable()) Debug.Log("Not Pomu " + F(x) + ":" + F(y));
    }

    public void OnGestureDrag(GestureInfo info)
    {
        if (blEndofGame)
        {
            DonePomuTouch();
            return;
        }
        if (cam == null) return;
        var w = cam.ScreenToWorldPoint(info.ScreenPosition);
        float x = w.X, y = w.Y;
        if (nadeController != null && blNadeUpdate)
        {
            nadeController.NadeNade(addedKyori);
            addedKyori = 0f;
            return;
        }
        if (nadeController != null)
        {
            var p = nadeController.moveTarget.Transform.Position;
            if (MathF.Abs(x - p.X) > 1.5f || MathF.Abs(y - p.Y) > 1.0f)
            {
                DonePomuTouch();
                return;
            }
            addedKyori += MathF.Abs(x - nadeStartPoint.X);
            nadeStartPoint = new Vector2(x, y);
        }
    }

    public void OnGestureUp(GestureInfo info)
    {
        Debug.Log("OnGestureUp");
        DonePomuTouch();
    }

    public void OnGestureFlick(GestureInfo info) => Debug.Log("OnGestureFlick");

    /// <summary>Ends the stroke: the held target reacts; the row clock restarts its 0.5 s. The carried distance stays.</summary>
    public void DonePomuTouch()
    {
        if (nadeController != null)
        {
            nadeController.CancelNadeNade();
            nextPomuCoolTime = 0f;
        }
        nadeController = null;
    }
}
