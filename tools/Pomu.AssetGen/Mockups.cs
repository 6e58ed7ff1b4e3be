/*
 * Renders seven sample screens in Japanese and English and saves each as a PNG. Write hands each
 * drawing method to Save, which supplies a fresh canvas; the methods then paint back to front with
 * Put for pictures, Digits for numbers and Gfx.Text for lettering. Title is also the backdrop of
 * Menu, TitleList and Question, and StageBase that of Stage, Result and Pause, so a change to
 * either shows up in several screens. Pictures are read from the res folder, so they have to be
 * written there before Write is called.
 */
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// Sample screens at 1136 x 640 put together from the written pictures, to judge the look at
/// game size and to show one way of laying the scenes out. Not part of the resources.
/// </summary>
public static class Mockups
{
    /// <summary>
    /// Leaves 14 files in outFolder, seven per language, and overwrites those of an earlier run.
    /// </summary>
    public static void Write(string outFolder, string res)
    {
        Directory.CreateDirectory(outFolder);
        foreach (var lang in new[] { Lang.Ja, Lang.En })
        {
            string sfx = lang == Lang.Ja ? "ja" : "en";
            Save(Path.Combine(outFolder, $"title_{sfx}.png"), c => Title(c, res, lang));
            Save(Path.Combine(outFolder, $"stage_{sfx}.png"), c => Stage(c, res, lang));
            Save(Path.Combine(outFolder, $"result_{sfx}.png"), c => Result(c, res, lang));
            Save(Path.Combine(outFolder, $"menu_{sfx}.png"), c => Menu(c, res, lang));
            Save(Path.Combine(outFolder, $"pause_{sfx}.png"), c => Pause(c, res, lang));
            Save(Path.Combine(outFolder, $"titles_{sfx}.png"), c => TitleList(c, res, lang));
            Save(Path.Combine(outFolder, $"question_{sfx}.png"), c => Question(c, res, lang));
        }
    }

