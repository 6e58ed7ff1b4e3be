using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>Full-screen backgrounds and the stage foreground, drawn at 1136 x 640.</summary>
public static class Scenery
{
    const int W = 1136, H = 640;

    static void Sky(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var p = Gfx.FillPaint(top);
        p.Shader = Gfx.Vertical(0, H, top, bottom);
        c.DrawRect(0, 0, W, H, p);
    }

    /// <summary>A wide rolling hill: the area under a smooth wave, outlined along its top.</summary>
    static void Hill(SKCanvas c, float baseY, float amp, float waves, float phase, SKColor top, SKColor bottom, float outline = 5, SKColor? line = null, int from = -10, int to = W + 10)
    {
        using var path = new SKPath();
        path.MoveTo(from, H + 10);
        for (int x = from; x <= to; x += 8)
        {
            float y = baseY - amp * MathF.Sin((x / (float)W) * waves * MathF.PI * 2 + phase) - amp * 0.35f * MathF.Sin((x / (float)W) * waves * 2.3f * MathF.PI + phase * 1.7f);
            path.LineTo(x, y);
        }
        path.LineTo(to, H + 10);
        path.Close();
        using var fp = Gfx.FillPaint(top);
        fp.Shader = Gfx.Vertical(baseY - amp * 1.4f, H, top, bottom);
        Gfx.FillStroke(c, path, fp, outline, line ?? Pal.GrassDeep);
    }

    static void Dots(SKCanvas c, SKColor col, float spacing, float r, float yFrom, float yTo)
    {
        using var p = Gfx.FillPaint(col);
        int row = 0;
        for (float y = yFrom; y < yTo; y += spacing, row++)
            for (float x = (row % 2) * spacing / 2; x < W + spacing; x += spacing)
                c.DrawCircle(x, y, r, p);
    }

    static void Meadow(SKCanvas c, Gfx.Rand rnd, float yFrom, float yTo, int count)
    {
        SKColor[] petals = [Pal.White, Pal.Pink, Pal.PinkLight, Pal.Lavender, Pal.Cream];
        for (int i = 0; i < count; i++)
        {
            float x = rnd.Range(10, W - 10), y = rnd.Range(yFrom, yTo);
            float r = rnd.Range(7, 12) * (0.6f + 0.6f * (y - yFrom) / Math.Max(1, yTo - yFrom));
            Gfx.Flower(c, x, y, r, petals[(int)(rnd.Next() % (uint)petals.Length)], 2.2f, rnd.Range(0, 72));
        }
    }

