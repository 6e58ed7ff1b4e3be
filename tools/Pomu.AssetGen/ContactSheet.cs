/*
 * Arranges the pictures in rows on a sheet 2400 pixels wide and saves it as a PNG. Write first
 * sizes the entries, then places them, and only then, with the height known, creates the bitmap
 * and draws. The pictures are read back from outDir, so they must be written there beforehand.
 */
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>One PNG showing every picture with its path; Japanese and English side by side.</summary>
public static class ContactSheet
{
    public static void Write(string file, IReadOnlyList<Pic> pics, string outDir)
    {
        const int sheetW = 2400, pad = 16, label = 26;
        // lay out rows: each entry is one picture or a Japanese/English pair at its own size,
        // shrunk only when wider than half the sheet
        var items = new List<(Pic Pic, float Scale, int W, int H)>();
        foreach (var p in pics)
        {
            int copies = p.Localized ? 2 : 1;
            // Widest size of one copy. A localized picture 1120 wide gets scale 0.5, and its pair
            // takes 560 * 2 + 16 = 1136.
            float maxW = p.Localized ? 560 : 1136 / 2f;
            float scale = Math.Min(1f, maxW / p.Width);
            int w = (int)MathF.Ceiling(p.Width * scale) * copies + pad * (copies - 1);
            int h = (int)MathF.Ceiling(p.Height * scale) + label;
            items.Add((p, scale, Math.Max(w, 300), h));
        }
        var placed = new List<(int X, int Y, int Index)>();
        int x = pad, y = pad, rowH = 0;
        for (int i = 0; i < items.Count; i++)
        {
            // Wraps before placing, so rowH still holds the tallest entry of the row being left.
            if (x + items[i].W > sheetW - pad) { x = pad; y += rowH + pad; rowH = 0; }
            placed.Add((x, y, i));
            x += items[i].W + pad;
            rowH = Math.Max(rowH, items[i].H);
        }
        int sheetH = y + rowH + pad;

        using var bmp = new SKBitmap(new SKImageInfo(sheetW, sheetH, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x60, 0x60, 0x68));
        using var check1 = Gfx.FillPaint(new SKColor(0xD8, 0xD8, 0xDC));
        using var check2 = Gfx.FillPaint(new SKColor(0xF0, 0xF0, 0xF2));
        using var textPaint = Gfx.FillPaint(SKColors.White);
        using var font = Gfx.Font(17);
        foreach (var (px, py, index) in placed)
        {
            var (pic, scale, _, _) = items[index];
            // The number of languages has to match copies above, or the drawing would overrun the
            // reserved width.
            var langs = pic.Localized ? new[] { Lang.Ja, Lang.En } : new[] { Lang.Ja };
            float cx = px;
            foreach (var lang in langs)
            {
                int w = (int)MathF.Ceiling(pic.Width * scale), h = (int)MathF.Ceiling(pic.Height * scale);
                // A checkerboard of 12-pixel squares, trimmed at the edges, shows where a picture
                // is transparent.
                for (int ty = 0; ty < h; ty += 12)
                    for (int tx = 0; tx < w; tx += 12)
                        c.DrawRect(cx + tx, py + ty, Math.Min(12, w - tx), Math.Min(12, h - ty), ((tx + ty) / 12) % 2 == 0 ? check1 : check2);
                var png = Path.Combine(outDir, pic.PathFor(lang) + ".png");
                using (var img = SKBitmap.Decode(png))
                {
                    // A picture that could not be decoded leaves its bare checkerboard and
                    // caption.
                    if (img != null)
                    {
                        using var sampled = SKImage.FromBitmap(img);
                        c.DrawImage(sampled, new SKRect(cx, py, cx + w, py + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    }
                }
                c.DrawText(pic.PathFor(lang) + $"  {pic.Width}x{pic.Height}", cx, py + h + 19, SKTextAlign.Left, font, textPaint);
                cx += w + pad;
            }
        }
        c.Flush();
        File.WriteAllBytes(file, Png.Encode(bmp));
    }
}
