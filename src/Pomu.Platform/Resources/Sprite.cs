using System.Buffers.Binary;

namespace Pomu.Platform;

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
