using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// A small PNG writer with fixed settings: 8-bit RGBA, straight alpha (or 8-bit grey, one channel), no ancillary chunks but a
/// pHYs chunk for a picture drawn at more than one pixel per reference pixel (see <see cref="Encode(SKBitmap, int)"/>),
/// a per-row filter picked by a fixed rule and zlib at its smallest setting.
/// The same pixels always give the same bytes.
/// </summary>
public static class Png
{
    /// <summary>Reads the bitmap as straight-alpha RGBA bytes, row by row.</summary>
    public static byte[] StraightRgba(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = pixels)
            {
                using var pixmap = bitmap.PeekPixels();
                if (pixmap == null || !pixmap.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                    throw new InvalidOperationException("could not read the bitmap's pixels");
            }
        }
        // Fully transparent pixels carry no colour: make them all the same.
        for (int i = 0; i < pixels.Length; i += 4)
            if (pixels[i + 3] == 0) { pixels[i] = 0; pixels[i + 1] = 0; pixels[i + 2] = 0; }
        return pixels;
    }

    /// <summary>Pixels per metre of a picture at one pixel per reference pixel: 72 per inch.</summary>
    public const int PixelsPerMetreAt1x = 2835;

    /// <summary>
    /// Encodes the bitmap; a <paramref name="density"/> above 1 (pixels per reference pixel) is written as a pHYs
    /// chunk of density × 72 pixels per inch right after the header, which the game reads to draw the picture at
    /// its reference size.
    /// </summary>
    public static byte[] Encode(SKBitmap bitmap, int density = 1) => Encode(StraightRgba(bitmap), bitmap.Width, bitmap.Height, density);

    public static byte[] Encode(byte[] rgba, int width, int height, int density = 1) => Encode(rgba, width, height, density, 4);

    /// <summary>Encodes one byte a pixel as an 8-bit greyscale PNG.</summary>
    public static byte[] EncodeGray(byte[] gray, int width, int height) => Encode(gray, width, height, 1, 1);

    static byte[] Encode(byte[] pixels, int width, int height, int density, int channels)
    {
        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        var prev = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            var row = new ReadOnlySpan<byte>(pixels, y * stride, stride);
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = 0;
                for (int i = 0; i < stride; i++)
                {
                    int a = i >= channels ? row[i - channels] : 0;
                    int b = y > 0 ? prev[i] : 0;
                    int c = (i >= channels && y > 0) ? prev[i - channels] : 0;
                    int v = f switch
                    {
                        0 => row[i],
                        1 => row[i] - a,
                        2 => row[i] - b,
                        3 => row[i] - ((a + b) >> 1),
                        _ => row[i] - Paeth(a, b, c),
                    };
                    byte e = (byte)v;
                    candidate[i] = e;
                    score += e < 128 ? e : 256 - e;
                }
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Array.Copy(candidate, best, stride);
                }
            }
            raw[y * (stride + 1)] = bestFilter;
            Array.Copy(best, 0, raw, y * (stride + 1) + 1, stride);
            row.CopyTo(prev);
        }

        using var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.SmallestSize, leaveOpen: true))
            z.Write(raw);

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bit depth
        ihdr[9] = (byte)(channels == 1 ? 0 : 6);  // grey or RGBA
        WriteChunk(png, "IHDR", ihdr);
        if (density > 1)
        {
            var phys = new byte[9];
            BinaryPrimitives.WriteInt32BigEndian(phys.AsSpan(0), density * PixelsPerMetreAt1x);
            BinaryPrimitives.WriteInt32BigEndian(phys.AsSpan(4), density * PixelsPerMetreAt1x);
            phys[8] = 1;  // the unit is the metre
            WriteChunk(png, "pHYs", phys);
        }
        WriteChunk(png, "IDAT", idat.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>Reads width and height from a PNG's header, or null when it is not a PNG.</summary>
    public static (int Width, int Height)? ReadSize(byte[] png)
    {
        if (png.Length < 24 || png[0] != 0x89 || png[1] != (byte)'P' || png[12] != (byte)'I' || png[13] != (byte)'H')
            return null;
        return (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>Pixels per reference pixel from the pHYs chunk right after the header (1 without one).</summary>
    public static int ReadDensity(byte[] png)
    {
        if (png.Length < 33 + 21 || png[37] != (byte)'p' || png[38] != (byte)'H' || png[39] != (byte)'Y' || png[40] != (byte)'s' || png[49] != 1)
            return 1;
        int x = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(41)), y = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(45));
        return x == y && x % PixelsPerMetreAt1x == 0 ? x / PixelsPerMetreAt1x : 1;
    }
}
