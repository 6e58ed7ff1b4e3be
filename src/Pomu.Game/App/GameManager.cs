using System.Collections;
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The device's screen-shape class.</summary>
public enum MY_SCREEN_LAYOUT
{
    wideCenter = 0,
    heightCenter = 1,
    heightBigCenter = 2,
    IPAD = 3,
}

/// <summary>The scenes of the game-over transition; only <see cref="GAMEOVER"/> has behaviour.</summary>
public enum GAME_SCENE
{
    TITLE = 0,
    GAME = 1,
    GAMEOVER = 2,
    CLEAR = 3,
    ENDING = 4,
}

/// <summary>
/// The application manager: one long-lived component. On creation it classifies the screen shape and loads the
/// string table of the device's language; when first active it loads the title table and the title-count record;
/// every frame it watches for a scene change and then puts the game clock back to normal speed.
/// </summary>
public sealed partial class GameManager : Component
{
    public const string StringTablePathJP = "Texts/LocalizedStringJP";
    public const string StringTablePathEN = "Texts/LocalizedStringEN";

    /// <summary>The one application manager, set on creation.</summary>
    public static GameManager? instance;

    /// <summary>Reference size whose ratio y/x separates <see cref="MY_SCREEN_LAYOUT.wideCenter"/> from the taller classes.</summary>
    public Vector2 aspect = new(960, 640);
    /// <summary>Reference size whose ratio y/x separates <see cref="MY_SCREEN_LAYOUT.heightCenter"/> from <see cref="MY_SCREEN_LAYOUT.heightBigCenter"/>.</summary>
    public Vector2 aspectBig = new(1136, 640);
    /// <summary>Reference size whose ratio y/x marks <see cref="MY_SCREEN_LAYOUT.IPAD"/>.</summary>
    public Vector2 aspectIPAD = new(1024, 768);

    /// <summary>An overlay window is up (set by <see cref="ClickDisable"/>).</summary>
    public bool isOverlayWindow;
    public MY_SCREEN_LAYOUT myLayout = MY_SCREEN_LAYOUT.wideCenter;

    /// <summary>The string table of the device's language; none when it could not be read.</summary>
    [NotCopied] public Dictionary<string, string>? localizedStrings = new(StringComparer.Ordinal);
    /// <summary>The title-count record, in the title table's row order.</summary>
    [NotCopied] public List<SyogoCountData> syogoCountList = new();
    /// <summary>The title table of the device's language.</summary>
    [NotCopied] public List<SyogoData> syogoDataList = new();

    private string sceneName = "";
    /// <summary>The screen size <see cref="myLayout"/> was worked out for.</summary>
    private int layoutWidth, layoutHeight;
    private bool gameOverRunning;

    public bool isShareStarted;
    public string postString = "";
    public string imagePath = "";

    /// <summary>True when the device model names an iPad.</summary>
    public static bool isIPad => Device.Model.Contains("iPad", StringComparison.Ordinal);

    protected override void Awake()
    {
        instance = this;
        myLayout = layoutThisDevice();
        layoutWidth = Screen.Width;
        layoutHeight = Screen.Height;
        LoadStringTable();
    }

    /// <summary>The string table of the device's language; without it every text reads as empty.</summary>
    private void LoadStringTable()
    {
        var path = isJapanese() ? StringTablePathJP : StringTablePathEN;
        try
        {
            localizedStrings = TextFileCommon.CsvToDictionary(path);
        }
        catch (MissingTextResourceException)
        {
            // Without its string table the game still runs; every text then reads as empty.
            localizedStrings = null;
            Debug.Log("No string table " + path);
        }
    }

    protected override void Start()
    {
        // The stored counts are read before the title table: a table that is missing or damaged is a packaging fault
        // and ends this method, and the list must then hold the player's counts as stored, not stay empty (the next
        // game's save would write an empty record over them).
        syogoCountList = TextFileCommon.SyogoCountList();
        syogoDataList = TextFileCommon.ReadSyogoCsv();
        // A record stored before the title table gained (or lost) titles is brought into the table's rows and
        // order, keeping the count of every title it already had; the title list pairs the two lists row by row, and
        // the record's other rows follow the table's, kept as they were.
        syogoCountList = TextFileCommon.FitSyogoCountToTable(syogoCountList, syogoDataList);
    }

