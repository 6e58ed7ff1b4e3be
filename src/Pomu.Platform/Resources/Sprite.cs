using System.Buffers.Binary;

namespace Pomu.Platform;

/// <summary>
/// A picture resource: its path, its size in reference pixels and its pivot. World sprites are drawn at
/// <see cref="PixelsPerUnit"/> reference pixels per world unit. The file may hold more pixels than that: a picture
/// drawn at <see cref="Density"/> pixels per reference pixel (said by its pHYs chunk, see <see cref="PngDensity"/>)
/// is <see cref="Width"/> × <see cref="Density"/> pixels wide, so it stays sharp on a screen larger than the
/// reference. The pixels themselves live in the drawing backend, which draws the whole texture into the sprite's size.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string path, string file, int width, int height)
    {
        Path = path; File = file; Width = width; Height = height;
    }

    /// <summary>A sprite from its file's pixel size and density: its size is the pixel size over the density.</summary>
    public static Sprite FromPixels(string path, string file, int pixelWidth, int pixelHeight, int density)
    {
        density = Math.Max(1, density);
        return new Sprite(path, file, Math.Max(1, (pixelWidth + density / 2) / density), Math.Max(1, (pixelHeight + density / 2) / density)) { Density = density };
    }

    /// <summary>Resource path without extension, e.g. "Images/num/num0".</summary>
    public string Path { get; }
    /// <summary>The file on disk.</summary>
    public string File { get; }
    /// <summary>The largest side of a picture the game loads: larger ones are refused.</summary>
    public const int MaxSide = 4096;

    /// <summary>Width in reference pixels (the file's pixels over <see cref="Density"/>).</summary>
    public int Width { get; }
    /// <summary>Height in reference pixels (the file's pixels over <see cref="Density"/>).</summary>
    public int Height { get; }
    /// <summary>The file's pixels per reference pixel: 1, or 2 for the game's own pictures.</summary>
    public int Density { get; init; } = 1;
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

    /// <summary>The most pixels per reference pixel a picture may say it has.</summary>
    public const int MaxDensity = 8;

    /// <summary>Bytes of a PNG's start that <see cref="PngDensity"/> looks at: the signature, the header and a pHYs chunk.</summary>
    public const int PngHeadLength = 8 + 25 + 21;

    /// <summary>
    /// Pixels per reference pixel of a PNG: N when a pHYs chunk right after the header gives N × 72 pixels per inch
    /// (N × 2835 per metre, within one per N) the same both ways, for N from 2 to <see cref="MaxDensity"/>; 1 otherwise
    /// (no chunk there, another resolution such as 96 or 300 per inch, or no unit).
    /// </summary>
    internal static int PngDensity(ReadOnlySpan<byte> head)
    {
        if (PngSize(head) == null || head.Length < PngHeadLength) return 1;
        var chunk = head[33..];
        if (BinaryPrimitives.ReadInt32BigEndian(chunk) != 9 || !chunk.Slice(4, 4).SequenceEqual("pHYs"u8)) return 1;
        int x = BinaryPrimitives.ReadInt32BigEndian(chunk.Slice(8, 4)), y = BinaryPrimitives.ReadInt32BigEndian(chunk.Slice(12, 4));
        if (x != y || chunk[16] != 1) return 1;
        for (int n = 2; n <= MaxDensity; n++)
            if (Math.Abs(x - n * 2835) <= n) return n;
        return 1;
    }
}
