/*
 * Paints the game's interface pictures onto a SkiaSharp canvas that the caller supplies and keeps.
 * A typical method insets a rectangle from the given pixel size to leave room for outline and
 * shadow, then paints back to front: shadow, filled and outlined body, stitching, icon and
 * writing. Shapes, paints and text fitting come from Gfx, colours from Pal and the chick from
 * Chick, while DrawIcon, Padlock, Note and BubbleShape serve the larger pieces here. Calls are
 * independent and may come in any order, with one exception: TailOnTheRight sets a per-thread flag
 * that Bubble reads while the given action runs.
 */
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>The game's interface pieces: buttons, labels, bubbles, digits, panels and small props.</summary>
public static class Art
{
    /// <summary>
    /// DrawIcon holds the drawing for each member except None. A member added here without a case
    /// there paints nothing, yet Button would still keep space for it beside the writing.
    /// </summary>
    public enum Icon { None, Play, Hand, Star, Cross, Pause, Home, Share, Menu, Crown, Medal }
    /// <summary>
    /// DrawDeco must have a case for each member; a value without one leaves the bubble undecorated
    /// and raises no error.
    /// </summary>
    public enum Deco { Notes, Sparks, Sweat, Hearts }

    /// <summary>
    /// Button also subtracts this when it works out the height of its rim, so a new width moves the
    /// writing and icon there as well as thickening the line.
    /// </summary>
    const float Ow = 6;   // standard outline width

    /// <summary>Writing colours for speech bubbles: the palette's pink, sky and lavender, deep enough to read on cream.</summary>
    public static class Ink
    {
        /// <summary>
        /// Copied from Pal once, when this class is initialised, so a writing colour is changed in
        /// Pal and not here.
        /// </summary>
        public static readonly SKColor Pink = Pal.InkPink;
        public static readonly SKColor Sky = Pal.InkSky;
        public static readonly SKColor Lavender = Pal.InkLavender;
    }

    // ------------------------------------------------------------------ buttons and labels

    public static void Button(SKCanvas c, int w, int h, string text, Pal.Fill fill, float size, Icon icon)
    {
        // The bottom margin is 9 against 3 on the other sides, because the shadow passed to Pill
        // needs 6 more pixels below the button.
        var r = new SKRect(3, 3, w - 3, h - 9);
        Gfx.Pill(c, r, fill, Ow, shadow: 6);
        // A blank button is a valid request: the pill alone is painted and the layout below is
        // skipped.
        if (text.Length == 0 && icon == Icon.None) return;
        // The strip at the bottom edge that the centring leaves out, never under 4 pixels. With h
        // = 112 the rectangle is 100 high, so the strip is 94 * 0.12 = 11.28 and cy becomes 47.36
        // instead of 53, which lifts the writing by half the strip.
        float rimH = Math.Max(4, (r.Height - Ow) * 0.12f);
        float cy = (r.Top + r.Bottom - rimH) / 2;
        // Keeps the contents 0.35 of the height away from each end, clear of most of the pill's
        // curve.
        float left = r.Left + r.Height * 0.35f, right = r.Right - r.Height * 0.35f;
        float isz = r.Height * 0.5f;
        // Icon box plus the gap before the writing. At a height of 100 the icon is 50, its box 55
        // and the gap 12, so 67 in all; without an icon nothing is reserved and the writing is
        // centred alone.
        float iconW = icon == Icon.None ? 0 : isz * 1.1f + r.Height * 0.12f;
        // the icon and the writing are centred together as one group
        float fitted = Gfx.FitSize(text, size, right - left - iconW);
        // Measured at the fitted size, not the requested one, or the group would sit off centre
        // whenever a long text had been shrunk.
        float textW = Gfx.Measure(text, fitted);
        float start = (left + right) / 2 - (iconW + textW) / 2;
        // The offset of 0.55 icon sizes is half of the 1.1 icon box reserved in iconW, which puts
        // the icon in the middle of its box; change the two together.
        if (icon != Icon.None) DrawIcon(c, icon, start + isz * 0.55f, cy, isz);
        Gfx.Text(c, text, start + iconW + textW / 2, cy, fitted, SKColors.White, Pal.Outline, fitted * 0.26f);
    }

    /// <summary>
    /// Places the icon at a fixed 3 pixels above the rectangle's middle, where Button computes the
    /// lift from its rim. With s = 100 the rectangle runs from 3 to 91, its middle is 47 and the
    /// icon is centred at 44, 46 pixels in size.
    /// </summary>
    public static void RoundButton(SKCanvas c, int s, Pal.Fill fill, Icon icon)
    {
        var r = new SKRect(4, 3, s - 4, s - 9);
        Gfx.Pill(c, r, fill, Ow, shadow: 6);
        DrawIcon(c, icon, s / 2f, (r.Top + r.Bottom) / 2 - 3, s * 0.46f);
    }

    /// <summary>
    /// A label, not a button: a flat ribbon tag with notched ends, no outline ring, no gloss, no rim and no shadow,
    /// in the pastel's lower shade; its writing is white with a brown outline.
    /// </summary>
    public static void Tag(SKCanvas c, int w, int h, string text, Pal.Fill fill)
    {
        // The notch depth follows the tag's height, not its width, so the cut keeps its angle on
        // short and long tags. With h = 60 the band runs from 5 to 55 and the notch is 16 deep.
        float top = 5, bottom = h - 5, notch = (bottom - top) * 0.32f;
        using var path = new SKPath();
        path.MoveTo(3, top);
        path.LineTo(w - 3, top);
        // Both ends are cut inwards at half height: this point steps back from the right end, and
        // its partner at 3 + notch does the same on the left.
        path.LineTo(w - 3 - notch, (top + bottom) / 2);
        path.LineTo(w - 3, bottom);
        path.LineTo(3, bottom);
        path.LineTo(3 + notch, (top + bottom) / 2);
        path.Close();
        using var shape = new SKPath();
        // Bakes the rounded corners into a new path instead of leaving them to the paint, so the
        // fill and the scaled stitch line below both start from the same rounded outline.
        using (var round = SKPathEffect.CreateCorner(5))
        using (var pp = new SKPaint { PathEffect = round, Style = SKPaintStyle.Fill })
            pp.GetFillPath(path, shape);
        using var p = Gfx.FillPaint(fill.Bottom);
        c.DrawPath(shape, p);
        // a stitched line inside the tag, like a sewn-on label
        using var inner = new SKPath();
        // Shrinks the outline about its centre so that the stitch keeps 5 pixels from the top and
        // bottom and (10 + notch) / 2 from the ends. For w = 200 and h = 60 the factors are 168 /
        // 194 and 40 / 50, giving a stitch 168 wide and 40 high.
        var m = SKMatrix.CreateScale((w - 16f - notch) / (w - 6f), (bottom - top - 10) / (bottom - top), w / 2f, h / 2f);
        shape.Transform(m, inner);
        using var sp = Gfx.StrokePaint(new SKColor(255, 255, 255, 0x90), 2);
        sp.PathEffect = SKPathEffect.CreateDash([6, 5], 0);
        c.DrawPath(inner, sp);
        // The last argument limits the width: both notches and a share of the height are taken
        // off, so long writing is kept out of the cut ends.
        Gfx.Text(c, text, w / 2f, h / 2f, h * 0.5f, SKColors.White, Pal.Outline, h * 0.14f, w - notch * 2 - h * 0.45f);
    }

    /// <summary>
    /// A how-to-play note, not a button: a flat cream sheet with softly rounded corners (not a pill), a thin soft
    /// dashed border instead of the thick brown outline, no shadow, an icon and one line of brown writing.
    /// </summary>
    public static void Card(SKCanvas c, int w, int h, string text, Icon icon, Pal.Fill? accent = null)
    {
        // The 6 pixels at the bottom against 4 elsewhere only shift the sheet up a little; no
        // shadow is drawn into them.
        var r = new SKRect(4, 4, w - 4, h - 6);
        using var path = Gfx.RoundRect(r, 14);
        using var p = Gfx.FillPaint(new SKColor(0xFF, 0xFB, 0xF0, 0xF0));
        c.DrawPath(path, p);
        using (var border = Gfx.StrokePaint(Pal.OutlineSoft, 2.5f))
        {
            border.PathEffect = SKPathEffect.CreateDash([9, 6], 0);
            using var inner = Gfx.RoundRect(Gfx.Inset(r, 4), 11);
            c.DrawPath(inner, border);
        }
        // Only the disc behind the icon takes this colour, and pink steps in when the caller gives
        // none.
        var a = accent ?? Pal.BtnPink;
        float isz = r.Height * 0.62f;
        float ix = r.Left + r.Height * 0.55f;
        using (var disc = Gfx.Circle(ix, r.MidY, r.Height * 0.36f))
        using (var dp = Gfx.FillPaint(a.Top))
            c.DrawPath(disc, dp);
        // The Hand icon is replaced by a happy chick on a card, so the hand drawn by DrawIcon is
        // not seen here. The chick gets a corner position and a size, while DrawIcon takes a
        // centre, hence the subtractions.
        if (icon == Icon.Hand)
            Chick.Draw(c, ix - r.Height * 0.34f, r.MidY - r.Height * 0.38f, r.Height * 0.68f, Face.Happy);
        else
            DrawIcon(c, icon, ix, r.MidY, isz * 0.75f);
        // The disc ends 0.91 heights from the left edge (0.55 + 0.36) and the writing may start at
        // 1.05, which leaves a gap of 0.14. The text is centred between its two limits, not on the
        // card.
        float left = ix + r.Height * 0.5f, right = r.Right - r.Height * 0.3f;
        Gfx.Text(c, text, (left + right) / 2, r.MidY, r.Height * 0.42f, Pal.Outline, null, 0, right - left, heavyJapanese: true);
    }

