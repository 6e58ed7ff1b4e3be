using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The stage display on the stage canvas "CanvasGame" (tag "GameCanvas"): the score total
/// <see cref="tokuten"/>, the floating score texts and speech images, the 8-place score row and 3-place
/// remaining-time row, the pause button, and the two countdown sequences.
/// </summary>
public sealed class GameCanvasController : Component
{
    public const string CountdownState = "Countdown@run";
    public const string StartState = "StartEnd@start";
    public const string StartStateEn = "StartEnd@startEn";
    public const string EndState = "StartEnd@end";
    public const string EndStateEn = "StartEnd@endEn";

    /// <summary>Template of the floating score text (a text carrying a <see cref="TextAddScoreController"/>).</summary>
    public GameObject scoreObj = null!;
    /// <summary>Template of the speech image (an image).</summary>
    public GameObject mottoObj = null!;
    /// <summary>The score's digit row, element 0 the ones place; 8 places.</summary>
    public GameObject[] scoreImage = [];
    /// <summary>The remaining-time digit row, element 0 the ones place; 3 places.</summary>
    public GameObject[] nokoriImage = [];
    public GameObject scoreObjs = null!;
    public GameObject nokoriObjs = null!;
    public GameObject countdownImage = null!;
    /// <summary>The stage's score total: 0 when the stage starts; only <see cref="AddScore"/> raises it.</summary>
    public int tokuten;
    public GameObject imageNokori = null!;
    public GameObject imageTokuten = null!;
    public GameObject btnStop = null!;
    public GameObject startendImage = null!;
    /// <summary>The fitted 1136 × 640 frame the floating texts and speech images stand on (the canvas when none).</summary>
    public Transform? frame;
    private Camera? cam;
    /// <summary>The floating texts of each slot still showing, oldest first (keyed by the slot's x in tenths of a unit).</summary>
    [NotCopied] private readonly Dictionary<int, List<TextAddScoreController>> stacks = new();
    /// <summary>The same stacks in the order they were made, for the frame's walk.</summary>
    [NotCopied] private readonly List<List<TextAddScoreController>> stackList = new();

    /// <summary>The perfect stroke's points: the palette's light yellow in the brown outline.</summary>
    public static readonly Color PerfectColor = Color.FromBytes(0xFF, 0xF2, 0xA8);

    /// <summary>
    /// The highest a floating text's writing may reach on the frame (reference pixels above its centre): below the
    /// band of the score and time plates (104 px from the top), and below the pause button (186 px from the top)
    /// where the writing reaches the button's column (from 932 px from the left).
    /// </summary>
    public static float CeilingAt(float x, float width) => x + width / 2 > 932 - 568 ? 320 - 186 : 320 - 104;

    protected override void Start()
    {
        LocalizeImage();
        btnStop.SetActive(false);
        cam = GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
    }

    private static bool IsJapanese => GameManager.instance?.isJapanese() ?? false;

    public void LocalizeImage()
    {
        imageNokori.SetSprite(LocalizedPictures.PathOf("stage", "nokori"));
        imageTokuten.SetSprite(LocalizedPictures.PathOf("stage", "tokuten"));
        btnStop.SetSprite(LocalizedPictures.PathOf("stage", "stop"));
    }

    public void HiddenStopButton() => btnStop.SetActive(false);
    public void ShowStopButton() => btnStop.SetActive(true);

    /// <summary>Seconds remaining on the 3-place row; 0 sets only place 0 to the digit 0.</summary>
    public void Nokori(int nokori) => DigitImages.Show(nokoriImage, nokori, DigitRowKind.RemainingTime);

    /// <summary>The speech pictures asking for more, after a short stroke.</summary>
    private static readonly SpeechPictureList Motto = new("s-nadete", "s-u", "s-itai");
    /// <summary>The speech pictures of delight, after a long stroke.</summary>
    private static readonly SpeechPictureList Waai = new("s-suki1", "s-suki2");

    public void AddMotto(Vector3 pos) => AddSpeech(Motto, pos);