    static void Save(string file, Action<SKCanvas> draw)
    {
        using var bmp = new SKBitmap(new SKImageInfo(1136, 640, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        // Black shows wherever a screen paints nothing, for example when its background picture is
        // missing.
        c.Clear(SKColors.Black);
        draw(c);
        // Pending drawing has to reach the bitmap before its pixels are encoded.
        c.Flush();
        File.WriteAllBytes(file, Png.Encode(bmp));
    }

    /// <summary>
    /// Builds the file path of a picture. Only a localized picture in English is redirected, to an
    /// "en" folder beside the Japanese one: "Images/title/start" becomes
    /// "Images/title/en/start.png". Such a path must contain a slash, or the slicing throws.
    /// Without the flag the language is ignored.
    /// </summary>
    static string P(string res, string path, Lang lang, bool localized)
    {
        if (localized && lang == Lang.En)
        {
            int slash = path.LastIndexOf('/');
            path = path[..slash] + "/en" + path[slash..];
        }
        return Path.Combine(res, path + ".png");
    }

    /// <summary>Draws a picture centred on (cx, cy) at the given scale.</summary>
    static void Put(SKCanvas c, string res, string path, float cx, float cy, Lang lang = Lang.Ja, bool loc = false, float scale = 1, byte alpha = 255)
    {
        var file = P(res, path, lang, loc);
        // A missing picture is skipped silently, so a mistyped path shows up only as a gap in the
        // mockup.
        if (!File.Exists(file)) return;
        var bytes = File.ReadAllBytes(file);
        using var bmp = SKBitmap.Decode(bytes);
        if (bmp == null) return;
        using var img = SKImage.FromBitmap(bmp);
        // drawn at its reference size, whatever its pixel density
        float density = Png.ReadDensity(bytes);
        // A bitmap 400 pixels wide with density 2 and scale 0.5 is drawn 100 units wide, so
        // layouts need no change when the pixel density does.
        float w = bmp.Width / density * scale, h = bmp.Height / density * scale;
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
        c.DrawImage(img, new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    /// <summary>
    /// Draws a number right-aligned, its last digit ending at x = right, in cells of 44 units times
    /// the scale. Going from the last digit backwards keeps the right edge fixed however long the
    /// number is: 12345 at right 540 and scale 0.8 puts the 5 at 522.4 and the 4 at 487.2. The
    /// value should not be negative, since a minus sign would be looked up as a picture too.
    /// </summary>
    static void Digits(SKCanvas c, string res, int value, float right, float cy, float scale = 1)
    {
        string s = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float w = 44 * scale;
        for (int i = 0; i < s.Length; i++)
            Put(c, res, "Images/num/num" + s[s.Length - 1 - i], right - w / 2 - i * w, cy, scale: scale);
    }

    static void Title(SKCanvas c, string res, Lang l)
    {
        Put(c, res, "Images/bg/title", 568, 320);
        Put(c, res, "Images/title/title", 568, 170, l, true);
        Put(c, res, "Images/title/start", 568, 380, l, true);
        Put(c, res, "Images/title/info", 568, 466, l, true);
        Put(c, res, "Images/title/desc", 568, 540, l, true);
        Put(c, res, "Images/title/highscore", 140, 40, l, true);
        Digits(c, res, 12345, 540, 40, 0.8f);
        Put(c, res, "Images/ui/btn_leaderboard", 1076, 64);
        Put(c, res, "Images/ui/btn_achievements", 1076, 170);
        Put(c, res, "Images/ui/btn_sonota", 1076, 584);
        Put(c, res, "Images/ui/button_blank_small", 880, 600);
        Gfx.Text(c, l == Lang.Ja ? "プライバシーポリシー" : "Privacy policy", 880, 596, 24, Pal.Outline, null, 0, 220);
        Put(c, res, "Images/ui/icon_music", 40, 604);
        Put(c, res, "Images/ui/slider_track", 240, 604);
        using (var clip = new SKPath())
        {
            c.Save();
            // Shows the slider at 80 percent: the bar is taken as 320 wide from x = 80, so the
            // fill is cut at 336, where the knob is also centred. Save and Restore confine the
            // clip to the fill; without them the knob would lose its right half.
            c.ClipRect(new SKRect(80, 560, 80 + 320 * 0.8f, 640));
            Put(c, res, "Images/ui/slider_fill", 240, 604);
            c.Restore();
        }
        Put(c, res, "Images/ui/slider_knob", 80 + 320 * 0.8f, 602);
    }

    /// <summary>
    /// Draws the playing field, and with hud also the speech pictures, score, time, stop button and
    /// point texts. Result passes false because its own panel shows the score.
    /// </summary>
    static void StageBase(SKCanvas c, string res, Lang l, bool hud)
    {
        Put(c, res, "Images/bg/stage", 568, 320);
        Put(c, res, "Images/stage/tyotyo1", 420, 200);
        // slots at x 248, 568, 888; a resting chick's picture has its top at y 400, a raised one 90 px higher
        Put(c, res, "Images/pomu/pomu1-1", 248, 310 + 100);
        Put(c, res, "Images/pomu/pomu1-1", 568, 400 + 100);
        Put(c, res, "Images/stage/fuusen", 888, 340 + 100);
        // Painted after the chicks and the balloon so that it covers them where they overlap.
        // Centred 110 above the lower edge, a picture 220 high ends exactly at the bottom.
        Put(c, res, "Images/stage/foreground", 568, 640 - 110);
        if (!hud) return;
        Put(c, res, "Images/serifu/s-nade3", 248 + 60, 240, l, true);
        Put(c, res, "Images/serifu/s-kyu1", 888 + 60, 220, l, true);
        Put(c, res, "Images/stage/score_plate", 236, 52);
        Put(c, res, "Images/stage/tokuten", 106, 50, l, true);
        Digits(c, res, 24680, 430, 50, 0.85f);
        Put(c, res, "Images/stage/time_plate", 985, 52);
        Put(c, res, "Images/stage/nokori", 922, 50, l, true);
        Digits(c, res, 18, 1090, 50, 0.85f);
        Put(c, res, "Images/stage/stop", 1040, 130, l, true);
        Gfx.Text(c, "+9999", 330, 340, 64, SKColors.White, Pal.Outline, 14, float.MaxValue);
        Gfx.Text(c, "+100", 640, 370, 40, SKColors.White, Pal.Outline, 10, float.MaxValue);
    }

    static void Stage(SKCanvas c, string res, Lang l) => StageBase(c, res, l, true);

    /// <summary>
    /// Tints the whole canvas, and so dims only what has been drawn already. Call it after the
    /// backdrop and before the window; 0x80 is about half opaque.
    /// </summary>
    static void Veil(SKCanvas c, byte a)
    {
        using var p = Gfx.FillPaint(new SKColor(0x3A, 0x25, 0x1C, a));
        c.DrawRect(0, 0, 1136, 640, p);
    }

    static void Result(SKCanvas c, string res, Lang l)
    {
        StageBase(c, res, l, false);
        // Drawn at alpha 80 of 255, roughly a third, and before the frame, so it stays a faint
        // sign behind the result panel.
        Put(c, res, "Images/stage/sign_end", 568, 320, l, true, 1, 80);
        Put(c, res, "Images/stageend/waku", 568, 276);
        Put(c, res, "Images/title/title", 568, 108, l, true, 0.58f);
        Put(c, res, "Images/stage/tokuten", 350, 236, l, true);
        Digits(c, res, 24680, 800, 236, 1f);
        Put(c, res, "Images/stage/syogo", 350, 310, l, true);
        string name = l == Lang.Ja ? "ひよこの先生" : "Chick Teacher";
        string line = l == Lang.Ja ? $"しょうごう「{name}」を ゲット！（3回目）" : $"Title: {name}  (x3)";
        Gfx.Text(c, line, 568, 372, 30, Pal.Outline, null, 0, 620);
        Put(c, res, "Images/stageend/endtweet", 430, 462, l, true);
        Put(c, res, "Images/stageend/endback", 706, 462, l, true);
        Put(c, res, "Images/stageend/pomu", 248, 520);
        var rnd = new Gfx.Rand(3);
        // Every third flower, 6 of the 18, uses the second picture. Arguments are evaluated left
        // to right, so each flower takes its x, y and scale from the generator in that order;
        // reordering them or changing the loop count alters the scatter. Coming last, the flowers
        // lie over the panel and buttons.
        for (int i = 0; i < 18; i++)
            Put(c, res, i % 3 == 0 ? "Images/stageend/hana2" : "Images/stageend/hana1", rnd.Range(40, 1100), rnd.Range(20, 600), scale: rnd.Range(0.7f, 1.1f));
    }

    /// <summary>
    /// Title, veil and window have to come in this order: the title screen stays visible but
    /// dimmed, while the window and its contents keep their full colours.
    /// </summary>
    static void Menu(SKCanvas c, string res, Lang l)
    {
        Title(c, res, l);
        Veil(c, 0x80);
        Put(c, res, "Images/ui/window_large", 568, 322);
        Put(c, res, "Images/info/infomation", 568, 62, l, true);
        Put(c, res, "Images/info/kokuban", 568, 318, l, true);
        float x = 568;
        Gfx.Text(c, l == Lang.Ja ? "ゲームサービス" : "Game service", 470, 190, 30, SKColors.White, null, 0, 260);
        Put(c, res, "Images/gamecenter/gm_on", 700, 192, l, true);
        Put(c, res, "Images/ui/button_blank", x, 290);
        Gfx.Text(c, l == Lang.Ja ? "レビューを書く" : "Write a review", x, 284, 32, SKColors.White, Pal.Outline, 8, 280);
        Put(c, res, "Images/ui/button_blank", x, 390);
        Gfx.Text(c, l == Lang.Ja ? "しょうごう いちらん" : "Titles", x, 384, 32, SKColors.White, Pal.Outline, 8, 280);
        Put(c, res, "Images/title/tojiru", 568, 580, l, true);
    }

    static void TitleList(SKCanvas c, string res, Lang l)
    {
        Title(c, res, l);
        Veil(c, 0x80);
        Put(c, res, "Images/ui/window_large", 568, 322);
        Put(c, res, "Images/info/titles", 568, 62, l, true);
        // Six rows fill the window, with centres from y = 140 to 140 + 5 * 68 = 480, above the
        // close button at 580. A shorter list just gives fewer rows.
        var rows = Texts.Titles.Take(6).ToArray();
        int rank = 0, no = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            // Numbers the titles within their rank: ranks 1, 1, 2 give the labels 1-1, 1-2, 2-1.
            // This relies on rows of equal rank being adjacent, and on comparing with the previous
            // row's rank before the next line replaces it.
            no = rows[i].Rank == rank ? no + 1 : 1;
            rank = rows[i].Rank;
            float y = 140 + i * 68;
            Put(c, res, "Images/ui/list_row", 568, y);
            // Alternates the rows so that the mockup shows both states: even ones with name and
            // count, odd ones with question marks and no count.
            bool earned = i % 2 == 0;
            string label = (l == Lang.Ja ? "ランク" : "Rank ") + rank + "-" + no;
            Gfx.Text(c, label, 320, y - 2, 24, Pal.OutlineSoft, null, 0, 130);
            Gfx.Text(c, earned ? (l == Lang.Ja ? rows[i].Ja : rows[i].En) : "???????????????", 580, y - 2, 28, Pal.Outline, null, 0, 330);
            // The counts are sample values made from the row index: rows 0, 2 and 4 show 2, 4 and
            // 6.
            if (earned) Gfx.Text(c, (i + 2) + (l == Lang.Ja ? "回" : "x"), 820, y - 2, 26, Pal.InkPink, null, 0, 100);
        }
        Put(c, res, "Images/title/tojiru", 568, 580, l, true);
    }

    static void Question(SKCanvas c, string res, Lang l)
    {
        Title(c, res, l);
        Veil(c, 0x80);
        Put(c, res, "Images/ui/window", 568, 320);
        // Takes the wording from the shared string table, so the mockup follows changes to the
        // texts. Unlike a missing picture, a duplicate key or the absence of one of the three keys
        // used below throws and ends the whole Write run.
        var table = Texts.Strings.ToDictionary(x => x.Key, x => l == Lang.Ja ? x.Ja : x.En);
        Gfx.Text(c, table["GC_Msg_Title"], 568, 180, 40, Pal.InkPink, null, 0, 520);
        Gfx.Text(c, table["GC_Msg_Android"], 568, 260, 30, Pal.Outline, null, 0, 520);
        Gfx.Text(c, table["GC_SubMsg"], 568, 310, 22, Pal.OutlineSoft, null, 0, 520);
        // The two buttons sit 128 units either side of the centre at 568, so move both together.
        Put(c, res, "Images/gamecenter/no", 440, 420, l, true);
        Put(c, res, "Images/gamecenter/yes", 696, 420, l, true);
    }

    /// <summary>
    /// Uses the stage with its HUD and veils it afterwards, so score and time remain readable but
    /// dimmed behind the window.
    /// </summary>
    static void Pause(SKCanvas c, string res, Lang l)
    {
        StageBase(c, res, l, true);
        Veil(c, 0x80);
        Put(c, res, "Images/ui/window", 568, 330);
        Put(c, res, "Images/title/title", 568, 210, l, true, 0.7f);
        Put(c, res, "Images/stage/saikai", 568, 360, l, true);
        Put(c, res, "Images/stage/syuuryo", 568, 462, l, true);
    }
}
