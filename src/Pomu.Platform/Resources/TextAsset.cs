namespace Pomu.Platform;

/// <summary>A text resource (.txt, .csv, .json).</summary>
public sealed class TextAsset
{
    public TextAsset(string path, byte[] bytes) { Path = path; Bytes = bytes; }
    public string Path { get; }
    public byte[] Bytes { get; }
    private string? text;
    /// <summary>The text, decoded as UTF-8 (a byte-order mark is dropped).</summary>
    public string Text => text ??= DecodeUtf8(Bytes);

    /// <summary>What is plainly wrong with a text's bytes (empty, or not UTF-8), in a few words, or null.</summary>
    public static string? Problem(byte[] bytes)
    {
        if (bytes.Length == 0) return "it is empty";
        return System.Text.Unicode.Utf8.IsValid(bytes) ? null : "it is not UTF-8 text";
    }

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
