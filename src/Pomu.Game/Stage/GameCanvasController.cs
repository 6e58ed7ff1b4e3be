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
    private Camera? cam;

    protected override void Start()
    {
        LocalizeImage();
        btnStop.SetActive(false);
        cam = GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
    }

    private static bool IsJapanese => GameManager.instance?.isJapanese() ?? false;

    private static string LocalizedPath(string folder, string name) =>
        GameManager.instance?.LocalizedImagePath(folder, name) ?? $"Images/{folder}/en/{name}";

    public void LocalizeImage()
    {
        SetSprite(imageNokori, Resources.Load<Sprite>(LocalizedPath("stage", "nokori")));
        SetSprite(imageTokuten, Resources.Load<Sprite>(LocalizedPath("stage", "tokuten")));
        SetSprite(btnStop, Resources.Load<Sprite>(LocalizedPath("stage", "stop")));
    }

    public void HiddenStopButton() => btnStop.SetActive(false);
    public void ShowStopButton() => btnStop.SetActive(true);

    /// <summary>Seconds remaining on the 3-place row; 0 sets only place 0 to the digit 0.</summary>
    public void Nokori(int nokori) => DigitImages.Show(nokoriImage, nokori, DigitRowKind.RemainingTime);

    private static readonly string[] MottoJa = ["Images/serifu/s-nadete", "Images/serifu/s-u", "Images/serifu/s-itai"];
    private static readonly string[] MottoEn = ["Images/serifu/en/s-nadete", "Images/serifu/en/s-u", "Images/serifu/en/s-itai"];
    private static readonly string[] WaaiJa = ["Images/serifu/s-suki1", "Images/serifu/s-suki2"];
    private static readonly string[] WaaiEn = ["Images/serifu/en/s-suki1", "Images/serifu/en/s-suki2"];

    public Sprite? WaaiSprite()
    {
        int a = GameRandom.Range(0, 2);
        return Resources.Load<Sprite>((IsJapanese ? WaaiJa : WaaiEn)[a]);
    }

    public Sprite? MottoSprite()
    {
        int a = GameRandom.Range(0, 3);
        return Resources.Load<Sprite>((IsJapanese ? MottoJa : MottoEn)[a]);
    }

    public void AddMotto(Vector3 pos) => AddSpeech(MottoSprite(), pos);

    public void AddWaai(Vector3 pos) => AddSpeech(WaaiSprite(), pos);

    private void AddSpeech(Sprite? sprite, Vector3 pos)
    {
        var go = Instantiate(mottoObj);
        var image = go.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
        go.Transform.SetParent(Transform, false);
        go.Transform.Position = ScreenPoint(new Vector3(pos.X, pos.Y + 1f, pos.Z));
        Destroy(go, 2f);
    }

    /// <summary>Floats "+score" near <paramref name="pos"/> at the size of its class, and adds the score to the total.</summary>
    public void AddScore(int score, int rank, Vector3 pos)
    {
        var go = Instantiate(scoreObj);
        var text = go.GetComponent<Text>();
        if (text != null) text.Content = "+" + score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        go.Transform.SetParent(Transform, false);
        float dx = GameRandom.Range(-0.9f, 0.9f);
        float dy = GameRandom.Range(-0.3f, 0.4f);
        go.Transform.Position = ScreenPoint(new Vector3(pos.X + dx, pos.Y + dy, pos.Z));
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
        if (rank == 10 && text != null)
        {
            text.Color = new Color(0, 0, 1, 1);
            // Deep blue would all but vanish inside the brown outline: the perfect stroke's points get a white one.
            text.OutlineColor = Color.White;
        }
        Destroy(go, 2f);
        tokuten += score;
        TokutenUpdate();
        GameTrace.Write("stage.score", ("score", score), ("rank", rank), ("tokuten", tokuten));
    }

    private Vector3 ScreenPoint(Vector3 world)
    {
        if (cam == null) cam = GameObject.Find(ObjectNames.MainCamera)?.GetComponent<Camera>();
        var s = cam?.WorldToScreenPoint(world) ?? Vector3.Zero;
        return new Vector3(s.X, s.Y, 0);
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
        SetSprite(countdownImage, Resources.Load<Sprite>(DigitImages.PathOf(d)));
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

    internal static void SetSprite(GameObject go, Sprite? sprite)
    {
        var image = go.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
        var sr = go.GetComponent<SpriteRenderer>();
        if (sr != null) sr.Sprite = sprite;
    }
}
