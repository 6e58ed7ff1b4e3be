using Pomu.Platform;

namespace Pomu.Game;

/// <summary>What the Other menu runs when it is closed with its close button; may be none.</summary>
public sealed class SonotaCanvasControllerOptions
{
    public Action? closeButtonDelegate;
}

/// <summary>
/// The Other menu: the game-service switch (stored at every flip; signing in or out follows when the menu is closed,
/// through the close action), the store's review page, the title list and the replay of the best game.
/// </summary>
public sealed class SonotaCanvasController : Component
{
    private static readonly WindowTemplate<SonotaCanvasController> windowTemplate = new(WindowPaths.Sonota);

    // Set in the window template.
    public Image? imgTitle;
    public Image? imgKokuban;
    public Image? btnClose;
    public Image? imgGameCenter;
    public Text? lblGameCenter;
    public Text? lblReview;
    public Text? lblSyogo;
    /// <summary>The button that plays the best game's recording: usable only while there is one.</summary>
    public Button? btnReplay;
    public Text? lblReplay;
    /// <summary>The label of the language button: the current choice's name in its own language.</summary>
    public Text? lblLanguage;
    /// <summary>The language button (the desktop game's): steps to the next choice.</summary>
    public Button? btnLanguage;

    private Action? closeButtonDelegate;
    private bool closed;

    /// <summary>Opens a new Other menu over the active scene.</summary>
    public static SonotaCanvasController? Show(SonotaCanvasControllerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var controller = windowTemplate.Show();
        controller?.UpdateContent(options);
        return controller;
    }

    public void UpdateContent(SonotaCanvasControllerOptions options)
    {
        LocalizeImage();
        ImageGameCenter();
        var gm = GameManager.instance;
        if (gm != null)
        {
            if (lblGameCenter != null) lblGameCenter.Content = gm.LocalizedString("Info_PlayGames");
            if (lblReview != null) lblReview.Content = gm.LocalizedString("Info_Review");
            if (lblSyogo != null) lblSyogo.Content = gm.LocalizedString("Info_Syogo");
            if (lblReplay != null) lblReplay.Content = gm.LocalizedString("Info_Replay");
            if (lblLanguage != null) lblLanguage.Content = LanguageLabel(gm.isJapanese());
        }
        if (btnReplay != null) btnReplay.Interactable = Replays.HasBest();
        closeButtonDelegate = options.closeButtonDelegate;
    }

    public void LocalizeImage()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        imgTitle?.GameObject.SetSprite(gm.LocalizedImagePath("info", "infomation"));
        imgKokuban?.GameObject.SetSprite(gm.LocalizedImagePath("info", "kokuban"));
        btnClose?.GameObject.SetSprite(gm.LocalizedImagePath("title", "tojiru"));
    }

    /// <summary>The switch's picture for the stored setting: on only for 1.</summary>
    public void ImageGameCenter()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        bool on = PrefsManager.Instance.GameCenterOnOff() == 1;
        imgGameCenter?.GameObject.SetSprite(gm.LocalizedImagePath("gamecenter", on ? "gm_on" : "gm_off"));
    }

    /// <summary>Flips the stored game-service setting and shows it.</summary>
    public void TappedGameCenter()
    {
        if (closed) return;
        var prefs = PrefsManager.Instance;
        prefs.saveGameCenterOnOff(prefs.GameCenterOnOff() == 1 ? 0 : 1);
        ImageGameCenter();
    }

    /// <summary>
    /// Opens the game's store page, when the configuration gives a web address (http or https) for it; when the system
    /// cannot open it, the address goes to the clipboard and a notice says so.
    /// </summary>
    public void TappedReview()
    {
        if (closed) return;
        var page = GameConfig.Current.StorePage;
        if (IsWebAddress(page)) Addresses.Open(page);
        else if (page.Length > 0) Debug.Log("store page is not a web address: " + page);
    }

    /// <summary>An absolute http or https address with a host.</summary>
    public static bool IsWebAddress(string? text) =>
        !string.IsNullOrWhiteSpace(text)
        && Uri.TryCreate(text, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens the title list in place of this menu; the close action does not run.</summary>
    public void TappedShogo()
    {
        if (closed) return;
        closed = true;
        SyogoListCanvasController.Show();
        Destroy(GameObject);
    }

    /// <summary>
    /// The replay button: the best game plays back on the stage, or the notice on the screen says in one sentence why
    /// it cannot, and the menu stays.
    /// </summary>
    public void TappedReplay()
    {
        if (closed) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        AppSound.instance?.PlayButton();
        string? refusal = Replays.WatchBest(gm.isJapanese());
        if (refusal == null)
        {
            closed = true;
            return;
        }
        ScreenNotice.Show(refusal);
        if (btnReplay != null) btnReplay.Interactable = Replays.HasBest();
    }

    /// <summary>"言語：" or "Language: " in the current language, then the choice's name (<see cref="GameManager.LanguageChoiceName"/>).</summary>
    private static string LanguageLabel(bool japanese) =>
        (japanese ? "言語：" : "Language: ") + GameManager.LanguageChoiceName(SettingsStore.Language, japanese);

    /// <summary>
    /// The language button: the next choice (the system's language, 日本語, English) applies at once; the title screen
    /// is rebuilt in it and this menu opens again over it, the close action not run.
    /// </summary>
    public void TappedLanguage()
    {
        if (closed) return;
        var gm = GameManager.instance;
        if (gm == null) return;
        closed = true;
        AppSound.instance?.PlayButton();
        gm.ChooseLanguage(GameManager.NextLanguageChoice(SettingsStore.Language));
    }

    /// <summary>The close button: the button sound, the close action, and the menu goes.</summary>
    public void ReturnGame()
    {
        if (closed) return;
        closed = true;
        AppSound.instance?.PlayButton();
        closeButtonDelegate?.Invoke();
        Destroy(GameObject);
    }
}
