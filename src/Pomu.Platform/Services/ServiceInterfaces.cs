namespace Pomu.Platform;

/// <summary>Integers, floats and texts by key; 0, 0.0 and "" when never written. Saved on request and at quit.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    void Save();
    /// <summary>
    /// The game cannot read the text stored under <paramref name="key"/> (a value that does not decrypt): the store
    /// takes the key's value from its backup when <paramref name="readable"/> accepts the backup's, keeps the stored
    /// file as it was aside before anything replaces it, and says so once. Asked again about a key it has answered,
    /// it changes nothing and gives false. True when the value was restored.
    /// </summary>
    bool RestoreString(string key, Func<string, bool> readable);
    /// <summary>Whether <see cref="Save"/> keeps the values anywhere (false for a store that keeps its writes to itself).</summary>
    bool Keeps => true;
}

/// <summary>
/// The game's own settings, apart from the preference store (whose reset never touches them): the player's language
/// choice. The desktop keeps the window's place in the same file.
/// </summary>
public interface ISettingsStore
{
    /// <summary>
    /// The language the player chose: "" for the system's, "ja" or "en". Setting it makes it the run's language at
    /// once (the device's language follows, see <see cref="LanguageNames.Of"/>); <see cref="Save"/> keeps it.
    /// </summary>
    string Language { get; set; }
    /// <summary>The system's own language by its English name ("Japanese", "English", …), whatever was chosen.</summary>
    string SystemLanguage { get; }
    /// <summary>Writes the settings (a failure is a warning, never an exception).</summary>
    void Save();
}

/// <summary>The language codes of <see cref="ISettingsStore.Language"/> and the names the device gives languages by.</summary>
public static class LanguageNames
{
    /// <summary>"ja" → "Japanese", "en" → "English", anything else → <paramref name="system"/>.</summary>
    public static string Of(string code, string system) => code switch { "ja" => "Japanese", "en" => "English", _ => system };
}

/// <summary>Facts about the device and what it can do for the game.</summary>
public interface IDevice
{
    /// <summary>The system language by its English name: "Japanese", "English", "French", …</summary>
    string SystemLanguage { get; }
    string Model { get; }
    /// <summary>The device reports touches (a phone or tablet); otherwise the mouse is read.</summary>
    bool IsTouchPlatform { get; }
    bool IsDevelopmentBuild { get; }
    /// <summary>The folder where the game keeps its files.</summary>
    string DataPath { get; }
    /// <summary>Opens a web address (http or https), or a file inside the game's resources. False when refused or unavailable.</summary>
    bool OpenUrl(string url);
    void Quit();
    bool QuitRequested { get; }
    string Clipboard { get; set; }
}

/// <summary>The game service: sign-in, achievements, a leaderboard. Answers come on the main loop later.</summary>
public interface IGameService
{
    void Activate();
    bool IsAuthenticated { get; }
    string LocalUserName { get; }
    void Authenticate(Action<bool> done);
    void ReportProgress(string achievementId, double percent, Action<bool>? done = null);
    void ReportScore(long score, string leaderboardId, Action<bool>? done = null);
    void ShowLeaderboard(string leaderboardId);
    void ShowAchievements();
    void SignOut();
}

/// <summary>One reported score of the local player and when it was reported.</summary>
public readonly record struct ScoreRecord(long Score, DateTimeOffset At);

/// <summary>
/// A game service kept on this machine, whose leaderboard and achievements views the game draws in its own style:
/// the records those views show. A game that draws them says so with <see cref="GameDrawsViews"/>, and the service
/// then draws none of its own.
/// </summary>
public interface ILocalGameRecords
{
    bool GameDrawsViews { get; set; }
    /// <summary>The local player's best reported scores on the leaderboard, best first (the earlier of equal ones), at most ten.</summary>
    IReadOnlyList<ScoreRecord> TopScores(string leaderboardId);
    /// <summary>When the achievement was first completed (reported at 100 %), or null while it is locked.</summary>
    DateTimeOffset? UnlockedAt(string achievementId);
}

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    /// <param name="filePath">a picture to attach (the desktop writes the screen there), or none</param>
    /// <param name="text">the text to share</param>
    /// <param name="url">the link</param>
    /// <param name="note">what else the game saved with this share, in the run's language: a sheet that confirms
    /// what it did says it after its own lines; none: nothing more</param>
    void Share(string? filePath, string text, string url, string? note = null);
}

/// <summary>The engine's log, one line at a time.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>One JSON line per event.</summary>
public interface ITraceSink
{
    void Write(string evt, params (string key, object? value)[] fields);
}

/// <summary>The game's recordings kept by name ("best", "last"): in the data folder on the desktop.</summary>
public interface IReplayStore
{
    /// <summary>The bytes kept under <paramref name="name"/>, or null when there are none or they cannot be read.</summary>
    byte[]? Read(string name);
    /// <summary>Keeps what <paramref name="make"/> gives under <paramref name="name"/>: atomically, and off the game's thread where the host can.</summary>
    void Write(string name, Func<byte[]> make);
}
