using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The stage timer, on the object of the stage director: the opening countdown, the clock from 30 down
/// to 0 once a second starting 4.1 s in, the closing countdown from 3, and at 0 the end of the stage and the result
/// screen. It announces "start", "endstart" and "end" in the stage event mailbox. All on scaled game time.
/// </summary>
public sealed class StageGameController : Component
{
    /// <summary>Set in the scene; the timer never reads it.</summary>
    public GameObject? scoreObj;
    /// <summary>The stage canvas, carrying the <see cref="GameCanvasController"/>.</summary>
    public Canvas mainCanvas = null!;
    /// <summary>The result canvas, carrying the <see cref="EndCanvasController"/>.</summary>
    public Canvas endCanvas = null!;
    private int nokori = 30;

    internal int Remaining => nokori;

    /// <summary>Game time of the tick that reaches 0 (infinite until the clock runs): the stage ends then.</summary>
    internal double EndTime { get; private set; } = double.PositiveInfinity;

    private GameCanvasController? Display => mainCanvas.Exists() ? mainCanvas.GetComponent<GameCanvasController>() : null;

    protected override void Start()
    {
        Display?.Nokori(nokori);
        Display?.CountdownStart();
        Invoke(StartTimer, 4f);
    }

    public void StartTimer()
    {
        Display?.ShowStopButton();
        Post(StageEvents.Start);
        InvokeRepeating(GameTimer, FirstTick, 1f);
        EndTime = Time.EventTime + FirstTick + (nokori - 1) * 1.0;
    }

    private const float FirstTick = 0.1f;

    public void GameTimer()
    {
        if (nokori > 0) nokori--;
        var display = Display;
        display?.Nokori(nokori);
        if (nokori == 3)
        {
            Post(StageEvents.EndStart);
            display?.CountdownEnd();
            display?.HiddenScoreNokori();
            display?.HiddenStopButton();
        }
        if (nokori == 0)
        {
            Post(StageEvents.End);
            CancelInvoke(nameof(GameTimer));
            GetComponent<PomuController>()?.GameOver();
            if (endCanvas.Exists()) endCanvas.GetComponent<EndCanvasController>()?.ShowTokutenStart();
        }
    }

    private static void Post(string word)
    {
        if (GameDefines.instance != null) GameDefines.instance.gEventName = word;
        StageTrace.Event(word);
    }
}
