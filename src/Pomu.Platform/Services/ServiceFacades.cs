namespace Pomu.Platform;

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
        if (S.Keeps) Runtime.Current.Trace?.Write("prefs.save");
    }
    /// <summary>A stored text the game cannot read: see <see cref="IPreferenceStore.RestoreString"/>.</summary>
    public static bool RestoreString(string key, Func<string, bool> readable) => S.RestoreString(key, readable);
}

/// <summary>The game's own settings of the current run.</summary>
public static class SettingsStore
{
    private static ISettingsStore S => Runtime.Current.Services.Settings;
    /// <summary>"" (the system's language), "ja" or "en".</summary>
    public static string Language { get => S.Language; set => S.Language = value; }
    public static string SystemLanguage => S.SystemLanguage;
    public static void Save()
    {
        S.Save();
        Runtime.Current.Trace?.Write("settings.save", ("language", S.Language));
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
    /// <summary>Opens the share sheet; <paramref name="note"/> is what else the game saved with the share (see <see cref="IShareSheet.Share"/>).</summary>
    public static void Share(string? filePath, string text, string url, string? note = null)
    {
        var trace = Runtime.Current.Trace;
        if (note == null) trace?.Write("share", ("file", filePath), ("text", text), ("url", url));
        else trace?.Write("share", ("file", filePath), ("text", text), ("url", url), ("note", note));
        Runtime.Current.Services.Share.Share(filePath, text, url, note);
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

/// <summary>The run's trace: one JSON line per event, with the game time, when the run was asked for one.</summary>
public static class GameTrace
{
    public static void Write(string evt, params (string key, object? value)[] fields) => Runtime.Current.Trace?.Write(evt, fields);
}
