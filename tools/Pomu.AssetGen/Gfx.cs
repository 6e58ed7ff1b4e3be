using SkiaSharp;

namespace Pomu.AssetGen;

public enum Lang { Ja, En }

/// <summary>The one palette of the game: soft pastels, a warm dark brown for every outline.</summary>
public static class Pal
{
    public static readonly SKColor Outline = new(0x5C, 0x3B, 0x2E);
    public static readonly SKColor OutlineSoft = new(0x8A, 0x60, 0x4C);
    public static readonly SKColor Shadow = new(0x5C, 0x3B, 0x2E, 0x48);
    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xE8);
    public static readonly SKColor CreamDeep = new(0xFB, 0xEB, 0xCB);
    public static readonly SKColor White = SKColors.White;

    public static readonly SKColor Yellow = new(0xFF, 0xDB, 0x5C);
    public static readonly SKColor YellowLight = new(0xFF, 0xF2, 0xA8);
    public static readonly SKColor YellowDeep = new(0xF7, 0xBE, 0x3E);
    public static readonly SKColor Beak = new(0xFF, 0x9C, 0x3F);
    public static readonly SKColor BeakDeep = new(0xEE, 0x78, 0x2A);
    public static readonly SKColor Blush = new(0xFF, 0x8F, 0xA8, 0xB0);

    public static readonly SKColor Pink = new(0xFF, 0xB5, 0xC8);
    public static readonly SKColor PinkDeep = new(0xF5, 0x8F, 0xAC);
    public static readonly SKColor PinkLight = new(0xFF, 0xDD, 0xE6);
    public static readonly SKColor Mint = new(0xA6, 0xE3, 0xC4);
    public static readonly SKColor MintDeep = new(0x6F, 0xC9, 0x9C);
    public static readonly SKColor MintLight = new(0xD4, 0xF4, 0xE2);
    public static readonly SKColor Sky = new(0xA9, 0xDA, 0xF4);
    public static readonly SKColor SkyDeep = new(0x74, 0xBF, 0xEA);
    public static readonly SKColor SkyLight = new(0xDC, 0xF1, 0xFC);
    public static readonly SKColor Lavender = new(0xCD, 0xBB, 0xF2);
    public static readonly SKColor LavenderDeep = new(0xA7, 0x8F, 0xE3);
    public static readonly SKColor Peach = new(0xFF, 0xC9, 0x9E);
    public static readonly SKColor PeachDeep = new(0xFF, 0xA2, 0x6B);
    public static readonly SKColor Grass = new(0x8E, 0xD6, 0x7E);
    public static readonly SKColor GrassDeep = new(0x5F, 0xB8, 0x5A);
    public static readonly SKColor GrassLight = new(0xC3, 0xEC, 0xA5);
    public static readonly SKColor Board = new(0x4F, 0x8A, 0x6E);
    public static readonly SKColor BoardDeep = new(0x3E, 0x72, 0x5A);
    // writing colours: the pastels deepened until they reach 4.5:1 on cream (see Checker.CheckContrast)
    public static readonly SKColor InkPink = new(0xC6, 0x3D, 0x6B);
    public static readonly SKColor InkSky = new(0x1F, 0x72, 0xB0);
    public static readonly SKColor InkLavender = new(0x76, 0x56, 0xC9);
    public static readonly SKColor Wood = new(0xD8, 0xA0, 0x6A);
    public static readonly SKColor WoodDeep = new(0xB7, 0x7D, 0x4C);

    /// <summary>
    /// Writing and what it is written on, with the contrast each must reach: 4.5:1 for body text, 3:1 for large
    /// text. For white writing with a brown outline, the outline is what sets it off from the pill.
    /// </summary>
    public static IEnumerable<(string What, SKColor Text, SKColor Ground, double Min)> TextPairs =>
    [
        ("bubble writing, pink, on cream", InkPink, Cream, 4.5),
        ("bubble writing, sky, on cream", InkSky, Cream, 4.5),
        ("bubble writing, lavender, on cream", InkLavender, Cream, 4.5),
        ("card and body writing, brown, on cream", Outline, CreamDeep, 4.5),
        ("subtitle writing, soft brown, on cream", OutlineSoft, Cream, 4.5),
        ("button outline on an orange pill", Outline, BtnOrange.Bottom, 3),
        ("button outline on a pink pill", Outline, BtnPink.Bottom, 3),
        ("button outline on a mint pill", Outline, BtnMint.Bottom, 3),
        ("button outline on a sky pill", Outline, BtnSky.Bottom, 3),
        ("button outline on a lavender pill", Outline, BtnLavender.Bottom, 3),
        ("button outline on a grey pill", Outline, BtnGrey.Bottom, 3),
        ("button outline on a yellow pill", Outline, BtnYellow.Bottom, 3),
        ("label outline on an orange tag", Outline, BtnOrange.Bottom, 3),
        ("label outline on a pink tag", Outline, BtnPink.Bottom, 3),
        ("label outline on a sky tag", Outline, BtnSky.Bottom, 3),
        ("label outline on a lavender tag", Outline, BtnLavender.Bottom, 3),
        ("score pop-up, light sky, in a brown outline", SkyLight, Outline, 4.5),
        ("perfect pop-up, yellow, in a brown outline", YellowLight, Outline, 4.5),
    ];

    /// <summary>A pill colour set: top, bottom and the darker rim that reads as its thickness.</summary>
    public readonly record struct Fill(SKColor Top, SKColor Bottom, SKColor Rim);

    public static readonly Fill BtnOrange = new(new(0xFF, 0xC0, 0x7A), new(0xFF, 0x9A, 0x4D), new(0xE0, 0x74, 0x32));
    public static readonly Fill BtnPink = new(new(0xFF, 0xC8, 0xD7), new(0xFF, 0x9D, 0xB9), new(0xE3, 0x76, 0x98));
    public static readonly Fill BtnMint = new(new(0xBE, 0xF0, 0xD4), new(0x86, 0xD9, 0xAE), new(0x58, 0xB5, 0x87));
    public static readonly Fill BtnSky = new(new(0xC4, 0xE8, 0xFB), new(0x8F, 0xCF, 0xF2), new(0x5E, 0xA9, 0xD8));
    public static readonly Fill BtnLavender = new(new(0xDD, 0xD0, 0xF8), new(0xBC, 0xA6, 0xEE), new(0x92, 0x7A, 0xD2));
    public static readonly Fill BtnYellow = new(new(0xFF, 0xEE, 0x9A), new(0xFF, 0xD5, 0x58), new(0xE4, 0xAE, 0x2E));
    public static readonly Fill BtnCream = new(new(0xFF, 0xFB, 0xF0), new(0xFB, 0xEC, 0xD0), new(0xE2, 0xC9, 0xA2));
    public static readonly Fill BtnGrey = new(new(0xEC, 0xE6, 0xE0), new(0xD2, 0xC8, 0xBF), new(0xAF, 0xA3, 0x98));
}