    static void Sun(SKCanvas c, float x, float y, float r)
    {
        using var glow = Gfx.FillPaint(new SKColor(0xFF, 0xF6, 0xC8, 0x80));
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.4f);
        c.DrawCircle(x, y, r * 1.5f, glow);
        using var sun = Gfx.Circle(x, y, r);
        using var sp = Gfx.FillPaint(Pal.YellowLight);
        sp.Shader = SKShader.CreateRadialGradient(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.3f, [SKColors.White, Pal.YellowLight, Pal.Yellow], [0, 0.4f, 1], SKShaderTileMode.Clamp);
        Gfx.FillStroke(c, sun, sp, 5, Pal.YellowDeep);
    }

    public static void TitleBackground(SKCanvas c)
    {
        Sky(c, new SKColor(0xBF, 0xE6, 0xFA), new SKColor(0xFF, 0xEE, 0xF2));
        Dots(c, new SKColor(255, 255, 255, 0x38), 64, 7, 20, 420);
        Sun(c, 112, 176, 58);
        Gfx.Cloud(c, 780, 60, 240);
        Gfx.Cloud(c, 930, 210, 170, 235);
        Gfx.Cloud(c, 40, 250, 190, 235);
        Gfx.Cloud(c, 420, 18, 150, 220);
        Hill(c, 500, 30, 1.2f, 0.4f, Pal.MintLight, Pal.Mint, 5, Pal.MintDeep);
        Hill(c, 560, 22, 1.8f, 2.1f, Pal.GrassLight, Pal.Grass, 5);
        var rnd = new Gfx.Rand(11);
        Meadow(c, rnd, 560, 630, 34);
    }

    public static void StageBackground(SKCanvas c)
    {
        Sky(c, new SKColor(0x9F, 0xD8, 0xF6), new SKColor(0xE4, 0xF6, 0xFD));
        // the sun sits in the open sky between the two HUD plates, clear of the time plate and the pause button
        Sun(c, 690, 82, 50);
        // the left cloud stands wholly below the score plate: with its puffs behind the plate it read as an empty bar
        Gfx.Cloud(c, 40, 100, 200);
        Gfx.Cloud(c, 470, 96, 170, 235);
        Gfx.Cloud(c, 760, 30, 150, 225);
        // far hills with a few round trees
        Hill(c, 400, 34, 1.0f, 1.2f, Pal.MintLight, Pal.Mint, 5, Pal.MintDeep);
        // the trees stand between the slots' columns (148-348, 468-668, 788-988), never behind a raised chick
        foreach (var (x, s) in new[] { (62f, 1f), (118f, 0.65f), (408f, 0.8f), (728f, 0.7f), (1066f, 0.95f) }) Tree(c, x, s);
        Hill(c, 470, 20, 1.6f, 0.2f, Pal.GrassLight, Pal.Grass, 5);
        var rnd = new Gfx.Rand(23);
        Meadow(c, rnd, 480, 620, 30);
    }

    /// <summary>A round tree standing on the far hill at <paramref name="x"/>.</summary>
    static void Tree(SKCanvas c, float x, float s)
    {
        float y = 392 - 34 * MathF.Sin((x / W) * 2 * MathF.PI + 1.2f);
        using var trunk = Gfx.RoundRect(new SKRect(x - 7 * s, y - 40 * s, x + 7 * s, y + 6), 4);
        Gfx.FillStroke(c, trunk, Pal.WoodDeep, 4);
        using var crown = Gfx.Circle(x, y - 62 * s, 38 * s);
        using var cp = Gfx.FillPaint(Pal.Grass);
        cp.Shader = Gfx.Vertical(y - 100 * s, y - 24 * s, Pal.GrassLight, Pal.Grass);
        Gfx.FillStroke(c, crown, cp, 4.5f, Pal.GrassDeep);
    }

    /// <summary>Width of the pictures that carry the stage's scenery on beside it on wide screens (up to 32:9).</summary>
    public const int SideWidth = 568;

    /// <summary>
    /// The stage's scenery as it goes on left (or right) of the picture, for the bars of a screen wider than 16:9: the
    /// same sky, far hill, near hill and hedge, continued without a seam from the background's and the foreground's
    /// edges, with a tree, a cloud and flowers of its own. <see cref="SideWidth"/> x 640.
    /// </summary>
    public static void StageSide(SKCanvas c, bool right)
    {
        int from = right ? W - 10 : -SideWidth - 10, to = right ? W + SideWidth + 10 : 10;
        c.Save();
        c.Translate(right ? -W : SideWidth, 0);
        using (var sky = Gfx.FillPaint(Pal.Sky))
        {
            sky.Shader = Gfx.Vertical(0, H, new SKColor(0x9F, 0xD8, 0xF6), new SKColor(0xE4, 0xF6, 0xFD));
            c.DrawRect(from, 0, to - from, H, sky);
        }
        Gfx.Cloud(c, right ? W + 300 : -360, right ? 70 : 110, right ? 190 : 170, 235);
        Hill(c, 400, 34, 1.0f, 1.2f, Pal.MintLight, Pal.Mint, 5, Pal.MintDeep, from, to);
        Tree(c, right ? W + 200 : -230, 0.85f);
        Tree(c, right ? W + 270 : -160, 0.6f);
        Hill(c, 470, 20, 1.6f, 0.2f, Pal.GrassLight, Pal.Grass, 5, null, from, to);
        var rnd = new Gfx.Rand(right ? 31u : 37u);
        SKColor[] petals = [Pal.White, Pal.Pink, Pal.PinkLight, Pal.Lavender, Pal.Cream];
        for (int i = 0; i < 12; i++)
        {
            float x = rnd.Range(from + 20, to - 20), y = rnd.Range(490, 555);
            Gfx.Flower(c, x, y, rnd.Range(6, 10), petals[i % petals.Length], 2.2f, rnd.Range(0, 72));
        }
        // the foreground's hedge, on from its edge (the foreground stands at y 420; its hedge circles every 70 px)
        using var hedge = new SKPath();
        hedge.AddRect(new SKRect(from, 420 + 140, to, H + 10));
        for (float x = -20 - 70 * 10; x < W + 40 + 70 * 10; x += 70)
            if (x > from - 50 && x < to + 50) hedge.AddCircle(x, 420 + 150, 42);
        using var shape = hedge.Simplify() ?? hedge;
        using var fp = Gfx.FillPaint(Pal.Grass);
        fp.Shader = Gfx.Vertical(420 + 20, H, Pal.GrassLight, Pal.GrassDeep);
        Gfx.FillStroke(c, shape, fp, 6, new SKColor(0x3F, 0x8A, 0x45));
        for (int i = 0; i < 6; i++)
        {
            float x = rnd.Range(from + 20, to - 20), y = rnd.Range(580, 625);
            Gfx.Flower(c, x, y, rnd.Range(8, 11), petals[i % petals.Length], 2.2f, rnd.Range(0, 72));
        }
        c.Restore();
    }

    /// <summary>
    /// The pastel pattern of the bars beside or above and below the other screens' pictures: soft dots of the palette
    /// in rows on cream, 1136 x 640 (drawn at the picture's scale against its edge).
    /// </summary>
    public static void BarPattern(SKCanvas c)
    {
        using (var bg = Gfx.FillPaint(Pal.Cream))
        {
            bg.Shader = Gfx.Vertical(0, H, new SKColor(0xFF, 0xF1, 0xE6), new SKColor(0xFF, 0xF8, 0xE8));
            c.DrawRect(0, 0, W, H, bg);
        }
        SKColor[] dots = [Pal.PinkLight, Pal.MintLight, Pal.SkyLight, new SKColor(0xEA, 0xE2, 0xFA), Pal.YellowLight];
        int row = 0;
        for (float y = 16; y < H + 40; y += 56, row++)
            for (float x = (row % 2) * 40 + 20, k = 0; x < W + 40; x += 80, k++)
            {
                using var p = Gfx.FillPaint(dots[(int)((k + row * 2) % dots.Length)]);
                c.DrawCircle(x, y, 15, p);
            }
    }

    /// <summary>
    /// The soft shadow a chick casts on the bush crown in front of its slot: 200 x 50, the crown's top 10 px below
    /// the picture's top and its arc (radius 78) the shadow's upper edge, so the shadow lies on the bush only.
    /// </summary>
    public static void ContactShadow(SKCanvas c)
    {
        using var crown = Gfx.Circle(100, 10 + 78, 78);
        c.Save();
        c.ClipPath(crown, SKClipOperation.Intersect, true);
        using var p = Gfx.FillPaint(new SKColor(0x3F, 0x6A, 0x2E, 0x70));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
        c.DrawOval(100, 16, 70, 15, p);
        c.Restore();
    }

    public static void ResultBackground(SKCanvas c)
    {
        Sky(c, new SKColor(0xFF, 0xE3, 0xEA), new SKColor(0xFF, 0xF3, 0xDC));
        // soft sunburst
        using (var ray = Gfx.FillPaint(new SKColor(255, 255, 255, 0x55)))
        {
            float cx = W / 2f, cy = H * 0.46f;
            for (int i = 0; i < 24; i += 2)
            {
                using var p = new SKPath();
                float a0 = i * MathF.PI * 2 / 24, a1 = (i + 1) * MathF.PI * 2 / 24;
                p.MoveTo(cx, cy);
                p.LineTo(cx + MathF.Cos(a0) * 1400, cy + MathF.Sin(a0) * 1400);
                p.LineTo(cx + MathF.Cos(a1) * 1400, cy + MathF.Sin(a1) * 1400);
                p.Close();
                c.DrawPath(p, ray);
            }
        }
        var rnd = new Gfx.Rand(37);
        SKColor[] cols = [Pal.Pink, Pal.Sky, Pal.Mint, Pal.Yellow, Pal.Lavender];
        for (int i = 0; i < 40; i++)
        {
            float x = rnd.Range(0, W), y = rnd.Range(0, H);
            var col = cols[i % cols.Length];
            if (i % 3 == 0)
            {
                using var st = Gfx.Star(x, y, rnd.Range(8, 14), 0.45f, 5, rnd.Range(0, 72));
                Gfx.FillStroke(c, st, col, 2.5f, col.WithAlpha(0xFF));
            }
            else
            {
                using var dot = Gfx.FillPaint(col.WithAlpha(0xC0));
                c.DrawCircle(x, y, rnd.Range(4, 8), dot);
            }
        }
        Hill(c, 590, 18, 2.0f, 0.7f, Pal.GrassLight, Pal.Grass, 5);
    }

    /// <summary>
    /// The stage foreground: three round bushes joined by a low hedge along the bottom of the
    /// screen. The crowns of the bushes stand 206 px above the bottom edge (14 px below the picture's top); a resting chick placed
    /// behind them is hidden.
    /// </summary>
    public static void Foreground(SKCanvas c)
    {
        const int h = 220, lift = 0;
        float[] centres = [248, 568, 888];
        using var path = new SKPath();
        // hedge
        path.AddRect(new SKRect(-10, 140 - lift, W + 10, h + 10));
        for (float x = -20; x < W + 40; x += 70)
            path.AddCircle(x, 150 - lift, 42);
        // a bush in front of each slot
        foreach (float cx in centres)
        {
            path.AddCircle(cx - 95, 120 - lift, 62);
            path.AddCircle(cx, 92 - lift, 78);
            path.AddCircle(cx + 95, 120 - lift, 62);
        }
        using var shape = path.Simplify() ?? path;
        using var fp = Gfx.FillPaint(Pal.Grass);
        fp.Shader = Gfx.Vertical(20 - lift, h, Pal.GrassLight, Pal.GrassDeep);
        Gfx.FillStroke(c, shape, fp, 6, new SKColor(0x3F, 0x8A, 0x45));
        // leafy highlights and flowers
        using var hl = Gfx.StrokePaint(new SKColor(255, 255, 255, 0x66), 5);
        foreach (float cx in centres)
        {
            using var arc = new SKPath();
            arc.AddArc(new SKRect(cx - 56, 36 - lift, cx + 56, 150 - lift), 200, 70);
            c.DrawPath(arc, hl);
        }
        var rnd = new Gfx.Rand(5);
        SKColor[] petals = [Pal.White, Pal.Pink, Pal.Cream, Pal.Lavender];
        for (int i = 0; i < 26; i++)
        {
            float x = rnd.Range(20, W - 20), y = rnd.Range(120 - lift, h - 15);
            Gfx.Flower(c, x, y, rnd.Range(8, 12), petals[i % petals.Length], 2.2f, rnd.Range(0, 72));
        }
    }
}