    public void AddWaai(Vector3 pos) => AddSpeech(Waai, pos);

    /// <summary>
    /// The speech image for the chick of the slot at <paramref name="pos"/>, beside its head at its raised height, as
    /// its bubble stands (<see cref="SpeechPlacement.TipBeside"/>).
    /// </summary>
    private void AddSpeech(SpeechPictureList pictures, Vector3 pos)
    {
        int a = GameRandom.Range(0, pictures.Count);
        var go = Instantiate(mottoObj);
        bool left = SpeechPlacement.StandsLeft(pos.X);
        var image = go.GetComponent<Image>();
        if (image != null)
        {
            image.Sprite = pictures.Load(a, left);
            // The pivot is the tail's tip: 40 and 6 reference pixels in from the picture's lower corner on the chick's side.
            image.RectTransform!.Pivot = new Vector2(left ? 1 - StageTemplates.SpeechTip.X : StageTemplates.SpeechTip.X, StageTemplates.SpeechTip.Y);
        }
        go.Transform.SetParent(Frame, false);
        if (image != null) speeches[SlotKey(pos)] = image;
        var raised = pos + new Vector3(0, PomuNadeController.PopHeight + StageScene.PictureLift, 0);
        go.Transform.LocalPosition = FramePoint(SpeechPlacement.TipBeside(raised, left));
        Destroy(go, 2f);
    }

    /// <summary>
    /// The chick of the slot at <paramref name="pos"/> speaks again (a new stroke's bubble beside its head): its
    /// floating speech image still showing is hidden for the rest of its life, so the two bubbles never overlap.
    /// </summary>
    public void QuietSpeech(Vector3 pos)
    {
        if (speeches.TryGetValue(SlotKey(pos), out var image) && image.GameObject.IsAlive) image.Color = image.Color.WithAlpha(0);
        speeches.Remove(SlotKey(pos));
    }

    [NotCopied] private readonly Dictionary<int, Image> speeches = new();

    private static int SlotKey(Vector3 pos) => (int)MathF.Round(pos.X * 10);

    private Transform Frame => frame != null && frame.GameObject.IsAlive ? frame : Transform;

    /// <summary>Where the floating texts of a slot begin: beside its chick at the raised height, on the side away from the bubble.</summary>
    private static readonly Vector2 TextFromSlot = new(1.0f, 1.6f);

    /// <summary>
    /// Floats "+score" over the slot at <paramref name="pos"/> at the size of its class, and adds the score to the
    /// total. The text stands on the frame beside the chick's face, on the side away from its speech bubble, a little
    /// to either side by the drawn offset; the stroke's earlier texts still showing are pushed up above it.
    /// </summary>
    public void AddScore(int score, int rank, Vector3 pos)
    {
        var go = Instantiate(scoreObj);
        var text = go.GetComponent<Text>();
        if (text != null) text.Content = "+" + Invariant.Text(score);
        go.Transform.SetParent(Frame, false);
        float dx = GameRandom.Range(-0.9f, 0.9f);
        float dy = GameRandom.Range(-0.3f, 0.4f);
        float away = SpeechPlacement.StandsLeft(pos.X) ? TextFromSlot.X : -TextFromSlot.X;
        var home = FramePoint(new Vector3(pos.X + away + dx * 0.35f, pos.Y + TextFromSlot.Y + dy * 0.25f, pos.Z));
        float scale = rank switch
        {
            2 => 1.5f,
            3 => 1.8f,
            4 => 2.2f,
            5 => 3.0f,
            6 => 1.5f,
            7 => 1.3f,
            10 => 2.0f,
            _ => 1.0f,
        };
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        if (rank == 10 && text != null) text.Color = PerfectColor;
        if (go.GetComponent<TextAddScoreController>() is { } floating)
        {
            float size = (text?.FontSize ?? 32f) * scale, width = size * 0.62f * (text?.Content.Length ?? 1);
            // The writing stays inside the picture, 8 px from its sides.
            float room = MathF.Max(0, ScreenParts.ReferenceWidth / 2 - width / 2 - 8);
            floating.Place(new Vector2(Math.Clamp(home.X, -room, room), home.Y), width, size * 0.8f);
            var stack = Stack(pos);
            stack.Add(floating);
            Restack(stack);
        }
        else go.Transform.LocalPosition = home;
        Destroy(go, 2f);
        // The total stops at the largest score rather than turn negative.
        tokuten = (int)Math.Clamp((long)tokuten + score, 0, int.MaxValue);
        TokutenUpdate();
        GameTrace.Write("stage.score", ("score", score), ("rank", rank), ("tokuten", tokuten));
    }

