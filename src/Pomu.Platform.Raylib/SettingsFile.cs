using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop's own settings, <c>&lt;data&gt;/settings.json</c> beside the preference file (and out of the preference
/// store's reach): the window's size, position and full-screen state, and the language the player chose.
/// <code>{"format":"pomunade-settings","version":1,"language":"","window":{"x":80,"y":60,"width":1136,"height":640,"fullscreen":false}}</code>
/// Written atomically (see <see cref="AtomicFile"/>). A file that is damaged, or is not ours (another format, a
/// value of the wrong kind), is moved aside as <c>settings.json.damaged-&lt;time&gt;</c> with one warning, and the
/// defaults are used; it never stops the game. A missing file is a first run: defaults, no warning.
/// </summary>
public sealed class SettingsFile : ISettingsStore
{
    public const string FileName = "settings.json";
    public const string Format = "pomunade-settings";
    public const int Version = 1;

    /// <summary>The window's place: its top-left corner on the desktop, its size in screen coordinates, full screen or not.</summary>
    public readonly record struct WindowPlace(int X, int Y, int Width, int Height, bool Fullscreen);

    private readonly Action<string> warn;
    private bool saveFailing;
    /// <summary>What the file holds as far as this run knows (read at load or last written); none when it holds nothing of ours.</summary>
    private volatile string? written;

    public SettingsFile(string folder, string systemLanguage, Action<string>? warn = null)
    {
        FilePath = Path.Combine(folder, FileName);
        SystemLanguage = systemLanguage;
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
        Load();
    }

    public string FilePath { get; }
    public string SystemLanguage { get; }

    private string language = "";

    /// <summary>"" (the system's), "ja" or "en"; setting it tells <see cref="LanguageApplied"/> the run's new language.</summary>
    public string Language
    {
        get => language;
        set
        {
            language = value ?? "";
            LanguageApplied?.Invoke(LanguageNames.Of(language, SystemLanguage));
        }
    }

    /// <summary>The host's way to make a new choice the run's language (the device's).</summary>
    public Action<string>? LanguageApplied { get; set; }

    /// <summary>Where the window stood when the game last ended, or none.</summary>
    public WindowPlace? Window { get; set; }

    /// <summary>Where a damaged or foreign file was moved at load, or null.</summary>
    public string? MovedAside { get; private set; }

    /// <summary>The run's language by its English name: <paramref name="option"/> (<c>--lang</c>) if given, else the choice, else the system's.</summary>
    public string RunLanguage(string? option) =>
        !string.IsNullOrWhiteSpace(option) ? DesktopDevice.LanguageName(option) : Language.Length > 0 ? DesktopDevice.LanguageName(Language) : SystemLanguage;

    private void Load()
    {
        var read = StoredFile.Read(FilePath, null, text =>
        {
            try
            {
                Read(text);
                written = ToJson();
                return null;
            }
            catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                language = "";
                Window = null;
                return ex.Message;
            }
        });
        MovedAside = read.MovedAside;
        if (read.Damaged)
        {
            string where = MovedAside != null ? $" (moved to {Path.GetFileName(MovedAside)})" : "";
            warn($"warning: {FilePath} is damaged or not a settings file of this game{where}: {read.Why}; the default settings are used.");
        }
        else if (read.Why != null) warn($"warning: {FilePath} cannot be read ({read.Why}); the default settings are used.");
    }

    private void Read(string text)
    {
        if (JsonNode.Parse(text) is not JsonObject root) throw new FormatException("it does not hold a JSON object");
        if (root["format"]?.GetValueKind() != JsonValueKind.String || root["format"]!.GetValue<string>() != Format)
            throw new FormatException($"its \"format\" is not \"{Format}\"");
        if (root["version"] is not JsonValue v || !v.TryGetValue<int>(out int version) || version < 1)
            throw new FormatException("its \"version\" is not a whole number from 1");
        if (version > Version) throw new FormatException($"it is of version {version}, newer than this game's {Version}");
        var chosen = root["language"];
        if (chosen != null)
        {
            var code = chosen.GetValueKind() == JsonValueKind.String ? chosen.GetValue<string>() : null;
            if (code is not ("" or "ja" or "en")) throw new FormatException("its \"language\" is not \"\", \"ja\" or \"en\"");
            language = code;
        }
        if (root["window"] is JsonObject w)
        {
            Window = new WindowPlace(Int(w, "x", -100_000, 100_000), Int(w, "y", -100_000, 100_000),
                Int(w, "width", 64, 16384), Int(w, "height", 64, 16384),
                w["fullscreen"]?.GetValueKind() switch
                {
                    JsonValueKind.True => true,
                    JsonValueKind.False => false,
                    _ => throw new FormatException("its \"window\" lacks \"fullscreen\" as true or false"),
                });
        }
        else if (root["window"] != null) throw new FormatException("its \"window\" is not an object");
    }

    private static int Int(JsonObject o, string name, int min, int max)
    {
        if (o[name] is not JsonValue v || !v.TryGetValue<int>(out int i) || i < min || i > max)
            throw new FormatException($"its \"window\" lacks \"{name}\" as a whole number from {min} to {max}");
        return i;
    }

    public string ToJson()
    {
        var root = new JsonObject { ["format"] = Format, ["version"] = Version, ["language"] = Language };
        if (Window is WindowPlace w)
            root["window"] = new JsonObject { ["x"] = w.X, ["y"] = w.Y, ["width"] = w.Width, ["height"] = w.Height, ["fullscreen"] = w.Fullscreen };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Writes the file when the settings differ from what it holds (a run that changed nothing writes nothing); a
    /// failure is one warning (further ones stay quiet until a save succeeds).
    /// </summary>
    public void Save()
    {
        var json = ToJson();
        if (json == written) return;
        if (written == null && Language.Length == 0 && Window == null) return; // nothing to keep yet
        written = json;
        if (Saves != null) Saves.Enqueue(FilePath, () => Write(json));
        else Write(json);
    }

    /// <summary>Where saves are written, off the game's thread; none: each save is written at once.</summary>
    public SaveQueue? Saves { get; set; }

    private void Write(string json)
    {
        try
        {
            AtomicFile.WriteAllText(FilePath, json);
            saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The next save writes again, whatever it holds.
            written = null;
            if (saveFailing) return;
            saveFailing = true;
            warn($"warning: the settings cannot be saved to {FilePath} ({ex.Message}).");
        }
    }
}
