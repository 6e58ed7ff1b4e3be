using SkiaSharp;

namespace Pomu.AssetGen;

public enum Face { Normal, Plead, Pout, Want, Happy }

/// <summary>The Pomu: a round yellow chick with a small orange beak and blush cheeks.</summary>
public static class Chick
{
    /// <summary>
    /// Draws the chick's body into a square of side s at (x, y). The body, tuft and wings are
    /// the same for every face, so faces can be swapped without the outline moving.
    /// </summary>
    public static void Draw(SKCanvas c, float x, float y, float s, Face face, bool feet = false, bool wingsUp = false)
    {
        float ow = s * 0.03f;                 // outline width
        float cx = x + s / 2, cy = y + s * 0.56f;
        float rx = s * 0.405f, ry = s * 0.385f;

        if (feet)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                using var foot = new SKPath();
                float fx = cx + side * rx * 0.36f, fy = cy + ry * 0.93f;
                foot.AddOval(new SKRect(fx - s * 0.075f, fy - s * 0.035f, fx + s * 0.075f, fy + s * 0.04f));
                Gfx.FillStroke(c, foot, Pal.Beak, ow * 0.8f);
            }
        }

        // wings behind the body's edge
        foreach (float side in new[] { -1f, 1f })
        {
            c.Save();
            float wx = cx + side * rx * 0.9f, wy = cy + ry * (wingsUp ? -0.05f : 0.22f);
            c.Translate(wx, wy);
            c.RotateDegrees(side * (wingsUp ? -50 : 28));
            using var wing = Gfx.Oval(0, 0, s * 0.085f, s * 0.14f);
            using var wp = Gfx.FillPaint(Pal.YellowDeep);
            wp.Shader = Gfx.Vertical(-s * 0.14f, s * 0.14f, Pal.Yellow, Pal.YellowDeep);
            Gfx.FillStroke(c, wing, wp, ow);
            c.Restore();
        }

        // tuft: three little feathers on the top of the head
        float top = cy - ry;
        using (var tuft = new SKPath())
        {
            tuft.MoveTo(cx - s * 0.05f, top + s * 0.03f);
            tuft.CubicTo(cx - s * 0.09f, top - s * 0.06f, cx - s * 0.03f, top - s * 0.11f, cx + s * 0.005f, top - s * 0.05f);
            tuft.CubicTo(cx + s * 0.03f, top - s * 0.13f, cx + s * 0.11f, top - s * 0.10f, cx + s * 0.07f, top + s * 0.02f);
            using var tp = Gfx.FillPaint(Pal.Yellow);
            Gfx.FillStroke(c, tuft, tp, ow);
        }

        // body
        using (var body = Gfx.Oval(cx, cy, rx, ry))
        using (var bp = Gfx.FillPaint(Pal.Yellow))
        {
            bp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - rx * 0.35f, cy - ry * 0.45f), rx * 1.45f,
                [Pal.YellowLight, Pal.Yellow, Pal.YellowDeep], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            Gfx.FillStroke(c, body, bp, ow);
        }
        // belly highlight
        using (var belly = Gfx.Oval(cx, cy + ry * 0.45f, rx * 0.5f, ry * 0.32f))
        using (var bl = Gfx.FillPaint(new SKColor(255, 250, 215, 0x90)))
            c.DrawPath(belly, bl);
        // shine on the head
        using (var shine = Gfx.Oval(cx - rx * 0.45f, cy - ry * 0.55f, rx * 0.16f, ry * 0.09f))
        using (var sh = Gfx.FillPaint(new SKColor(255, 255, 255, 0xB0)))
        {
            c.Save();
            c.RotateDegrees(-30, cx - rx * 0.45f, cy - ry * 0.55f);
            c.DrawPath(shine, sh);
            c.Restore();
        }

        DrawFace(c, cx, cy, rx, ry, s, face);
    }

    static void DrawFace(SKCanvas c, float cx, float cy, float rx, float ry, float s, Face face)
    {
        float ow = s * 0.03f;
        float ex = rx * 0.40f, ey = cy - ry * 0.10f;
        float cheekY = cy + ry * 0.22f;

        // cheeks
        float cheekR = face == Face.Pout ? 0.2f : 0.16f;
        foreach (float side in new[] { -1f, 1f })
        {
            using var ch = Gfx.Oval(cx + side * rx * 0.62f, cheekY, rx * cheekR, ry * cheekR * 0.7f);
            using var cp = Gfx.FillPaint(Pal.Blush);
            cp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.008f);
            c.DrawPath(ch, cp);
        }

        using var eyeFill = Gfx.FillPaint(Pal.Outline);
        using var white = Gfx.FillPaint(SKColors.White);
        using var line = Gfx.StrokePaint(Pal.Outline, ow * 0.95f);

        switch (face)
        {
            case Face.Normal:
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    c.DrawOval(new SKRect(x - s * 0.035f, ey - s * 0.048f, x + s * 0.035f, ey + s * 0.048f), eyeFill);
                    c.DrawCircle(x + s * 0.012f, ey - s * 0.02f, s * 0.013f, white);
                }
                break;
            case Face.Plead:
                // big shiny eyes, worried brows, a small tear
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    c.DrawOval(new SKRect(x - s * 0.05f, ey - s * 0.06f, x + s * 0.05f, ey + s * 0.06f), eyeFill);
                    c.DrawCircle(x + s * 0.016f, ey - s * 0.024f, s * 0.02f, white);
                    c.DrawCircle(x - s * 0.018f, ey + s * 0.024f, s * 0.009f, white);
                    using var brow = new SKPath();
                    brow.MoveTo(x - side * s * 0.045f, ey - s * 0.115f);
                    brow.LineTo(x + side * s * 0.035f, ey - s * 0.09f);
                    c.DrawPath(brow, line);
                }
                using (var tear = new SKPath())
                {
                    float tx = cx + ex + s * 0.05f, ty = ey + s * 0.05f;
                    tear.MoveTo(tx, ty - s * 0.03f);
                    tear.CubicTo(tx + s * 0.03f, ty + s * 0.01f, tx + s * 0.02f, ty + s * 0.035f, tx, ty + s * 0.035f);
                    tear.CubicTo(tx - s * 0.02f, ty + s * 0.035f, tx - s * 0.03f, ty + s * 0.01f, tx, ty - s * 0.03f);
                    Gfx.FillStroke(c, tear, Pal.SkyLight, ow * 0.6f, Pal.SkyDeep);
                }
                break;
            case Face.Pout:
                // squeezed > < eyes, puffed cheeks
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    using var p = new SKPath();
                    p.MoveTo(x - side * s * 0.045f, ey - s * 0.04f);
                    p.LineTo(x + side * s * 0.035f, ey);
                    p.LineTo(x - side * s * 0.045f, ey + s * 0.04f);
                    c.DrawPath(p, line);
                }
                // a puff of annoyance
                using (var puff = new SKPath())
                {
                    float px = cx + rx * 0.72f, py = cy - ry * 0.62f, r = s * 0.035f;
                    for (int i = 0; i < 4; i++)
                    {
                        float a = i * MathF.PI / 2 + MathF.PI / 4;
                        puff.MoveTo(px + MathF.Cos(a) * r * 0.4f, py + MathF.Sin(a) * r * 0.4f);
                        puff.LineTo(px + MathF.Cos(a) * r * 1.2f, py + MathF.Sin(a) * r * 1.2f);
                    }
                    using var pp = Gfx.StrokePaint(Pal.PinkDeep, ow * 0.9f);
                    c.DrawPath(puff, pp);
                }
                break;
            case Face.Want:
                // eyes looking up, brows raised, a little sparkle of hope
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    c.DrawOval(new SKRect(x - s * 0.04f, ey - s * 0.055f, x + s * 0.04f, ey + s * 0.045f), eyeFill);
                    c.DrawCircle(x + s * 0.01f, ey - s * 0.032f, s * 0.017f, white);
                    using var brow = new SKPath();
                    brow.MoveTo(x - s * 0.035f, ey - s * 0.1f);
                    brow.QuadTo(x, ey - s * 0.125f, x + s * 0.035f, ey - s * 0.1f);
                    c.DrawPath(brow, line);
                }
                using (var spark = Gfx.Star(cx - rx * 0.72f, cy - ry * 0.6f, s * 0.04f, 0.38f, 4, 0))
                    Gfx.FillStroke(c, spark, Pal.White, ow * 0.5f, Pal.YellowDeep);
                break;
            case Face.Happy:
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    using var p = new SKPath();
                    p.MoveTo(x - s * 0.042f, ey + s * 0.015f);
                    p.QuadTo(x, ey - s * 0.06f, x + s * 0.042f, ey + s * 0.015f);
                    c.DrawPath(p, line);
                }
                break;
        }

        // beak
        float by = cy + ry * 0.1f;
        bool open = face is Face.Plead or Face.Want or Face.Happy;
        if (open)
        {
            using var upper = new SKPath();
            upper.MoveTo(cx - s * 0.05f, by - s * 0.005f);
            upper.QuadTo(cx, by - s * 0.065f, cx + s * 0.05f, by - s * 0.005f);
            upper.QuadTo(cx, by + s * 0.012f, cx - s * 0.05f, by - s * 0.005f);
            upper.Close();
            using var lower = new SKPath();
            lower.MoveTo(cx - s * 0.04f, by + s * 0.005f);
            lower.QuadTo(cx, by + s * 0.02f, cx + s * 0.04f, by + s * 0.005f);
            lower.QuadTo(cx, by + s * 0.06f, cx - s * 0.04f, by + s * 0.005f);
            lower.Close();
            Gfx.FillStroke(c, lower, Pal.BeakDeep, ow * 0.7f);
            Gfx.FillStroke(c, upper, Pal.Beak, ow * 0.7f);
        }
        else
        {
            using var beak = new SKPath();
            beak.MoveTo(cx - s * 0.048f, by);
            beak.QuadTo(cx, by - s * 0.06f, cx + s * 0.048f, by);
            beak.QuadTo(cx, by + s * 0.05f, cx - s * 0.048f, by);
            beak.Close();
            Gfx.FillStroke(c, beak, Pal.Beak, ow * 0.7f);
            using var mid = new SKPath();
            mid.MoveTo(cx - s * 0.03f, by);
            mid.LineTo(cx + s * 0.03f, by);
            using var mp = Gfx.StrokePaint(Pal.BeakDeep, ow * 0.45f);
            c.DrawPath(mid, mp);
        }
    }
}
