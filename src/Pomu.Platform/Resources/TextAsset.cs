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

    private static string DecodeUtf8(byte[] b)
    {
        var span = b.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF) span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }
}
