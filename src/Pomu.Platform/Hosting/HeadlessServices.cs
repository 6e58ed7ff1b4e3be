using System.Numerics;
using System.Text.Json;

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

    public void SetInt(string key, int value) { Remove(key); ints[key] = value; Wrote(key, value); }

    /// <summary>Stores a float; a value that is not a finite number (NaN, ±∞) is stored as 0, which every reader can keep.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) value = 0f;
        Remove(key);
        floats[key] = value;
        Wrote(key, value);
    }

    public void SetString(string key, string value) { Remove(key); strings[key] = value ?? ""; Wrote(key, value ?? ""); }

    private void Wrote(string key, object value)
    {
        IsDirty = true;
        if (RecordWrites) Writes.Add((key, value));
    }

    /// <summary>The contents now match what is stored.</summary>
    protected void MarkClean() => IsDirty = false;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    public void DeleteKey(string key) { if (HasKey(key)) { Remove(key); IsDirty = true; } }
    public void DeleteAll() { ints.Clear(); floats.Clear(); strings.Clear(); IsDirty = true; }

    private void Remove(string key) { ints.Remove(key); floats.Remove(key); strings.Remove(key); }

    public virtual void Save() => SaveCount++;

    /// <summary>The store as the JSON document of the preference file: {"int":{},"float":{},"string":{}}.</summary>
    public string ToJson() => JsonSerializer.Serialize(new PrefsDocument { Int = new(ints), Float = new(floats), String = new(strings!) }, PrefsDocument.Options);

    /// <summary>Replaces the contents with a parsed document; false (and unchanged) when the text is not one.</summary>
    public bool TryLoadJson(string json)
    {
        PrefsDocument? doc;
        try { doc = JsonSerializer.Deserialize<PrefsDocument>(json, PrefsDocument.Options); }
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
    public static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };
    public SortedDictionary<string, int>? Int { get; set; }
    public SortedDictionary<string, float>? Float { get; set; }
    public SortedDictionary<string, string?>? String { get; set; }
}

/// <summary>A device whose facts the test sets.</summary>
public sealed class HeadlessDevice : IDevice
{
    public string SystemLanguage { get; set; } = "English";
    public string Model { get; set; } = "Headless";
    public bool IsTouchPlatform { get; set; }
    public bool IsDevelopmentBuild { get; set; }
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "pomunade-headless");
    public List<string> OpenedUrls { get; } = new();
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return true; }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
    public string Clipboard { get; set; } = "";
}

/// <summary>A game service with scripted answers, recording every report. Callbacks arrive on the next frame.</summary>
public sealed class ScriptedGameService : IGameService
{
    private readonly Queue<Action> pending = new();
    public bool AuthenticationSucceeds { get; set; } = true;
    public bool ReportsSucceed { get; set; } = true;
    public bool IsAuthenticated { get; private set; }
    public string LocalUserName { get; set; } = "Player";
    public bool Activated { get; private set; }
    public List<string> Reports { get; } = new();

    public void Activate() { Activated = true; Reports.Add("activate"); }
    public void Authenticate(Action<bool> done)
    {
        Reports.Add("authenticate");
        bool ok = AuthenticationSucceeds;
        pending.Enqueue(() => { IsAuthenticated = ok; done(ok); });
    }
    public void ReportProgress(string id, double percent, Action<bool>? done = null)
    {
        Reports.Add($"achievement {id} {percent}");
        bool ok = ReportsSucceed && IsAuthenticated;
        if (done != null) pending.Enqueue(() => done(ok));
    }
    public void ReportScore(long score, string board, Action<bool>? done = null)
    {
        Reports.Add($"score {board} {score}");
        bool ok = ReportsSucceed && IsAuthenticated;
        if (done != null) pending.Enqueue(() => done(ok));
    }
    public void ShowLeaderboard(string board) => Reports.Add($"show-leaderboard {board}");
    public void ShowAchievements() => Reports.Add("show-achievements");
    public void SignOut() { IsAuthenticated = false; Reports.Add("sign-out"); }

    /// <summary>Delivers the answers queued before this frame.</summary>
    public void Deliver()
    {
        int n = pending.Count;
        for (int i = 0; i < n; i++) pending.Dequeue()();
    }
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string? file, string text, string url)> Shared { get; } = new();
    public void Share(string? filePath, string text, string url) => Shared.Add((filePath, text, url));
}

public sealed class RecordingLog : ILogSink
{
    public List<string> Lines { get; } = new();
    public bool EchoToStderr { get; set; }
    public void Write(string line)
    {
        Lines.Add(line);
        if (EchoToStderr) Console.Error.WriteLine(line);
    }
}

/// <summary>One thing the headless audio did, with the game and unscaled time of the frame.</summary>
public readonly record struct AudioEvent(double GameTime, double UnscaledTime, string Kind, string? Clip, float Volume, float Pitch, bool Loop, string? Group, float Position, GameObject? Source)
{
    public override string ToString() => $"{GameTime:0.###} {Kind} {Clip} vol={Volume:0.###} pitch={Pitch:0.###} at={Position:0.###}";
}

