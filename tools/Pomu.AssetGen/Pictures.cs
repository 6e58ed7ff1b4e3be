/*
 * Catalogues the game's pictures and turns each entry into a bitmap on request. Build runs once,
 * when Pictures is initialised, and only records paths, sizes, purposes and drawing delegates;
 * nothing is painted until Render calls an entry's Draw with a canvas and a language. Entries made
 * by AddL get a separate path per language through PathFor, while those made by Add keep one path
 * for all languages. Drawing code works in reference pixels and Render applies the entry's
 * Density, so layout numbers stay the same if the density changes.
 */
using SkiaSharp;

namespace Pomu.AssetGen;

/// <summary>
/// One picture: its resource path (no extension), its size in reference pixels, what it is for and how to draw it
/// (in reference pixels). The file holds <see cref="Density"/> pixels per reference pixel.
/// </summary>
public sealed record Pic(string Path, int Width, int Height, string Purpose, bool Localized, Action<SKCanvas, Lang> Draw)
{
    /// <summary>Pixels per reference pixel in the file; the window icon is used at its pixel size and stays at 1.</summary>
    public int Density { get; init; } = Pictures.Density;
    /// <summary>
    /// The logo, 640 x 280 at density 2, becomes a file of 1280 x 560 pixels; the icon, 128 x 128
    /// at density 1, stays 128 x 128.
    /// </summary>
    public int PixelWidth => Width * Density;
    public int PixelHeight => Height * Density;

    /// <summary>The resource path for a language: Japanese at the path, English under its "en/" folder.</summary>
    public string PathFor(Lang lang)
    {
        // A picture without localized writing has the same path in each language, so a caller
        // looping over languages would get that path more than once.
        if (!Localized || lang == Lang.Ja) return Path;
        // A localized path must contain a slash: without one the index is -1 and the slice below
        // throws.
        int slash = Path.LastIndexOf('/');
        // The second slice keeps its leading slash. For "Images/title/start" the last slash is at
        // 12, giving "Images/title" + "/en" + "/start" = "Images/title/en/start".
        return Path[..slash] + "/en" + Path[slash..];
    }