    /// <summary>A ribbon banner with folded ends, for window headings.</summary>
    public static void Ribbon(SKCanvas c, int w, int h, string text, Pal.Fill fill)
    {
        // The 12 pixels under the band hold the tails, which hang 6 lower than it, together with
        // outline and shadow.
        float top = 6, bottom = h - 12, mid = (top + bottom) / 2;
        // tails
        foreach (float side in new[] { -1f, 1f })
        {
            // The tails are painted before the band, which covers their inner ends: the left one
            // runs from 4 to 58 while the band starts at 34, so 24 pixels stay tucked behind it.
            using var tail = new SKPath();
            float x0 = side < 0 ? 4 : w - 4, x1 = side < 0 ? 58 : w - 58;
            tail.MoveTo(x0, top + 16);
            tail.LineTo(x1, top + 16);
            tail.LineTo(x1, bottom + 6);
            tail.LineTo(x0, bottom + 6);
            // The sign turns this into a cut towards the middle on both sides: x is 4 + 18 = 22 on
            // the left and w - 22 on the right.
            tail.LineTo(x0 - side * 18, (top + 16 + bottom + 6) / 2);
            tail.Close();
            Gfx.FillStroke(c, tail, fill.Rim, 5);
        }
        using var band = Gfx.RoundRect(new SKRect(34, top, w - 34, bottom), 16);
        Gfx.Shadow(c, band, 5, 2);
        using var bp = Gfx.FillPaint(fill.Top);
        // Once a shader is set, Skia takes the colours from it and only the alpha from the paint's
        // own colour. The gradient ends at the band's edges, so the two pastel shades fall exactly
        // on top and bottom.
        bp.Shader = Gfx.Vertical(top, bottom, fill.Top, fill.Bottom);
        Gfx.FillStroke(c, band, bp, Ow);
        using (var stitch = Gfx.RoundRect(new SKRect(44, top + 9, w - 44, bottom - 9), 10))
        using (var sp = Gfx.StrokePaint(new SKColor(255, 255, 255, 0xA0), 2.5f))
        {
            sp.PathEffect = SKPathEffect.CreateDash([8, 7], 0);
            c.DrawPath(stitch, sp);
        }
        Gfx.Text(c, text, w / 2f, mid, (bottom - top) * 0.52f, SKColors.White, Pal.Outline, (bottom - top) * 0.15f, w - 120);
    }

