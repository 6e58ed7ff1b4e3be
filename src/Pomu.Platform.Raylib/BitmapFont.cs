using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// A text BMFont (<c>.fnt</c> with its page pictures), read with .NET and drawn glyph by glyph from premultiplied,
/// mipmapped atlas textures. Sizes: <see cref="Size"/> is the font's em in atlas pixels; a text drawn at a pixel
/// height h scales every glyph by h / <see cref="Size"/>.
/// </summary>
public sealed class BitmapFont
{
    public readonly record struct Glyph(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, int Advance, int Page);

    private readonly Dictionary<int, Glyph> glyphs = new();
    private readonly Dictionary<(int, int), int> kerning = new();
    private readonly List<string> pageFiles = new();
    private Texture2D[] pages = [];

    public string File { get; }
    public int Size { get; private set; } = 32;
    public int LineHeight { get; private set; } = 32;
    public int Base { get; private set; } = 26;
    public IReadOnlyDictionary<int, Glyph> Glyphs => glyphs;
    public IReadOnlyList<string> PageFiles => pageFiles;

    /// <summary>The most pages a font may have; the game's font has one.</summary>
    public const int MaxPages = 64;

    private BitmapFont(string file) { File = file; }

    /// <summary>Reads the font description (no window needed); throws <see cref="FormatException"/> for a file that is not a text BMFont.</summary>
    public static BitmapFont Parse(string file)
    {
        var font = new BitmapFont(file);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        bool any = false;
        foreach (var raw in System.IO.File.ReadLines(file))
        {
            var line = raw.Trim();
            int sp = line.IndexOf(' ');
            if (sp < 0) continue;
            var tag = line[..sp];
            var kv = Pairs(line[(sp + 1)..]);
            int I(string k) => kv.TryGetValue(k, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
            switch (tag)
            {
                // A negative size means the same em (BMFont writes it so for some fonts); the least int has no positive twin.
                case "info": font.Size = I("size") is int size and not int.MinValue ? Math.Abs(size) : 0; any = true; break;
                case "common": font.LineHeight = I("lineHeight"); font.Base = I("base"); break;
                case "page":
                    int id = I("id");
                    if (id is < 0 or >= MaxPages)
                        throw new FormatException($"{file}: page id {kv.GetValueOrDefault("id", "")} is not from 0 to {MaxPages - 1}.");
                    while (font.pageFiles.Count <= id) font.pageFiles.Add("");
                    font.pageFiles[id] = Path.Combine(folder, kv.GetValueOrDefault("file", ""));
                    break;
                case "char":
                    font.glyphs[I("id")] = new Glyph(I("x"), I("y"), I("width"), I("height"), I("xoffset"), I("yoffset"), I("xadvance"), I("page"));
                    break;
                case "kerning": font.kerning[(I("first"), I("second"))] = I("amount"); break;
                case "chars": font.countedGlyphs = I("count"); break;
                case "kernings": font.countedKernings = I("count"); break;
            }
        }
        if (!any || font.glyphs.Count == 0) throw new FormatException($"{file} is not a text BMFont.");
        if (font.Size <= 0) font.Size = font.LineHeight;
        if (font.LineHeight <= 0) font.LineHeight = font.Size;
        // Every text is scaled by its height over the size: a font without one cannot be drawn at any height.
        if (font.Size <= 0) throw new FormatException($"{file} gives the font no size (info size and common lineHeight are 0).");
        // Drawing takes a glyph's picture from its page by index.
        foreach (var (id, g) in font.glyphs)
            if (g.Page < 0 || g.Page >= font.pageFiles.Count)
                throw new FormatException($"{file}: char id={id} is on page {g.Page}, which the font does not have.");
        return font;
    }

    private static Dictionary<string, string> Pairs(string s)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        int i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && s[i] == ' ') i++;
            int eq = s.IndexOf('=', i);
            if (eq < 0) break;
            var key = s[i..eq];
            i = eq + 1;
            string value;
            if (i < s.Length && s[i] == '"')
            {
                int end = s.IndexOf('"', i + 1);
                if (end < 0) end = s.Length;
                value = s[(i + 1)..end];
                i = end + 1;
            }
            else
            {
                int end = s.IndexOf(' ', i);
                if (end < 0) end = s.Length;
                value = s[i..end];
                i = end;
            }
            d[key] = value;
        }
        return d;
    }

    private Raylib_cs.Image[]? decoded;

    /// <summary>
    /// Reads and decodes the page pictures with their reduced levels (no window needed; may run on another thread
    /// before <see cref="LoadTextures"/>); a page that cannot be read or decoded is one warning through
    /// <paramref name="warn"/>. A greyscale page is kept as its one channel of coverage; any other is made
    /// premultiplied RGBA.
    /// </summary>
    public void DecodePages(Action<string>? warn = null)
    {
        var images = new Raylib_cs.Image[pageFiles.Count];
        for (int i = 0; i < pageFiles.Count; i++)
        {
            images[i] = DecodeCoverage(pageFiles[i]);
            if (IsImageValid(images[i])) PremultipliedMipmaps.Apply(ref images[i]);
            else
                images[i] = TextureStore.DecodePremultiplied(pageFiles[i], warn == null ? null : problem => warn($"warning: the font's picture {pageFiles[i]} {problem}; texts are not drawn."));
        }
        decoded = images;
    }

    /// <summary>An 8-bit greyscale PNG page as a one-channel picture, or an invalid picture for anything else.</summary>
    private static unsafe Raylib_cs.Image DecodeCoverage(string file)
    {
        byte[] bytes;
        try { bytes = System.IO.File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return default; }
        // The header's bit depth and colour type: 8-bit grey.
        if (bytes.Length < 26 || bytes[24] != 8 || bytes[25] != 0) return default;
        if (Sprite.PngSize(bytes) is not (int w, int h) || w > Sprite.MaxSide || h > Sprite.MaxSide) return default;
        Raylib_cs.Image image;
        fixed (byte* data = bytes)
        {
            using var type = new Utf8Buffer(".png");
            image = LoadImageFromMemory(type.AsPointer(), data, bytes.Length);
        }
        if (IsImageValid(image) && image.Format == PixelFormat.UncompressedGrayscale) return image;
        if (IsImageValid(image)) UnloadImage(image);
        return default;
    }

    /// <summary>Makes the page textures (needs a window); a second call does nothing.</summary>
    public void LoadTextures()
    {
        if (pages.Length > 0) return;
        if (decoded == null) DecodePages();
        pages = new Texture2D[pageFiles.Count];
        for (int i = 0; i < pageFiles.Count; i++)
            pages[i] = decoded![i].Format == PixelFormat.UncompressedGrayscale && IsImageValid(decoded[i])
                ? UploadCoverage(decoded[i]) : TextureStore.Upload(decoded[i]);
        decoded = null;
    }

    /// <summary>
    /// A one-channel texture that samples as premultiplied white, (c, c, c, c) for a coverage c, as an RGBA page of
    /// white glyphs does: the same tint and blending draw it, at a quarter of the memory. The window library samples
    /// a greyscale texture as (c, c, c, 1); the texture's swizzle is set to red in all four channels instead. Where
    /// that cannot be set, the page is widened to grey and alpha, both c.
    /// </summary>
    private static unsafe Texture2D UploadCoverage(Raylib_cs.Image image)
    {
        var setSwizzle = TexParameteriv();
        if (setSwizzle == null)
        {
            // Every level of the chain is widened alike.
            long n = image.Mipmaps > 1 ? PremultipliedMipmaps.ChainBytes(image.Width, image.Height, 1, out _) : (long)image.Width * image.Height;
            var ga = (byte*)MemAlloc((uint)(n * 2));
            var src = (byte*)image.Data;
            for (long i = 0; i < n; i++) { ga[2 * i] = src[i]; ga[2 * i + 1] = src[i]; }
            MemFree(image.Data);
            image.Data = ga;
            image.Format = PixelFormat.UncompressedGrayAlpha;
        }
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (tex.Id == 0) return default;
        if (setSwizzle != null)
        {
            const int Texture2DTarget = 0x0DE1, TextureSwizzleRgba = 0x8E46, Red = 0x1903;
            int* mask = stackalloc int[] { Red, Red, Red, Red };
            Rlgl.EnableTexture(tex.Id);
            setSwizzle(Texture2DTarget, TextureSwizzleRgba, mask);
            Rlgl.DisableTexture();
        }
        if (tex.Mipmaps <= 1) GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>OpenGL's glTexParameteriv as the window library loaded it, or null.</summary>
    private static unsafe delegate* unmanaged<int, int, int*, void> TexParameteriv()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glad_glTexParameteriv", out var slot)) return null;
        return *(delegate* unmanaged<int, int, int*, void>*)slot;
    }

    public void Unload()
    {
        foreach (var t in pages) if (t.Id != 0) UnloadTexture(t);
        pages = [];
    }

    private int countedGlyphs, countedKernings;

    /// <summary>
    /// What the description lacks of what its own "chars count" and "kernings count" lines say it holds (a file cut
    /// short), in a few words, or null.
    /// </summary>
    public string? Shortfall()
    {
        if (glyphs.Count < countedGlyphs) return $"it describes {glyphs.Count} of its {countedGlyphs} characters";
        if (kerning.Count < countedKernings) return $"it describes {kerning.Count} of its {countedKernings} kerning pairs";
        return null;
    }

    public bool HasGlyph(int codepoint) => glyphs.ContainsKey(codepoint);

    /// <summary>Advance of one code point in atlas pixels (missing glyphs advance by half an em so a gap shows).</summary>
    public float Advance(int codepoint, int previous = -1)
    {
        float k = previous >= 0 && kerning.Count > 0 && kerning.TryGetValue((previous, codepoint), out var kk) ? kk : 0;
        return (glyphs.TryGetValue(codepoint, out var g) ? g.Advance : Size * 0.5f) + k;
    }

    /// <summary>Width of a run of code points in atlas pixels.</summary>
    public float Measure(ReadOnlySpan<int> codepoints)
    {
        float w = 0;
        int prev = -1;
        foreach (var c in codepoints) { w += Advance(c, prev); prev = c; }
        return w;
    }

    /// <summary>Draws a line of code points; <paramref name="x"/>, <paramref name="top"/> in raylib's top-left pixels.</summary>
    public void DrawLine(ReadOnlySpan<int> codepoints, float x, float top, float scale, Raylib_cs.Color tint)
    {
        float pen = x;
        int prev = -1;
        foreach (var c in codepoints)
        {
            if (glyphs.TryGetValue(c, out var g))
            {
                if (kerning.Count > 0 && prev >= 0 && kerning.TryGetValue((prev, c), out var k)) pen += k * scale;
                if (g.Width > 0 && g.Height > 0 && g.Page < pages.Length)
                {
                    var src = new Rectangle(g.X, g.Y, g.Width, g.Height);
                    var dst = new Rectangle(pen + g.OffsetX * scale, top + g.OffsetY * scale, g.Width * scale, g.Height * scale);
                    DrawTexturePro(pages[g.Page], src, dst, System.Numerics.Vector2.Zero, 0, tint);
                }
                pen += g.Advance * scale;
            }
            else pen += Size * 0.5f * scale;
            prev = c;
        }
    }
}