/// <summary>Drawing helpers shared by every picture.</summary>
public static class Gfx
{
    public const string FontPath = "/usr/share/fonts/truetype/motoya-l-maruberi/MTLmr3m.ttf";
    /// <summary>The rounded Latin font (Debian package fonts-quicksand) for Latin letters, digits and punctuation.</summary>
    public const string LatinFontPath = "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf";

    static SKTypeface? typeface, latinTypeface;
    static Kerning? latinKerning;
    public static SKTypeface Typeface => typeface ??= SKTypeface.FromFile(FontPath)
        ?? throw new FileNotFoundException("the rounded font is missing; install the Debian package fonts-motoya-l-maruberi", FontPath);
    public static SKTypeface LatinTypeface => latinTypeface ??= SKTypeface.FromFile(LatinFontPath)
        ?? throw new FileNotFoundException("the rounded Latin font is missing; install the Debian package fonts-quicksand", LatinFontPath);
    public static Kerning LatinKerning => latinKerning ??= new Kerning(LatinTypeface);

    /// <summary>
    /// The Latin font is drawn a little larger than its nominal size so that its capitals stand as tall as the
    /// Japanese font's: the two sit side by side in mixed lines and in the baked font.
    /// </summary>
    public static float LatinScale
    {
        get
        {
            if (latinScale > 0) return latinScale;
            using var ja = new SKFont(Typeface, 100);
            using var la = new SKFont(LatinTypeface, 100);
            float jaCap = CapHeight(ja), laCap = CapHeight(la);
            return latinScale = laCap > 0 && jaCap > 0 ? jaCap / laCap : 1f;
        }
    }
    static float latinScale;

    static float CapHeight(SKFont f)
    {
        var ids = f.GetGlyphs("H");
        var b = new SKRect[1];
        f.GetGlyphWidths(ids, new float[1], b);
        return -b[0].Top;
    }

    /// <summary>Latin letters, digits and punctuation come from the Latin font; everything else from the Japanese one.</summary>
    public static bool IsLatin(int codepoint) => codepoint < 0x0250 && LatinTypeface.GetGlyph(codepoint) != 0;

    public static SKPaint FillPaint(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = w,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKShader Vertical(float y0, float y1, params SKColor[] colors) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, null, SKShaderTileMode.Clamp);

    /// <summary>Fills a path with a paint, then strokes it with the outline colour.</summary>
    public static void FillStroke(SKCanvas c, SKPath path, SKPaint fill, float outline, SKColor? outlineColor = null)
    {
        c.DrawPath(path, fill);
        if (outline > 0)
        {
            using var s = StrokePaint(outlineColor ?? Pal.Outline, outline);
            c.DrawPath(path, s);
        }
    }

