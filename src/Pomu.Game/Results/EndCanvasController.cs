using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The result screen, a canvas of the stage scene. When the stage's time runs out it takes the score; 2 s later the
/// frame drops in with a bounce while the chick slides aside; when the frame lands (3.5 s) the title is awarded and the
/// tally runs: petals, the score label (3.7 s), the digits (4.7 s), the title label (5.7 s), the title sentence and
/// the share text (6.7 s), and the share and back buttons (7.6 s).
/// </summary>
public sealed class EndCanvasController : Component
{
    public GameObject? waku;
    public GameObject? btnTweet;
    public GameObject? btnReview;
    public GameObject? btnBack;
    public GameObject? imgPomu;
    public GameObject? imgTitle;
    public GameObject? imgTokuten;
    /// <summary>The score's digit row; place 0 is the ones digit.</summary>
    public GameObject?[] scoreImage = new GameObject?[8];
    public GameObject? imgSyogo;
    /// <summary>The title's name, on its badge.</summary>
    public GameObject? textSyogo;
    /// <summary>The badge that carries the title's name and its count; it lands with the title's chime.</summary>
    public GameObject? imgSyogoBadge;
    /// <summary>The count on the badge's sticker.</summary>
    public GameObject? textSyogoCount;
    public GameObject? hanaFubuki;

    /// <summary>The awarded title's name.</summary>
    public string syogoString = "";
    /// <summary>How often the awarded title has now been earned.</summary>
    public int syogoCount;
    /// <summary>The score beat a stored high score.</summary>
    public bool blHighScore;
    /// <summary>The score of the game just ended.</summary>
    public int tokuten;

    /// <summary>The frame's resting height on a screen without a cut-out or system bar.</summary>
    public const float WakuRestY = 44f;

    /// <summary>The badge's landing, a state of the animation player on <see cref="imgSyogoBadge"/>.</summary>
    public const string BadgeLandState = "Badge@land";

    [NotCopied] private bool leaving;

    protected override void Start()
    {
        LocalizeImage();
        imgTokuten?.SetActive(false);
        imgSyogo?.SetActive(false);
        btnTweet?.SetActive(false);
        btnReview?.SetActive(false);
        btnBack?.SetActive(false);
        imgSyogoBadge?.SetActive(false);
    }