    /// <summary>
    /// Draws the picture afresh on each call and hands the bitmap to the caller, who has to dispose
    /// it; only the canvas is released here.
    /// </summary>
    public SKBitmap Render(Lang lang)
    {
        // An alpha channel is needed because most shapes, such as buttons and bubbles, do not fill
        // their rectangle.
        var bmp = new SKBitmap(new SKImageInfo(PixelWidth, PixelHeight, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var c = new SKCanvas(bmp);
        // Clearing first gives whatever Draw leaves untouched a defined, fully transparent value.
        c.Clear(SKColors.Transparent);
        // The scale must be set before Draw, which knows only reference pixels: at density 2 a
        // point at (300, 104) lands on pixel (600, 208). Without it the picture would fill just
        // the top left quarter of the file.
        c.Scale(Density);
        Draw(c, lang);
        // Finishes pending drawing before the bitmap leaves this method.
        c.Flush();
        return bmp;
    }
}

/// <summary>Every picture of the game.</summary>
public static class Pictures
{
    /// <summary>
    /// Pixels per reference pixel of the pictures: twice the 1136 x 640 reference, so that a 3840 x 2160 screen
    /// (3.375 times the reference) magnifies them at most 1.7 times.
    /// </summary>
    public const int Density = 2;

    /// <summary>
    /// Picks the writing when a picture is drawn, not when the list is built, so a single entry can
    /// render both languages. A language other than Ja gets the English text.
    /// </summary>
    static string T(Lang l, string ja, string en) => l == Lang.Ja ? ja : en;

    /// <summary>
    /// Filled by the static initializer. Density is a compile-time constant, so Build can use it
    /// regardless of the order of the members.
    /// </summary>
    public static IReadOnlyList<Pic> All { get; } = Build();

    /// <summary>
    /// Registers the pictures in groups by screen, derives the left-standing bubbles from the ones
    /// already in the list, and sorts the result at the end.
    /// </summary>
    static List<Pic> Build()
    {
        var list = new List<Pic>();
        // Marks the picture as not localized, so its delegate can ignore the language. The density
        // argument exists for pictures that must not be enlarged.
        void Add(string path, int w, int h, string purpose, Action<SKCanvas, Lang> draw, int density = Density) => list.Add(new Pic(path, w, h, purpose, false, draw) { Density = density });
        // Marks the picture as localized and leaves Density at its default; its delegate has to
        // use the language it is given, or both files would look alike.
        void AddL(string path, int w, int h, string purpose, Action<SKCanvas, Lang> draw) => list.Add(new Pic(path, w, h, purpose, true, draw));

        // ---- title screen
        AddL("Images/title/title", 640, 280, "game logo: title screen (drops to y 150), pause window, result frame", Art.Logo);
        // The size appears twice, once for the file and once for the drawing call. Change both
        // together, or the shape is cut off or leaves an empty margin.
        AddL("Images/title/start", 300, 104, "start button of the title screen", (c, l) => Art.Button(c, 300, 104, T(l, "スタート", "START"), Pal.BtnOrange, 46, Art.Icon.Play));
        AddL("Images/title/desc", 540, 92, "how-to-play card on the title screen", (c, l) => Art.Card(c, 540, 92, T(l, "ひよこを よこに なでなでしよう！", "Stroke the chicks side to side!"), Art.Icon.Hand));
        AddL("Images/title/highscore", 230, 60, "high-score label left of the title screen's digit row", (c, l) => Art.Tag(c, 230, 60, T(l, "ハイスコア", "HIGH SCORE"), Pal.BtnPink));
        AddL("Images/title/info", 540, 76, "tip shown when the logo lands", (c, l) => Art.Card(c, 540, 76, T(l, "2びょう なでると パーフェクト！", "Hold a stroke 2 s for a PERFECT!"), Art.Icon.Star, Pal.BtnYellow));
        AddL("Images/title/tojiru", 220, 84, "close button of the Other menu and the title list", (c, l) => Art.Button(c, 220, 84, T(l, "とじる", "CLOSE"), Pal.BtnGrey, 36, Art.Icon.Cross));

        // ---- stage
        AddL("Images/stage/nokori", 150, 56, "label of the remaining-time digits", (c, l) => Art.Tag(c, 150, 56, T(l, "のこり", "TIME"), Pal.BtnSky));
        AddL("Images/stage/tokuten", 170, 56, "label of the score digits (stage and result)", (c, l) => Art.Tag(c, 170, 56, T(l, "とくてん", "SCORE"), Pal.BtnOrange));
        AddL("Images/stage/stop", 170, 76, "pause button of the stage", (c, l) => Art.Button(c, 170, 76, T(l, "ポーズ", "PAUSE"), Pal.BtnLavender, 30, Art.Icon.Pause));
        AddL("Images/stage/saikai", 300, 96, "resume button of the pause window", (c, l) => Art.Button(c, 300, 96, T(l, "つづける", "RESUME"), Pal.BtnMint, 40, Art.Icon.Play));
        AddL("Images/stage/syuuryo", 300, 96, "quit button of the pause window", (c, l) => Art.Button(c, 300, 96, T(l, "やめる", "QUIT"), Pal.BtnPink, 40, Art.Icon.Home));
        AddL("Images/stage/syogo", 190, 56, "'title' label of the result screen", (c, l) => Art.Tag(c, 190, 56, T(l, "しょうごう", "TITLE"), Pal.BtnLavender));
        AddL("Images/stage/replay", 124, 44, "label of the replay badge, over a recorded game played back", (c, l) => Art.Tag(c, 124, 44, T(l, "リプレイ", "REPLAY"), Pal.BtnPink));
        AddL("Images/stage/sign_start", 560, 180, "start sign of the opening countdown (StartEnd@start / @startEn)", (c, l) => Art.Sign(c, 560, 180, T(l, "スタート！", "START!"), Pal.BtnOrange));
        AddL("Images/stage/sign_end", 560, 180, "end sign of the closing countdown (StartEnd@end / @endEn)", (c, l) => Art.Sign(c, 560, 180, T(l, "おしまい！", "TIME UP!"), Pal.BtnPink));

        // ---- result
        AddL("Images/stageend/endtweet", 270, 92, "share button of the result screen", (c, l) => Art.Button(c, 270, 92, T(l, "シェア", "SHARE"), Pal.BtnSky, 38, Art.Icon.Share));
        AddL("Images/stageend/endreview", 270, 92, "review button (never shown on the result screen)", (c, l) => Art.Button(c, 270, 92, T(l, "レビュー", "REVIEW"), Pal.BtnYellow, 38, Art.Icon.Star));
        AddL("Images/stageend/endback", 270, 92, "back-to-title button of the result screen", (c, l) => Art.Button(c, 270, 92, T(l, "もどる", "BACK"), Pal.BtnOrange, 38, Art.Icon.Home));

        // ---- menus
        AddL("Images/info/titles", 440, 92, "heading of the title list window", (c, l) => Art.Ribbon(c, 440, 92, T(l, "しょうごう いちらん", "TITLES"), Pal.BtnPink));
        AddL("Images/info/infomation", 440, 92, "heading of the Other menu", (c, l) => Art.Ribbon(c, 440, 92, T(l, "メニュー", "MENU"), Pal.BtnMint));
        // Art.Kokuban is passed directly, as Art.Logo is for the title, so it receives the canvas
        // and language but not the size. Changing 620 x 420 here does not resize what it draws.
        AddL("Images/info/kokuban", 620, 420, "blackboard behind the Other menu's entries", Art.Kokuban);

        // ---- question window and game-service switch
        AddL("Images/gamecenter/no", 220, 88, "'no' button of the question window", (c, l) => Art.Button(c, 220, 88, T(l, "いいえ", "NO"), Pal.BtnGrey, 38, Art.Icon.None));
        AddL("Images/gamecenter/yes", 220, 88, "'yes' button of the question window", (c, l) => Art.Button(c, 220, 88, T(l, "はい", "YES"), Pal.BtnOrange, 38, Art.Icon.None));
        // Both switch states have the same size, so one can replace the other in place.
        AddL("Images/gamecenter/gm_on", 200, 84, "game-service switch, on", (c, l) => Art.Switch(c, 200, 84, true, T(l, "オン", "ON")));
        AddL("Images/gamecenter/gm_off", 200, 84, "game-service switch, off", (c, l) => Art.Switch(c, 200, 84, false, T(l, "オフ", "OFF")));

        // ---- speech bubbles
        string[] nadeJa = ["なでなで", "ぽかぽか～", "きもちいい！", "ふわぁ～"];
        // Japanese and English texts are paired by index. The loop below runs to a fixed four, so
        // each of the four arrays needs at least four entries, in matching order.
        string[] nadeEn = ["Pat pat!", "So warm!", "Feels nice!", "Ahh...!"];
        string[] kyuJa = ["キュッ！", "キュキュッ", "キュ～", "ぷにっ"];
        string[] kyuEn = ["Squeak!", "Eek eek!", "Squee!", "Boing!"];
        for (int i = 0; i < 4; i++)
        {
            // The delegates run long after the loop has ended, and a for loop shares one variable
            // between its turns. Without this copy they would all read i as 4 and index past the
            // end of the arrays.
            int k = i;
            // File numbers start at 1 while the arrays start at 0: k = 0 gives s-nade1 with the
            // first text.
            AddL($"Images/serifu/s-nade{k + 1}", 250, 150, "speech while a chick is stroked", (c, l) => Art.Bubble(c, 250, 150, T(l, nadeJa[k], nadeEn[k]), Art.Ink.Pink, Art.Deco.Notes));
            AddL($"Images/serifu/s-kyu{k + 1}", 250, 150, "squeak while a balloon is stroked", (c, l) => Art.Bubble(c, 250, 150, T(l, kyuJa[k], kyuEn[k]), Art.Ink.Sky, Art.Deco.Sparks));
        }
        AddL("Images/serifu/s-nadete", 250, 150, "stroke cut short: asking for more", (c, l) => Art.Bubble(c, 250, 150, T(l, "もっと～！", "More pats!"), Art.Ink.Lavender, Art.Deco.Sweat));
        AddL("Images/serifu/s-u", 250, 150, "stroke cut short: puzzled", (c, l) => Art.Bubble(c, 250, 150, T(l, "う～？", "Huh?"), Art.Ink.Lavender, Art.Deco.Sweat));
        AddL("Images/serifu/s-itai", 250, 150, "stroke cut short: too rough", (c, l) => Art.Bubble(c, 250, 150, T(l, "いたた～", "Owie!"), Art.Ink.Lavender, Art.Deco.Sweat));
        AddL("Images/serifu/s-suki1", 250, 150, "long stroke: happy", (c, l) => Art.Bubble(c, 250, 150, T(l, "だいすき！", "Love you!"), Art.Ink.Pink, Art.Deco.Hearts));
        // New bubbles belong above the loop that follows, since it copies only what is already
        // listed under "Images/serifu/". It takes a snapshot with ToList because adding to the
        // list while enumerating it would throw. The 13 bubbles, 8 from the loop and 5 single
        // ones, become 26 entries, and each copy keeps its size, density and localization.
        AddL("Images/serifu/s-suki2", 250, 150, "long stroke: happy", (c, l) => Art.Bubble(c, 250, 150, T(l, "わーい！", "Yay!"), Art.Ink.Pink, Art.Deco.Hearts));

        // Every bubble again, drawn to stand left of its speaker (the chick of the right slot): the tail on the right.
        foreach (var pic in list.Where(p => p.Path.StartsWith("Images/serifu/", StringComparison.Ordinal)).ToList())
            list.Add(pic with { Path = pic.Path + "-left", Purpose = pic.Purpose + " (standing left of the chick)", Draw = (c, l) => Art.TailOnTheRight(() => pic.Draw(c, l)) });

        // ---- pictures without writing
        for (int d = 0; d <= 9; d++)
        {
            // Copied for the same reason as in the bubble loop: otherwise each digit picture would
            // be drawn with d at 10.
            int k = d;
            // The number in the path is the digit itself, from num0 to num9. All share one cell
            // size, so a changing number does not shift its neighbours.
            Add($"Images/num/num{k}", 48, 64, "digit (score, time, result, high score, countdown)", (c, _) => Art.Digit(c, 48, 64, k));
        }
        // The four faces use the same square and placement, so swapping one for another changes
        // the expression without moving the chick.
        Add("Images/pomu/pomu1-1", 200, 200, "the Pomu, normal face (stage slot)", (c, _) => Chick.Draw(c, 0, 0, 200, Face.Normal));
        Add("Images/pomu/pomu2-1", 200, 200, "the Pomu asking for more: pleading", (c, _) => Chick.Draw(c, 0, 0, 200, Face.Plead));
        Add("Images/pomu/pomu2-2", 200, 200, "the Pomu asking for more: pouting", (c, _) => Chick.Draw(c, 0, 0, 200, Face.Pout));
        Add("Images/pomu/pomu2-3", 200, 200, "the Pomu asking for more: hopeful", (c, _) => Chick.Draw(c, 0, 0, 200, Face.Want));

        // ---- scene pictures
        Add("Images/bg/title", 1136, 640, "background of the title screen", (c, _) => Scenery.TitleBackground(c));
        // Covers the whole reference screen, so the file is 2272 x 1280 pixels.
        Add("Images/bg/stage", 1136, 640, "background of the stage", (c, _) => Scenery.StageBackground(c));
        // Both side pieces take their width from Scenery.SideWidth and their height from the stage
        // background, so the edges line up; the flag selects the right-hand side.
        Add("Images/bg/stage_left", Scenery.SideWidth, 640, "the stage's scenery going on left of the picture (bars of wide screens)", (c, _) => Scenery.StageSide(c, false));
        Add("Images/bg/stage_right", Scenery.SideWidth, 640, "the stage's scenery going on right of the picture (bars of wide screens)", (c, _) => Scenery.StageSide(c, true));
        Add("Images/bg/bars", 1136, 640, "pastel pattern of the bars beside or above and below the other screens", (c, _) => Scenery.BarPattern(c));
        Add("Images/bg/result", 1136, 640, "background of the result screen (behind the frame)", (c, _) => Scenery.ResultBackground(c));
        Add("Images/stage/shadow", 200, 50, "soft contact shadow of a chick on the bush crown in front of its slot", (c, _) => Scenery.ContactShadow(c));
        // As wide as the stage background but only 220 high, because it covers just the bottom
        // strip.
        Add("Images/stage/foreground", 1136, 220, "stage foreground: bushes along the bottom edge that hide resting chicks", (c, _) => Scenery.Foreground(c));
        Add("Images/stage/fuusen", 130, 200, "balloon: coloured in the picture (the game tints it white)", (c, _) => Art.Balloon(c, 130, 200));
        Add("Images/stage/tyotyo1", 96, 80, "butterfly, wings open", (c, _) => Art.Butterfly(c, 96, 80, 1f));
        // Same frame as the open-winged picture, with only the last argument lowered from 1 to
        // 0.55, so the two can alternate in place.
        Add("Images/stage/tyotyo2", 96, 80, "butterfly, wings half closed (second frame)", (c, _) => Art.Butterfly(c, 96, 80, 0.55f));
        Add("Images/stage/score_plate", 440, 80, "plate behind the stage's score label and digits", (c, _) => Art.Plate(c, 440, 80));
        // Sized for its contents: the label is 124 wide and the close button 48, together 172,
        // which leaves 28 of the 200 for gaps.
        Add("Images/stage/replay_plate", 200, 64, "plate of the replay badge (its label and close button)", (c, _) => Art.Plate(c, 200, 64));
        Add("Images/stage/time_plate", 270, 80, "plate behind the stage's time label and digits", (c, _) => Art.Plate(c, 270, 80));
        Add("Images/stageend/waku", 720, 540, "result frame that slides in", (c, _) => Art.ResultFrame(c, 720, 540));
        // Inset by 10 on each side: 10 + 240 + 10 = 260, the size of the picture.
        Add("Images/stageend/pomu", 260, 260, "the result screen's chick", (c, _) => Chick.Draw(c, 10, 10, 240, Face.Happy, feet: true, wingsUp: true));
        Add("Images/stageend/hana1", 44, 44, "flower petal of the petal shower", (c, _) => Art.Petal(c, 44, Pal.Pink));
        Add("Images/stageend/hana2", 44, 44, "small blossom of the petal shower", (c, _) => Art.Blossom(c, 44));
        Add("Images/stageend/badge", 520, 84, "title badge of the result screen (the name is written on it)", (c, _) => Art.Badge(c, 520, 84));
        Add("Images/stageend/badge_count", 112, 56, "sticker on the title badge that carries the title's count", (c, _) => Art.CountChip(c, 112, 56));
        Add("Images/ui/window", 600, 420, "window panel: pause window, question window", (c, _) => Art.Window(c, 600, 420));
        // The same panel drawing as the smaller window, drawn anew at its own size rather than
        // stretched.
        Add("Images/ui/window_large", 760, 580, "large window panel: title list, Other menu", (c, _) => Art.Window(c, 760, 580));
        Add("Images/ui/list_row", 660, 64, "row background of the title list", (c, _) => Art.Row(c, 660, 64));
        Add("Images/ui/list_row_locked", 660, 64, "row background of a title not yet earned (greyed, with a padlock)", (c, _) => Art.RowLocked(c, 660, 64));
        Add("Images/ui/list_fade", 680, 40, "edge of a list that scrolls: cream fading to clear (turned over for the top edge)", (c, _) => Art.ListFade(c, 680, 40));
        Add("Images/ui/scroll_thumb", 12, 96, "thumb of a list's scrollbar", (c, _) => Art.ScrollThumb(c, 12, 96));
        // The height of 404 has to follow the height of the list it stands beside.
        Add("Images/ui/scroll_track", 12, 404, "track of a list's scrollbar (as tall as the list)", (c, _) => Art.ScrollTrack(c, 12, 404));
        // The empty string and Art.Icon.None leave the face bare, so the entry needs no language
        // and one file serves several labels.
        Add("Images/ui/button_blank", 372, 80, "button without writing (labels drawn as text on it): Other menu entries", (c, _) => Art.Button(c, 372, 80, "", Pal.BtnMint, 0, Art.Icon.None));
        Add("Images/ui/button_blank_small", 260, 64, "small button without writing: privacy-policy button", (c, _) => Art.Button(c, 260, 64, "", Pal.BtnCream, 0, Art.Icon.None));
        Add("Images/ui/btn_sonota", 100, 100, "round button that opens the Other menu", (c, _) => Art.RoundButton(c, 100, Pal.BtnCream, Art.Icon.Menu));
        Add("Images/ui/btn_leaderboard", 100, 100, "round leaderboard button", (c, _) => Art.RoundButton(c, 100, Pal.BtnYellow, Art.Icon.Crown));
        Add("Images/ui/btn_close", 48, 48, "small round close button: the replay badge", (c, _) => Art.RoundButton(c, 48, Pal.BtnGrey, Art.Icon.Cross));
        Add("Images/ui/btn_achievements", 100, 100, "round achievements button", (c, _) => Art.RoundButton(c, 100, Pal.BtnPink, Art.Icon.Medal));
        Add("Images/ui/slider_track", 320, 32, "music slider: track", (c, _) => Art.SliderBar(c, 320, 32, false));
        // Must keep the size of the track, since it is laid over it from the left end.
        Add("Images/ui/slider_fill", 320, 32, "music slider: filled part (crop or scale from the left)", (c, _) => Art.SliderBar(c, 320, 32, true));
        Add("Images/ui/slider_knob", 56, 56, "music slider: knob", (c, _) => Art.Knob(c, 56));
        Add("Images/ui/icon_music", 60, 60, "music note beside the slider", (c, _) => Art.MusicIcon(c, 60));
        Add("Images/logo/splash", 560, 300, "logo of the Title_Logo scene (on cream)", (c, _) => Art.Splash(c, 560, 300));
        // The one entry with its own density: 128 x 128 here means exactly that many pixels in the
        // file, not 256 x 256.
        Add("Images/icon", 128, 128, "window icon", (c, _) => Art.WindowIcon(c, 128), density: 1);

        // Ordinal comparison makes the order independent of the machine's culture and of the order
        // of registration above. It compares character codes, so "Images/stage/..." comes before
        // "Images/stageend/..." because a slash sorts below a letter.
        list.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return list;
    }
}
