using System.Globalization;
using System.Text.Json.Nodes;

namespace Pomu.Platform;

/// <summary>
/// What a local game service keeps for its views: per leaderboard the ten best distinct scores reported, each with
/// the time it was first reported, and per achievement the time it was first completed. As JSON:
/// <code>"topScores":{"board":[{"score":1200,"at":"2026-12-24T03:00:00+00:00"}]},"unlockedAt":{"id":"2026-12-24T03:00:00+00:00"}</code>
/// </summary>
public sealed class GameRecords
{
    public const int Kept = 10;
    private readonly SortedDictionary<string, List<ScoreRecord>> scores = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, DateTimeOffset> unlocked = new(StringComparer.Ordinal);

    public IReadOnlyList<ScoreRecord> TopScores(string leaderboardId) =>
        scores.TryGetValue(leaderboardId, out var list) ? list : Array.Empty<ScoreRecord>();

    public DateTimeOffset? UnlockedAt(string achievementId) => unlocked.TryGetValue(achievementId, out var at) ? at : null;

    /// <summary>Adds a reported score; one the list already holds, or one below its ten, changes nothing. Whether the list changed.</summary>
    public bool AddScore(string leaderboardId, long score, DateTimeOffset at)
    {
        if (!scores.TryGetValue(leaderboardId, out var list)) scores[leaderboardId] = list = new List<ScoreRecord>();
        if (list.Exists(r => r.Score == score)) return false;
        if (list.Count >= Kept && score <= list[^1].Score) return false;
        int i = list.FindIndex(r => r.Score < score);
        list.Insert(i < 0 ? list.Count : i, new ScoreRecord(score, at));
        if (list.Count > Kept) list.RemoveAt(list.Count - 1);
        return true;
    }

    /// <summary>Marks the achievement completed at <paramref name="at"/> unless it already was. Whether it was new.</summary>
    public bool Unlock(string achievementId, DateTimeOffset at) => unlocked.TryAdd(achievementId, at);

    /// <summary>A copy of the records now, for writing on another thread while these go on changing.</summary>
    public GameRecords Copy()
    {
        var copy = new GameRecords();
        foreach (var (board, list) in scores) copy.scores[board] = [.. list];
        foreach (var (id, at) in unlocked) copy.unlocked[id] = at;
        return copy;
    }

    public void Clear()
    {
        scores.Clear();
        unlocked.Clear();
    }

    /// <summary>Writes the records into <paramref name="root"/> as "topScores" and "unlockedAt".</summary>
    public void WriteTo(JsonObject root)
    {
        var top = new JsonObject();
        foreach (var (board, list) in scores)
            top[board] = new JsonArray(list.Select(r => (JsonNode?)new JsonObject { ["score"] = r.Score, ["at"] = Time(r.At) }).ToArray());
        root["topScores"] = top;
        root["unlockedAt"] = new JsonObject(unlocked.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(Time(kv.Value)))));
    }

    /// <summary>Reads "topScores" and "unlockedAt" from <paramref name="root"/> (either may be missing); a value of the wrong kind is a <see cref="FormatException"/>.</summary>
    public void ReadFrom(JsonObject root)
    {
        if (root["topScores"] is JsonObject top)
            foreach (var (board, node) in top)
            {
                if (node is not JsonArray list) throw new FormatException($"the scores of \"{board}\" are not a list");
                foreach (var item in list)
                {
                    if (item is not JsonObject o || o["score"] is not JsonValue s || !s.TryGetValue<long>(out var score) || ParseTime(o["at"]) is not DateTimeOffset at)
                        throw new FormatException($"a score of \"{board}\" is not {{\"score\":n,\"at\":time}}");
                    AddScore(board, score, at);
                }
            }
        else if (root["topScores"] != null) throw new FormatException("\"topScores\" is not an object");
        if (root["unlockedAt"] is JsonObject times)
            foreach (var (id, node) in times)
                Unlock(id, ParseTime(node) ?? throw new FormatException($"the unlock time of \"{id}\" is not a time"));
        else if (root["unlockedAt"] != null) throw new FormatException("\"unlockedAt\" is not an object");
    }

    private static string Time(DateTimeOffset t) => t.ToString("o", CultureInfo.InvariantCulture);

    private static DateTimeOffset? ParseTime(JsonNode? node) =>
        node is JsonValue v && v.TryGetValue<string>(out var text)
        && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t : null;
}