    /// <summary>Sets the pictures with writing for the device's language.</summary>
    public void LocalizeImage()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        imgTitle.SetSprite( gm.LocalizedImagePath("title", "title"));
        imgTokuten.SetSprite(gm.LocalizedImagePath("stage", "tokuten"));
        imgSyogo.SetSprite(gm.LocalizedImagePath("stage", "syogo"));
        btnTweet.SetSprite(gm.LocalizedImagePath("stageend", "endtweet"));
        btnReview.SetSprite(gm.LocalizedImagePath("stageend", "endreview"));
        btnBack.SetSprite(gm.LocalizedImagePath("stageend", "endback"));
    }

    /// <summary>Starts the result: takes the stage's score now and moves the frame in 2 s later.</summary>
    public void ShowTokutenStart()
    {
        Invoke(EndStart, 2f);
        var stage = GameObject.Find(ObjectNames.CanvasGame)?.GetComponent<GameCanvasController>();
        if (stage != null) tokuten = stage.tokuten;
    }

    /// <summary>The frame drops in with a bounce and the chick slides aside.</summary>
    public void EndStart()
    {
        var safe = Screen.SafeArea;
        float target = Screen.Height - safe.Height > 0 ? 0f : WakuRestY;
        if (waku != null)
        {
            waku.SetActive(true);
            Tweens.MoveTo(waku, new Vector3(0, target, 0), 1.5f,
                new TweenOptions { Ease = Ease.EaseOutBounce, Local = true, Axes = Axes.Y, OnComplete = ShowTokuten });
        }
        if (imgPomu != null)
        {
            imgPomu.SetActive(true);
            Tweens.MoveBy(imgPomu, new Vector3(-320, 0, 0), 1.0f, new TweenOptions { Ease = Ease.EaseOutExpo, Local = true });
        }
    }

    /// <summary>The frame has landed: the award, then the tally.</summary>
    public void ShowTokuten()
    {
        GetSyogo();
        StartCoroutine(TokutenRoutine());
    }

    /// <summary>
    /// The award of a finished game: a title of the score's rank chosen at random and counted, the high score kept
    /// and reported, and the achievements whose conditions hold reported.
    /// </summary>
    public void GetSyogo()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        int s = tokuten;
        int rank = Ranks.RankOf(s);
        var titles = new List<SyogoData>();
        foreach (var d in gm.syogoDataList) if (d.rank == rank) titles.Add(d);
        int i = titles.Count > 0 ? GameRandom.Range(0, titles.Count) : 0;
        syogoString = titles.Count > 0 ? titles[i].name : "";
        syogoCount = gm.UpdateSyogoCount(rank, i + 1);

        var prefs = PrefsManager.Instance;
        string? h = prefs.HighScore();
        if (!string.IsNullOrEmpty(h) && Ranks.TryParseHighScore(h, out int p))
        {
            if (s > p)
            {
                blHighScore = true;
                prefs.saveHighScore(Invariant.Text(s));
                GameCenterAccess.instance?.SendHighScore(s);
            }
            else
            {
                GameCenterAccess.instance?.SendHighScore(p);
            }
        }
        else
        {
            // No high score yet, or one that does not read as a number: this game's score is the first.
            prefs.saveHighScore(Invariant.Text(s));
        }

        gm.UpdateAchivement(s, rank, i + 1);
        Debug.Log(s + " syogo: " + syogoString);
        GameTrace.Write("award", ("score", s), ("rank", rank), ("title", syogoString), ("count", syogoCount), ("highScore", blHighScore));
        Replays.Awarded(s, syogoString, rank);
    }

    /// <summary>The tally: petals and the score label, the digits, the title label, the title sentence, the buttons (not over a replay).</summary>
    public IEnumerator TokutenRoutine()
    {
        var sound = AppSound.instance;
        var gm = GameManager.instance;
        yield return Wait.Seconds(0.2f);

        hanaFubuki?.SetActive(true);
        sound?.PlayChime(8);
        imgTokuten?.SetActive(true);
        yield return Wait.Seconds(1.0f);

        sound?.PlayChime(blHighScore ? 6 : 8);
        TokutenUpdate();
        yield return Wait.Seconds(1.0f);

        sound?.PlayChime(8);
        imgSyogo?.SetActive(true);
        yield return Wait.Seconds(1.0f);

        // The title sentence, Shogo_1 + name + Shogo_2 + count + Shogo_3, is written in two parts: the name on the
        // badge, the count on its sticker; the badge lands with the chime.
        string L(string key) => gm?.LocalizedString(key) ?? "";
        SetText(textSyogo, L("Shogo_1") + syogoString);
        SetText(textSyogoCount, L("Shogo_2") + syogoCount + L("Shogo_3"));
        if (imgSyogoBadge != null)
        {
            imgSyogoBadge.SetActive(true);
            imgSyogoBadge.GetComponent<AnimationPlayer>()?.Play(BadgeLandState);
        }
        sound?.PlayChime(syogoCount == 1 ? 6 : 8);
        gm?.GetShareData(L("Share_1") + tokuten + L("Share_2") + syogoString + L("Share_3") + syogoCount + L("Share_4"));
        yield return Wait.Seconds(0.9f);

        // A game watched again ends on its result: the player leaves through the replay's badge, so buttons that the
        // player's pointer cannot reach are not shown.
        if (Replays.IsWatching) yield break;
        btnTweet?.SetActive(true);
        btnBack?.SetActive(true);
    }

    private static void SetText(GameObject? go, string content)
    {
        var text = go?.GetComponent<Text>();
        if (text != null) text.Content = content;
    }

    /// <summary>Shows the score on the result's digit row.</summary>
    public void TokutenUpdate() => DigitImages.Show(scoreImage, tokuten, DigitRowKind.Score);

    /// <summary>
    /// The share button: opens the share sheet with the text, the link and a picture of the result screen as it
    /// stands, which the share sheet writes to <see cref="GameManager.osImagePath"/>.
    /// </summary>
    public void ShareTwitter()
    {
        var gm = GameManager.instance;
        if (gm == null || leaving) return;
        gm.imagePath = gm.osImagePath();
        gm.ShareTwitter();
    }

    /// <summary>The review button; it is never shown on this screen.</summary>
    public void OpenReviewPage() { }

    /// <summary>
    /// R, once the buttons show: play again, as the back button and then the title's start button would (their fades
    /// and sounds); the title screen takes the wish when its start button shows.
    /// </summary>
    protected override void Update()
    {
        if (leaving || btnBack == null || !btnBack.ActiveInHierarchy || !Input.GetKeyDown(Key.R)) return;
        if (GameDefines.instance != null) GameDefines.instance.blPlayAgain = true;
        BackToTop();
    }

    /// <summary>The back button: the chick's voice, then the fade to the title screen (once, however often it is pressed).</summary>
    public void BackToTop()
    {
        if (leaving) return;
        leaving = true;
        AppSound.instance?.PlayPomu();
        StartCoroutine(StartTitle());
    }

    /// <summary>Fades out to black over 1 s and loads the title scene 0.9 s later.</summary>
    public IEnumerator StartTitle()
    {
        FadeFunc.Instance.FadeOut(Color.Black, 1.0f);
        yield return Wait.Seconds(0.9f);
        SceneManager.LoadScene(SceneNames.Title);
    }
}
