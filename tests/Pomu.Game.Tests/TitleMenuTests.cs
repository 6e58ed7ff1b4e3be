/*
 * Plays a returning player's visit through TitleRun and its headless host, then checks pictures,
 * texts, preferences, mixer level and game-service reports. Most tests begin with OpenMenu and go
 * on from the open menu to its switch, its buttons or the title list, whose rows Rows reads back.
 * Click can be checked straight away, but raw mouse presses, moves and releases take effect only
 * when a frame is stepped, so their order with Step matters. The slider tests work on the title
 * screen itself, without the menu.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The Other menu, the title list and the music slider, played from the title screen.</summary>
public class TitleMenuTests
{
    private const string Button = "Sounds/SE/UI/pomu30";

    /// <summary>
    /// Waits for the logo to land, because the Other button cannot be pressed before that. Opening
    /// the menu plays the button sound once, so counts of that sound start from 1. The caller
    /// disposes the run.
    /// </summary>
    private static TitleRun OpenMenu(bool on)
    {
        var run = TitleRun.Returning(on).Landed();
        run.Host.Click(TitleRun.Sonota);
        Assert.True(run.Host.IsActive(TitleRun.Menu));
        return run;
    }

    [Fact]
    public void The_menu_shows_the_setting_and_each_flip_of_the_switch_is_stored_at_once()
    {
        using var run = OpenMenu(on: false);
        var host = run.Host;
        Assert.Equal(1, run.Played(Button));
        Assert.Equal("Images/gamecenter/en/gm_off", host.SpritePath(TitleRun.MenuBoard + "imgGameCenter"));
        Assert.Equal("Images/info/en/infomation", host.SpritePath("Sonota Canvas/Safe/Frame/Window/imgTitle"));
        Assert.Equal("Images/info/en/kokuban", host.SpritePath("Sonota Canvas/Safe/Frame/Window/imgKokuban"));
        Assert.Equal("Images/title/en/tojiru", host.SpritePath(TitleRun.MenuClose));
        Assert.Equal("Write a review", host.TextOf(TitleRun.MenuBoard + "Review/lblReview"));
        Assert.Equal("Titles", host.TextOf(TitleRun.MenuBoard + "Syogo/lblSyogo"));

        host.Click(TitleRun.MenuBoard + "imgGameCenter");
        // The value is stored while the menu is still open; signing in or out waits for the close
        // button.
        Assert.Equal(1, host.Prefs.GetInt("GAMECENTERONOFF"));
        Assert.Equal("Images/gamecenter/en/gm_on", host.SpritePath(TitleRun.MenuBoard + "imgGameCenter"));
        host.Click(TitleRun.MenuBoard + "imgGameCenter");
        Assert.Equal(0, host.Prefs.GetInt("GAMECENTERONOFF"));
        Assert.Equal("Images/gamecenter/en/gm_off", host.SpritePath(TitleRun.MenuBoard + "imgGameCenter"));
        // Neither flip signs in or out.
        Assert.DoesNotContain("authenticate", host.GameService.Reports);
    }

    [Fact]
    public void A_stored_value_other_than_0_and_1_shows_off_and_one_flip_stores_1()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        // The odd value goes in after the landing and before the menu opens, which is when the
        // switch takes its picture from the preference.
        PrefsManager.Instance.saveGameCenterOnOff(7);
        run.Host.Click(TitleRun.Sonota);
        Assert.Equal("Images/gamecenter/en/gm_off", run.Host.SpritePath(TitleRun.MenuBoard + "imgGameCenter"));
        run.Host.Click(TitleRun.MenuBoard + "imgGameCenter");
        // The flip goes from "off" to 1 and does not work on the stored number 7.
        Assert.Equal(1, run.Host.Prefs.GetInt("GAMECENTERONOFF"));
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 1, false)]
    public void Closing_the_menu_signs_in_and_shows_the_buttons_or_signs_out_and_hides_them(bool startOn, int flips, bool endOn)
    {
        using var run = OpenMenu(startOn);
        var host = run.Host;
        host.Step();
        // A start with the service on has already signed in, so the count is taken before the
        // close and only the difference is judged.
        int signIns = host.GameService.Reports.Count(r => r == "authenticate");
        for (int i = 0; i < flips; i++) host.Click(TitleRun.MenuBoard + "imgGameCenter");
        // The place is read now because the button is gone once the menu has closed.
        var close = host.WorldPosition(TitleRun.MenuClose);
        host.Click(TitleRun.MenuClose);
        // A second press where the close button was lands on the title screen behind.
        host.Mouse.Press(close.X, close.Y);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Null(host.Find(TitleRun.Menu));
        // One sound for opening and one for closing; a third would mean that the second press had
        // run the close action again.
        Assert.Equal(2, run.Played(Button));
        Assert.Equal(endOn, host.IsActive(TitleRun.Leaderboard));
        Assert.Equal(endOn, host.IsActive(TitleRun.Achievements));
        // Closing with the switch on signs in once more, while closing with it off must not sign
        // in.
        Assert.Equal(endOn ? signIns + 1 : signIns, host.GameService.Reports.Count(r => r == "authenticate"));
        if (!endOn)
        {
            // Signed out: the high score is no longer reported.
            Assert.False(GameCenterAccess.instance!.isAuthenticated);
        }
    }

    [Fact]
    public void The_review_button_opens_the_configured_store_page()
    {
        using var run = OpenMenu(on: false);
        run.Host.Click(TitleRun.MenuBoard + "Review");
        Assert.Equal([Repo.Config.StorePage], run.Host.Device.OpenedUrls);
    }

    [Theory]
    [InlineData("https://pomunade.example/store", true)]
    [InlineData("http://example.org/x", true)]
    [InlineData("", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("Docs/privacy.html", false)]
    [InlineData("https://", false)]
    [InlineData("; rm -rf ~", false)]
    public void Only_a_web_address_counts_as_a_store_page(string page, bool opened) =>
        Assert.Equal(opened, SonotaCanvasController.IsWebAddress(page));

    [Fact]
    public void The_titles_button_replaces_the_menu_by_the_list_without_running_the_close_action()
    {
        using var run = OpenMenu(on: false);
        var host = run.Host;
        host.Click(TitleRun.MenuBoard + "imgGameCenter"); // switched on, but not closed with the close button
        host.Click(TitleRun.MenuBoard + "Syogo");
        Assert.Null(host.Find(TitleRun.Menu));
        Assert.True(host.IsActive(TitleRun.List));
        // Still only the sound from opening the menu: the titles button plays none, and closing
        // the list below makes the second.
        Assert.Equal(1, run.Played(Button));
        // The switch is on, yet the buttons stay hidden, because showing them belongs to the close
        // action that was passed over.
        Assert.False(host.IsActive(TitleRun.Leaderboard));
        host.Click(TitleRun.ListClose);
        Assert.Null(host.Find(TitleRun.List));
        Assert.Equal(2, run.Played(Button));
        // Closing the list leads back to the title screen, not to the menu it was opened from.
        Assert.Null(host.Find(TitleRun.Menu));
        Assert.False(host.IsActive(TitleRun.Leaderboard));
        Assert.DoesNotContain("authenticate", host.GameService.Reports);
    }

    /// <summary>
    /// Reads the rows as shown, in child order and without inactive children, so index k matches
    /// entry k of the title table. The list must be open, or its content is not there to read.
    /// </summary>
    private static List<(string rank, string syogo, string kaisuu)> Rows(HeadlessHost host)
    {
        var content = host.Get(TitleRun.ListView + "/tableContent").Transform;
        return content.Children.Where(t => t.GameObject.ActiveSelf)
            .Select(t => (t.Find("rank")!.GameObject.GetComponent<Text>()!.Content,
                t.Find("syogo")!.GameObject.GetComponent<Text>()!.Content,
                t.Find("kaisuu")!.GameObject.GetComponent<Text>()!.Content)).ToList();
    }

    [Fact]
    public void A_fresh_list_masks_every_title_in_table_order()
    {
        using var run = OpenMenu(on: false);
        run.Host.Click(TitleRun.MenuBoard + "Syogo");
        var table = GameManager.instance!.syogoDataList;
        var rows = Rows(run.Host);
        Assert.Equal(table.Count, rows.Count);
        // The rank label is shown even for a masked title, for example "Rank 3-2" for rank 3,
        // number 2; only the name and the count are withheld.
        for (int k = 0; k < rows.Count; k++)
            Assert.Equal(($"Rank {table[k].rank}-{table[k].no}", "???????????????", ""), rows[k]);
        Assert.Equal("Images/info/en/titles", run.Host.SpritePath("SyogoList Canvas/Safe/Frame/Window/imgTitle"));
    }

    [Theory]
    [InlineData("English", 1, "1x")]
    [InlineData("English", 12, "12x")]
    [InlineData("Japanese", 3, "3回")]
    public void Earned_titles_show_their_name_and_count_and_the_rest_stay_masked(string language, int count, string shown)
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = language }).Landed();
        var gm = GameManager.instance!;
        // The counts are set before the list is opened, so that its rows are filled from them.
        gm.syogoCountList[2].count = count;
        // A negative count must be treated like 0: the title stays masked and no number shows.
        gm.syogoCountList[5].count = -1;
        run.Host.Click(TitleRun.Sonota);
        run.Host.Click(TitleRun.MenuBoard + "Syogo");
        var rows = Rows(run.Host);
        // Name and count come from two lists at the same index, so this also checks that they are
        // paired rightly.
        Assert.Equal((gm.syogoDataList[2].name, shown), (rows[2].syogo, rows[2].kaisuu));
        Assert.Equal(("???????????????", ""), (rows[5].syogo, rows[5].kaisuu));
        Assert.Equal(("???????????????", ""), (rows[0].syogo, rows[0].kaisuu));
    }

    [Fact]
    public void Locked_rows_keep_the_mask_on_a_greyed_row_and_earned_rows_keep_their_look()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var gm = GameManager.instance!;
        gm.syogoCountList[2].count = 4;
        run.Host.Click(TitleRun.Sonota);
        run.Host.Click(TitleRun.MenuBoard + "Syogo");
        var rows = run.Host.Get(TitleRun.ListView + "/tableContent").Transform.Children.Where(t => t.GameObject.ActiveSelf).ToList();
        for (int k = 0; k < rows.Count; k++)
        {
            // Only the entry at index 2 was given a count, so it alone may look earned.
            bool earned = k == 2;
            Assert.Equal(earned ? "Images/ui/list_row" : "Images/ui/list_row_locked", rows[k].GameObject.GetComponent<Image>()!.Sprite!.Path);
            // Distinct leaves one colour only if all the texts of the row share it, so the
            // comparison below covers the whole row.
            var writing = rows[k].GameObject.GetComponentsInChildren<Text>().Select(t => t.Color).Distinct();
            Assert.Equal([earned ? ScreenParts.Brown : SyogoListCanvasController.LockedText], writing);
        }
        Assert.Equal("???????????????", rows[0].Find("syogo")!.GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_list_shows_that_it_scrolls_with_faded_edges_and_a_scrollbar_that_follows()
    {
        using var run = OpenMenu(on: false);
        var host = run.Host;
        host.Click(TitleRun.MenuBoard + "Syogo");
        // The bar and the faded edges follow the scroll position when a frame runs, so a step
        // comes before each check.
        host.Step();
        var scroll = host.Get(TitleRun.ListView).GetComponent<ScrollRect>()!;
        string view = TitleRun.ListView + "/";
        float ThumbY() => host.Get(view + "ScrollTrack/ScrollThumb").RectTransform!.AnchoredPosition.Y;
        // At the top: more rows wait below, none above; the thumb stands at the top of its track.
        Assert.True(host.IsActive(view + "ScrollTrack"));
        Assert.True(host.IsActive(view + "FadeBottom"));
        Assert.False(host.IsActive(view + "FadeTop"));
        Assert.Equal(0, ThumbY(), 3);

        scroll.VerticalOffset = scroll.MaxOffset / 2;
        host.Step();
        Assert.True(host.IsActive(view + "FadeTop") && host.IsActive(view + "FadeBottom"));
        // The thumb travels 404 - 96 = 308 units downwards, and down is negative: half the scroll
        // puts it at -154, the full scroll at -308.
        Assert.Equal(-(404 - 96) / 2f, ThumbY(), 2);

        scroll.VerticalOffset = scroll.MaxOffset;
        host.Step();
        Assert.True(host.IsActive(view + "FadeTop"));
        Assert.False(host.IsActive(view + "FadeBottom"));
        Assert.Equal(-(404 - 96), ThumbY(), 2);
        // The hints take no press: a drag on the faded edge still scrolls the rows.
        var edge = host.WorldPosition(view + "FadeTop");
        host.Mouse.Press(edge.X, edge.Y);
        host.Step();
        // Moving down by 100 pulls the rows down, which lowers the offset from its maximum.
        host.Mouse.Move(edge.X, edge.Y - 100);
        host.Step();
        host.Mouse.Release();
        host.Step();
        // The limit of 50 is well below the distance dragged, so the check asks whether the drag
        // reached the rows and not how far they moved.
        Assert.True(scroll.VerticalOffset < scroll.MaxOffset - 50);
    }

    [Fact]
    public void The_list_scrolls_with_the_wheel_and_by_dragging_and_stays_within_its_rows()
    {
        using var run = OpenMenu(on: false);
        var host = run.Host;
        host.Click(TitleRun.MenuBoard + "Syogo");
        var scroll = host.Get(TitleRun.ListView).GetComponent<ScrollRect>()!;
        Assert.True(scroll.CanScroll);
        var c = host.WorldPosition(TitleRun.ListView);
        host.Mouse.Move(c.X, c.Y);
        host.Step();
        // A negative wheel value scrolls towards the lower rows, by ScrollSensitivity for each
        // unit.
        host.Runtime.Input.AddScroll(-2);
        host.Step();
        Assert.Equal(2 * scroll.ScrollSensitivity, scroll.VerticalOffset, 3);
        host.Runtime.Input.AddScroll(100);
        host.Step();
        // 100 units upwards would go far past the first row, so an offset of exactly 0 shows that
        // the list stops there.
        Assert.Equal(0, scroll.VerticalOffset);

        // A drag upwards by 150 screen pixels pulls the rows up by as many reference units at this size.
        host.Mouse.Press(c.X, c.Y - 100);
        host.Step();
        // From 100 below the centre to 50 above it makes 150 pixels.
        host.Mouse.Move(c.X, c.Y + 50);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal(150, scroll.VerticalOffset, 2);
        host.Mouse.Press(c.X, c.Y - 150);
        host.Step();
        // This drag covers 1150 pixels, more than the rows that are left, so the offset must stop
        // at its maximum.
        host.Mouse.Move(c.X, c.Y + 1000);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal(scroll.MaxOffset, scroll.VerticalOffset);
        // Letting go after such a long drag must not count as a press that closes the list.
        Assert.True(host.IsActive(TitleRun.List));
    }

    [Fact]
    public void Dragging_the_music_slider_sets_the_mixer_each_frame_and_writes_the_preferences_once_when_let_go()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        var mixer = host.Runtime.Mixer.Music;
        // The level is 50 × volume - 50 decibels, so a volume of 0.8 gives -10 and a volume of 0
        // gives -50.
        Assert.Equal(-10f, mixer.Level, 3); // 0.8 stored at the first start
        var slider = host.Get(TitleRun.Slider).GetComponent<Slider>()!;
        var (left, bottom, right, top) = run.Edges(TitleRun.Slider);
        float width = right - left, y = (bottom + top) / 2;
        // Earlier saves are counted first, since the start itself may have saved.
        int saves = run.Prefs.SaveCount;
        host.Mouse.Press(left, y);
        host.Step();
        // The press alone moves the slider to the pointer, here its left end, before any movement.
        Assert.Equal(-50f, mixer.Level, 3);
        for (int i = 1; i <= 5; i++)
        {
            host.Mouse.Move(left + i * width / 10, y);
            host.Step();
            // The mixer follows in the same frame: the five steps run from 0.1 with -45 decibels
            // to 0.5 with -25.
            Assert.Equal(50f * (i / 10f) - 50f, mixer.Level, 2);
        }
        // Saving in every frame of a drag is what this rules out; the one save comes with the
        // release below.
        Assert.Equal(saves, run.Prefs.SaveCount);
        host.Mouse.Release();
        host.Step();
        Assert.Equal(saves + 1, run.Prefs.SaveCount);
        Assert.Equal(0.5f, host.Prefs.GetFloat("SOUNDBGM"), 3);
        Assert.Equal(0.5f, slider.Value, 3);
    }

    [Fact]
    public void A_drag_cut_short_by_the_end_of_the_scene_still_stores_the_volume()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        var (left, bottom, _, top) = run.Edges(TitleRun.Slider);
        // Start is pressed first, and the slider is then grabbed while the screen is on its way
        // out. The mouse is never released, so the usual save on letting go cannot happen.
        host.Click(TitleRun.Start);
        host.Mouse.Press(left, (bottom + top) / 2);
        host.Step();
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Stage, 2));
        // The first start stores 0.8, so a stored 0 can only come from this unfinished drag.
        Assert.Equal(0f, host.Prefs.GetFloat("SOUNDBGM"), 3);
    }

    /// <summary>
    /// 0.3 gives 50 × 0.3 - 50 = -35 decibels. A stored 2 is held to 1, the slider's end, and gives
    /// 0 decibels.
    /// </summary>
    [Theory]
    [InlineData(0f, -50f)]
    [InlineData(0.3f, -35f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    public void Every_visit_puts_the_stored_volume_on_the_slider_and_into_the_mixer(float stored, float decibels)
    {
        using var run = TitleRun.Returning(on: false);
        // Written before the first frame, so that the opening screen reads this value.
        PrefsManager.Instance.saveSoundBgm(stored);
        // The mixer is put at another level first, so a right level afterwards must come from the
        // visit itself.
        run.Host.Runtime.Mixer.SetFloat("MasterVolume", -80f);
        run.Host.Step();
        Assert.Equal(decibels, run.Host.Runtime.Mixer.Music.Level, 3);
        Assert.Equal(Math.Min(stored, 1f), run.Host.Get(TitleRun.Slider).GetComponent<Slider>()!.Value, 3);
    }
}
