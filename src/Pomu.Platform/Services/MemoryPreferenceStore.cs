using System.Text.Json;
using System.Text.Json.Serialization;

namespace Pomu.Platform;

/// <summary>A preference store in memory, optionally backed by a JSON file in the same format as the desktop's.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly SortedDictionary<string, int> ints = new(StringComparer.Ordinal);
    protected readonly SortedDictionary<string, float> floats = new(StringComparer.Ordinal);
    protected readonly SortedDictionary<string, string> strings = new(StringComparer.Ordinal);

    /// <summary>Every write, in order: (key, value as stored), while <see cref="RecordWrites"/> is on (tests).</summary>
    public List<(string key, object value)> Writes { get; } = new();
    /// <summary>Keep every write in <see cref="Writes"/>; on by default, off for a long-running store.</summary>
    public bool RecordWrites { get; set; } = true;
    public int SaveCount { get; private set; }
    /// <summary>Something changed since the contents were last loaded or saved (<see cref="MarkClean"/>).</summary>
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int d = 0) => ints.TryGetValue(key, out var v) ? v : d;
    public float GetFloat(string key, float d = 0f) => floats.TryGetValue(key, out var v) ? v : d;
    public string GetString(string key, string d = "") => strings.TryGetValue(key, out var v) ? v : d;

    public void SetInt(string key, int value)
    {
        bool same = ints.TryGetValue(key, out var old) && old == value;
        Remove(key);
        ints[key] = value;
        Wrote(key, value, same);
    }

    /// <summary>Stores a float; a value that is not a finite number (NaN, ±∞) is stored as 0, which every reader can keep.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        bool same = floats.TryGetValue(key, out var old) && old.Equals(value);
        Remove(key);
        floats[key] = value;
        Wrote(key, value, same);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        bool same = strings.TryGetValue(key, out var old) && string.Equals(old, value, StringComparison.Ordinal);
        Remove(key);
        strings[key] = value;
        Wrote(key, value, same);
    }

    /// <summary>A write of the value the key already held, of the same kind, leaves the store as clean as it was.</summary>
    private void Wrote(string key, object value, bool same)
    {
        if (!same) IsDirty = true;
        if (RecordWrites) Writes.Add((key, value));
    }

    /// <summary>The contents now match what is stored.</summary>
    protected void MarkClean() => IsDirty = false;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public void DeleteKey(string key) { if (HasKey(key)) { Remove(key); IsDirty = true; } }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); IsDirty = true; }

    private void Remove(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }

    public virtual void Save() => SaveCount++;

    /// <summary>The values of the store's backup (the desktop's last good file), which <see cref="RestoreString"/> takes from; none by default.</summary>
    public MemoryPreferenceStore? Backup { get; set; }

    private readonly List<string> damagedKeys = new();
    /// <summary>The keys whose texts the game could not read, in the order told, each once.</summary>
    public IReadOnlyList<string> DamagedKeys => damagedKeys;

    public bool RestoreString(string key, Func<string, bool> readable)
    {
        if (damagedKeys.Contains(key)) return false;
        damagedKeys.Add(key);
        string? kept = null;
        bool restored = Backup != null && Backup.strings.TryGetValue(key, out kept) && readable(kept);
        // Told first, so that a file store keeps the damaged file aside before the value changes.
        Damaged(key, restored);
        if (Runtime.HasCurrent) Runtime.Current.Trace?.Write("prefs.damaged", ("key", key), ("restored", restored));
        if (restored) SetString(key, kept!);
        return restored;
    }

    /// <summary>A key's text was found unreadable (<see cref="RestoreString"/>); <paramref name="restored"/>: the backup's value is taken next.</summary>
    protected virtual void Damaged(string key, bool restored) { }

    /// <summary>The store as the JSON document of the preference file: {"int":{},"float":{},"string":{}}.</summary>
    public string ToJson() => Snapshot()();

    /// <summary>
    /// A copy of the values now, which makes the same text as <see cref="ToJson"/> when called, on any thread: a save
    /// copies on the game's thread and leaves the text to the save thread.
    /// </summary>
    public Func<string> Snapshot()
    {
        var doc = new PrefsDocument { Int = new(ints), Float = new(floats), String = new(strings!) };
        return () => JsonSerializer.Serialize(doc, PrefsJson.Default.PrefsDocument);
    }

    /// <summary>Replaces the contents with a parsed document; false (and unchanged) when the text is not one.</summary>
    public bool TryLoadJson(string json)
    {
        PrefsDocument? doc;
        try { doc = JsonSerializer.Deserialize(json, PrefsJson.Default.PrefsDocument); }
        catch (JsonException) { return false; }
        if (doc == null) return false;
        DeleteAll();
        foreach (var (k, v) in doc.Int ?? new()) ints[k] = v;
        foreach (var (k, v) in doc.Float ?? new()) floats[k] = float.IsFinite(v) ? v : 0f;
        foreach (var (k, v) in doc.String ?? new()) strings[k] = v ?? "";
        IsDirty = false;
        return true;
    }
}

internal sealed class PrefsDocument
{
    public SortedDictionary<string, int>? Int { get; set; }
    public SortedDictionary<string, float>? Float { get; set; }
    public SortedDictionary<string, string?>? String { get; set; }
}

/// <summary>
/// The preference file's reader and writer, made when the game is built: reading and writing it makes no code while
/// the game runs.
/// </summary>
[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PrefsDocument))]
internal sealed partial class PrefsJson : JsonSerializerContext;
