using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The reduced levels of a premultiplied RGBA picture, each the 2 × 2 box average of the level above (an odd last row
/// or column is averaged with what it has). Averaging premultiplied colour keeps it premultiplied: no texel's colour
/// rises above its alpha, so edges drawn below their size do not glow. (The window library's own mipmaps resample
/// as if the colour were straight and brighten every half-transparent edge.)
/// </summary>
public static class PremultipliedMipmaps
{
    /// <summary>The whole chain, level 0 first, as one block of RGBA bytes; <paramref name="levels"/> counts them.</summary>
    public static byte[] Chain(ReadOnlySpan<byte> level0, int width, int height, out int levels)
    {
        levels = 1;
        long total = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * 4;
        }
        var chain = new byte[total];
        level0.CopyTo(chain);
        int src = 0, dst = width * height * 4, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Reduce(chain.AsSpan(src, sw * sh * 4), sw, sh, chain.AsSpan(dst, dw * dh * 4), dw, dh);
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return chain;
    }

    private static void Reduce(ReadOnlySpan<byte> s, int sw, int sh, Span<byte> d, int dw, int dh)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * 4, b = (y0 * sw + x1) * 4, c = (y1 * sw + x0) * 4, e = (y1 * sw + x1) * 4;
                int o = (y * dw + x) * 4;
                for (int k = 0; k < 4; k++) d[o + k] = (byte)((s[a + k] + s[b + k] + s[c + k] + s[e + k] + 2) >> 2);
            }
        }
    }

    /// <summary>
    /// Gives a decoded RGBA8 picture (premultiplied already) its chain of levels, in the window library's own memory
    /// so that unloading the picture frees it.
    /// </summary>
    public static unsafe void Apply(ref Raylib_cs.Image image)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8 || image.Mipmaps != 1 || image.Width <= 0 || image.Height <= 0) return;
        int size = image.Width * image.Height * 4;
        var chain = Chain(new ReadOnlySpan<byte>(image.Data, size), image.Width, image.Height, out int levels);
        if (levels <= 1) return;
        var block = Raylib_cs.Raylib.MemAlloc((uint)chain.Length);
        if (block == null) return;
        Marshal.Copy(chain, 0, (nint)block, chain.Length);
        Raylib_cs.Raylib.MemFree(image.Data);
        image.Data = block;
        image.Mipmaps = levels;
    }
}
