using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop's game service: local, kept in <c>&lt;data&gt;/gameservice.json</c>. Sign-in always succeeds; each
/// achievement keeps its highest percentage, each leaderboard its best score. Every answer is delivered on the main
/// loop at the start of the next frame (<see cref="Deliver"/>). It also keeps the ten best distinct scores of each
/// leaderboard with when they were reported, and when each achievement was first completed (<see cref="GameRecords"/>):
/// the game draws its leaderboard and achievements views from them; where no game draws them (the demonstration
/// scene) they are text panels drawn by the desktop host. The file is written atomically with the last good one kept
/// as <c>gameservice.json.bak</c>; a damaged file is moved aside and the backup tried (see <see cref="Load"/>).
/// </summary>
public sealed class LocalGameService : IGameService, ILocalGameRecords
{
    public const string FileName = "gameservice.json";
    private readonly Queue<Action> pending = new();
    private readonly SortedDictionary<string, double> achievements = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, long> bestScores = new(StringComparer.Ordinal);
    private readonly Action<string> warn;
    private readonly GameRecords records = new();

    /// <summary>The clock of the records' times (tests set it).</summary>
    internal Func<DateTimeOffset> Now { get; set; } = () => DateTimeOffset.Now;

    public bool GameDrawsViews { get; set; }
    public IReadOnlyList<ScoreRecord> TopScores(string leaderboardId) => records.TopScores(leaderboardId);
    public DateTimeOffset? UnlockedAt(string achievementId) => records.UnlockedAt(achievementId);

    public LocalGameService(string folder, Action<string>? warn = null)
    {
        FilePath = Path.Combine(folder, FileName);
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
        Load();
    }

    public string FilePath { get; }
    /// <summary>The last good file, kept by every save (see <see cref="AtomicFile"/>).</summary>
    public string BackupPath => FilePath + ".bak";
    /// <summary>Where a damaged file was moved at load, or null.</summary>
    public string? MovedAside { get; private set; }
    public bool IsAuthenticated { get; private set; }
    public string LocalUserName => Environment.UserName is { Length: > 0 } n ? n : "Player";
    public IReadOnlyDictionary<string, double> Achievements => achievements;
    public IReadOnlyDictionary<string, long> BestScores => bestScores;

    /// <summary>What a view asked to show: the host draws it ("leaderboard" with its id, or "achievements").</summary>
    public event Action<string, string?>? ViewRequested;

    public void Activate() => Trace("activate");

    public void Authenticate(Action<bool> done)
    {
        Trace("authenticate");
        pending.Enqueue(() => { IsAuthenticated = true; done(true); });
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        Trace("achievement", ("id", achievementId), ("percent", percent));
        bool ok = IsAuthenticated;
        if (ok)
        {
            double clamped = Math.Clamp(double.IsNaN(percent) ? 0 : percent, 0, 100);
            bool unlocked = clamped >= 100 && records.Unlock(achievementId, Now());
            if (!achievements.TryGetValue(achievementId, out var old) || clamped > old || unlocked)
            {
                achievements[achievementId] = Math.Max(clamped, old);
                Save();
            }
        }
        if (done != null) pending.Enqueue(() => done(ok));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool>? done = null)
    {
        Trace("score", ("board", leaderboardId), ("score", score));
        bool ok = IsAuthenticated;
        if (ok)
        {
            bool best = !bestScores.TryGetValue(leaderboardId, out var old) || score > old;
            if (best) bestScores[leaderboardId] = score;
            if (records.AddScore(leaderboardId, score, Now()) || best) Save();
        }
        if (done != null) pending.Enqueue(() => done(ok));
    }

    public void ShowLeaderboard(string leaderboardId)
    {
        Trace("show-leaderboard", ("board", leaderboardId));
        if (!GameDrawsViews) ViewRequested?.Invoke("leaderboard", leaderboardId);
    }

    public void ShowAchievements()
    {
        Trace("show-achievements");
        if (!GameDrawsViews) ViewRequested?.Invoke("achievements", null);
    }

    public void SignOut()
    {
        Trace("sign-out");
        IsAuthenticated = false;
    }

