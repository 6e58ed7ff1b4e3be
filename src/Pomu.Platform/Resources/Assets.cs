using System.Buffers.Binary;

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

/// <summary>
/// A picture resource: its path, its size in pixels and its pivot. World sprites are drawn at
/// <see cref="PixelsPerUnit"/> pixels per world unit. The pixels themselves live in the drawing backend.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string path, string file, int width, int height)
    {
        Path = path; File = file; Width = width; Height = height;
    }

    /// <summary>Resource path without extension, e.g. "Images/num/num0".</summary>
    public string Path { get; }
    /// <summary>The file on disk.</summary>
    public string File { get; }
    /// <summary>The largest side of a picture the game loads: larger ones are refused.</summary>
    public const int MaxSide = 4096;

    public int Width { get; }
    public int Height { get; }
    /// <summary>Fractions of the picture from its lower-left corner; the centre by default.</summary>
    public System.Numerics.Vector2 Pivot { get; init; } = new(0.5f, 0.5f);
    public float PixelsPerUnit { get; init; } = DefaultPixelsPerUnit;
    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Path})";

    /// <summary>Width and height of a PNG from its header, or null when the bytes are no PNG.</summary>
    internal static (int w, int h)? PngSize(ReadOnlySpan<byte> head)
    {
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(sig)) return null;
        int w = BinaryPrimitives.ReadInt32BigEndian(head.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(head.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }
}

/// <summary>A sound resource (.wav or .ogg). The samples live in the audio backend.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string file, float length)
    {
        Path = path; File = file; Length = length;
        Name = System.IO.Path.GetFileName(path);
    }

    /// <summary>Resource path without extension, e.g. "Sounds/SE/chime1".</summary>
    public string Path { get; }
    public string File { get; }
    /// <summary>The clip's name: the last part of its path.</summary>
    public string Name { get; }
    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip({Path})";

    /// <summary>Length of a PCM WAV file from its header, or 0.</summary>
    internal static float WavLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && pos + 20 <= b.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 16, 4));
            else if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
                return byteRate > 0 ? (float)((double)size / byteRate) : 0;
            if (size < 0) return 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}
