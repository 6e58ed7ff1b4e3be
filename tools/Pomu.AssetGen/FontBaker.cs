using System.Globalization;
using System.Text;
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// Bakes the rounded font into a text-format BMFont: Fonts/pomu.fnt and its atlas page(s)
/// Fonts/pomu_N.png (one grey channel: the glyphs' coverage), plus the font's licence beside them.
/// </summary>
public static class FontBaker
{
    /// <summary>The em the layout is made for: advances, kerning, line height and baseline are whole pixels at this size.</summary>
    public const int Size = 56;
    /// <summary>The glyphs are drawn this many times larger than <see cref="Size"/>, so text stays sharp on large screens.</summary>
    public const int Density = 2;
    /// <summary>The em of the atlas, in its pixels.</summary>
    public const int AtlasSize = Size * Density;
    public const int PageWidth = 4096;
    public const int PageHeight = 4096;
    const int Pad = 2 * Density;
    const int Gap = Density;
    public const string LicenceSource = "/usr/share/doc/fonts-motoya-l-maruberi/copyright";
    public const string LatinLicenceSource = "/usr/share/doc/fonts-quicksand/copyright";

    /// <summary>The character set: ASCII, kana, Japanese punctuation, the tables' characters and the extra list.</summary>
    public static SortedSet<int> CharacterSet(string tableText, string extraChars)
    {
        var set = new SortedSet<int>();
        for (int c = 0x20; c <= 0x7E; c++) set.Add(c);
        for (int c = 0x3041; c <= 0x3096; c++) set.Add(c);       // hiragana, small ones included
        for (int c = 0x309B; c <= 0x309E; c++) set.Add(c);       // voicing marks, iteration marks
        for (int c = 0x30A1; c <= 0x30FA; c++) set.Add(c);       // katakana, small ones included
        for (int c = 0x30FB; c <= 0x30FE; c++) set.Add(c);       // middle dot, long vowel mark, iteration marks
        foreach (char c in "\u3000、。！？「」ー・…～（）：『』〜") set.Add(c);
        var extra = string.Concat(extraChars.Split('\n').Where(l => !l.TrimStart().StartsWith('#')));
        foreach (var rune in (tableText + extra).EnumerateRunes())
            if (rune.Value >= 0x20 && !Rune.IsControl(rune)) set.Add(rune.Value);
        return set;
    }

    public sealed record Glyph(int Codepoint, ushort Id, int X, int Y, int W, int H, int XOffset, int YOffset, int Advance, int Page);

