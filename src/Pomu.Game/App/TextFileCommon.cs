using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The text readers every table of the game is read with: a text resource read whole, cut into lines, and the
/// string tables of "key,text" lines. The title tables and the title-count record are read in TextFileCommon.Syogo.cs.
/// </summary>
public static partial class TextFileCommon
{
    /// <summary>The whole text of the text resource at the path. A missing resource is a packaging fault and throws.</summary>
    public static string ReadTextFile(string path)
    {
        var asset = Resources.Load<TextAsset>(path) ?? throw new MissingTextResourceException(path);
        return asset.Text;
    }

    /// <summary>
    /// Cuts a text into lines: every "\n" becomes "\r", carriage returns are trimmed from both ends, and the text is
    /// split at every "\r", keeping empty pieces. So "\r\n" line ends give an empty line between two lines, a line end
    /// after the last line gives no extra line, and the empty text gives one empty line.
    /// </summary>
    public static string[] GetLines(string text) => text.Replace('\n', '\r').Trim('\r').Split('\r');

    /// <summary>The string table at the path, read with <see cref="ParseDictionary"/>.</summary>
    public static Dictionary<string, string> CsvToDictionary(string path) => ParseDictionary(ReadTextFile(path));

    /// <summary>
    /// A string table: the first line is a header and is dropped; every other line that splits at its commas into
    /// exactly two fields gives the trimmed first field as key and the untouched second field as text. Lines with an
    /// empty key or text are skipped. When a key comes twice, its first line counts.
    /// </summary>
    public static Dictionary<string, string> ParseDictionary(string text)
    {
        var dic = new Dictionary<string, string>(StringComparer.Ordinal);
        var lines = GetLines(text);
        for (int i = 1; i < lines.Length; i++)
        {
            var fields = lines[i].Split(',');
            if (fields.Length != 2) continue;
            var key = fields[0].Trim();
            var value = fields[1];
            if (key.Length == 0 || value.Length == 0) continue;
            dic.TryAdd(key, value);
        }
        return dic;
    }

    /// <summary>The text under the key; the empty text when the map is absent or lacks the key.</summary>
    public static string GetDictionaryDesc(Dictionary<string, string>? dic, string? name)
    {
        if (dic == null || name == null) return "";
        return dic.TryGetValue(name, out var text) ? text : "";
    }
}

/// <summary>A text resource that the game ships is missing: the game was packaged without it.</summary>
public sealed class MissingTextResourceException : Exception
{
    public MissingTextResourceException(string path)
        : base($"The text resource \"{path}\" is missing from the game's resources.") { }
}