    protected override void Update()
    {
        FollowScreenSize();
        var active = SceneManager.ActiveSceneName;
        if (active == sceneName) return;
        sceneName = active;
        if (Time.TimeScale < 1f) Time.TimeScale = 1f;
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // ----- screen shape -----

    /// <summary>
    /// Works the screen-shape class out again when the screen's size has changed since it was last worked out (a
    /// desktop window resized or made full screen); the fitted cameras ask for this before they fit again.
    /// </summary>
    public void FollowScreenSize()
    {
        if (Screen.Width == layoutWidth && Screen.Height == layoutHeight) return;
        layoutWidth = Screen.Width;
        layoutHeight = Screen.Height;
        myLayout = layoutThisDevice();
    }

    /// <summary>Classifies this device's screen and logs the class (nothing is logged for <see cref="MY_SCREEN_LAYOUT.IPAD"/>).</summary>
    public MY_SCREEN_LAYOUT layoutThisDevice()
    {
        var layout = ClassifyScreen(Screen.Width, Screen.Height, aspect, aspectBig, aspectIPAD);
        if (layout != MY_SCREEN_LAYOUT.IPAD) Debug.Log("MY_SCREEN_LAYOUT." + layout);
        return layout;
    }

    /// <summary>The class of a screen of the given size in pixels.</summary>
    public static MY_SCREEN_LAYOUT ClassifyScreen(int width, int height, Vector2 aspect, Vector2 aspectBig, Vector2 aspectIPAD) =>
        ClassifyRatio((float)height / (float)width, aspect, aspectBig, aspectIPAD);

    /// <summary>
    /// The class of a height ÷ width ratio a (32-bit). The IPAD band r ± 0.01 around the IPAD reference ratio is
    /// tested in 64-bit, so 0.74 and 0.76 as 32-bit floats both fall inside it. Otherwise a below the
    /// <paramref name="aspect"/> ratio w is wideCenter, from w up to the <paramref name="aspectBig"/> ratio b is
    /// heightCenter, and every other ratio is heightBigCenter (with the default sizes b is below w, so no screen
    /// is heightCenter).
    /// </summary>
    public static MY_SCREEN_LAYOUT ClassifyRatio(float a, Vector2 aspect, Vector2 aspectBig, Vector2 aspectIPAD)
    {
        float r = aspectIPAD.Y / aspectIPAD.X;
        if ((double)r - 0.01 < a && a < (double)r + 0.01) return MY_SCREEN_LAYOUT.IPAD;
        float w = aspect.Y / aspect.X;
        float b = aspectBig.Y / aspectBig.X;
        if (a < w) return MY_SCREEN_LAYOUT.wideCenter;
        if (w <= a && a < b) return MY_SCREEN_LAYOUT.heightCenter;
        return MY_SCREEN_LAYOUT.heightBigCenter;
    }

    // ----- language -----

    /// <summary>True when the device is set to Japanese; asked afresh at every call.</summary>
    public bool isJapanese() => IsJapaneseLanguage(Device.SystemLanguage);

    /// <summary>Japanese is the only language with its own texts; every other language reads English.</summary>
    public static bool IsJapaneseLanguage(string systemLanguage) => systemLanguage == "Japanese";

    /// <summary>The text for a key, with every "&lt;BR&gt;" as a line feed; the empty text for a missing key.</summary>
    public string LocalizedString(string name) => TextFileCommon.GetDictionaryDesc(localizedStrings, name).Replace("<BR>", "\n");

    /// <summary>The path of a picture with writing in the device's language (<see cref="LocalizedPictures"/>).</summary>
    public string LocalizedImagePath(string folder, string name) => LocalizedPictures.PathOf(folder, name, isJapanese());

    /// <summary>Notes whether an overlay window is up.</summary>
    public void ClickDisable(bool blDisable) => isOverlayWindow = blDisable;

    // ----- title counts -----

    /// <summary>
    /// Raises the count of every entry with this rank and number by 1, stores the whole record whether or not one
    /// matched, and gives the new count (of the last match), or 0 when the record has no such title.
    /// </summary>
    public int UpdateSyogoCount(int rank, int no)
    {
        int result = 0;
        foreach (var d in syogoCountList)
        {
            if (d.rank != rank || d.no != no) continue;
            // The count stops at the largest it can hold rather than turn negative.
            if (d.count < int.MaxValue) d.count++;
            result = d.count;
        }
        TextFileCommon.SyogoListToString(syogoCountList);
        return result;
    }

    /// <summary>Stores the title-count record.</summary>
    public void SaveSyogoCount() => TextFileCommon.SyogoListToString(syogoCountList);

    // ----- game-over transition -----

    /// <summary>The game-over transition for <see cref="GAME_SCENE.GAMEOVER"/>; any other value changes nothing.</summary>
    public void ChangeScene(GAME_SCENE scene)
    {
        if (scene == GAME_SCENE.GAMEOVER) SceneGameOver();
    }

    /// <summary>Slows the game clock to 3 % and starts the white fade into the scene "GameOver".</summary>
    public void SceneGameOver()
    {
        // A second call while the white fade runs would load the scene twice; the transition already under way serves.
        if (gameOverRunning) return;
        gameOverRunning = true;
        Time.TimeScale = 0.03f;
        StartCoroutine(StartGameOver());
    }

    /// <summary>The screen goes white over 0.25 s of game time; 0.23 s in (about 7.7 s at 3 %), "GameOver" is loaded.</summary>
    public IEnumerator StartGameOver()
    {
        FadeFunc.Instance.FadeOut(new Color(1, 1, 1, 1), 0.25f);
        yield return Wait.Seconds(0.23f);
        gameOverRunning = false;
        SceneManager.LoadScene(SceneNames.GameOver);
    }
}
