using System.Globalization;
using System.Numerics;
using Pomu.Platform;
using static Pomu.Game.Replays;

namespace Pomu.Game;

/// <summary>
/// A recording being watched: at the stage's start it puts the run where the recorded game began (the clock when the
/// run has not stepped yet, the input, the stored progress it read) and hands the frames to the run's host; until it
/// ends, the run's stored files are out of its reach (the preferences read through to the real ones and are written
/// nowhere, the game service hears nothing, the game's title counts are a copy).
/// </summary>
internal sealed class Watching(ReplayFile file, bool followScreen)
{
    public ReplayFile File { get; } = file;
    public bool Started { get; private set; }

    private IPreferenceStore? prefs;
    private IGameService? gameService;
    private List<SyogoCountData>? titleCounts;
    private GameManager? manager;

    /// <summary>The stage scene is about to be built: the run takes the recorded game's start.</summary>
    public void Begin(Runtime rt)
    {
        Started = true;
        var clock = ReadClock(File.Value(Keys.Clock));
        bool exact = clock is ClockState c && rt.StartClockAt(c);
        double shift = exact || clock == null ? 0 : rt.UnscaledTime - clock.Value.UnscaledTime;
        if (ReadInput(File.Value(Keys.Input)) is CarriedInput carried) rt.Input.Restore(carried);
        var (width, height, dpi) = ReadScreen(File.Value(Keys.Screen)) ?? (rt.Screen.Width, rt.Screen.Height, rt.Screen.Dpi);
        if (followScreen)
        {
            rt.Screen.Width = width;
            rt.Screen.Height = height;
            rt.Screen.Dpi = dpi;
        }

        string highScore = File.Value(Keys.HighScore) ?? "", titles = File.Value(Keys.Titles) ?? "";
        prefs = rt.Services.Prefs;
        var overlay = new OverlayPreferences(prefs);
        PrefsManager.PutProgress(overlay, highScore, titles);
        rt.Services.Prefs = overlay;
        gameService = rt.Services.GameService;
        rt.Services.GameService = new SilentGameService(gameService);
        manager = GameManager.instance;
        if (manager != null && manager.syogoDataList.Count > 0)
        {
            titleCounts = manager.syogoCountList;
            var recorded = titles == "" ? TextFileCommon.ReadCountBase() : TextFileCommon.StringToSyogoList(titles);
            manager.syogoCountList = TextFileCommon.FitSyogoCountToTable(recorded, manager.syogoDataList);
        }
        rt.Feed = new InputPlayback(File.Body, width, height, dpi, shift) { FollowScreen = followScreen };
        rt.Trace?.Write("replay.start", ("seed", File.Seed), ("frames", Invariant.TryParse(File.Value(Keys.Frames), NumberStyles.None, out int frames) ? frames : -1), ("exactClock", exact));
    }

    /// <summary>The replay ends: the run's own files, service and counts come back, and its host drives it again.</summary>
    public void Restore(Runtime rt)
    {
        if (!Started) return;
        rt.Feed = null;
        if (prefs != null) rt.Services.Prefs = prefs;
        if (gameService != null) rt.Services.GameService = gameService;
        if (manager != null && titleCounts != null && manager.Exists()) manager.syogoCountList = titleCounts;
        prefs = null;
        gameService = null;
        titleCounts = null;
        rt.Trace?.Write("replay.end");
    }

    private static string[] Fields(string? text, int count)
    {
        var f = (text ?? "").Split(' ');
        return f.Length == count ? f : [];
    }

    private static bool D(string s, out double v) => Invariant.TryParse(s, NumberStyles.Float, out v) && double.IsFinite(v);
    private static bool F(string s, out float v) => Invariant.TryParse(s, NumberStyles.Float, out v) && float.IsFinite(v);
    private static bool I(string s, out long v) => Invariant.TryParse(s, NumberStyles.AllowLeadingSign, out v);

    internal static ClockState? ReadClock(string? text)
    {
        var f = Fields(text, 6);
        if (f.Length == 0 || !D(f[0], out var u) || !D(f[1], out var g) || !F(f[2], out var dt) || !F(f[3], out var udt) || !I(f[4], out var n)
            || !F(f[5], out var scale) || u < 0 || g < 0 || n < 0) return null;
        return new ClockState(u, g, dt, udt, n, scale);
    }

    internal static CarriedInput? ReadInput(string? text)
    {
        var f = Fields(text, 8);
        if (f.Length == 0 || !F(f[0], out var x) || !F(f[1], out var y) || !I(f[5], out var keys) || !I(f[6], out var pending) || !I(f[7], out var bits)
            || keys is < 0 or > uint.MaxValue || pending is < 0 or > 8 || bits is < 0 or > 255) return null;
        return new CarriedInput(new Vector2(x, y), f[2] == "1", f[3] == "1", f[4] == "1", (uint)keys, (int)pending, (int)bits);
    }

    internal static (int W, int H, float Dpi)? ReadScreen(string? text)
    {
        var f = Fields(text, 3);
        if (f.Length == 0 || !I(f[0], out var w) || !I(f[1], out var h) || !F(f[2], out var dpi) || w is < 1 or > 16384 || h is < 1 or > 16384 || dpi <= 0) return null;
        return ((int)w, (int)h, dpi);
    }
}

/// <summary>Preferences that read through to a store and keep their writes to themselves (a replay writes nothing).</summary>
internal sealed class OverlayPreferences(IPreferenceStore under) : IPreferenceStore
{
    private readonly MemoryPreferenceStore own = new() { RecordWrites = false };
    private readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    private bool all;

    private bool Own(string key) => own.HasKey(key) || deleted.Contains(key) || all;
    public int GetInt(string key, int defaultValue = 0) => Own(key) ? own.GetInt(key, defaultValue) : under.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Own(key) ? own.GetFloat(key, defaultValue) : under.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Own(key) ? own.GetString(key, defaultValue) : under.GetString(key, defaultValue);
    public void SetInt(string key, int value) { deleted.Remove(key); own.SetInt(key, value); }
    public void SetFloat(string key, float value) { deleted.Remove(key); own.SetFloat(key, value); }
    public void SetString(string key, string value) { deleted.Remove(key); own.SetString(key, value); }
    public bool HasKey(string key) => Own(key) ? own.HasKey(key) : under.HasKey(key);
    public void DeleteKey(string key) { own.DeleteKey(key); deleted.Add(key); }
    public void DeleteAll() { own.DeleteAll(); all = true; }
    public void Save() { }
    public bool Keeps => false;
    public bool RestoreString(string key, Func<string, bool> readable) => false;
}

/// <summary>A game service that hears nothing: a replay reports no score or achievement, asks nothing and shows nothing.</summary>
internal sealed class SilentGameService(IGameService real) : IGameService
{
    public void Activate() { }
    public bool IsAuthenticated => real.IsAuthenticated;
    public string LocalUserName => real.LocalUserName;
    public void Authenticate(Action<bool> done) { }
    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null) { }
    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null) { }
    public void ShowLeaderboard(string leaderboardId) { }
    public void ShowAchievements() { }
    public void SignOut() { }
}