    /// <summary>Delivers the answers queued before this frame (called once per frame before the step).</summary>
    public void Deliver()
    {
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var a = pending.Dequeue();
            try { a(); }
            catch (Exception ex)
            {
                if (Runtime.HasCurrent) Runtime.Current.ReportFault(ex, "game service callback");
                else throw;
            }
        }
    }

    private static void Trace(string action, params (string key, object? value)[] more)
    {
        if (!Runtime.HasCurrent) return;
        var fields = new (string, object?)[more.Length + 1];
        fields[0] = ("action", action);
        more.CopyTo(fields, 1);
        Runtime.Current.Trace?.Write("gameservice", fields);
    }

    /// <summary>
    /// Reads the file; a damaged one is moved aside as <c>gameservice.json.damaged-&lt;time&gt;</c> and the last good
    /// one (<c>gameservice.json.bak</c>) is tried, and only then does the service start empty; either way with one
    /// warning line.
    /// </summary>
    private void Load()
    {
        var read = StoredFile.Read(FilePath, BackupPath, text => TryLoad(text, out var why) ? null : why);
        MovedAside = read.MovedAside;
        if (read.From is StoredSource.None or StoredSource.File) return;
        string what = read.Why == null ? $"{FilePath} is missing"
            : $"{FilePath} cannot be read ({read.Why})" + (MovedAside != null ? $" and was moved to {Path.GetFileName(MovedAside)}" : "");
        if (read.From == StoredSource.Backup)
        {
            warn($"warning: {what}; the local game service's records were restored from {Path.GetFileName(BackupPath)}.");
            return;
        }
        warn($"warning: {what}" + (read.BackupDamaged ? $" and {Path.GetFileName(BackupPath)} is damaged too" : "") + "; the local game service starts empty.");
    }

    /// <summary>Takes the records of a file's text; false (and the service empty) when the text is damaged, with why.</summary>
    private bool TryLoad(string text, out string? why)
    {
        why = null;
        try
        {
            var root = JsonNode.Parse(text) as JsonObject;
            if (root?["achievements"] is JsonObject a)
                foreach (var (k, v) in a)
                {
                    if (v is not JsonValue jv || !jv.TryGetValue<double>(out var d)) continue;
                    // A number out of range (1e400) reads as infinity, which no later save could write.
                    if (!double.IsFinite(d)) throw new FormatException($"the achievement \"{k}\" holds {v.ToJsonString()}, which is out of range");
                    achievements[k] = d;
                }
            if (root?["bestScores"] is JsonObject s)
                foreach (var (k, v) in s) if (v is JsonValue jv && jv.TryGetValue<long>(out var l)) bestScores[k] = l;
            if (root != null) records.ReadFrom(root);
            return true;
        }
        // A duplicate name ({"a":1,"a":2}) is an ArgumentException from the parsed object; any of these means the
        // text is damaged.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or ArgumentException or OverflowException)
        {
            why = ex.Message;
            achievements.Clear();
            bestScores.Clear();
            records.Clear();
            return false;
        }
    }

    /// <summary>The values are copied here; with <see cref="Saves"/> the text is made and written on the save thread.</summary>
    private void Save()
    {
        var a = achievements.ToArray();
        var b = bestScores.ToArray();
        var r = records.Copy();
        if (Saves != null) Saves.Enqueue(FilePath, () => Write(Text(a, b, r)));
        else Write(Text(a, b, r));
    }

    private static string Text(KeyValuePair<string, double>[] achievements, KeyValuePair<string, long>[] bestScores, GameRecords records)
    {
        var root = new JsonObject
        {
            ["achievements"] = new JsonObject(achievements.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
            ["bestScores"] = new JsonObject(bestScores.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
        };
        records.WriteTo(root);
        return root.ToJsonString(TextOptions);
    }

    private static readonly JsonSerializerOptions TextOptions = new() { WriteIndented = true };

    /// <summary>Where saves are written, off the game's thread; none: each save is written at once.</summary>
    public SaveQueue? Saves { get; set; }

    private void Write(string text)
    {
        try { AtomicFile.WriteAllText(FilePath, text, BackupPath); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"warning: could not write {FilePath}: {ex.Message}");
        }
    }
}
