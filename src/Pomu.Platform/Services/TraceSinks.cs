using System.Numerics;
using System.Text.Json;

namespace Pomu.Platform;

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
