using System.Numerics;
using System.Text.Json;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Scripted pointer and keys from JSON lines: <c>{"t":1.25,"type":"down","x":0.5,"y":0.4}</c> (<c>down</c>,
/// <c>move</c>, <c>up</c>; x and y are fractions of the screen from the bottom-left),
/// <c>{"t":3,"type":"wheel","x":0.5,"y":0.5,"dy":-2}</c> (the pointer moved there and the wheel turned dy notches,
/// positive up) and <c>{"t":9,"type":"key","key":"Escape"}</c> (a tap of the key); t is unscaled seconds from the
/// run's first frame, in the window as headless, so a script meets the game at the same moments at any frame rate.
/// Every pointer event of a frame reaches the game as a point of the pointer's path at its own time.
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

    /// <summary>
    /// Reads a script (opened and read as <see cref="ScriptFile"/> says); a bad line throws a
    /// <see cref="FormatException"/> naming the file and line in one sentence.
    /// </summary>
    public static ScriptedInput Load(string file)
    {
        var list = new List<Event>();
        int n = 0;
        foreach (var raw in ScriptFile.ReadLines(file))
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            try { list.Add(ParseLine(line)); }
            catch (FormatException ex) { throw new FormatException($"{file} line {n}: {ex.Message}"); }
        }
        list.Sort((a, b) => a.T.CompareTo(b.T));
        return new ScriptedInput(list);
    }

    /// <summary>One line of a script; a bad one throws a <see cref="FormatException"/> saying what is wrong.</summary>
    public static Event ParseLine(string line)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException ex) { throw new FormatException($"it is not valid JSON (at character {(ex.BytePositionInLine ?? 0) + 1})"); }
        // Half of a surrogate pair cannot be transcoded for the JSON reader: a line holding one is no JSON.
        catch (ArgumentException) { throw new FormatException("it is not valid JSON (it holds a lone surrogate, which is not text)"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("each line must be a JSON object");
            double t = Number(root, "t");
            if (t < 0) throw new FormatException("\"t\" must be zero or more");
            var type = Text(root, "type");
            switch (type)
            {
                case "down" or "move" or "up":
                    return new Event(t, type, Fraction(root, "x"), Fraction(root, "y"), Key.None);
                case "wheel":
                    return new Event(t, type, Fraction(root, "x"), Fraction(root, "y"), Key.None, (float)Number(root, "dy"));
                case "key":
                    var name = Text(root, "key");
                    if (KeyNamed(name) is not Key key)
                        throw new FormatException($"unknown key \"{name}\" (known: {string.Join(", ", Enum.GetNames<Key>().Skip(1))})");
                    return new Event(t, type, 0, 0, key);
                default:
                    throw new FormatException($"unknown type \"{type}\" (down, move, up, wheel or key)");
            }
        }
    }

    private static JsonElement Member(JsonElement obj, string name)
    {
        JsonElement value;
        // Looking a name up compares it with every name of the line, and a name that escapes half of a surrogate pair
        // ("\uD800") cannot be read as text.
        try { if (obj.TryGetProperty(name, out value)) return value; }
        catch (InvalidOperationException) { throw new FormatException("a name on the line holds a lone surrogate escape, which is not text"); }
        throw new FormatException($"the line lacks \"{name}\"");
    }

    /// <summary>A finite number (1e400 reads as infinity, a time that never comes).</summary>
    private static double Number(JsonElement obj, string name)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.Number) throw new FormatException($"\"{name}\" must be a number, not {value.GetRawText()}");
        double d = value.GetDouble();
        if (!double.IsFinite(d)) throw new FormatException($"\"{name}\" must be a finite number, not {value.GetRawText()}");
        return d;
    }

    private static float Fraction(JsonElement obj, string name)
    {
        double d = Number(obj, name);
        if (d is < 0 or > 1) throw new FormatException($"\"{name}\" must be from 0 to 1 (a fraction of the screen), not {d.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    private static string Text(JsonElement obj, string name)
    {
        var value = Member(obj, name);
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{name}\" must be a text, not {value.GetRawText()}");
        try { return value.GetString() ?? ""; }
        catch (InvalidOperationException) { throw new FormatException($"\"{name}\" holds a lone surrogate escape, which is not text"); }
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

    /// <summary>The run's unscaled time at which the script's time is 0: the time of the first frame it is applied to.</summary>
    public double Origin { get; private set; } = double.NaN;

    /// <summary>Feeds the events due by <paramref name="time"/> (unscaled run time) to the input, for a screen of the given size.</summary>
    public void Apply(InputState input, double time, int width, int height)
    {
        if (double.IsNaN(Origin)) Origin = time;
        while (next < events.Count && events[next].T + Origin <= time + 1e-9)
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
            input.SetMouse(position, button, e.T + Origin);
            if (e.Type == "wheel") input.AddScroll(e.Dy);
            Trace?.Write("input", ("type", e.Type), ("x", position.X), ("y", position.Y));
        }
    }

    /// <summary>Where each applied event is written ("input" lines, pointer in screen pixels from the bottom-left).</summary>
    public ITraceSink? Trace { get; set; }

    /// <summary>Every event has been applied.</summary>
    public bool Done => next >= events.Count;
}