    public static void Write(Output output, string tableText, string extraChars)
    {
        var tf = Gfx.Typeface;
        // The layout's metrics come from the fonts at Size, rounded there and multiplied by Density, so a text takes
        // exactly the room it took in an atlas baked at Size; the glyphs' pictures come from the fonts at AtlasSize.
        using var font = new SKFont(tf, Size) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.Normal };
        using var atlasFont = new SKFont(tf, AtlasSize) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.Normal };
        // Latin letters, digits and punctuation from the proportional Latin font, scaled to the Japanese capitals
        var latinTf = Gfx.LatinTypeface;
        using var latinFont = new SKFont(latinTf, Size * Gfx.LatinScale) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.Normal };
        using var latinAtlasFont = new SKFont(latinTf, AtlasSize * Gfx.LatinScale) { Edging = SKFontEdging.Antialias, Subpixel = false, Hinting = SKFontHinting.Normal };
        var metrics = font.Metrics;
        int baseLine = (int)MathF.Round(-metrics.Ascent) * Density;
        int lineHeight = (int)MathF.Round(-metrics.Ascent + metrics.Descent) * Density;

        var wanted = CharacterSet(tableText, extraChars);
        var tableChars = new HashSet<int>(tableText.EnumerateRunes().Select(r => r.Value).Where(v => v >= 0x20));
        var missing = new List<int>();
        var glyphs = new List<Glyph>();
        var pending = new List<(int Cp, ushort Id, SKRect Bounds, int Advance, bool Latin)>();
        foreach (int cp in wanted)
        {
            bool latin = Gfx.IsLatin(cp);
            ushort id = (latin ? latinTf : tf).GetGlyph(cp);
            if (id == 0) { missing.Add(cp); continue; }
            var ids = new[] { id };
            var widths = new float[1];
            var bounds = new SKRect[1];
            (latin ? latinFont : font).GetGlyphWidths(ids, widths, bounds);
            int advance = Math.Max(1, (int)MathF.Round(widths[0])) * Density;
            (latin ? latinAtlasFont : atlasFont).GetGlyphWidths(ids, widths, bounds);
            pending.Add((cp, id, bounds[0], advance, latin));
        }
        var badTable = missing.Where(tableChars.Contains).ToList();
        if (badTable.Count > 0)
            throw new InvalidOperationException("the font has no glyph for text-table characters: " + string.Join(" ", badTable.Select(c => char.ConvertFromUtf32(c))));
        if (missing.Count > 0)
            Console.WriteLine("font: no glyph (left out): " + string.Join(" ", missing.Select(c => $"U+{c:X4}")));

        // shelf packing in code point order; the first 4x4 pixels stay empty for blank glyphs
        var pages = new List<SKBitmap>();
        SKCanvas? canvas = null;
        int x = 4, y = 0, rowH = 4, page = -1;
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        // The Japanese font has one light weight; its glyphs are drawn with a round stroke around them as well, so
        // that kana and kanji stand as heavy as the bold Latin letters and digits beside them.
        using var heavy = new SKPaint
        {
            Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.StrokeAndFill,
            StrokeWidth = AtlasSize * Gfx.JapaneseEmbolden, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
        int grow = (int)MathF.Ceiling(heavy.StrokeWidth / 2);
        void NewPage()
        {
            canvas?.Dispose();
            var bmp = new SKBitmap(new SKImageInfo(PageWidth, PageHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
            pages.Add(bmp);
            canvas = new SKCanvas(bmp);
            canvas.Clear(SKColors.Transparent);
            page++;
            x = 4; y = 0; rowH = 4;
        }
        NewPage();
        foreach (var (cp, id, b, advance, latin) in pending)
        {
            if (b.IsEmpty || b.Width < 0.5f || b.Height < 0.5f)
            {
                glyphs.Add(new Glyph(cp, id, 0, 0, 1, 1, 0, 0, advance, 0));
                continue;
            }
            int g = latin ? 0 : grow;
            int left = (int)MathF.Floor(b.Left) - Pad - g, top = (int)MathF.Floor(b.Top) - Pad - g;
            int w = (int)MathF.Ceiling(b.Right) + Pad + g - left, h = (int)MathF.Ceiling(b.Bottom) + Pad + g - top;
            if (x + w > PageWidth) { x = 0; y += rowH + Gap; rowH = 0; }
            if (y + h > PageHeight) NewPage();
            canvas!.DrawText(char.ConvertFromUtf32(cp), x - left, y - top, SKTextAlign.Left, latin ? latinAtlasFont : atlasFont, latin ? paint : heavy);
            glyphs.Add(new Glyph(cp, id, x, y, w, h, left, baseLine + top, advance, page));
            x += w + Gap;
            rowH = Math.Max(rowH, h);
        }
        canvas!.Dispose();
        // a single page is cut down to the rows it uses
        int pageHeight = PageHeight;
        if (pages.Count == 1)
        {
            pageHeight = Math.Min(PageHeight, (y + rowH + 127) / 128 * 128);
            var cut = new SKBitmap(new SKImageInfo(PageWidth, pageHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var cc = new SKCanvas(cut)) { cc.Clear(SKColors.Transparent); cc.DrawBitmap(pages[0], 0, 0); }
            pages[0].Dispose();
            pages[0] = cut;
        }

        var fnt = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        fnt.Append(inv, $"info face=\"MotoyaLMaru+Quicksand\" size={AtlasSize} bold=0 italic=0 charset=\"\" unicode=1 stretchH=100 smooth=1 aa=1 padding={Pad},{Pad},{Pad},{Pad} spacing={Gap},{Gap} outline=0\n");
        fnt.Append(inv, $"common lineHeight={lineHeight} base={baseLine} scaleW={PageWidth} scaleH={pageHeight} pages={pages.Count} packed=0\n");
        for (int i = 0; i < pages.Count; i++) fnt.Append(inv, $"page id={i} file=\"pomu_{i}.png\"\n");
        fnt.Append(inv, $"chars count={glyphs.Count}\n");
        foreach (var g in glyphs)
            fnt.Append(inv, $"char id={g.Codepoint} x={g.X} y={g.Y} width={g.W} height={g.H} xoffset={g.XOffset} yoffset={g.YOffset} xadvance={g.Advance} page={g.Page} chnl=15\n");
        // the Latin font's kerning between every two Latin glyphs, in whole pixels at Size, written in atlas pixels
        var latinGlyphs = pending.Where(p => p.Latin).ToList();
        var kernings = new List<(int First, int Second, int Amount)>();
        float unit = latinFont.Size / Gfx.LatinKerning.UnitsPerEm;
        foreach (var a in latinGlyphs)
            foreach (var b in latinGlyphs)
            {
                int amount = (int)MathF.Round(Gfx.LatinKerning.Get(a.Id, b.Id) * unit) * Density;
                if (amount != 0) kernings.Add((a.Cp, b.Cp, amount));
            }
        fnt.Append(inv, $"kernings count={kernings.Count}\n");
        foreach (var (first, second, amount) in kernings)
            fnt.Append(inv, $"kerning first={first} second={second} amount={amount}\n");
        output.WriteText("Fonts/pomu.fnt", fnt.ToString());
        for (int i = 0; i < pages.Count; i++)
        {
            output.Write($"Fonts/pomu_{i}.png", Png.EncodeGray(Coverage(pages[i]), pages[i].Width, pages[i].Height));
            pages[i].Dispose();
        }
        output.Write("Fonts/LICENSE-MotoyaLMaruberi.txt", File.ReadAllBytes(LicenceSource));
        output.Write("Fonts/LICENSE-Quicksand.txt", File.ReadAllBytes(LatinLicenceSource));
        Console.WriteLine($"font: {glyphs.Count} glyphs ({latinGlyphs.Count} Latin), {kernings.Count} kerning pairs, line height {lineHeight}, base {baseLine}, {pages.Count} page(s)");
    }

    /// <summary>The page's coverage, one byte a pixel: the alpha of its white glyphs.</summary>
    static byte[] Coverage(SKBitmap page)
    {
        var rgba = page.GetPixelSpan();
        var gray = new byte[page.Width * page.Height];
        for (int i = 0; i < gray.Length; i++) gray[i] = rgba[i * 4 + 3];
        return gray;
    }
}