/// <summary>
/// Audio without a device: records every play, one-shot, stop and level change. A source plays until its clip's
/// length (divided by its pitch) has passed in unscaled time, or for ever when it loops.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    private sealed class Voice { public AudioClip Clip = null!; public double StartedAt; public float StartPos; public bool Playing; public float Pitch = 1; }
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private Func<double> gameTime = () => 0, clock = () => 0;

    public List<AudioEvent> Events { get; } = new();
    public bool IsReady => true;

    internal void Bind(Func<double> game, Func<double> unscaled) { gameTime = game; clock = unscaled; }

    private void Record(string kind, AudioSource s, AudioClip? clip, float pos) =>
        Events.Add(new AudioEvent(gameTime(), clock(), kind, clip?.Path, s.Volume, s.Pitch, s.Loop, s.OutputAudioMixerGroup?.Name, pos, s.GameObject));

    public void Play(AudioSource s, float startAt)
    {
        if (s.Clip == null) return;
        voices[s] = new Voice { Clip = s.Clip, StartedAt = clock(), StartPos = startAt, Playing = true, Pitch = s.Pitch };
        Record("play", s, s.Clip, startAt);
    }

    public void PlayOneShot(AudioSource s, AudioClip clip, float volumeScale) => Record("oneshot", s, clip, 0);

    public void Stop(AudioSource s)
    {
        bool was = voices.TryGetValue(s, out var v) && v.Playing;
        voices.Remove(s);
        Record(was ? "stop" : "stop-idle", s, s.Clip, 0);
    }

    public bool IsPlaying(AudioSource s)
    {
        if (!voices.TryGetValue(s, out var v) || !v.Playing) return false;
        if (s.Loop || v.Clip.Length <= 0) return true;
        return Position(s, v) < v.Clip.Length;
    }

    private float Position(AudioSource s, Voice v)
    {
        double p = v.StartPos + (clock() - v.StartedAt) * s.Pitch;
        if (s.Loop && v.Clip.Length > 0) p %= v.Clip.Length;
        return (float)p;
    }

    public float GetTime(AudioSource s) => voices.TryGetValue(s, out var v) ? Position(s, v) : 0;

    public void Seek(AudioSource s, float seconds)
    {
        if (!voices.TryGetValue(s, out var v)) return;
        v.StartPos = seconds;
        v.StartedAt = clock();
        Record("seek", s, v.Clip, seconds);
    }

    public List<(double time, string name, float db)> Levels { get; } = new();
    public void LevelChanged(string parameter, float decibels) => Levels.Add((gameTime(), parameter, decibels));
    public void Update(Runtime runtime) { }
    public void Release(AudioSource s) => voices.Remove(s);
    public void Shutdown() => voices.Clear();
}

/// <summary>Trace lines kept in memory (also as JSON).</summary>
public sealed class MemoryTrace : ITraceSink
{
    private readonly Func<double> time;
    public MemoryTrace(Func<double> time) { this.time = time; }
    public List<string> Lines { get; } = new();
    public void Write(string evt, params (string key, object? value)[] fields) => Lines.Add(TraceFormat.Line(time(), evt, fields));
}

/// <summary>
/// Trace lines written to a file (or any writer), one JSON object per line. The trace is a diagnostic: a write that
/// fails (a full disk) is one warning, and the trace stops there while the game goes on.
/// </summary>
public sealed class WriterTrace : ITraceSink, IDisposable
{
    private readonly TextWriter writer;
    private readonly Func<double> time;
    private readonly Action<string> warn;
    private bool failed;

    public WriterTrace(TextWriter writer, Func<double> time) : this(writer, time, null) { }

    /// <param name="writer">Where the lines go; the trace owns it.</param>
    /// <param name="time">The game time each line is stamped with.</param>
    /// <param name="warn">Where the one warning of a failed write goes (stderr when none).</param>
    public WriterTrace(TextWriter writer, Func<double> time, Action<string>? warn)
    {
        this.writer = writer;
        this.time = time;
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
    }

    /// <summary>A write failed; nothing more is written.</summary>
    public bool Failed => failed;

    public void Write(string evt, params (string key, object? value)[] fields)
    {
        if (failed) return;
        try
        {
            writer.WriteLine(TraceFormat.Line(time(), evt, fields));
            writer.Flush();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            failed = true;
            warn($"warning: the trace cannot be written ({ex.Message}); tracing stops, the game goes on.");
        }
    }

    public void Dispose()
    {
        // Closing flushes what is buffered, which fails again on a full disk; that was said already.
        try { writer.Dispose(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}

public static class TraceFormat
{
    // Trace files are read by people and scripts, never embedded in a page: keep Japanese and symbols as they are.
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>{"t":1.25,"event":"scene","name":"title"}: t is the game time in seconds.</summary>
    public static string Line(double t, string evt, (string key, object? value)[] fields)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(t, 4));
            w.WriteString("event", evt);
            foreach (var (k, v) in fields)
            {
                switch (v)
                {
                    case null: w.WriteNull(k); break;
                    case string s: w.WriteString(k, s); break;
                    case bool b: w.WriteBoolean(k, b); break;
                    case int i: w.WriteNumber(k, i); break;
                    case long l: w.WriteNumber(k, l); break;
                    case float f when !float.IsFinite(f): w.WriteString(k, f.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case double d when !double.IsFinite(d): w.WriteString(k, d.ToString(System.Globalization.CultureInfo.InvariantCulture)); break;
                    case float f: w.WriteNumber(k, Math.Round(f, 4)); break;
                    case double d: w.WriteNumber(k, Math.Round(d, 4)); break;
                    case Vector2 p: w.WriteStartArray(k); w.WriteNumberValue(p.X); w.WriteNumberValue(p.Y); w.WriteEndArray(); break;
                    default: w.WriteString(k, v.ToString()); break;
                }
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