    /// <summary>
    /// A big countdown sign: chunky writing with a white halo over a burst of rays. The burst, its outline and the
    /// sparkles keep a margin from every edge of the picture.
    /// </summary>
    public static void Sign(SKCanvas c, int w, int h, string text, Pal.Fill fill)
    {
        const float margin = 8, outline = 4.5f;
        float cx = w / 2f, cy = h / 2f;
        // Half the outline lies outside the path, so it is taken off along with the margin. With h
        // = 200 the radius is 100 - 8 - 2.25 = 89.75 and the painted edge stops 8 pixels from the
        // top.
        float r = h / 2f - margin - outline / 2;
        // Widens the round burst to fill a wide picture, with 14 pixels more kept free at each
        // side than above and below. For 400 by 200 it is 175.75 / 89.75, about 1.96.
        float stretch = (w / 2f - margin - outline / 2 - 14) / r;
        using (var burst = Gfx.Star(cx, cy, r, 0.8f, 16))
        {
            using var shape = new SKPath();
            // The path is stretched rather than the canvas, because a scaled canvas would also
            // thicken the outline at the sides.
            burst.Transform(SKMatrix.CreateScale(stretch, 1, cx, cy), shape);
            using var bp = Gfx.FillPaint(fill.Top);
            bp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), w * 0.45f, [fill.Top, fill.Bottom], [0.3f, 1f], SKShaderTileMode.Clamp);
            Gfx.FillStroke(c, shape, bp, outline);
            // an inner ring of light makes the burst glow
            using var ring = new SKPath();
            // Starts again from the unstretched burst, so the stretch has to be multiplied in. The
            // ring ends at 86% of the burst's width and 80% of its height.
            burst.Transform(SKMatrix.CreateScale(stretch * 0.86f, 0.8f, cx, cy), ring);
            using var rp = Gfx.StrokePaint(new SKColor(255, 255, 255, 0x70), 3);
            c.DrawPath(ring, rp);
        }
        float size = h * 0.46f;
        float maxW = w * 0.76f;
        // Three passes from wide to narrow: white halo, brown outline, coloured writing. A later
        // pass covers the middle of the earlier one, so the order matters, and all three share
        // centre, size and width limit so that the letters coincide.
        Gfx.Text(c, text, cx, cy, size, SKColors.White, SKColors.White, size * 0.46f, maxW);
        Gfx.Text(c, text, cx, cy, size, SKColors.White, Pal.Outline, size * 0.23f, maxW, null, 5);
        Gfx.Text(c, text, cx, cy, size, fill.Top, null, 0, maxW, fill.Rim);
        // Each entry is a position as a share of the width and height, followed by a radius in
        // pixels. The stars follow the picture's proportions but do not grow with it.
        foreach (var (x, y, sr) in new[] { (0.07f, 0.22f, 13f), (0.93f, 0.24f, 11f), (0.9f, 0.8f, 13f), (0.1f, 0.78f, 10f) })
        {
            using var st = Gfx.Star(w * x, h * y, sr, 0.4f, 4, 0);
            Gfx.FillStroke(c, st, Pal.YellowLight, 3);
        }
    }

    /// <summary>
    /// Paints one fixed state, so the on and off pictures come from two calls. Both use the same
    /// track, and only the colour, the side of the knob and the place of the writing differ.
    /// </summary>
    public static void Switch(SKCanvas c, int w, int h, bool on, string text)
    {
        var r = new SKRect(4, 6, w - 4, h - 8);
        using var track = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, track, 4, 2);
        using var tp = Gfx.FillPaint(on ? Pal.MintDeep : Pal.BtnGrey.Bottom);
        Gfx.FillStroke(c, track, tp, 5);
        // the knob keeps a clear gap from the track's outline, so the two outlines never run side by side
        float kr = r.Height / 2 - 11;
        // The 11 here and in the radius cancel out, so the knob's centre lies half a track height
        // from its end, in the middle of the round cap. With h = 74 the track is 60 high, the
        // radius 19 and the centre 30 from the end.
        float kx = on ? r.Right - kr - 11 : r.Left + kr + 11;
        using (var knob = Gfx.Circle(kx, r.MidY, kr))
        using (var kp = Gfx.FillPaint(Pal.Cream))
        {
            Gfx.Shadow(c, knob, 2.5f, 1.5f);
            kp.Shader = Gfx.Vertical(r.MidY - kr, r.MidY + kr, SKColors.White, Pal.CreamDeep);
            Gfx.FillStroke(c, knob, kp, 4f);
        }
        // Centres the writing in the part the knob leaves free, then moves it 4 pixels towards the
        // knob, away from the round end. For w = 160 and h = 74, switched on, the free part runs
        // from 4 to 107 and the writing is centred at 59.5.
        float tx = on ? (r.Left + kx - kr) / 2 + 4 : (kx + kr + r.Right) / 2 - 4;
        // What remains beside the knob less 26 pixels of air: 152 - 38 - 26 = 88 for a switch of
        // 160 by 74.
        float avail = r.Width - kr * 2 - 26;
        Gfx.Text(c, text, tx, r.MidY, r.Height * 0.46f, SKColors.White, Pal.Outline, r.Height * 0.13f, avail);
    }

    // ------------------------------------------------------------------ speech bubbles

    [ThreadStatic] static bool tailOnTheRight;

    /// <summary>Draws the bubbles of <paramref name="draw"/> the other way round: the tail on the right, the writing as it is.</summary>
    public static void TailOnTheRight(Action draw)
    {
        // The flag belongs to the current thread, so the action must draw its bubbles on this
        // thread and before it returns. Bubbles painted at the same time on other threads keep
        // their tail on the left.
        tailOnTheRight = true;
        // The reset stands in a finally block, so an action that throws cannot leave later bubbles
        // on this thread turned round.
        try { draw(); }
        finally { tailOnTheRight = false; }
    }

    /// <summary>
    /// Paints the joined outline first, then the writing, and the decoration last so that it may
    /// overlap the corners.
    /// </summary>
    public static void Bubble(SKCanvas c, int w, int h, string text, SKColor accent, Deco deco)
    {
        // Must match the rectangle in BubbleShape, since writing, gradient and decoration are
        // placed by this one and the outline by the other. The 38 pixels at the bottom belong to
        // the tail.
        var r = new SKRect(6, 6, w - 6, h - 38);
        using var shape = BubbleShape(w, h);
        // Mirrors the path alone, about the vertical middle, so x becomes w - x and a tail tip at
        // 48 in a 300 wide picture moves to 252. The body is symmetric and stays put, and as the
        // canvas is untouched the writing still reads forwards.
        if (tailOnTheRight) shape.Transform(SKMatrix.CreateScale(-1, 1, w / 2f, 0));
        Gfx.Shadow(c, shape, 4, 2);
        using var fp = Gfx.FillPaint(SKColors.White);
        fp.Shader = Gfx.Vertical(r.Top, r.Bottom, SKColors.White, Pal.Cream);
        Gfx.FillStroke(c, shape, fp, 5);
        // deep ink with a white halo: the holes of "e" and "a" stay open, and the writing stands off the decorations
        Gfx.Text(c, text, w / 2f, r.MidY, r.Height * 0.42f, accent, SKColors.White, r.Height * 0.09f, r.Width - 44);
        // Works from the body rectangle, which is not mirrored, so the decoration keeps its
        // corners whichever side the tail is on.
        DrawDeco(c, deco, r, accent);
    }

    /// <summary>The bubble and its tail as one shape (one outline): the tail grows out of the bubble's bottom edge.</summary>
    public static SKPath BubbleShape(int w, int h)
    {
        // The tail follows the width, the body both sizes. For 300 by 150 the body runs from y = 6
        // to 112, the tail leaves it between x = 84 and 132, and its tip is at (48, 144). The
        // caller owns the returned path and must dispose of it.
        var r = new SKRect(6, 6, w - 6, h - 38);
        using var body = new SKPath();
        body.AddRoundRect(r, r.Height * 0.45f, r.Height * 0.45f);
        using var tail = new SKPath();
        // starts well inside the bubble so the union has no seam where the two meet
        tail.MoveTo(w * 0.28f, r.Bottom - 20);
        tail.LineTo(w * 0.28f, r.Bottom - 2);
        // Two curves meet in the tip: this one comes down the near side and the next climbs back
        // along the longer side, which makes the tail lean to the left.
        tail.QuadTo(w * 0.26f, h - 16, w * 0.16f, h - 6);
        tail.QuadTo(w * 0.36f, h - 20, w * 0.44f, r.Bottom - 2);
        tail.LineTo(w * 0.44f, r.Bottom - 20);
        tail.Close();
        // Skia returns null when it cannot combine the paths. Throwing stops the picture there,
        // where a null would fail later in a less obvious place.
        return body.Op(tail, SKPathOp.Union) ?? throw new InvalidOperationException("the bubble's outline could not be joined");
    }

    /// <summary>
    /// Hangs small props on the bubble's corners, at distances fixed in pixels, so they keep their
    /// size on larger bubbles.
    /// </summary>
    static void DrawDeco(SKCanvas c, Deco deco, SKRect r, SKColor accent)
    {
        switch (deco)
        {
            case Deco.Notes:
                Note(c, r.Right - 10, r.Top + 8, 13, Pal.PinkDeep);
                break;
            case Deco.Sparks:
                // The centre lies 12 in from the right edge and the radius is 13, so the star
                // pokes 1 pixel past the bubble and still has 5 left before the picture's edge.
                using (var s1 = Gfx.Star(r.Right - 12, r.Top + 10, 13, 0.4f, 4, 0)) Gfx.FillStroke(c, s1, Pal.YellowLight, 3);
                using (var s2 = Gfx.Star(r.Left + 14, r.Bottom - 4, 9, 0.4f, 4, 0)) Gfx.FillStroke(c, s2, Pal.SkyLight, 2.5f);
                break;
            case Deco.Sweat:
                using (var drop = new SKPath())
                {
                    // This point is the centre of the drop, which reaches from y - 12 at its tip
                    // to y + 10 at its round end. The second curve mirrors the first and closes
                    // the outline at the tip.
                    float x = r.Right - 14, y = r.Top + 8;
                    drop.MoveTo(x, y - 12);
                    drop.CubicTo(x + 10, y, x + 8, y + 10, x, y + 10);
                    drop.CubicTo(x - 8, y + 10, x - 10, y, x, y - 12);
                    Gfx.FillStroke(c, drop, Pal.SkyLight, 3, Pal.SkyDeep);
                }
                break;
            case Deco.Hearts:
                using (var h1 = Gfx.Heart(r.Right - 12, r.Top + 8, 13)) Gfx.FillStroke(c, h1, Pal.Pink, 3.5f);
                using (var h2 = Gfx.Heart(r.Left + 12, r.Top + 6, 8)) Gfx.FillStroke(c, h2, Pal.PinkLight, 3f);
                break;
        }
    }

    /// <summary>
    /// Draws a single quaver around (x, y), with s as the unit for its parts while the line widths
    /// stay at 3.
    /// </summary>
    static void Note(SKCanvas c, float x, float y, float s, SKColor col)
    {
        using var head = Gfx.Oval(x - s * 0.35f, y + s * 0.55f, s * 0.42f, s * 0.32f);
        Gfx.FillStroke(c, head, col, 3);
        using var stem = Gfx.StrokePaint(Pal.Outline, 3);
        // The stem stands at 0.05 s, just inside the right end of the head (-0.35 + 0.42 = 0.07
        // s), so the two join without a gap.
        c.DrawLine(x + s * 0.05f, y + s * 0.5f, x + s * 0.05f, y - s * 0.7f, stem);
        c.DrawLine(x + s * 0.05f, y - s * 0.7f, x + s * 0.55f, y - s * 0.4f, stem);
    }

    // ------------------------------------------------------------------ digits

    public static void Digit(SKCanvas c, int w, int h, int d)
    {
        // The number is not checked against a range; whatever text it gives is written within the
        // same width limit.
        string s = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float size = h * 0.86f;
        // the rounded font's digits, made chunky by a fat white halo and a brown outline
        float cx = w / 2f, cy = h / 2f + 1;
        // The passes get narrower, so each leaves a rim of the one before: for h = 100 the size is
        // 86 and the outline widths are about 22, 7 and 6. Centre, size and limit must stay equal
        // in all three or the rims become uneven.
        Gfx.Text(c, s, cx, cy, size, SKColors.White, Pal.Outline, size * 0.26f, w - 10, null, 3);
        Gfx.Text(c, s, cx, cy, size, Pal.Cream, Pal.White, size * 0.08f, w - 10);
        Gfx.Text(c, s, cx, cy, size, new SKColor(0xFF, 0xB2, 0x5E), new SKColor(0xFF, 0x9A, 0x50), size * 0.07f, w - 10, new SKColor(0xFF, 0x86, 0x45));
    }

    // ------------------------------------------------------------------ props

    /// <summary>
    /// A coloured party balloon: a glossy pink body (the game tints it white, so the colour lives here), a strong
    /// highlight, a knot and a curly string.
    /// </summary>
    public static void Balloon(SKCanvas c, int w, int h)
    {
        // Deriving cy from ry pins the top of the body 8 pixels below the picture's edge whatever
        // its height. With h = 200, ry is 66, cy 74 and the knot 140, which leaves 60 pixels for
        // the string.
        float cx = w / 2f, rx = w * 0.4f, ry = h * 0.33f, cy = ry + 8;
        float knotY = cy + ry;
        SKColor light = new(0xFF, 0xB3, 0xC6), mid = new(0xFF, 0x6F, 0x96), deep = new(0xD9, 0x43, 0x72);
        // curly string: a gentle S with one loop
        using (var str = new SKPath())
        {
            // The string is painted first and starts 10 below the body, where the knot, reaching
            // down to 11, later hides its upper end. It ends 5 above the picture's bottom.
            float y0 = knotY + 10;
            str.MoveTo(cx, y0);
            str.CubicTo(cx + 14, y0 + 10, cx + 12, y0 + 22, cx, y0 + 22);
            str.CubicTo(cx - 12, y0 + 22, cx - 10, y0 + 10, cx + 2, y0 + 12);
            str.CubicTo(cx + 18, y0 + 16, cx - 16, y0 + 34, cx - 2, h - 5);
            using var sp = Gfx.StrokePaint(Pal.OutlineSoft, 3);
            c.DrawPath(str, sp);
        }
        using var body = new SKPath();
        body.MoveTo(cx, cy - ry);
        // A cubic curve does not reach its control points: halfway along it stands at 3/8 * (1.12
        // + 1.08) = 0.825 rx from the middle. The body is therefore slimmer than rx suggests, and
        // the lower control points pull it in towards the knot.
        body.CubicTo(cx + rx * 1.12f, cy - ry, cx + rx * 1.08f, cy + ry * 0.6f, cx, cy + ry);
        body.CubicTo(cx - rx * 1.08f, cy + ry * 0.6f, cx - rx * 1.12f, cy - ry, cx, cy - ry);
        body.Close();
        using var bp = Gfx.FillPaint(mid);
        // The gradient's centre is moved up and to the left, on the side of the highlight, so the
        // deep shade gathers at the lower right.
        bp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - rx * 0.3f, cy - ry * 0.35f), rx * 1.55f,
            [light, mid, deep], [0f, 0.45f, 1f], SKShaderTileMode.Clamp);
        Gfx.FillStroke(c, body, bp, 5);
        // a soft reflected light along the lower right edge
        using (var rim = Gfx.Oval(cx + rx * 0.42f, cy + ry * 0.35f, rx * 0.16f, ry * 0.3f))
        using (var rp = Gfx.FillPaint(new SKColor(255, 255, 255, 0x40)))
        {
            // Turns the canvas about the oval's own centre, which tilts it without moving it. Save
            // and Restore keep the tilt from the knot and highlight that follow.
            c.Save();
            c.RotateDegrees(-25, cx + rx * 0.42f, cy + ry * 0.35f);
            c.DrawPath(rim, rp);
            c.Restore();
        }
        // knot: a little pinched triangle in the deep shade
        using (var knot = new SKPath())
        {
            // The knot is painted after the body and rises 2 pixels above its lowest point, so no
            // gap shows between them.
            knot.MoveTo(cx - 10, knotY + 11);
            knot.QuadTo(cx, knotY + 6, cx + 10, knotY + 11);
            knot.LineTo(cx + 3, knotY - 2);
            knot.LineTo(cx - 3, knotY - 2);
            knot.Close();
            Gfx.FillStroke(c, knot, deep, 4);
        }
        // strong highlight: a big glossy streak and a small dot
        float hx = cx - rx * 0.42f, hy = cy - ry * 0.42f;
        using (var shine = Gfx.Oval(hx, hy, rx * 0.17f, ry * 0.3f))
        using (var shp = Gfx.FillPaint(new SKColor(255, 255, 255, 0xF0)))
        {
            c.Save();
            c.RotateDegrees(28, hx, hy);
            c.DrawPath(shine, shp);
            c.Restore();
            // Drawn after the Restore, though a round dot in the turned canvas would also have
            // landed in another place.
            c.DrawCircle(cx - rx * 0.12f, cy - ry * 0.68f, rx * 0.08f, shp);
        }
    }

    /// <summary>
    /// The wing opening is a horizontal squeeze of the canvas: 1 shows the wings at full width and
    /// 0.5 at half. In a 100 wide picture the upper wings sit 24 from the middle, or 12 at 0.5.
    /// Calls with different values give the frames of a flutter.
    /// </summary>
    public static void Butterfly(SKCanvas c, int w, int h, float open)
    {
        float cx = w / 2f, cy = h / 2f + 4;
        foreach (float side in new[] { -1f, 1f })
        {
            c.Save();
            // Scaling about cx keeps the wings attached to the body. Their outlines are squeezed
            // as well, while the body and feelers are painted after the Restore and keep their
            // width.
            c.Scale(open, 1, cx, cy);
            using var upper = Gfx.Oval(cx + side * w * 0.24f, cy - h * 0.14f, w * 0.22f, h * 0.26f);
            using var lower = Gfx.Oval(cx + side * w * 0.18f, cy + h * 0.2f, w * 0.15f, h * 0.17f);
            // The lower wing comes first so that the upper one overlaps it, and the spot goes on
            // top of both.
            Gfx.FillStroke(c, lower, Pal.Lavender, 3.5f);
            Gfx.FillStroke(c, upper, Pal.Pink, 3.5f);
            using var spot = Gfx.Circle(cx + side * w * 0.27f, cy - h * 0.17f, w * 0.07f);
            Gfx.FillStroke(c, spot, Pal.Cream, 2.5f);
            c.Restore();
        }
        using var body = Gfx.Oval(cx, cy, w * 0.05f, h * 0.28f);
        Gfx.FillStroke(c, body, Pal.OutlineSoft, 3);
        using var ant = Gfx.StrokePaint(Pal.Outline, 2.5f);
        using var a1 = new SKPath();
        a1.MoveTo(cx - 2, cy - h * 0.26f); a1.QuadTo(cx - 8, cy - h * 0.42f, cx - 14, cy - h * 0.44f);
        // The second MoveTo starts a separate contour, so one path carries both feelers without a
        // line between them.
        a1.MoveTo(cx + 2, cy - h * 0.26f); a1.QuadTo(cx + 8, cy - h * 0.42f, cx + 14, cy - h * 0.44f);
        c.DrawPath(a1, ant);
        using var dot = Gfx.FillPaint(Pal.Outline);
        c.DrawCircle(cx - 14, cy - h * 0.44f, 3, dot);
        c.DrawCircle(cx + 14, cy - h * 0.44f, 3, dot);
    }

    /// <summary>
    /// The outline starts at the pointed foot, climbs the left side to a small cleft and returns
    /// down the mirrored right side. With s = 100 the foot is at (50, 92), the shoulders at (44,
    /// 14) and (56, 14), and the cleft at (50, 24).
    /// </summary>
    public static void Petal(SKCanvas c, int s, SKColor col)
    {
        float cx = s / 2f, cy = s / 2f;
        using var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.42f);
        p.CubicTo(cx - s * 0.5f, cy + s * 0.1f, cx - s * 0.3f, cy - s * 0.38f, cx - s * 0.06f, cy - s * 0.36f);
        p.LineTo(cx, cy - s * 0.26f);
        p.LineTo(cx + s * 0.06f, cy - s * 0.36f);
        p.CubicTo(cx + s * 0.3f, cy - s * 0.38f, cx + s * 0.5f, cy + s * 0.1f, cx, cy + s * 0.42f);
        p.Close();
        using var fp = Gfx.FillPaint(col);
        // The given colour appears at the foot and fades to light pink at the cleft; the outline
        // is a fixed deep pink, so other petal colours keep that edge.
        fp.Shader = Gfx.Vertical(cy - s * 0.4f, cy + s * 0.4f, Pal.PinkLight, col);
        Gfx.FillStroke(c, p, fp, 2.5f, Pal.PinkDeep);
    }

    /// <summary>
    /// Centred, at 0.44 of the picture's side, so the flower scales with it while the last argument
    /// stays the same at any size.
    /// </summary>
    public static void Blossom(SKCanvas c, int s) => Gfx.Flower(c, s / 2f, s / 2f, s * 0.44f, Pal.PinkLight, 2.5f);

    /// <summary>
    /// The fill has alpha 0xE6, about 90%, so a little of what lies behind the plate shows through
    /// it.
    /// </summary>
    public static void Plate(SKCanvas c, int w, int h)
    {
        var r = new SKRect(4, 4, w - 4, h - 8);
        using var p = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, p, 4, 2);
        using var fp = Gfx.FillPaint(new SKColor(0xFF, 0xFB, 0xF2, 0xE6));
        Gfx.FillStroke(c, p, fp, 5);
    }

    // ------------------------------------------------------------------ panels

    public static void Window(SKCanvas c, int w, int h)
    {
        // The larger bottom margin, 14 against 6, makes room for the shadow, which is given the
        // values 8 and 4 below.
        var r = new SKRect(6, 6, w - 6, h - 14);
        using var p = Gfx.RoundRect(r, 36);
        Gfx.Shadow(c, p, 8, 4);
        using var fp = Gfx.FillPaint(Pal.Cream);
        fp.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0xFF, 0xFC, 0xF3), Pal.CreamDeep);
        Gfx.FillStroke(c, p, fp, 7);
        using var stitch = Gfx.RoundRect(Gfx.Inset(r, 16), 24);
        using var sp = Gfx.StrokePaint(Pal.Pink, 3.5f);
        sp.PathEffect = SKPathEffect.CreateDash([12, 9], 0);
        c.DrawPath(stitch, sp);
        // little dots pattern in the corners
        using var dot = Gfx.FillPaint(new SKColor(0xFF, 0xD9, 0xE2, 0x90));
        // Only the two bottom corners get the pattern: one large dot each, with a small one above
        // it and one beside it.
        foreach (var (x, y) in new[] { (r.Left + 34, r.Bottom - 34), (r.Right - 34, r.Bottom - 34) })
        {
            c.DrawCircle(x, y, 6, dot);
            // Compares with the middle of the window so that the side dot goes inwards in both
            // corners: 16 to the right on the left side, 16 to the left on the right.
            c.DrawCircle(x + (x < w / 2 ? 16 : -16), y, 4, dot);
            c.DrawCircle(x, y - 16, 4, dot);
        }
    }

    /// <summary>
    /// Uses the same rectangle, radius and outline width as RowLocked, so a row can change between
    /// the two pictures without moving; keep them equal.
    /// </summary>
    public static void Row(SKCanvas c, int w, int h)
    {
        var r = new SKRect(3, 3, w - 3, h - 5);
        using var p = Gfx.RoundRect(r, r.Height / 2);
        using var fp = Gfx.FillPaint(SKColors.White);
        fp.Shader = Gfx.Vertical(r.Top, r.Bottom, SKColors.White, new SKColor(0xFF, 0xF3, 0xE0));
        Gfx.FillStroke(c, p, fp, 3.5f, Pal.OutlineSoft);
    }

    /// <summary>
    /// The result's title badge, a plaque and not a button: a warm gold band with rounded ends, the brown outline, a
    /// white stitch inside and a soft shadow, with a crown at each end; the game writes the title's name across it.
    /// </summary>
    public static void Badge(SKCanvas c, int w, int h)
    {
        // The radius of half the height makes the ends full semicircles, and the extra 4 pixels at
        // the bottom are for the shadow.
        var r = new SKRect(4, 4, w - 4, h - 8);
        using var band = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, band, 5, 3);
        using var fp = Gfx.FillPaint(Pal.YellowLight);
        fp.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0xFF, 0xF8, 0xD2), Pal.YellowLight, new SKColor(0xFF, 0xE4, 0x8A));
        Gfx.FillStroke(c, band, fp, 5);
        // An inset of 8 takes 16 off the height, so the stitch's radius is half of what is left
        // and its round ends run parallel to the band's. The colour is a translucent gold, not
        // white.
        using (var stitch = Gfx.RoundRect(Gfx.Inset(r, 8), (r.Height - 16) / 2))
        using (var sp = Gfx.StrokePaint(new SKColor(0xE4, 0xAE, 0x2E, 0xB0), 2.5f))
        {
            sp.PathEffect = SKPathEffect.CreateDash([9, 7], 0);
            c.DrawPath(stitch, sp);
        }
        float isz = r.Height * 0.34f;
        // The crowns sit 0.42 heights in from each end, inside the round caps, which leaves the
        // middle of the band free.
        DrawIcon(c, Icon.Crown, r.Left + r.Height * 0.42f, r.MidY, isz);
        DrawIcon(c, Icon.Crown, r.Right - r.Height * 0.42f, r.MidY, isz);
    }

    /// <summary>The sticker on the title badge that carries how often the title has been earned: a flat pink disc, no gloss.</summary>
    public static void CountChip(SKCanvas c, int w, int h)
    {
        // Built like the badge: the stitch is inset by 6, so 12 comes off the height before it is
        // halved, and both outlines stay pill-shaped.
        var r = new SKRect(3, 3, w - 3, h - 6);
        using var p = Gfx.RoundRect(r, r.Height / 2);
        Gfx.Shadow(c, p, 3, 2);
        Gfx.FillStroke(c, p, Pal.BtnPink.Bottom, 4);
        using var stitch = Gfx.RoundRect(Gfx.Inset(r, 6), (r.Height - 12) / 2);
        using var sp = Gfx.StrokePaint(new SKColor(255, 255, 255, 0xA0), 2);
        sp.PathEffect = SKPathEffect.CreateDash([6, 5], 0);
        c.DrawPath(stitch, sp);
    }

    /// <summary>
    /// The edge of a list that scrolls: the window's cream fading to clear over the height, opaque at the bottom (the
    /// game turns it over for the top edge), so the rows melt into the window where more of them wait.
    /// </summary>
    public static void ListFade(SKCanvas c, int w, int h)
    {
        using var p = Gfx.FillPaint(Pal.Cream);
        // The alpha climbs from 0 at the top through 0xB0 (about 69%) to 0xF4 (about 96%) at the
        // bottom. The cream has to match the window behind it, or the faded edge would show as a
        // band.
        p.Shader = Gfx.Vertical(0, h, Pal.Cream.WithAlpha(0), Pal.Cream.WithAlpha(0xB0), Pal.Cream.WithAlpha(0xF4));
        c.DrawRect(0, 0, w, h, p);
    }

    /// <summary>The thumb of a list's scrollbar: a slim soft-brown pill with a light line down its middle.</summary>
    public static void ScrollThumb(SKCanvas c, int w, int h)
    {
        // The radius comes from the width, as this pill stands upright. For 12 by 60 it is 5.
        var r = new SKRect(1, 1, w - 1, h - 1);
        using var p = Gfx.RoundRect(r, r.Width / 2);
        using var fp = Gfx.FillPaint(Pal.OutlineSoft);
        c.DrawPath(p, fp);
        using var hl = Gfx.StrokePaint(new SKColor(255, 255, 255, 0x70), 2);
        // Starts and ends 0.8 widths from the ends, beyond the round caps, which take up 0.5. In a
        // 12 by 60 thumb the line runs from y = 9 to 51.
        c.DrawLine(w / 2f, r.Top + r.Width * 0.8f, w / 2f, r.Bottom - r.Width * 0.8f, hl);
    }

    /// <summary>The track of a list's scrollbar: a slim pale pill.</summary>
    public static void ScrollTrack(SKCanvas c, int w, int h)
    {
        // The same rectangle and radius as the thumb, so the two line up when both are given the
        // same width. The brown has alpha 0x30, about 19%, and lets the window show through.
        var r = new SKRect(1, 1, w - 1, h - 1);
        using var p = Gfx.RoundRect(r, r.Width / 2);
        using var fp = Gfx.FillPaint(new SKColor(0x8A, 0x60, 0x4C, 0x30));
        c.DrawPath(p, fp);
    }

    /// <summary>A locked row of the title list: the row greyed and flat, with a small padlock at its left end.</summary>
    public static void RowLocked(SKCanvas c, int w, int h)
    {
        var r = new SKRect(3, 3, w - 3, h - 5);
        using var p = Gfx.RoundRect(r, r.Height / 2);
        using var fp = Gfx.FillPaint(new SKColor(0xEC, 0xE6, 0xE0));
        // No shader and no shadow, only one flat grey, which sets the row apart from the gradient
        // of an open one.
        Gfx.FillStroke(c, p, fp, 3.5f, new SKColor(0xB8, 0xAA, 0x9E));
        using (var stitch = Gfx.RoundRect(Gfx.Inset(r, 5), (r.Height - 10) / 2))
        using (var sp = Gfx.StrokePaint(new SKColor(0xFF, 0xFF, 0xFF, 0xC0), 2))
        {
            sp.PathEffect = SKPathEffect.CreateDash([7, 6], 0);
            c.DrawPath(stitch, sp);
        }
        // The padlock's centre is 0.62 row heights in from the right edge, and it is half a row
        // high.
        Padlock(c, r.Right - r.Height * 0.62f, r.MidY, r.Height * 0.5f);
    }

    /// <summary>A small padlock centred on (cx, cy), <paramref name="s"/> tall, in the soft brown.</summary>
    public static void Padlock(SKCanvas c, float cx, float cy, float s)
    {
        // The sizes are shares of s. With s = 100 the body is 78 wide and 56 high and stands on
        // the lower edge, so it begins 44 below the top and the shackle fills the space above.
        float bw = s * 0.78f, bh = s * 0.56f, top = cy - s / 2;
        using (var shackle = new SKPath())
        using (var sp = Gfx.StrokePaint(Pal.OutlineSoft, s * 0.13f))
        {
            // Sweeps 180 degrees from the left end over the top to the right end, which gives the
            // upper half of an oval 0.62 s high. The arc ends at 0.31 s, exactly where the two
            // straight legs begin.
            shackle.AddArc(new SKRect(cx - bw * 0.32f, top, cx + bw * 0.32f, top + s * 0.62f), 180, 180);
            shackle.MoveTo(cx - bw * 0.32f, top + s * 0.31f);
            shackle.LineTo(cx - bw * 0.32f, top + s * 0.5f);
            shackle.MoveTo(cx + bw * 0.32f, top + s * 0.31f);
            shackle.LineTo(cx + bw * 0.32f, top + s * 0.5f);
            c.DrawPath(shackle, sp);
        }
        // Painted over the shackle to hide the ends of its legs, which run down to 0.5 s while the
        // body starts at 0.44 s.
        using var body = Gfx.RoundRect(new SKRect(cx - bw / 2, cy + s / 2 - bh, cx + bw / 2, cy + s / 2), s * 0.12f);
        using var bp = Gfx.FillPaint(Pal.OutlineSoft);
        c.DrawPath(body, bp);
        // The same grey as the fill of RowLocked, so the keyhole looks cut through to the row;
        // change both together.
        using var hole = Gfx.FillPaint(new SKColor(0xEC, 0xE6, 0xE0));
        c.DrawCircle(cx, cy + s / 2 - bh * 0.55f, s * 0.08f, hole);
    }

    /// <summary>
    /// Builds the frame in layers: the pink sheet, dots over its whole area, then the cream panel
    /// that covers all but a 26 pixel border of them. The order is what confines the dots to the
    /// border.
    /// </summary>
    public static void ResultFrame(SKCanvas c, int w, int h)
    {
        var r = new SKRect(8, 8, w - 8, h - 16);
        using var outer = Gfx.RoundRect(r, 44);
        Gfx.Shadow(c, outer, 10, 5);
        using var op = Gfx.FillPaint(Pal.Pink);
        op.Shader = Gfx.Vertical(r.Top, r.Bottom, Pal.Pink, Pal.PinkDeep);
        Gfx.FillStroke(c, outer, op, 7);
        // polka dots on the pink border
        using (var dots = Gfx.FillPaint(new SKColor(255, 255, 255, 0x70)))
        {
            c.Save();
            c.ClipPath(outer);
            // Dots stand 30 apart, and each second row is shifted by 15. The first row is 14 below
            // the top, 14 / 30 gives 0 and there is no shift; the next is at 44, gives 1 and moves
            // by 15. The clip cuts the dots that cross the rounded edge.
            for (float y = r.Top + 14; y < r.Bottom; y += 30)
                for (float x = r.Left + 14 + ((int)((y - r.Top) / 30) % 2) * 15; x < r.Right; x += 30)
                    c.DrawCircle(x, y, 4.5f, dots);
            c.Restore();
        }
        // This inset sets the width of the visible border; gradient, panel and stitch are all
        // placed from it.
        var ir = Gfx.Inset(r, 26);
        using var inner = Gfx.RoundRect(ir, 28);
        using var ip = Gfx.FillPaint(Pal.Cream);
        ip.Shader = Gfx.Vertical(ir.Top, ir.Bottom, new SKColor(0xFF, 0xFD, 0xF6), Pal.CreamDeep);
        Gfx.FillStroke(c, inner, ip, 5);
        using var stitch = Gfx.RoundRect(Gfx.Inset(ir, 12), 20);
        using var sp = Gfx.StrokePaint(Pal.PinkLight, 3);
        sp.PathEffect = SKPathEffect.CreateDash([10, 8], 0);
        c.DrawPath(stitch, sp);
        // flowers on the corners
        Gfx.Flower(c, r.Left + 22, r.Top + 22, 22, Pal.White, 3.5f);
        // The last argument differs from corner to corner, and sizes and colours are paired across
        // the diagonals, so the four flowers do not look stamped.
        Gfx.Flower(c, r.Right - 22, r.Top + 22, 22, Pal.Cream, 3.5f, 20);
        Gfx.Flower(c, r.Left + 22, r.Bottom - 22, 18, Pal.Cream, 3.5f, 40);
        Gfx.Flower(c, r.Right - 22, r.Bottom - 22, 18, Pal.White, 3.5f, 10);
    }

    /// <summary>
    /// Has a fixed size of its own, so the canvas must offer 620 by 420 pixels. The board inside
    /// the wooden frame covers x from 30 to 590 and y from 30 to 382, and the chalk drawings are
    /// placed from its edges.
    /// </summary>
    public static void Kokuban(SKCanvas c, Lang lang)
    {
        const int w = 620, h = 420;
        var r = new SKRect(6, 6, w - 6, h - 14);
        using var frame = Gfx.RoundRect(r, 30);
        Gfx.Shadow(c, frame, 8, 4);
        using var fp = Gfx.FillPaint(Pal.Wood);
        fp.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0xE4, 0xB0, 0x7C), Pal.WoodDeep);
        Gfx.FillStroke(c, frame, fp, 7);
        var br = Gfx.Inset(r, 24);
        using var board = Gfx.RoundRect(br, 16);
        using var bp = Gfx.FillPaint(Pal.Board);
        // The light centre sits 40 above the middle of the board, at (310, 166), with a radius of
        // 392, so the lower corners come out darkest.
        bp.Shader = SKShader.CreateRadialGradient(new SKPoint(br.MidX, br.MidY - 40), br.Width * 0.7f,
            [new SKColor(0x5E, 0x9C, 0x7E), Pal.Board, Pal.BoardDeep], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        Gfx.FillStroke(c, board, bp, 5);
        // chalk smudges
        using (var smudge = Gfx.FillPaint(new SKColor(255, 255, 255, 0x12)))
        {
            c.DrawOval(new SKRect(br.Left + 40, br.Top + 30, br.Left + 260, br.Top + 90), smudge);
            c.DrawOval(new SKRect(br.Right - 240, br.Bottom - 110, br.Right - 30, br.Bottom - 50), smudge);
        }
        // chalk doodles: a little chick and a flower in the bottom corners, beside the menu's column of entries
        using var chalk = Gfx.StrokePaint(new SKColor(255, 255, 255, 0xC0), 3.5f);
        float dx = br.Right - 50, dy = br.Bottom - 48;
        c.DrawOval(new SKRect(dx - 30, dy - 26, dx + 30, dy + 26), chalk);
        // The chalk paint strokes, so this is a ring, but at 2.5 radius and 3.5 width it closes to
        // almost a solid dot.
        c.DrawCircle(dx - 10, dy - 6, 2.5f, chalk);
        c.DrawCircle(dx + 10, dy - 6, 2.5f, chalk);
        using (var bk = new SKPath())
        {
            bk.MoveTo(dx - 6, dy + 4); bk.LineTo(dx, dy + 10); bk.LineTo(dx + 6, dy + 4);
            c.DrawPath(bk, chalk);
        }
        using var chalkFill = Gfx.FillPaint(new SKColor(255, 255, 255, 0x36));
        using (var fl = Gfx.Circle(br.Left + 40, br.Bottom - 40, 10)) { c.DrawPath(fl, chalkFill); c.DrawPath(fl, chalk); }
        for (int i = 0; i < 5; i++)
        {
            // Five petals at steps of 72 degrees. Their distance of 17 is the radius of the
            // centre, 10, plus their own, 7, so each petal's circle just touches it.
            float a = i * 72 * MathF.PI / 180;
            c.DrawCircle(br.Left + 40 + MathF.Cos(a) * 17, br.Bottom - 40 + MathF.Sin(a) * 17, 7, chalk);
        }
        // chalk tray
        using var tray = Gfx.RoundRect(new SKRect(r.Left + 80, r.Bottom - 18, r.Left + 230, r.Bottom - 6), 5);
        Gfx.FillStroke(c, tray, Pal.Cream, 3);
    }

    // ------------------------------------------------------------------ slider

    public static void SliderBar(SKCanvas c, int w, int h, bool filled)
    {
        // The filled and the empty bar share rectangle, radius and outline, so they cover each
        // other exactly when laid one over the other.
        var r = new SKRect(3, 3, w - 3, h - 3);
        using var p = Gfx.RoundRect(r, r.Height / 2);
        using var fp = Gfx.FillPaint(filled ? Pal.Peach : Pal.CreamDeep);
        fp.Shader = filled
            ? Gfx.Vertical(r.Top, r.Bottom, Pal.BtnOrange.Top, Pal.BtnOrange.Bottom)
            : Gfx.Vertical(r.Top, r.Bottom, new SKColor(0xE9, 0xD7, 0xBD), Pal.CreamDeep);
        Gfx.FillStroke(c, p, fp, 4.5f);
        if (filled)
        {
            // The light strip takes the upper part only. For h = 30 the bar is 24 high and the
            // strip runs from 5 to 9.6 below its top, so the bar needs a height above 12.5 for the
            // strip to have any thickness.
            using var gloss = Gfx.RoundRect(new SKRect(r.Left + 12, r.Top + 5, r.Right - 12, r.Top + r.Height * 0.4f), 4);
            using var gp = Gfx.FillPaint(new SKColor(255, 255, 255, 0x70));
            c.DrawPath(gloss, gp);
        }
    }

    /// <summary>
    /// The disc sits 2 above the middle and is 6 smaller than half the picture: for s = 64 it runs
    /// from y = 4 to 56, which leaves 8 at the bottom for the shadow. The chick's face is placed by
    /// shares of s, but the eyes stay 2.6 pixels in radius.
    /// </summary>
    public static void Knob(SKCanvas c, int s)
    {
        using var body = Gfx.Circle(s / 2f, s / 2f - 2, s / 2f - 6);
        Gfx.Shadow(c, body, 3, 2);
        using var bp = Gfx.FillPaint(Pal.Yellow);
        bp.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.38f, s * 0.32f), s * 0.6f,
            [Pal.YellowLight, Pal.Yellow, Pal.YellowDeep], [0, 0.6f, 1], SKShaderTileMode.Clamp);
        Gfx.FillStroke(c, body, bp, 4.5f);
        using var eye = Gfx.FillPaint(Pal.Outline);
        c.DrawCircle(s * 0.38f, s * 0.45f, 2.6f, eye);
        c.DrawCircle(s * 0.62f, s * 0.45f, 2.6f, eye);
        using var beak = new SKPath();
        beak.MoveTo(s * 0.45f, s * 0.55f); beak.LineTo(s * 0.55f, s * 0.55f); beak.LineTo(s * 0.5f, s * 0.62f); beak.Close();
        Gfx.FillStroke(c, beak, Pal.Beak, 2);
    }

    /// <summary>
    /// Two notes joined by a slanted beam, on a cream disc. In a picture of 100 the right note
    /// stands 6 higher than the left, both at its head and at the top of its stem (24 against 30),
    /// so the beam meets both stems.
    /// </summary>
    public static void MusicIcon(SKCanvas c, int s)
    {
        using var disc = Gfx.Circle(s / 2f, s / 2f - 1, s / 2f - 5);
        using var dp = Gfx.FillPaint(Pal.Cream);
        Gfx.FillStroke(c, disc, dp, 4.5f);
        DrawIcon(c, Icon.None, 0, 0, 0);
        float x = s * 0.42f, y = s * 0.3f;
        using var heads = new SKPath();
        heads.AddOval(new SKRect(s * 0.24f, s * 0.58f, s * 0.44f, s * 0.74f));
        heads.AddOval(new SKRect(s * 0.52f, s * 0.52f, s * 0.72f, s * 0.68f));
        Gfx.FillStroke(c, heads, Pal.PinkDeep, 3);
        using var stem = Gfx.StrokePaint(Pal.Outline, 4);
        // The stems are painted after the heads and stand 0.02 s inside their right edges, so they
        // touch without a gap.
        c.DrawLine(x, s * 0.64f, x, y, stem);
        c.DrawLine(s * 0.70f, s * 0.58f, s * 0.70f, y - s * 0.06f, stem);
        c.DrawLine(x, y, s * 0.70f, y - s * 0.06f, stem);
    }

    // ------------------------------------------------------------------ logos and icon

    public static void Logo(SKCanvas c, Lang lang)
    {
        // The layout is in fixed pixels for a picture 640 wide; the height must hold the ribbon,
        // whose lower edge is at 250, plus outline and shadow.
        const int w = 640;
        string word = lang == Lang.Ja ? "ぽむなで" : "Pomu Nade";
        string sub = lang == Lang.Ja ? "なでなで スコアアタック" : "a chick-petting score attack";
        SKColor[] tops = [Pal.BtnOrange.Top, Pal.BtnPink.Top, Pal.BtnMint.Top, Pal.BtnSky.Top, Pal.BtnLavender.Top];
        // Runs parallel to the array above: entry n of both belongs to the same pastel. The
        // remainder by 5 further down relies on their length.
        SKColor[] bottoms = [Pal.BtnOrange.Bottom, Pal.BtnPink.Bottom, Pal.BtnMint.Bottom, Pal.BtnSky.Bottom, Pal.BtnLavender.Bottom];

        // ribbon with the subtitle
        var rib = new SKRect(120, 190, 520, 250);
        using (var rp = Gfx.RoundRect(rib, 30))
        {
            Gfx.Shadow(c, rp, 5, 2);
            using var fp = Gfx.FillPaint(Pal.Cream);
            Gfx.FillStroke(c, rp, fp, 5);
            Gfx.Text(c, sub, rib.MidX, rib.MidY, 28, Pal.OutlineSoft, null, 0, rib.Width - 50);
        }

        // one glyph at a time, each in its own pastel, bobbing up and down
        float size = lang == Lang.Ja ? 150 : 118;
        // Splits by UTF-16 unit, which suits these two words; a word with combining marks or
        // surrogate pairs would be torn apart here.
        var glyphs = word.Select(ch => ch.ToString()).ToArray();
        // Factor on each glyph's measured width: below 1 moves the Japanese glyphs closer
        // together, above 1 gives the Latin letters more room.
        float squeeze = lang == Lang.Ja ? 0.94f : 1.12f;
        // A space gets a set width of 0.3 of the size and is not measured.
        float[] adv = glyphs.Select(g => g == " " ? size * 0.3f : Gfx.Measure(g, size) * squeeze).ToArray();
        float total = adv.Sum();
        // Only ever shrinks: a total of 700 gives 0.8, while 500 gives 1 and stays as it is. The
        // limit of 560 leaves at least 40 pixels at each side. Advances and glyph size are both
        // multiplied by it below.
        float scale = Math.Min(1f, 560f / total);
        float x = w / 2f - total * scale / 2;
        c.Save();
        c.Translate(0, 0);
        int colour = 0;
        for (int i = 0; i < glyphs.Length; i++)
        {
            // A space moves the pen on but draws nothing and uses up no colour, so the pastels
            // continue in order across the gap.
            if (glyphs[i] == " ") { x += adv[i] * scale; continue; }
            float gx = x + adv[i] * scale / 2;
            // Even positions go up to 102 and lean left, odd ones down to 114 and lean right. This
            // counts positions with the space included, unlike the colour counter.
            float gy = 108 + (i % 2 == 0 ? -6 : 6);
            float rot = (i % 2 == 0 ? -5 : 5);
            c.Save();
            c.RotateDegrees(rot, gx, gy);
            float sz = size * scale;
            // Halo, outline and colour are finished for one glyph before the next begins, so a
            // glyph's halo can lie over its left neighbour. The width limit is lifted, because the
            // glyph is already scaled.
            Gfx.Text(c, glyphs[i], gx, gy, sz, SKColors.White, SKColors.White, sz * 0.34f, float.MaxValue);
            Gfx.Text(c, glyphs[i], gx, gy, sz, SKColors.White, Pal.Outline, sz * 0.17f, float.MaxValue, null, 6);
            Gfx.Text(c, glyphs[i], gx, gy, sz, tops[colour % 5], null, 0, float.MaxValue, bottoms[colour % 5]);
            c.Restore();
            // Counted apart from i because of the space: in "Pomu Nade" the N is at position 5 but
            // takes colour 4, and the next letter starts again at colour 0.
            colour++;
            x += adv[i] * scale;
        }
        c.Restore();
        // a chick peeking over the last glyph, and a few sparkles
        Chick.Draw(c, w - 128, 0, 96, Face.Happy);
        // Positions and radii are pixels in the 640 wide layout, near the outer edges where they
        // stay clear of the letters' middle.
        foreach (var (sx, sy, r) in new[] { (46f, 40f, 16f), (30f, 170f, 11f), (600f, 180f, 13f) })
        {
            using var st = Gfx.Star(sx, sy, r, 0.42f, 4, 0);
            Gfx.FillStroke(c, st, Pal.YellowLight, 3.5f);
        }
    }

    /// <summary>
    /// Across, everything is centred on w and the writing is limited to w - 40. Downwards the
    /// positions are fixed, with the last line centred at 272, so the picture must be tall enough
    /// for that.
    /// </summary>
    public static void Splash(SKCanvas c, int w, int h)
    {
        Chick.Draw(c, w / 2f - 80, 10, 160, Face.Happy, feet: true);
        Gfx.Text(c, "POMU NADE TEAM", w / 2f, 225, 46, Pal.Outline, null, 0, w - 40);
        Gfx.Text(c, "made with love for little chicks", w / 2f, 272, 22, Pal.OutlineSoft, null, 0, w - 40);
    }

    /// <summary>
    /// Apart from the 4 pixel margin all measures are shares of s, outlines included, so the icon
    /// keeps its look from small to large sizes.
    /// </summary>
    public static void WindowIcon(SKCanvas c, int s)
    {
        using var bg = Gfx.RoundRect(new SKRect(4, 4, s - 4, s - 4), s * 0.24f);
        using var bp = Gfx.FillPaint(Pal.Sky);
        bp.Shader = Gfx.Vertical(4, s - 4, Pal.SkyLight, Pal.Sky);
        Gfx.FillStroke(c, bg, bp, s * 0.04f);
        c.Save();
        c.ClipPath(bg);
        // The hill is an oval wider than the icon with its centre below the bottom edge; only its
        // top, from 0.77 s down, is inside. The clip trims it to the rounded square and is lifted
        // before the chick is drawn.
        using (var hill = Gfx.Oval(s / 2f, s * 1.05f, s * 0.75f, s * 0.28f)) Gfx.FillStroke(c, hill, Pal.Grass, s * 0.03f);
        c.Restore();
        Chick.Draw(c, s * 0.1f, s * 0.12f, s * 0.8f, Face.Normal);
    }

    // ------------------------------------------------------------------ icons

    public static void DrawIcon(SKCanvas c, Icon icon, float cx, float cy, float s)
    {
        // Callers may pass None or an empty size without checking first, since both simply draw
        // nothing.
        if (icon == Icon.None || s <= 0) return;
        // The outline is a tenth of the size but at least 3 pixels: 5 for an icon of 50, and 3 for
        // one of 20, where a tenth would be too thin to see well.
        float ow = Math.Max(3, s * 0.1f);
        switch (icon)
        {
            case Icon.Play:
                using (var p = new SKPath())
                {
                    // Reaches from -0.3 to 0.42 s and so sits a little right of the centre,
                    // because a triangle pointing right carries its weight on the left.
                    p.MoveTo(cx - s * 0.3f, cy - s * 0.38f);
                    p.LineTo(cx + s * 0.42f, cy);
                    p.LineTo(cx - s * 0.3f, cy + s * 0.38f);
                    p.Close();
                    Gfx.FillStroke(c, p, SKColors.White, ow);
                }
                break;
            case Icon.Pause:
                // Bars 0.2 s wide with centres 0.18 s from the middle: in an icon of 50 they are
                // 10 wide with a gap of 8.
                foreach (float dx in new[] { -0.18f, 0.18f })
                    using (var p = Gfx.RoundRect(new SKRect(cx + dx * s - s * 0.1f, cy - s * 0.36f, cx + dx * s + s * 0.1f, cy + s * 0.36f), s * 0.06f))
                        Gfx.FillStroke(c, p, SKColors.White, ow);
                break;
            case Icon.Star:
                using (var p = Gfx.Star(cx, cy, s * 0.5f, 0.48f)) Gfx.FillStroke(c, p, Pal.YellowLight, ow);
                break;
            case Icon.Cross:
                using (var sp = Gfx.StrokePaint(Pal.Outline, s * 0.34f))
                using (var wp = Gfx.StrokePaint(SKColors.White, s * 0.16f))
                    foreach (var paint in new[] { sp, wp })
                    {
                        c.DrawLine(cx - s * 0.26f, cy - s * 0.26f, cx + s * 0.26f, cy + s * 0.26f, paint);
                        c.DrawLine(cx + s * 0.26f, cy - s * 0.26f, cx - s * 0.26f, cy + s * 0.26f, paint);
                    }
                break;
            case Icon.Home:
                using (var p = new SKPath())
                {
                    p.MoveTo(cx, cy - s * 0.42f);
                    p.LineTo(cx + s * 0.45f, cy - s * 0.02f);
                    p.LineTo(cx + s * 0.32f, cy - s * 0.02f);
                    p.LineTo(cx + s * 0.32f, cy + s * 0.38f);
                    p.LineTo(cx - s * 0.32f, cy + s * 0.38f);
                    p.LineTo(cx - s * 0.32f, cy - s * 0.02f);
                    p.LineTo(cx - s * 0.45f, cy - s * 0.02f);
                    p.Close();
                    Gfx.FillStroke(c, p, SKColors.White, ow);
                    using var door = Gfx.RoundRect(new SKRect(cx - s * 0.09f, cy + s * 0.1f, cx + s * 0.09f, cy + s * 0.38f), 3);
                    Gfx.FillStroke(c, door, Pal.Peach, ow * 0.7f);
                }
                break;
            case Icon.Share:
                using (var sp = Gfx.StrokePaint(Pal.Outline, ow * 2.2f))
                using (var wp = Gfx.StrokePaint(SKColors.White, ow))
                {
                    var a = new SKPoint(cx - s * 0.3f, cy);
                    var b = new SKPoint(cx + s * 0.28f, cy - s * 0.3f);
                    var d = new SKPoint(cx + s * 0.28f, cy + s * 0.3f);
                    // Brown lines first, then white ones on top, as for the cross; the dots follow
                    // last and cover the line ends.
                    foreach (var paint in new[] { sp, wp }) { c.DrawLine(a, b, paint); c.DrawLine(a, d, paint); }
                    foreach (var pt in new[] { a, b, d })
                        using (var dot = Gfx.Circle(pt.X, pt.Y, s * 0.15f)) Gfx.FillStroke(c, dot, SKColors.White, ow);
                }
                break;
            case Icon.Hand:
                // a little hand with motion lines: stroking side to side
                using (var p = new SKPath())
                {
                    p.AddRoundRect(new SKRect(cx - s * 0.28f, cy - s * 0.1f, cx + s * 0.3f, cy + s * 0.4f), s * 0.18f, s * 0.18f);
                    for (int i = 0; i < 4; i++)
                    {
                        // Four fingers 0.13 s wide at steps of 0.15 s, so 0.02 s stays between
                        // them. The first and last start 0.1 s lower, and all reach 0.15 s into
                        // the palm.
                        float fx = cx - s * 0.22f + i * s * 0.15f;
                        p.AddRoundRect(new SKRect(fx - s * 0.065f, cy - s * 0.42f + (i == 0 || i == 3 ? s * 0.1f : 0), fx + s * 0.065f, cy + s * 0.05f), s * 0.065f, s * 0.065f);
                    }
                    // Merges palm and fingers into one outline, as otherwise their edges would
                    // show inside the hand. Simplify returns null when it fails, and then the
                    // unmerged path is drawn.
                    using var hand = p.Simplify() ?? p;
                    Gfx.FillStroke(c, hand, Pal.Cream, ow * 0.8f);
                    using var mp = Gfx.StrokePaint(Pal.Outline, ow * 0.7f);
                    c.DrawLine(cx - s * 0.55f, cy - s * 0.1f, cx - s * 0.42f, cy - s * 0.1f, mp);
                    c.DrawLine(cx + s * 0.44f, cy + s * 0.05f, cx + s * 0.57f, cy + s * 0.05f, mp);
                }
                break;
            case Icon.Menu:
                // Three bars 0.15 s thick, 0.26 s apart from centre to centre, which leaves gaps
                // of 0.11 s. The radius is half the thickness, so their ends are round.
                foreach (float dy in new[] { -0.26f, 0f, 0.26f })
                    using (var p = Gfx.RoundRect(new SKRect(cx - s * 0.38f, cy + dy * s - s * 0.075f, cx + s * 0.38f, cy + dy * s + s * 0.075f), s * 0.075f))
                        Gfx.FillStroke(c, p, SKColors.White, ow * 0.8f);
                break;
            case Icon.Crown:
                using (var p = new SKPath())
                {
                    p.MoveTo(cx - s * 0.42f, cy + s * 0.3f);
                    p.LineTo(cx - s * 0.46f, cy - s * 0.26f);
                    p.LineTo(cx - s * 0.2f, cy - s * 0.02f);
                    p.LineTo(cx, cy - s * 0.4f);
                    p.LineTo(cx + s * 0.2f, cy - s * 0.02f);
                    p.LineTo(cx + s * 0.46f, cy - s * 0.26f);
                    p.LineTo(cx + s * 0.42f, cy + s * 0.3f);
                    p.Close();
                    Gfx.FillStroke(c, p, Pal.YellowLight, ow);
                    // Painted after the crown so that it lies on the band below the spikes, with a
                    // thinner outline to suit its size.
                    using var gem = Gfx.Circle(cx, cy + s * 0.1f, s * 0.09f);
                    Gfx.FillStroke(c, gem, Pal.Pink, ow * 0.6f);
                }
                break;
            case Icon.Medal:
                using (var rib = new SKPath())
                {
                    rib.MoveTo(cx - s * 0.3f, cy - s * 0.45f);
                    rib.LineTo(cx - s * 0.06f, cy - s * 0.45f);
                    rib.LineTo(cx + s * 0.08f, cy - s * 0.05f);
                    rib.LineTo(cx - s * 0.12f, cy - s * 0.02f);
                    rib.Close();
                    rib.MoveTo(cx + s * 0.3f, cy - s * 0.45f);
                    rib.LineTo(cx + s * 0.06f, cy - s * 0.45f);
                    rib.LineTo(cx - s * 0.08f, cy - s * 0.05f);
                    rib.LineTo(cx + s * 0.12f, cy - s * 0.02f);
                    rib.Close();
                    Gfx.FillStroke(c, rib, Pal.Sky, ow * 0.7f);
                    // Covers the lower ends of the ribbons: the disc begins 0.16 s above the
                    // centre and the ribbons end between 0.05 and 0.02 s above it, so they seem to
                    // come from behind.
                    using var disc = Gfx.Circle(cx, cy + s * 0.14f, s * 0.3f);
                    Gfx.FillStroke(c, disc, Pal.YellowLight, ow);
                    using var st = Gfx.Star(cx, cy + s * 0.14f, s * 0.17f, 0.5f);
                    Gfx.FillStroke(c, st, Pal.Yellow, ow * 0.5f);
                }
                break;
        }
    }
}
