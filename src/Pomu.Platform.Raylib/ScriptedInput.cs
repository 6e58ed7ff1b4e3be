using System.Numerics;
using System.Text.Json;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Scripted pointer and keys from JSON lines: <c>{"t":1.25,"type":"down","x":0.5,"y":0.4}</c> (<c>down</c>,
/// <c>move</c>, <c>up</c>; x and y are fractions of the screen from the bottom-left),
/// <c>{"t":3,"type":"wheel","x":0.5,"y":0.5,"dy":-2}</c> (the pointer moved there and the wheel turned dy notches,
/// positive up) and <c>{"t":9,"type":"key","key":"Escape"}</c> (a tap of the key); t is unscaled seconds from the start.
/// Blank lines and lines starting with # are skipped.
/// </summary>
public sealed class ScriptedInput
{
    public readonly record struct Event(double T, string Type, float X, float Y, Key Key, float Dy = 0);

    private readonly List<Event> events;
    private int next;
    private Vector2 position;
    private bool button;

    private ScriptedInput(List<Event> events) { this.events = events; }

    public IReadOnlyList<Event> Events => events;

    /// <summary>Reads a script; a bad line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static ScriptedInput Load(string file)
    {
        var list = new List<Event>();
        int n = 0;
        foreach (var raw in File.ReadLines(file))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { list.Add(ParseLine(line)); }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
            {
                throw new FormatException($"{file} line {n}: {ex.Message}");
            }
        }
        list.Sort((a, b) => a.T.CompareTo(b.T));
        return new ScriptedInput(list);
    }

    public static Event ParseLine(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
        double t = root.GetProperty("t").GetDouble();
        if (t < 0 || double.IsNaN(t)) throw new FormatException("\"t\" must be zero or more");
        var type = root.GetProperty("type").GetString() ?? "";
        switch (type)
        {
            case "down" or "move" or "up":
                float x = (float)root.GetProperty("x").GetDouble(), y = (float)root.GetProperty("y").GetDouble();
                return new Event(t, type, x, y, Key.None);
            case "wheel":
                float wx = (float)root.GetProperty("x").GetDouble(), wy = (float)root.GetProperty("y").GetDouble();
                float dy = (float)root.GetProperty("dy").GetDouble();
                if (!float.IsFinite(dy)) throw new FormatException("\"dy\" must be a number");
                return new Event(t, type, wx, wy, Key.None, dy);
            case "key":
                var name = root.GetProperty("key").GetString() ?? "";
                if (KeyNamed(name) is not Key key)
                    throw new FormatException($"unknown key \"{name}\" (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                return new Event(t, type, 0, 0, key);
            default:
                throw new FormatException($"unknown type \"{type}\" (down, move, up, wheel or key)");
        }
    }

    /// <summary>
    /// The key of that name (any case), or null. Only the names count: Enum.TryParse alone would also take numbers
    /// ("42", "3") and lists ("Escape,Back"), which are not keys a script means.
    /// </summary>
    private static Key? KeyNamed(string name)
    {
        foreach (var known in Enum.GetValues<Key>())
            if (known != Key.None && string.Equals(known.ToString(), name, StringComparison.OrdinalIgnoreCase)) return known;
        return null;
    }

    /// <summary>Feeds the events due by <paramref name="time"/> to the input, for a screen of the given size.</summary>
    public void Apply(InputState input, double time, int width, int height)
    {
        while (next < events.Count && events[next].T <= time + 1e-9)
        {
            var e = events[next++];
            if (e.Type == "key")
            {
                input.TapKey(e.Key);
                Trace?.Write("input", ("type", "key"), ("key", e.Key.ToString()));
                continue;
            }
            position = new Vector2(e.X * width, e.Y * height);
            button = e.Type switch { "down" => true, "up" => false, _ => button };
            input.SetMouse(position, button);
            if (e.Type == "wheel") input.AddScroll(e.Dy);
            Trace?.Write("input", ("type", e.Type), ("x", position.X), ("y", position.Y));
        }
    }

    /// <summary>Where each applied event is written ("input" lines, pointer in screen pixels from the bottom-left).</summary>
    public ITraceSink? Trace { get; set; }

    /// <summary>Every event has been applied.</summary>
    public bool Done => next >= events.Count;
}
