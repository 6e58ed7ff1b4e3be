using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's one way into the preference store: every key, the first-run defaults, and the two progress values
/// (high score, title-count record) kept encrypted. Each save operation writes its one value and saves the store at
/// once; reads never save. The component belongs to the scene that first asked for it and is made again when a
/// later scene asks.
/// </summary>
public sealed class PrefsManager : Component
{
    private static PrefsManager? mInstance;

    private static readonly string def_InitPrefs = "INITPREFS";
    private static readonly string def_SoundOnOff = "SOUNDONOFF";
    private static readonly string def_SoundBgm = "SOUNDBGM";
    /// <summary>The effects volume of the desktop game's second slider, 0.0 to 1.0; full (1.0) until first written.</summary>
    private static readonly string def_SoundSe = "SOUNDSE";
    private static readonly string def_GameCenterOnOff = "GAMECENTERONOFF";
    private static readonly string def_GameCenterFstCheck = "GAMECENTERCHECK";
    private static readonly string def_HighScore = "HIGHSCORE";
    private static readonly string def_Syogo = "SYOGO";

    /// <summary>The password of the encrypted values, from the game's configuration.</summary>
    private static string encpass => GameConfig.Current.EncryptionPassword;

    /// <summary>
    /// The store in use. When none is alive it is looked for among the live objects, or made on a new object
    /// "PrefsManager"; then the first-run defaults are checked.
    /// </summary>
    public static PrefsManager Instance
    {
        get
        {
            if (mInstance.Exists()) return mInstance!;
            mInstance = FindObjectOfType<PrefsManager>();
            if (mInstance == null)
            {
                var go = new GameObject("PrefsManager");
                mInstance = go.AddComponent<PrefsManager>();
            }
            mInstance.initPrefs();
            return mInstance;
        }
    }

    protected override void Awake()
    {
        if (!mInstance.Exists()) mInstance = this;
    }

    protected override void OnApplicationQuit()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
    }

    /// <summary>First run: sound on, music volume 0.8, and the mark that the defaults are written (saved with the next save).</summary>
    public void initPrefs()
    {
        if (Preferences.GetInt(def_InitPrefs) > 0) return;
        saveSoundOnOff(1);
        saveSoundBgm(0.8f);
        Preferences.SetInt(def_InitPrefs, 1);
    }

    public void saveSoundOnOff(int value) { Preferences.SetInt(def_SoundOnOff, value); Preferences.Save(); }
    public int SoundOnOff() => Preferences.GetInt(def_SoundOnOff);

    public void saveSoundBgm(float value) { Preferences.SetFloat(def_SoundBgm, value); Preferences.Save(); }
    public float SoundBgm() => Preferences.GetFloat(def_SoundBgm);

    public void saveSoundSe(float value) { Preferences.SetFloat(def_SoundSe, value); Preferences.Save(); }
    /// <summary>The stored effects volume; 1.0 (full) when none was ever stored.</summary>
    public float SoundSe() => Preferences.HasKey(def_SoundSe) ? Preferences.GetFloat(def_SoundSe) : 1f;

    public void saveHighScore(string value) { Preferences.SetString(def_HighScore, MyCrypt.EncryptText(value, encpass)); Preferences.Save(); }

    /// <summary>
    /// The stored high score: "" when none, the digits followed by NUL characters; a stored text that does not decrypt
    /// to that is taken from the store's backup where the backup's does (see <see cref="ReadEncrypted"/>), else it reads
    /// as none (not Base64) or as what it decrypts to.
    /// </summary>
    public string? HighScore() => ReadEncrypted(def_HighScore, IsHighScoreText);

    public void saveSyogo(string value) { Preferences.SetString(def_Syogo, MyCrypt.EncryptText(value, encpass)); Preferences.Save(); }

    /// <summary>The stored title-count record text, as <see cref="HighScore"/>.</summary>
    public string? Syogo() => ReadEncrypted(def_Syogo, TextFileCommon.IsSyogoRecordText);

    /// <summary>
    /// The decrypted text under <paramref name="key"/>. When it is not what the key holds (<paramref name="reads"/>:
    /// one changed character, or another build's password, decrypts to arbitrary characters), the store is told,
    /// which takes its backup's value when that one decrypts to what the key holds, keeps the damaged file aside and
    /// warns once; otherwise the text stays as it decrypts.
    /// </summary>
    private static string? ReadEncrypted(string key, Func<string?, bool> reads)
    {
        var text = MyCrypt.DecryptText(Preferences.GetString(key), encpass);
        if (reads(text)) return text;
        return Preferences.RestoreString(key, stored => reads(MyCrypt.DecryptText(stored, encpass)))
            ? MyCrypt.DecryptText(Preferences.GetString(key), encpass)
            : text;
    }

    /// <summary>
    /// The stored high score and title-count record as the award reads them (decrypted, without the cipher's NUL
    /// characters; "" for none), read without making the component.
    /// </summary>
    internal static (string HighScore, string Titles) StoredProgress() =>
        ((ReadEncrypted(def_HighScore, IsHighScoreText) ?? "").TrimEnd('\0'), (ReadEncrypted(def_Syogo, TextFileCommon.IsSyogoRecordText) ?? "").TrimEnd('\0'));

    /// <summary>Puts a high score and a title-count record into <paramref name="store"/>, encrypted as the game keeps them.</summary>
    internal static void PutProgress(IPreferenceStore store, string highScore, string titles)
    {
        store.SetString(def_HighScore, highScore == "" ? "" : MyCrypt.EncryptText(highScore, encpass));
        store.SetString(def_Syogo, titles == "" ? "" : MyCrypt.EncryptText(titles, encpass));
    }

    /// <summary>A decrypted high score as this game stores it: nothing, or decimal digits followed by NUL characters.</summary>
    private static bool IsHighScoreText(string? text) => text is "" || (text != null && Ranks.TryParseHighScore(text, out _));

    public void saveGameCenterOnOff(int value) { Preferences.SetInt(def_GameCenterOnOff, value); Preferences.Save(); }
    /// <summary>The stored switch as it is; the game service is on only when it is 1.</summary>
    public int GameCenterOnOff() => Preferences.GetInt(def_GameCenterOnOff);

    public void saveGameCenterChecked() { Preferences.SetInt(def_GameCenterFstCheck, 1); Preferences.Save(); }
    public bool GameCenterChecked() => Preferences.GetInt(def_GameCenterFstCheck) == 1;

    /// <summary>Resets the progress: not yet asked about the game service, no high score, no title counts; one save.</summary>
    public void initialize()
    {
        Preferences.SetInt(def_GameCenterFstCheck, 0);
        Preferences.SetString(def_HighScore, "");
        Preferences.SetString(def_Syogo, "");
        Preferences.Save();
    }

    /// <summary>Forgets the instance and removes its object.</summary>
    public void Die()
    {
        if (ReferenceEquals(mInstance, this)) mInstance = null;
        Destroy(GameObject);
    }
}
