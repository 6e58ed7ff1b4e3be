using Raylib_cs;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The reduced levels of a premultiplied RGBA picture or of a one-channel coverage page, each the 2 × 2 box average
/// of the level above (an odd last row or column is averaged with what it has). Averaging premultiplied colour keeps
/// it premultiplied: no texel's colour rises above its alpha, so edges drawn below their size do not glow. (The window
/// library's own mipmaps resample as if the colour were straight and brighten every half-transparent edge.)
/// </summary>
public static class PremultipliedMipmaps
{
    /// <summary>
    /// The whole chain, level 0 first, as one block of bytes of <paramref name="channels"/> a texel (4: RGBA, 1: one
    /// channel); <paramref name="levels"/> counts them.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> level0, int width, int height, out int levels, int channels = 4)
    {
        var chain = new byte[ChainBytes(width, height, channels, out levels)];
        level0.CopyTo(chain);
        FillLevels(chain, width, height, channels, levels);
        return chain;
    }

    /// <summary>The bytes of the whole chain of a <paramref name="width"/> × <paramref name="height"/> picture, and its levels.</summary>
    public static long ChainBytes(int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        return total;
    }

    /// <summary>Computes levels 1 onwards of a chain whose level 0 is in place at its start.</summary>
    private static void FillLevels(Span<byte> chain, int width, int height, int channels, int levels)
    {
        int src = 0, dst = width * height * channels, sw = width, sh = height;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            Reduce(chain.Slice(src, sw * sh * channels), sw, sh, chain.Slice(dst, dw * dh * channels), dw, dh, channels);
            src = dst;
            dst += dw * dh * channels;
            sw = dw;
            sh = dh;
        }
    }

    private static void Reduce(ReadOnlySpan<byte> s, int sw, int sh, Span<byte> d, int dw, int dh, int n)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * n, b = (y0 * sw + x1) * n, c = (y1 * sw + x0) * n, e = (y1 * sw + x1) * n;
                int o = (y * dw + x) * n;
                for (int k = 0; k < n; k++) d[o + k] = (byte)((s[a + k] + s[b + k] + s[c + k] + s[e + k] + 2) >> 2);
            }
        }
    }

    /// <summary>
    /// Gives a decoded RGBA8 picture (premultiplied already) or a one-channel page its chain of levels, in the window
    /// library's own memory so that unloading the picture frees it. The picture's block is grown to hold the chain and
    /// the levels are computed in it: no second copy of the picture is made, in native memory or in the collector's.
    /// </summary>
    public static unsafe void Apply(ref Raylib_cs.Image image)
    {
        int channels = image.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 4,
            PixelFormat.UncompressedGrayscale => 1,
            _ => 0,
        };
        if (channels == 0 || image.Mipmaps != 1 || image.Width <= 0 || image.Height <= 0) return;
        long total = ChainBytes(image.Width, image.Height, channels, out int levels);
        if (levels <= 1 || total > int.MaxValue) return;
        var block = Raylib_cs.Raylib.MemRealloc(image.Data, (uint)total);
        if (block == null) return; // the picture is left as it was, without levels
        image.Data = block;
        FillLevels(new Span<byte>(block, (int)total), image.Width, image.Height, channels, levels);
        image.Mipmaps = levels;
    }
}