    private List<TextAddScoreController> Stack(Vector3 pos)
    {
        int key = SlotKey(pos);
        if (!stacks.TryGetValue(key, out var list))
        {
            stacks[key] = list = new List<TextAddScoreController>();
            stackList.Add(list);
        }
        return list;
    }

    /// <summary>
    /// Drops the texts of a stack that are gone, then stands each above the next newer one: the newest at its place,
    /// the older ones pushed up.
    /// </summary>
    private static void Restack(List<TextAddScoreController> stack)
    {
        stack.RemoveAll(static t => !t.GameObject.IsAlive);
        for (int i = stack.Count - 2; i >= 0; i--) stack[i].PushAbove(stack[i + 1].Top);
    }

    /// <summary>
    /// Keeps each stack's texts apart as they rise. A stack of one text pushes nothing; the texts gone from it are
    /// dropped when the next one comes.
    /// </summary>
    protected override void Update()
    {
        for (int i = 0; i < stackList.Count; i++)
            if (stackList[i].Count > 1) Restack(stackList[i]);
    }

    /// <summary>A world point through the stage camera, as a point of the frame (reference pixels from its centre).</summary>
    private Vector3 FramePoint(Vector3 world)
    {
        if (cam == null) cam = GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
        var s = cam?.WorldToScreenPoint(world) ?? Vector3.Zero;
        var local = Frame.InverseTransformPoint(new Vector3(s.X, s.Y, 0));
        return new Vector3(local.X, local.Y, 0);
    }

    public void TokutenUpdate() => DigitImages.Show(scoreImage, tokuten, DigitRowKind.StageScore);

    public void HiddenScoreNokori()
    {
        scoreObjs.SetActive(false);
        nokoriObjs.SetActive(false);
    }

    // ----- countdowns -----

    public void CountdownStart() => StartCoroutine(Countdown());

    public void CountdownEnd() => StartCoroutine(EndCountdown());

    private void Digit(int d)
    {
        countdownImage.SetSprite(DigitImages.PathOf(d));
        countdownImage.GetComponent<AnimationPlayer>()?.Play(CountdownState);
    }

    private void Sign(string ja, string en) =>
        startendImage.GetComponent<AnimationPlayer>()?.Play(IsJapanese ? ja : en);

    public IEnumerator Countdown()
    {
        AppSound.instance?.PlayChime(2);
        Digit(3);
        yield return Wait.Seconds(1f);
        AppSound.instance?.PlayChime(2);
        Digit(2);
        yield return Wait.Seconds(1f);
        AppSound.instance?.PlayChime(2);
        Digit(1);
        yield return Wait.Seconds(0.5f);
        Sign(StartState, StartStateEn);
        yield return Wait.Seconds(0.3f);
        AppSound.instance?.PlayChime(6);
    }

    public IEnumerator EndCountdown()
    {
        Digit(3);
        yield return Wait.Seconds(1f);
        Digit(2);
        yield return Wait.Seconds(1f);
        Digit(1);
        yield return Wait.Seconds(0.5f);
        Sign(EndState, EndStateEn);
        yield return Wait.Seconds(0.3f);
        AppSound.instance?.PlayChime(1);
    }

    // ----- pause -----

    /// <summary>The pause button: stops the game clock and opens the pause window.</summary>
    public void GameStop()
    {
        Time.TimeScale = 0f;
        GameStopCanvasController.Show();
    }

    public void GameRestart() => Time.TimeScale = 1f;
}
