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

/// <summary>The platform's share sheet.</summary>
public interface IShareSheet
{
    void Share(string? filePath, string text, string url);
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

/// <summary>The services of a run, each replaceable by the host.</summary>
public sealed class Services
{
    public required IPreferenceStore Prefs { get; set; }
    public required IDevice Device { get; set; }
    public required IGameService GameService { get; set; }
    public required IShareSheet Share { get; set; }
    public required ILogSink Log { get; set; }
    public required IAudioBackend Audio { get; set; }
}

/// <summary>The preference store of the current run.</summary>
public static class Preferences
{
    private static IPreferenceStore S => Runtime.Current.Services.Prefs;
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save()
    {
        S.Save();
        Runtime.Current.Trace?.Write("prefs.save");
    }
}

/// <summary>Device facts of the current run.</summary>
public static class Device
{
    private static IDevice D => Runtime.Current.Services.Device;
    public static string SystemLanguage => D.SystemLanguage;
    public static string Model => D.Model;
    public static bool IsTouchPlatform => D.IsTouchPlatform;
    public static bool IsDevelopmentBuild => D.IsDevelopmentBuild;
    public static string DataPath => D.DataPath;
    public static bool OpenUrl(string url)
    {
        Runtime.Current.Trace?.Write("open-url", ("url", url));
        return D.OpenUrl(url);
    }
    public static void Quit() => D.Quit();
    public static string Clipboard { get => D.Clipboard; set => D.Clipboard = value; }
}

/// <summary>The game service of the current run.</summary>
public static class GameService
{
    public static IGameService Current => Runtime.Current.Services.GameService;
}

/// <summary>The share sheet of the current run.</summary>
public static class ShareSheet
{
    public static void Share(string? filePath, string text, string url)
    {
        Runtime.Current.Trace?.Write("share", ("file", filePath), ("text", text), ("url", url));
        Runtime.Current.Services.Share.Share(filePath, text, url);
    }
}

/// <summary>The engine's debug log.</summary>
public static class Log
{
    public static void Write(string line)
    {
        var rt = Runtime.Current;
        rt.Services.Log.Write(line);
        rt.Trace?.Write("log", ("line", line));
    }
}
