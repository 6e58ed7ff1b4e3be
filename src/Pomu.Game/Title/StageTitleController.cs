using System.Collections;
using System.Globalization;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The title screen. The scene comes out of black over 1.5 s while the logo falls into place with a bounce (2 s);
/// when it lands the start button, the high score, the information picture and the privacy-policy button show, the
/// game service signs in when it is switched on, and on the very first run the question window asks whether to use
/// it. Start plays a chime, announces "start" to the music director, fades to black and loads the stage 1.4 s later.
/// The back key that leaves the game from this screen exists on Android only; the desktop game has none.
/// </summary>
public sealed class StageTitleController : Component
{
    /// <summary>Local height at which the logo comes to rest.</summary>
    public const float LogoRestY = 150f;
    public const float LogoFallSeconds = 2f;
    public const float FadeSeconds = 1.5f;
    public const float StartDelaySeconds = 1.4f;

    // Set in the title scene.
    public Slider? bgmSlider;
    public GameObject? imageTitle;
    public GameObject? imageStart;
    public GameObject? imageDesc;
    public GameObject? btnGameCenter;
    public GameObject? btnGameCenter2;
    public GameObject? imgTokuten;
    /// <summary>The plate behind the high score's digits; shown and hidden with <see cref="imgTokuten"/>.</summary>
    public GameObject? imgTokutenPlate;
    public Image[] scoreImage = [];
    public GameObject? imgInfo;
    public GameObject? btnPolicy;
    public GameObject? lblPolicy;
    /// <summary>The effects-volume slider beside the music slider; like it, it takes the pointer once the logo has landed.</summary>
    public Slider? seSlider;
    /// <summary>The button that opens the Other menu; like the start button, it shows only once the logo has landed.</summary>
    public GameObject? btnSonota;

    protected override void Awake()
    {
        imageStart?.SetActive(false);
        StartCoroutine(StartFade());
    }

    protected override void Start()
    {
        LocalizeImage();
        var gm = GameManager.instance;
        var label = lblPolicy?.GetComponent<Text>();
        if (label != null && gm != null) label.Content = gm.LocalizedString("Info_Policy");

        if (bgmSlider != null)
        {
            float stored = PrefsManager.Instance.SoundBgm();
            float before = bgmSlider.Value;
            bgmSlider.Value = stored;
            // The stored volume reaches the mixer on every visit, also when the slider already shows it (a stored 0
            // on a slider that starts at 0 would otherwise leave the mixer at its own level).
            if (bgmSlider.Value == before) bgmSlider.OnValueChanged.Invoke(bgmSlider.Value);
        }

        if (imageTitle != null)
        {
            var p = imageTitle.Transform.LocalPosition;
            Tweens.MoveTo(imageTitle, new Vector3(p.X, LogoRestY, p.Z), LogoFallSeconds, new TweenOptions
            {
                Ease = Ease.EaseOutBounce,
                Local = true,
                Axes = Axes.Y,
                OnComplete = ShowStart,
            });
        }
        else ShowStart();

        // A language change rebuilt this screen from the Other menu: the menu opens again over it.
        if (gm != null && gm.blReopenSonota)
        {
            gm.blReopenSonota = false;
            var menu = SonotaCanvasController.Show(new SonotaCanvasControllerOptions { closeButtonDelegate = SonotaClosed });
            if (menu?.btnLanguage != null) menu.GetComponent<Canvas>()!.DefaultSelection = menu.btnLanguage;
        }
    }

