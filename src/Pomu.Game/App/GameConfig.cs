using System.Text.Json;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's configuration values, read from "Config/game.json" in the resources folder: the password and
/// key-derivation salt of the stored values, the game service's achievement and leaderboard identifiers, the share
/// links and the store page. Stored values can be read only with the password and salt they were written with.
/// </summary>
public sealed class GameConfig
{
    public const string RelativePath = "Config/game.json";

    /// <summary>The ten achievement keys; each needs an identifier in the file.</summary>
    public static readonly string[] AchievementKeys =
    [
        "achive_first", "achive_10", "achive_100", "achive_2man", "achive_5man",
        "achive_10man", "achive_10times", "achive_syogo_max", "achive_syogo_all", "achive_master",
    ];

    private static GameConfig? current;

    private GameConfig(string resourcesRoot, string filePath)
    {
        ResourcesRoot = resourcesRoot;
        FilePath = filePath;
    }

    public string ResourcesRoot { get; }
    public string FilePath { get; }
    public string EncryptionPassword { get; private init; } = "";
    public string EncryptionSalt { get; private init; } = "";
    public string LeaderboardId { get; private init; } = "";
    /// <summary>Achievement key ("achive_first", …) to the game service's identifier.</summary>
    public IReadOnlyDictionary<string, string> Achievements { get; private init; } = new Dictionary<string, string>();
    /// <summary>The link added to a shared result on a Japanese device.</summary>
    public string ShareLinkJapanese { get; private init; } = "";
    /// <summary>The link added to a shared result on any other device.</summary>
    public string ShareLinkOther { get; private init; } = "";
    /// <summary>The game's page in the store (the review button); empty means none.</summary>
    public string StorePage { get; private init; } = "";

    /// <summary>
    /// The configuration of the current run: the one given to <see cref="Use"/>, else the file of the run's
    /// resources folder, read on first use.
    /// </summary>
    public static GameConfig Current
    {
        get
        {
            var root = Path.GetFullPath(Resources.Root);
            if (current == null || current.ResourcesRoot != root) current = Load(root);
            return current;
        }
    }

    /// <summary>Makes a loaded configuration the one in use (the executable does this at start).</summary>
    public static void Use(GameConfig config) => current = config;

    /// <summary>Reads and checks "Config/game.json" under the resources folder; a missing or invalid file throws a <see cref="GameConfigException"/> naming it.</summary>
    public static GameConfig Load(string resourcesRoot)
    {
        resourcesRoot = Path.GetFullPath(resourcesRoot);
        var file = Path.Combine(resourcesRoot, "Config", "game.json");
        string json;
        try { json = File.ReadAllText(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new GameConfigException(file, File.Exists(file) ? "cannot be read: " + ex.Message : "is missing");
        }
        return Parse(json, resourcesRoot, file);
    }

    /// <summary>Reads the configuration from the text of a file; throws a <see cref="GameConfigException"/> naming <paramref name="file"/>.</summary>
    public static GameConfig Parse(string json, string resourcesRoot, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex) { throw new GameConfigException(file, "is not valid JSON: " + ex.Message); }
        // A text holding half of a surrogate pair cannot be read as JSON at all (the reader transcodes it to UTF-8 first).
        catch (ArgumentException) { throw new GameConfigException(file, "is not valid JSON: it holds a lone surrogate, which is not text"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new GameConfigException(file, "must hold a JSON object");
            var encryption = Section(root, "encryption", file);
            var password = Text(encryption, "password", file, "encryption.password", required: true);
            var salt = Text(encryption, "salt", file, "encryption.salt", required: true);
            var service = Section(root, "gameService", file);
            var leaderboard = Text(service, "leaderboard", file, "gameService.leaderboard", required: true);
            var ids = Member(service, "achievements", JsonValueKind.Object, file, "gameService.achievements");
            var achievements = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in AchievementKeys)
                achievements[key] = Text(ids, key, file, "gameService.achievements." + key, required: true);
            var share = Section(root, "share", file);
            return new GameConfig(resourcesRoot, file)
            {
                EncryptionPassword = password,
                EncryptionSalt = salt,
                LeaderboardId = leaderboard,
                Achievements = achievements,
                ShareLinkJapanese = Text(share, "linkJapanese", file, "share.linkJapanese", required: false),
                ShareLinkOther = Text(share, "linkOther", file, "share.linkOther", required: false),
                StorePage = Text(root, "storePage", file, "storePage", required: false),
            };
        }
    }

    private static JsonElement Section(JsonElement root, string name, string file) =>
        Member(root, name, JsonValueKind.Object, file, name);

    private static JsonElement Member(JsonElement obj, string name, JsonValueKind kind, string file, string where)
    {
        JsonElement value;
        // The look-up compares the name with every name of the object; one that escapes half of a surrogate pair
        // ("\uD800") cannot be read as text.
        try { if (!obj.TryGetProperty(name, out value)) throw new GameConfigException(file, $"lacks \"{where}\""); }
        catch (InvalidOperationException) { throw new GameConfigException(file, $"a name beside \"{where}\" holds a lone surrogate escape, which is not text"); }
        if (value.ValueKind != kind) throw new GameConfigException(file, $"\"{where}\" must be a JSON {kind.ToString().ToLowerInvariant()}");
        return value;
    }

    private static string Text(JsonElement obj, string name, string file, string where, bool required)
    {
        var element = Member(obj, name, JsonValueKind.String, file, where);
        string value;
        // JSON can escape half of a surrogate pair ("\uD800"), which no .NET string of text can hold.
        try { value = element.GetString() ?? ""; }
        catch (InvalidOperationException) { throw new GameConfigException(file, $"\"{where}\" holds a lone surrogate escape, which is not text"); }
        if (required && value.Length == 0) throw new GameConfigException(file, $"\"{where}\" must not be empty");
        return value;
    }
}

/// <summary>The game's configuration file is missing or invalid; the message names the file and what is wrong.</summary>
public sealed class GameConfigException : Exception
{
    public GameConfigException(string file, string problem)
        : base($"Configuration file {file} {problem}.")
    {
        FilePath = file;
    }

    public string FilePath { get; }
}
