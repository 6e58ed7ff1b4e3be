/*
 * Paints a chick with Skia as vector shapes, each measured as a fraction of the square's side s,
 * so the picture keeps its proportions at different sizes. Draw works from back to front: feet,
 * wings, tuft, body, highlights, and last DrawFace, because later shapes cover the joins of
 * earlier ones. DrawFace lays down the cheeks, then its switch chooses the eyes (through Eye or as
 * simple arcs) and one of the beaks. Nothing is kept between calls; canvas changes are undone with
 * Save and Restore, colours come from Pal, and paints and basic shapes from Gfx.
 */
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// The value picks cheeks, eyes and beak in DrawFace. A new value without a case in its switch
/// compiles, but gets the plain blush cheeks and neither eyes nor beak.
/// </summary>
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
        // The body's centre lies below the square's middle to leave room for the tuft. For s = 100
        // and y = 0 the body runs from 17.5 to 94.5, and the tuft's highest control point is at
        // 4.5.
        float cx = x + s / 2, cy = y + s * 0.56f;
        float rx = s * 0.405f, ry = s * 0.385f;

        if (feet)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                using var foot = new SKPath();
                // At 0.36 of rx the body's edge lies at sqrt(1 - 0.36²), about 0.93 of ry. So each
                // foot is centred on that edge, and the body painted later hides its upper part.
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
            // Moving the origin to the wing's centre lets the oval be built at (0, 0) and turn
            // about itself; multiplying the angle by side mirrors the tilt.
            c.Translate(wx, wy);
            c.RotateDegrees(side * (wingsUp ? -50 : 28));
            using var wing = Gfx.Oval(0, 0, s * 0.085f, s * 0.14f);
            using var wp = Gfx.FillPaint(Pal.YellowDeep);
            // The shader's colours replace the paint's own. Its coordinates are those of the
            // turned canvas, so the gradient tilts with the wing.
            wp.Shader = Gfx.Vertical(-s * 0.14f, s * 0.14f, Pal.Yellow, Pal.YellowDeep);
            Gfx.FillStroke(c, wing, wp, ow);
            c.Restore();
        }

        // tuft: three little feathers on the top of the head
        float top = cy - ry;
        // Both ends of this open path lie below the top of the body, which is painted afterwards
        // and hides them. The stroke leaves the base open, so no line crosses the head there.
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
            // The lightest point is up and to the left, the same side as the shine on the head;
            // past 1.45 rx from it, Clamp holds the colour at YellowDeep.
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
            // The pivot is the shine's own centre, so the oval tilts in place instead of swinging
            // around the canvas origin.
            c.RotateDegrees(-30, cx - rx * 0.45f, cy - ry * 0.55f);
            c.DrawPath(shine, sh);
            c.Restore();
        }

        // The face goes on last, over the body and its highlights, and takes the body's centre and
        // radii so that its features stay in place on it.
        DrawFace(c, cx, cy, rx, ry, s, face);
    }

    enum Shine { Glossy, Watery, Sparkle }

    /// <summary>A big glossy eye: a dark oval with a warm gradient, a large and a small highlight.</summary>
    static void Eye(SKCanvas c, float x, float y, float rx, float ry, Shine shine, float side)
    {
        // side is 1 or -1 and mirrors the highlights. With 1 for both eyes the large highlight is
        // on the right in each, as from one light; Plead passes -side, which puts it towards the
        // beak in each eye.
        using var eye = Gfx.Oval(x, y, rx, ry);
        using var ep = Gfx.FillPaint(Pal.Outline);
        // The gradient's centre lies 0.45 ry below the middle, so the warm brown glows low in the
        // eye and the top stays dark.
        ep.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y + ry * 0.45f), ry * 1.1f,
            [new SKColor(0x8A, 0x55, 0x3C), new SKColor(0x4A, 0x2C, 0x22), new SKColor(0x2E, 0x1A, 0x14)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        c.DrawPath(eye, ep);
        using var white = Gfx.FillPaint(SKColors.White);
        if (shine == Shine.Watery)
        {
            // tears brimming along the lower lid, the eye's light doubled on the water
            c.Save();
            // The pool is wider than the eye and reaches 1.4 ry down, so it has to be cut to the
            // oval. The clip is lifted again before the white highlights.
            c.ClipPath(eye);
            using var pool = Gfx.FillPaint(new SKColor(0x9F, 0xD8, 0xF6, 0xC8));
            c.DrawOval(new SKRect(x - rx * 1.1f, y + ry * 0.25f, x + rx * 1.1f, y + ry * 1.4f), pool);
            // The floor of 1.2 keeps the line visible in small pictures: Plead at s = 100 has rx =
            // 6.8, and 0.12 of that would be only 0.82.
            using var glint = Gfx.StrokePaint(new SKColor(255, 255, 255, 0xD0), Math.Max(1.2f, rx * 0.12f));
            // Skia measures angles clockwise from the right, so 20 to 160 degrees is the lower
            // part of the oval.
            c.DrawArc(new SKRect(x - rx * 0.7f, y + ry * 0.2f, x + rx * 0.7f, y + ry * 0.95f), 20, 140, false, glint);
            c.Restore();
            c.DrawCircle(x + side * rx * 0.32f, y - ry * 0.38f, rx * 0.42f, white);
            c.DrawCircle(x - side * rx * 0.35f, y + ry * 0.05f, rx * 0.2f, white);
            c.DrawCircle(x + side * rx * 0.05f, y + ry * 0.55f, rx * 0.13f, white);
        }
        else if (shine == Shine.Sparkle)
        {
            // Four points with no rotation aim right, down, left and up, and the small inner
            // radius makes them a slim twinkle.
            using var star = Gfx.Star(x + side * rx * 0.25f, y - ry * 0.3f, rx * 0.62f, 0.32f, 4, 0);
            c.DrawPath(star, white);
            c.DrawCircle(x - side * rx * 0.38f, y + ry * 0.42f, rx * 0.2f, white);
        }
        else
        {
            c.DrawCircle(x + side * rx * 0.3f, y - ry * 0.36f, rx * 0.4f, white);
            c.DrawCircle(x - side * rx * 0.32f, y + ry * 0.38f, rx * 0.17f, white);
        }
    }

    /// <summary>
    /// Cheeks come first so that eyes and beak lie over them. Paired features run over side = -1
    /// and 1, where cx + side * offset mirrors a position about the middle.
    /// </summary>
    static void DrawFace(SKCanvas c, float cx, float cy, float rx, float ry, float s, Face face)
    {
        float ow = s * 0.03f;
        bool happy = face == Face.Happy;   // the result chick's and the logo's face stays as it was
        // Distance of each eye from the middle: for s = 100 it is 0.42 * 40.5, about 17, so the
        // eyes stand near 33 and 67 in a square starting at 0.
        float ex = rx * (happy ? 0.40f : 0.42f), ey = cy - ry * 0.10f;
        float cheekY = cy + ry * (happy ? 0.22f : 0.24f);

        using var line = Gfx.StrokePaint(Pal.Outline, ow * 0.95f);

        // cheeks: round blush; the pouting face puffs them out into full, outlined balls
        if (face == Face.Pout)
        {
            foreach (float side in new[] { -1f, 1f })
            {
                float px = cx + side * rx * 0.6f, py = cheekY + ry * 0.02f;
                using var puff = Gfx.Oval(px, py, rx * 0.27f, ry * 0.22f);
                using var pp = Gfx.FillPaint(Pal.Yellow);
                // Without given positions the two colours spread evenly. The light spot is shifted
                // towards the beak, and the outer rim ends in plain Yellow.
                pp.Shader = SKShader.CreateRadialGradient(new SKPoint(px - side * rx * 0.05f, py - ry * 0.08f), rx * 0.3f,
                    [Pal.YellowLight, Pal.Yellow], null, SKShaderTileMode.Clamp);
                c.DrawPath(puff, pp);
                using var blush = Gfx.Oval(px, py + ry * 0.02f, rx * 0.2f, ry * 0.14f);
                using var bl = Gfx.FillPaint(new SKColor(0xFF, 0x7E, 0x9C, 0xC8));
                // The blur grows with s, so the blush looks equally soft at different sizes.
                bl.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.008f);
                c.DrawPath(blush, bl);
                // the puffed outline: an arc on the outer side of each cheek
                using var arc = Gfx.StrokePaint(Pal.Outline, ow * 0.6f);
                var box = new SKRect(px - rx * 0.27f, py - ry * 0.22f, px + rx * 0.27f, py + ry * 0.22f);
                // Each arc sweeps 140 degrees centred on the outer side: 110 to 250 around the
                // left (180), -70 to 70 around the right (0).
                c.DrawArc(box, side < 0 ? 110 : -70, 140, false, arc);
                using var gl = Gfx.FillPaint(new SKColor(255, 255, 255, 0xC0));
                c.DrawCircle(px - side * rx * 0.06f, py - ry * 0.1f, s * 0.012f, gl);
            }
        }
        else
        {
            float cheekR = face == Face.Plead ? 0.17f : 0.16f;
            foreach (float side in new[] { -1f, 1f })
            {
                using var ch = Gfx.Oval(cx + side * rx * (happy ? 0.62f : 0.64f), cheekY, rx * cheekR, ry * cheekR * 0.7f);
                using var cp = Gfx.FillPaint(Pal.Blush);
                cp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, s * 0.008f);
                c.DrawPath(ch, cp);
            }
        }

        // Height of the beak for every face but Happy, which passes its own slightly higher one.
        float by = cy + ry * 0.12f;
        switch (face)
        {
            case Face.Normal:
                // big glossy eyes and a content smile either side of the closed beak
                foreach (float side in new[] { -1f, 1f })
                    Eye(c, cx + side * ex, ey, s * 0.056f, s * 0.07f, Shine.Glossy, 1);
                using (var smile = new SKPath())
                {
                    smile.MoveTo(cx - s * 0.085f, by + s * 0.005f);
                    smile.QuadTo(cx - s * 0.045f, by + s * 0.05f, cx, by + s * 0.018f);
                    smile.QuadTo(cx + s * 0.045f, by + s * 0.05f, cx + s * 0.085f, by + s * 0.005f);
                    using var sp = Gfx.StrokePaint(Pal.Outline, ow * 0.6f);
                    c.DrawPath(smile, sp);
                }
                // Painted after the smile to cover the point where its two curves meet: that join
                // is at by + 0.018s, and the beak's lower edge comes down to by + 0.021s.
                ClosedBeak(c, cx, by - s * 0.004f, s, 1f);
                break;

            case Face.Plead:
                // huge watery eyes under brows that rise in the middle, a small trembling open beak
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    Eye(c, x, ey + s * 0.004f, s * 0.068f, s * 0.08f, Shine.Watery, -side);
                    using var brow = new SKPath();
                    // With side in both ends, the stroke runs from the outer end to the inner one
                    // on either eye, and the inner end is 0.03s higher.
                    brow.MoveTo(x + side * s * 0.055f, ey - s * 0.105f);
                    brow.QuadTo(x, ey - s * 0.11f, x - side * s * 0.045f, ey - s * 0.135f);
                    using var bp = Gfx.StrokePaint(Pal.Outline, ow * 0.6f);
                    c.DrawPath(brow, bp);
                }
                OpenBeak(c, cx, by, s, 0.85f, 0.7f, wobble: true);
                break;

            case Face.Pout:
                // half-lidded cross eyes looking aside, a small pursed beak pushed forward
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    c.Save();
                    using var clip = new SKPath();
                    // The eye reaches from ey - 0.047s to ey + 0.063s, so this rectangle cuts off
                    // its top 0.027s and leaves the rest whole.
                    clip.AddRect(new SKRect(x - s * 0.08f, ey - s * 0.02f, x + s * 0.08f, ey + s * 0.1f));
                    c.ClipPath(clip);
                    // The shift to the right is not multiplied by side, so both eyes look the same
                    // way.
                    Eye(c, x + s * 0.012f, ey + s * 0.008f, s * 0.046f, s * 0.055f, Shine.Glossy, 1);
                    // The clip must end before the lid is drawn, because the lid lies at or above
                    // the clip's top edge and would be cut away.
                    c.Restore();
                    using var lid = new SKPath();
                    // side tilts the lids in opposite ways: the inner ends sit at ey - 0.02s and
                    // the outer ones at ey - 0.036s, which gives the frown.
                    lid.MoveTo(x - s * 0.058f, ey - s * 0.028f + side * s * 0.008f);
                    lid.LineTo(x + s * 0.058f, ey - s * 0.028f - side * s * 0.008f);
                    c.DrawPath(lid, line);
                }
                using (var pursed = new SKPath())
                {
                    // a tight little beak, puckered: narrower and rounder than the others, with pucker lines
                    pursed.AddOval(new SKRect(cx - s * 0.03f, by - s * 0.03f, cx + s * 0.03f, by + s * 0.03f));
                    Gfx.FillStroke(c, pursed, Pal.Beak, ow * 0.65f);
                    using var pk = Gfx.StrokePaint(Pal.BeakDeep, ow * 0.4f);
                    c.DrawLine(cx - s * 0.014f, by, cx + s * 0.014f, by, pk);
                    using var dash = Gfx.StrokePaint(Pal.Outline, ow * 0.45f);
                    c.DrawLine(cx - s * 0.052f, by - s * 0.012f, cx - s * 0.042f, by, dash);
                    c.DrawLine(cx + s * 0.052f, by - s * 0.012f, cx + s * 0.042f, by, dash);
                }
                // a puff of annoyance by the head
                using (var puffMark = new SKPath())
                {
                    float px = cx + rx * 0.7f, py = cy - ry * 0.6f, r = s * 0.035f;
                    for (int i = 0; i < 4; i++)
                    {
                        // Angles of 45, 135, 225 and 315 degrees give four separate ticks, each
                        // from 0.4r to 1.2r, with the middle left open.
                        float a = i * MathF.PI / 2 + MathF.PI / 4;
                        puffMark.MoveTo(px + MathF.Cos(a) * r * 0.4f, py + MathF.Sin(a) * r * 0.4f);
                        puffMark.LineTo(px + MathF.Cos(a) * r * 1.2f, py + MathF.Sin(a) * r * 1.2f);
                    }
                    using var pp = Gfx.StrokePaint(Pal.InkPink, ow * 0.9f);
                    c.DrawPath(puffMark, pp);
                }
                break;

            case Face.Want:
                // sparkling eyes looking up, raised brows, a wide open beak, sparkles of hope
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    Eye(c, x, ey - s * 0.008f, s * 0.062f, s * 0.074f, Shine.Sparkle, 1);
                    using var brow = new SKPath();
                    brow.MoveTo(x - s * 0.04f, ey - s * 0.112f);
                    brow.QuadTo(x, ey - s * 0.14f, x + s * 0.04f, ey - s * 0.112f);
                    using var bp = Gfx.StrokePaint(Pal.Outline, ow * 0.6f);
                    c.DrawPath(brow, bp);
                }
                OpenBeak(c, cx, by, s, 1.3f, 1.35f, wobble: false);
                // dx and dy are fractions of the body's radii, while r is a fraction of s. Both
                // positions fall inside the body's edge, as 0.74² + 0.6² is about 0.91.
                foreach (var (dx, dy, r) in new[] { (-0.74f, -0.58f, 0.045f), (0.74f, -0.6f, 0.035f) })
                    using (var spark = Gfx.Star(cx + rx * dx, cy + ry * dy, s * r, 0.38f, 4, 0))
                        Gfx.FillStroke(c, spark, Pal.YellowLight, ow * 0.45f, Pal.YellowDeep);
                break;

            case Face.Happy:
                foreach (float side in new[] { -1f, 1f })
                {
                    float x = cx + side * ex;
                    using var p = new SKPath();
                    p.MoveTo(x - s * 0.042f, ey + s * 0.015f);
                    // A quadratic curve goes only part of the way to its control point: this arch
                    // peaks at ey - 0.0225s, not at ey - 0.06s.
                    p.QuadTo(x, ey - s * 0.06f, x + s * 0.042f, ey + s * 0.015f);
                    c.DrawPath(p, line);
                }
                HappyBeak(c, cx, cy + ry * 0.1f, s);
                break;
        }
    }

    /// <summary>The happy face's little open beak, as the result chick and the logo have always worn it.</summary>
    static void HappyBeak(SKCanvas c, float cx, float by, float s)
    {
        float ow = s * 0.03f;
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
        // The lower half goes first, so that the upper half and its outline lie on top where the
        // two meet.
        Gfx.FillStroke(c, lower, Pal.BeakDeep, ow * 0.7f);
        Gfx.FillStroke(c, upper, Pal.Beak, ow * 0.7f);
    }

    /// <summary>
    /// scale stretches the beak about (cx, by), while the line widths depend on s alone.
    /// </summary>
    static void ClosedBeak(SKCanvas c, float cx, float by, float s, float scale)
    {
        float ow = s * 0.03f, bw = s * 0.048f * scale;
        using var beak = new SKPath();
        beak.MoveTo(cx - bw, by);
        beak.QuadTo(cx, by - s * 0.06f * scale, cx + bw, by);
        beak.QuadTo(cx, by + s * 0.05f * scale, cx - bw, by);
        beak.Close();
        Gfx.FillStroke(c, beak, Pal.Beak, ow * 0.7f);
        using var mp = Gfx.StrokePaint(Pal.BeakDeep, ow * 0.45f);
        c.DrawLine(cx - bw * 0.6f, by, cx + bw * 0.6f, by, mp);
    }

    /// <summary>An open beak: the upper half over a dark mouth with a pink tongue, the lower half below it.</summary>
    static void OpenBeak(SKCanvas c, float cx, float by, float s, float width, float open, bool wobble)
    {
        // width stretches the half-width and open the depth. At s = 100, Want gets bw = 6.5 and
        // gap = 6.1, Plead 4.25 and 3.15.
        float ow = s * 0.03f, bw = s * 0.05f * width, gap = s * 0.045f * open;
        using var mouth = new SKPath();
        mouth.MoveTo(cx - bw * 0.8f, by);
        mouth.QuadTo(cx, by - s * 0.01f, cx + bw * 0.8f, by);
        // Either branch starts at the right corner and has to end at the left one, where the path
        // began.
        if (wobble)
        {
            // a wavering lower edge: a mouth about to cry
            mouth.QuadTo(cx + bw * 0.5f, by + gap * 1.2f, cx + bw * 0.2f, by + gap * 0.9f);
            mouth.QuadTo(cx, by + gap * 1.2f, cx - bw * 0.2f, by + gap * 0.9f);
            mouth.QuadTo(cx - bw * 0.5f, by + gap * 1.2f, cx - bw * 0.8f, by);
        }
        else mouth.QuadTo(cx, by + gap * 2.1f, cx - bw * 0.8f, by);
        mouth.Close();
        using (var mp = Gfx.FillPaint(new SKColor(0x8E, 0x3B, 0x34)))
            c.DrawPath(mouth, mp);
        c.Save();
        // The tongue's oval reaches down to 1.9 gap, but the mouth only to about 1.05 gap, so the
        // clip trims it to the opening.
        c.ClipPath(mouth);
        using (var tongue = Gfx.FillPaint(new SKColor(0xFF, 0x8F, 0xA0)))
            c.DrawOval(new SKRect(cx - bw * 0.5f, by + gap * 0.55f, cx + bw * 0.5f, by + gap * 1.9f), tongue);
        c.Restore();
        using (var lower = new SKPath())
        {
            lower.MoveTo(cx - bw * 0.8f, by);
            // Without wobble this repeats the mouth's lower curve, so the lip runs exactly along
            // its edge; with wobble it dips to 0.65 gap.
            lower.QuadTo(cx, by + gap * (wobble ? 1.3f : 2.1f), cx + bw * 0.8f, by);
            using var lp = Gfx.StrokePaint(Pal.BeakDeep, ow * 0.75f);
            c.DrawPath(lower, lp);
        }
        using var upper = new SKPath();
        // Wider than the mouth (bw against 0.8 bw) and painted last, the upper half covers the
        // mouth's top edge and corners.
        upper.MoveTo(cx - bw, by + s * 0.004f);
        upper.QuadTo(cx, by - s * 0.07f, cx + bw, by + s * 0.004f);
        upper.QuadTo(cx, by + s * 0.016f, cx - bw, by + s * 0.004f);
        upper.Close();
        Gfx.FillStroke(c, upper, Pal.Beak, ow * 0.7f);
    }
}