    public static void FillStroke(SKCanvas c, SKPath path, SKColor fill, float outline, SKColor? outlineColor = null)
    {
        using var p = FillPaint(fill);
        FillStroke(c, path, p, outline, outlineColor);
    }

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath Oval(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r) => Oval(cx, cy, r, r);

    /// <summary>A soft drop shadow: the shape in translucent brown, shifted down.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dy, float blur = 3)
    {
        using var p = FillPaint(Pal.Shadow);
        if (blur > 0) p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.Save();
        c.Translate(0, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>
    /// A rounded pill with a glossy top, a darker rim at the bottom for thickness, a thick brown
    /// outline and a soft shadow. The rectangle is the whole pill including its outline.
    /// </summary>
    public static void Pill(SKCanvas c, SKRect r, Pal.Fill fill, float outline = 6, float? radius = null, float shadow = 6)
    {
        float rad = radius ?? r.Height / 2;
        var inner = Inset(r, outline / 2);
        float rr = Math.Max(1, rad - outline / 2);
        using var body = RoundRect(inner, rr);
        if (shadow > 0) Shadow(c, body, shadow, 2.5f);
        // rim: the full shape in the rim colour; the face sits on it, a little higher
        using (var rim = FillPaint(fill.Rim)) c.DrawPath(body, rim);
        float rimH = Math.Max(4, inner.Height * 0.12f);
        var face = new SKRect(inner.Left, inner.Top, inner.Right, inner.Bottom - rimH);
        using (var facePath = RoundRect(face, Math.Min(rr, face.Height / 2)))
        using (var fp = FillPaint(fill.Top))
        {
            fp.Shader = Vertical(face.Top, face.Bottom, fill.Top, fill.Bottom);
            c.DrawPath(facePath, fp);
        }
        // gloss: a soft white band at the top
        var gloss = new SKRect(inner.Left + rr * 0.55f, inner.Top + outline * 0.6f + 2, inner.Right - rr * 0.55f, inner.Top + face.Height * 0.42f);
        if (gloss.Width > 4 && gloss.Height > 2)
        {
            using var gp = RoundRect(gloss, gloss.Height / 2);
            using var g = FillPaint(new SKColor(255, 255, 255, 0x70));
            c.DrawPath(gp, g);
        }
        using var s = StrokePaint(Pal.Outline, outline);
        c.DrawPath(body, s);
    }

    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    public static SKFont Font(float size) => new(Typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };

    static SKFont LatinFont(float size) => new(LatinTypeface, size * LatinScale) { Subpixel = true, Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.None };

    /// <summary>
    /// One line laid out glyph by glyph: Latin runs in the Latin font with its kerning, the rest in the Japanese
    /// font. The path's origin is the start of the baseline; Width is the pen's advance at the end.
    /// </summary>
    /// <summary>A laid-out line: all its glyphs, and those of the Japanese font alone (for <see cref="Text"/>'s heavier kana).</summary>
    public sealed record Line(SKPath Path, float Width, bool AllLatin, SKPath JapanesePath) : IDisposable
    {
        public void Dispose() { Path.Dispose(); JapanesePath.Dispose(); }
    }

    /// <summary>The round stroke that makes the light Japanese font as heavy as the bold Latin one, as a fraction of the size.</summary>
    public const float JapaneseEmbolden = 0.032f;

    public static Line Layout(string text, float size)
    {
        using var ja = Font(size);
        using var la = LatinFont(size);
        var path = new SKPath();
        var jaPath = new SKPath();
        float pen = 0;
        ushort prevLatin = 0;
        bool allLatin = true;
        foreach (var rune in text.EnumerateRunes())
        {
            bool latin = IsLatin(rune.Value);
            allLatin &= latin || rune.Value == ' ';
            var f = latin ? la : ja;
            ushort id = (latin ? LatinTypeface : Typeface).GetGlyph(rune.Value);
            if (latin && prevLatin != 0) pen += LatinKerning.Get(prevLatin, id) * f.Size / LatinKerning.UnitsPerEm;
            prevLatin = latin ? id : (ushort)0;
            using (var g = f.GetGlyphPath(id))
                if (g != null)
                {
                    g.Transform(SKMatrix.CreateTranslation(pen, 0));
                    path.AddPath(g);
                    if (!latin) jaPath.AddPath(g);
                }
            var w = new float[1];
            f.GetGlyphWidths([id], w, null);
            pen += w[0];
        }
        return new Line(path, pen, allLatin, jaPath);
    }

    public static float Measure(string text, float size)
    {
        using var l = Layout(text, size);
        return l.Width;
    }

    /// <summary>Font size that makes the text fit the width, at most the given size.</summary>
    public static float FitSize(string text, float size, float maxWidth)
    {
        float w = Measure(text, size);
        return w <= maxWidth ? size : size * maxWidth / w;
    }

    /// <summary>
    /// Draws one line of text centred on (cx, cy): a thick outline first, then the fill
    /// (a colour or a vertical gradient). The size shrinks to fit maxWidth. Latin-only lines are
    /// centred on their capitals, lines with Japanese on the Japanese font's ascent and descent.
    /// </summary>
    /// <summary>
    /// One line of writing centred on (cx, cy). With <paramref name="heavyJapanese"/> the Japanese glyphs get a round
    /// stroke of their own fill (<see cref="JapaneseEmbolden"/>), so plain writing without an outline has kana as heavy
    /// as the digits and Latin letters beside them.
    /// </summary>
    public static void Text(SKCanvas c, string text, float cx, float cy, float size, SKColor fill,
        SKColor? stroke = null, float strokeWidth = 0, float maxWidth = float.MaxValue, SKColor? fillBottom = null,
        float shadowDy = 0, bool heavyJapanese = false)
    {
        size = FitSize(text, size, maxWidth);
        using var f = Font(size);
        using var line = Layout(text, size);
        float baseline = line.AllLatin
            ? cy + CapHeight(f) / 2
            : cy - (f.Metrics.Ascent + f.Metrics.Descent) / 2 - size * 0.02f;
        c.Save();
        c.Translate(cx - line.Width / 2, baseline);
        if (shadowDy > 0)
        {
            using var shs = StrokePaint(Pal.Shadow, strokeWidth);
            using var shf = FillPaint(Pal.Shadow);
            c.Save();
            c.Translate(0, shadowDy);
            c.DrawPath(line.Path, strokeWidth > 0 ? shs : shf);
            c.Restore();
        }
        if (stroke is { } sc && strokeWidth > 0)
        {
            using var s = StrokePaint(sc, strokeWidth);
            c.DrawPath(line.Path, s);
        }
        using var p = FillPaint(fill);
        if (fillBottom is { } fb)
            p.Shader = Vertical(f.Metrics.Ascent * 0.8f, 0, fill, fb);
        c.DrawPath(line.Path, p);
        if (heavyJapanese && !line.JapanesePath.IsEmpty)
        {
            using var heavy = StrokePaint(fill, size * JapaneseEmbolden);
            heavy.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(line.JapanesePath, heavy);
        }
        c.Restore();
    }

    /// <summary>A five-point-ish rounded star.</summary>
    public static SKPath Star(float cx, float cy, float r, float inner = 0.5f, int points = 5, float rot = -90)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (rot + i * 180f / points) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : r * inner;
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.95f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>A puffy cloud of overlapping circles, white with a soft outline.</summary>
    public static void Cloud(SKCanvas c, float x, float y, float w, byte alpha = 255, bool outline = true)
    {
        using var path = new SKPath();
        float h = w * 0.42f;
        path.AddRoundRect(new SKRect(x, y + h * 0.45f, x + w, y + h), h * 0.27f, h * 0.27f);
        path.AddCircle(x + w * 0.28f, y + h * 0.55f, h * 0.36f);
        path.AddCircle(x + w * 0.52f, y + h * 0.40f, h * 0.44f);
        path.AddCircle(x + w * 0.75f, y + h * 0.6f, h * 0.32f);
        using var simple = path.Simplify() ?? path;
        using var fp = FillPaint(new SKColor(255, 255, 255, alpha));
        c.DrawPath(simple, fp);
        if (outline)
        {
            using var sp = StrokePaint(new SKColor(0xC9, 0xDF, 0xEE, alpha), Math.Max(2, w * 0.02f));
            c.DrawPath(simple, sp);
        }
    }

    /// <summary>A small five-petal flower.</summary>
    public static void Flower(SKCanvas c, float cx, float cy, float r, SKColor petal, float outline = 2.5f, float rot = 0)
    {
        using var path = new SKPath();
        for (int i = 0; i < 5; i++)
        {
            float a = (rot + i * 72 - 90) * MathF.PI / 180;
            path.AddCircle(cx + MathF.Cos(a) * r * 0.55f, cy + MathF.Sin(a) * r * 0.55f, r * 0.48f);
        }
        using var simple = path.Simplify() ?? path;
        FillStroke(c, simple, petal, outline);
        using var centre = Circle(cx, cy, r * 0.28f);
        FillStroke(c, centre, Pal.Yellow, outline * 0.8f);
    }

    /// <summary>A deterministic pseudo-random source for scattering decorations.</summary>
    public sealed class Rand(uint seed)
    {
        uint s = seed == 0 ? 0x9E3779B9u : seed;
        public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
        public float Float() => (Next() >> 8) / 16777216f;
        public float Range(float a, float b) => a + (b - a) * Float();
    }
}