    /// <summary>Sets the pictures with writing for the device's language.</summary>
    public void LocalizeImage()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        imageTitle.SetSprite(gm.LocalizedImagePath("title", "title"));
        imageStart.SetSprite(gm.LocalizedImagePath("title", "start"));
        imageDesc.SetSprite(gm.LocalizedImagePath("title", "desc"));
        imgTokuten.SetSprite(gm.LocalizedImagePath("title", "highscore"));
        imgInfo.SetSprite(gm.LocalizedImagePath("title", "info"));
    }

    /// <summary>The screen comes out of black over 1.5 s.</summary>
    public IEnumerator StartFade()
    {
        FadeFunc.Instance.FadeIn(new Color(0, 0, 0, 1), FadeSeconds);
        yield break;
    }

    /// <summary>The logo has landed: the screen becomes ready.</summary>
    public void ShowStart()
    {
        btnGameCenter?.SetActive(false);
        btnGameCenter2?.SetActive(false);
        var prefs = PrefsManager.Instance;
        if (prefs.GameCenterChecked())
        {
            if (prefs.GameCenterOnOff() == 1)
            {
                GameCenterAccess.instance?.StartGameCenter();
                btnGameCenter?.SetActive(true);
                btnGameCenter2?.SetActive(true);
            }
        }
        else
        {
            // Stored before the window opens: the question comes once per installation, even if the game is left
            // with the window open.
            prefs.saveGameCenterChecked();
            ShowGameCenterMsg();
        }

        imageStart?.SetActive(true);
        imgInfo?.SetActive(true);
        btnPolicy?.SetActive(true);
        btnSonota?.SetActive(true);
        if (bgmSlider != null) bgmSlider.Interactable = true;
        if (seSlider != null) seSlider.Interactable = true;

        var text = prefs.HighScore();
        if (string.IsNullOrEmpty(text)) { imgTokuten?.SetActive(false); imgTokutenPlate?.SetActive(false); }
        else
        {
            imgTokuten?.SetActive(true);
            imgTokutenPlate?.SetActive(true);
            ShowTokuten(ParseHighScore(text));
        }
        PlayAgainIfAsked();
    }

    /// <summary>R on the result screen asked for the next stage: start it as the start button does.</summary>
    private void PlayAgainIfAsked()
    {
        var defines = GameDefines.instance;
        if (defines == null || !defines.blPlayAgain) return;
        defines.blPlayAgain = false;
        if (imageStart != null && imageStart.ActiveInHierarchy) TappedStart();
    }

    /// <summary>
    /// The stored high score as a number: its decimal digits with the trailing NUL characters ignored. A text that is
    /// no such number, or one beyond the eight places, shows as 0 (and is not reported).
    /// </summary>
    public static int ParseHighScore(string text)
    {
        var digits = text.TrimEnd('\0');
        return Invariant.TryParse(digits, NumberStyles.None, out var v) && v <= MaxShown ? v : 0;
    }

    /// <summary>The largest score the eight places show.</summary>
    public const int MaxShown = 99_999_999;

    /// <summary>Asks, once per installation, whether the game service is to be used.</summary>
    public void ShowGameCenterMsg()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        SelectDialogController.Show(gm.LocalizedString("GC_Msg_Title"), gm.LocalizedString("GC_Msg_Android"),
            gm.LocalizedString("GC_SubMsg"), gameCenterQuestion);
    }

    // The two answers use nothing of the screen; one pair serves every opening.
    private static readonly SelectDialogOptions gameCenterQuestion = new()
    {
        cancelButtonDelegate = static () => PrefsManager.Instance.saveGameCenterOnOff(0),
        okButtonDelegate = static () =>
        {
            PrefsManager.Instance.saveGameCenterOnOff(1);
            GameCenterAccess.instance?.StartGameCenter();
        },
    };

    /// <summary>Shows the high score on the eight-place digit row; a score of 10 or more is reported again.</summary>
    public void ShowTokuten(int tokuten)
    {
        if (scoreImage.Length == 0) return;
        if (tokuten <= 0)
        {
            SetDigit(scoreImage[0], 0);
            scoreImage[0].GameObject.SetActive(true);
            return;
        }
        int keta = 0;
        int rest = tokuten;
        for (int k = 0; k < scoreImage.Length; k++)
        {
            bool shown = rest > 0;
            scoreImage[k].GameObject.SetActive(shown);
            if (shown)
            {
                SetDigit(scoreImage[k], rest % 10);
                keta = k;
            }
            rest /= 10;
        }
        Debug.Log("ketasuu:" + keta + ":" + tokuten);
        GameCenterAccess.instance?.SendHighScore(tokuten);
    }

    private static void SetDigit(Image place, int digit) => place.Sprite = Resources.Load<Sprite>("Images/num/num" + digit);

    /// <summary>Start: a chime, "start" to the music director, and the fade into the stage.</summary>
    public void TappedStart()
    {
        AppSound.instance?.PlayChime(0);
        if (GameDefines.instance != null) GameDefines.instance.gEventName = StageEvents.Start;
        StartCoroutine(StartStage());
    }

    /// <summary>Fades to black over 1.5 s and loads the stage 1.4 s in.</summary>
    public IEnumerator StartStage()
    {
        FadeFunc.Instance.FadeOut(new Color(0, 0, 0, 1), FadeSeconds);
        yield return Wait.Seconds(StartDelaySeconds);
        SceneManager.LoadScene(SceneNames.Stage);
    }

    /// <summary>Opens the Other menu.</summary>
    public void TappedSonota()
    {
        AppSound.instance?.UI_BUTTON.Play();
        SonotaCanvasController.Show(new SonotaCanvasControllerOptions { closeButtonDelegate = SonotaClosed });
    }

    /// <summary>The Other menu was closed: sign in and show the game-service buttons when the service is on, else sign out and hide them.</summary>
    private void SonotaClosed()
    {
        if (!this.Exists()) return;
        if (PrefsManager.Instance.GameCenterOnOff() == 1)
        {
            GameCenterAccess.instance?.StartGameCenter();
            btnGameCenter?.SetActive(true);
            btnGameCenter2?.SetActive(true);
        }
        else
        {
            GameCenterAccess.instance?.GameCenterOff();
            btnGameCenter?.SetActive(false);
            btnGameCenter2?.SetActive(false);
        }
    }

    /// <summary>The leaderboard button: sign in and ask for the leaderboard view at once.</summary>
    public void OnGamecenterButtonTapped()
    {
        var access = GameCenterAccess.instance;
        if (access == null) return;
        access.StartGameCenter();
        access.ShowLeaderboard();
    }

    /// <summary>The achievements button: sign in and ask for the achievements view at once.</summary>
    public void OnGamecenter2ButtonTapped()
    {
        var access = GameCenterAccess.instance;
        if (access == null) return;
        access.StartGameCenter();
        access.ShowAchievements();
    }

    /// <summary>
    /// Opens the privacy-policy page; an empty address does nothing. When the system cannot open it, its address goes
    /// to the clipboard and a notice says so.
    /// </summary>
    public void TappedPolicy()
    {
        var address = GameManager.instance?.LocalizedString("Info_PolicyAndroid") ?? "";
        if (address.Length > 0) Addresses.Open(address);
    }
}
