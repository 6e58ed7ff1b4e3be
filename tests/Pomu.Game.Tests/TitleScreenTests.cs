/*
 * Follows the title screen from its black opening through the logo's landing to the load of the
 * stage scene. A plain TitleRun is a first start, where a question window opens once the logo
 * lands; Returning gives a player who has already answered it, with a high score if wanted. Landed
 * runs frames until the logo is down, and the buttons cannot be used before that. Results are read
 * from active objects, sprite paths, stored preferences and the logs of opened pages and
 * game-service calls. Times are compared with a margin of a few frames, as things happen on whole
 * frames.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The title screen, played through the headless host: its opening, its buttons and its windows.</summary>
public class TitleScreenTests
{
    /// <summary>
    /// It sounds once for each press of Start that is taken, so its count tells whether a press got
    /// through.
    /// </summary>
    private const string Chime0 = "Sounds/SE/chime1";

    [Fact]
    public void The_screen_comes_out_of_black_while_the_logo_falls_and_is_ready_when_it_lands_two_seconds_in()
    {
        using var run = new TitleRun();
        var host = run.Host;
        host.Step();
        var fade = FadeFunc.Instance;
        Assert.True(fade.isFading);
        Assert.Equal(0f, fade.fadingColor.R);
        // One frame of 1/60 s is only 1/90 of the 1.5 s fade, so the veil has hardly begun to
        // thin.
        Assert.True(fade.fadingColor.A > 0.98f);
        Assert.False(host.IsActive(TitleRun.Start));

        host.RunUntil(() => !fade.isFading, 3);
        // The veil is off one frame after the fade reached its end.
        Assert.InRange(host.GameTime, 1.5, 1.5 + 2.5 / 60.0);
        // The fade ends about half a second before the logo lands, and the end of the fade alone
        // must not bring out the buttons.
        Assert.False(host.IsActive(TitleRun.Start));

        run.Landed();
        // The fall starts in the first frame and its tween runs from the next one: it lands two frames past 2 s.
        Assert.InRange(host.GameTime, 2.0, 2.0 + 2.5 / 60.0);
        Assert.Equal(150f, host.Get(TitleRun.Logo).Transform.LocalPosition.Y);
        foreach (var shown in new[] { TitleRun.Start, TitleRun.Canvas + "imgInfo", TitleRun.Policy, TitleRun.Sonota })
            Assert.True(host.IsActive(shown), shown);
        Assert.Equal("Privacy policy", host.TextOf(TitleRun.Policy + "/lblPolicy"));
    }

    [Fact]
    public void Nothing_on_the_screen_can_be_pressed_before_the_logo_lands()
    {
        using var run = new TitleRun();
        var host = run.Host;
        host.Step();
        // The button is still hidden, but its place on the screen can already be read.
        var startAt = host.WorldPosition(TitleRun.Start);
        var slider = host.Get(TitleRun.Slider).GetComponent<Slider>()!;
        float volume = slider.Value;
        host.RunSeconds(1);
        // Press and release each get a frame of their own, so every press is really seen by the
        // screen.
        foreach (var p in new[] { startAt, host.WorldPosition(TitleRun.Sonota), host.WorldPosition(TitleRun.Policy), host.WorldPosition(TitleRun.Slider) })
        {
            host.Mouse.Press(p.X, p.Y);
            host.Step();
            host.Mouse.Release();
            host.Step();
        }
        Assert.Equal(0, run.Played(Chime0));
        Assert.Null(host.Find(TitleRun.Menu));
        Assert.Empty(host.Device.OpenedUrls);
        // The slider is in view during the fall, so its value must be checked as well as the
        // hidden buttons.
        Assert.Equal(volume, slider.Value);
        // A start takes about 1.4 s to reach the stage, so two seconds are enough to catch one
        // that was set off unseen.
        host.RunSeconds(2);
        Assert.Equal(SceneNames.Title, SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData("yes", 1, true)]
    [InlineData("no", 0, false)]
    public void The_first_run_asks_once_per_installation_and_stores_the_answer(string answer, int stored, bool signsIn)
    {
        using var run = new TitleRun();
        var host = run.Host;
        run.Landed();
        Assert.True(host.IsActive(TitleRun.Question));
        // The question is marked as asked before the window opens.
        Assert.Equal(1, host.Prefs.GetInt("GAMECENTERCHECK"));
        Assert.Equal("Game service", host.TextOf(TitleRun.QuestionWindow + "titleLabel"));
        Assert.Equal("Use the leaderboard and achievements?", host.TextOf(TitleRun.QuestionWindow + "messageLabel"));
        Assert.Equal("Images/gamecenter/en/yes", host.SpritePath(TitleRun.QuestionWindow + "okButton"));
        Assert.Equal("Images/gamecenter/en/no", host.SpritePath(TitleRun.QuestionWindow + "cancelButton"));

        // Writes are counted as well as the value, because a "no" that stored nothing might also
        // read as 0.
        int writesBefore = host.PrefWrites.Count(w => w.key == "GAMECENTERONOFF");
        host.Click(TitleRun.QuestionWindow + (answer == "yes" ? "okButton" : "cancelButton"));
        Assert.Null(host.Find(TitleRun.Question));
        Assert.Equal(stored, host.Prefs.GetInt("GAMECENTERONOFF"));
        Assert.Equal(writesBefore + 1, host.PrefWrites.Count(w => w.key == "GAMECENTERONOFF"));
        Assert.Equal(signsIn ? 1 : 0, host.GameService.Reports.Count(r => r == "authenticate"));
        // Whatever the answer, the game-service buttons stay hidden for the rest of this visit.
        Assert.False(host.IsActive(TitleRun.Leaderboard));
        Assert.False(host.IsActive(TitleRun.Achievements));

        // The next visit asks nothing.
        SceneManager.LoadScene(SceneNames.Title);
        // LoadScene takes effect with the next frame, so one is run before waiting for the new
        // logo.
        host.Step();
        run.Landed();
        // One more frame gives a question window the chance to appear before its absence is
        // checked.
        host.Step();
        Assert.Null(host.Find(TitleRun.Question));
        // On this visit the stored answer decides from the start: after "yes" the buttons show,
        // after "no" they stay hidden.
        Assert.Equal(signsIn, host.IsActive(TitleRun.Leaderboard));
    }

    [Fact]
    public void A_window_takes_every_press_meant_for_what_lies_behind_it()
    {
        using var run = new TitleRun();
        var host = run.Host;
        run.Landed();
        Assert.True(host.IsActive(TitleRun.Question));
        // The start and Other buttons lie under the question window's veil.
        host.Click(TitleRun.Start);
        host.Click(TitleRun.Sonota);
        Assert.Equal(0, run.Played(Chime0));
        Assert.Null(host.Find(TitleRun.Menu));
        Assert.True(host.IsActive(TitleRun.Question));
        // Longer than the 1.4 s a start needs, so a press that slipped through the veil would show
        // as a change of scene.
        host.RunSeconds(2);
        Assert.Equal(SceneNames.Title, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Each_answer_of_the_question_runs_once_even_when_pressed_twice_in_one_frame()
    {
        using var run = new TitleRun();
        var host = run.Host;
        run.Landed();
        var ok = host.Get(TitleRun.QuestionWindow + "okButton").GetComponent<Button>()!;
        var cancel = host.Get(TitleRun.QuestionWindow + "cancelButton").GetComponent<Button>()!;
        // The buttons are called directly, with no frame between, since host clicks could not put
        // three presses into one frame.
        ok.Click();
        ok.Click();
        cancel.Click();
        host.Step();
        Assert.Null(host.Find(TitleRun.Question));
        // The first press wins: the cancel that follows must not turn the stored 1 into 0.
        Assert.Equal(1, host.Prefs.GetInt("GAMECENTERONOFF"));
        Assert.Single(host.GameService.Reports, "authenticate");
    }

    [Fact]
    public void A_returning_player_with_the_game_service_on_signs_in_and_sees_both_buttons_at_once()
    {
        using var run = TitleRun.Returning(on: true);
        var host = run.Host;
        // Unlike on a first run, the buttons appear on this same visit, because the answer was
        // stored before it began.
        run.Landed();
        Assert.Contains("authenticate", host.GameService.Reports);
        Assert.True(host.IsActive(TitleRun.Leaderboard));
        Assert.True(host.IsActive(TitleRun.Achievements));
        Assert.Null(host.Find(TitleRun.Question));

        host.Click(TitleRun.Leaderboard);
        host.Click(TitleRun.Achievements);
        Assert.Contains("show-leaderboard " + Repo.Config.LeaderboardId, host.GameService.Reports);
        Assert.Contains("show-achievements", host.GameService.Reports);
    }

    [Fact]
    public void A_returning_player_with_the_game_service_off_sees_neither_button()
    {
        using var run = TitleRun.Returning(on: false);
        var host = run.Host;
        run.Landed();
        // One frame more, so that a sign-in or a button coming late would still be noticed.
        host.Step();
        Assert.DoesNotContain("authenticate", host.GameService.Reports);
        Assert.False(host.IsActive(TitleRun.Leaderboard));
        Assert.False(host.IsActive(TitleRun.Achievements));
    }

    /// <summary>
    /// Digits run from the lowest place, so "12345" reads 5, 4, 3, 2, 1. No stored text hides the
    /// whole label, while an unreadable one shows as a single 0. The scores 0 and 9 are shown but
    /// not reported.
    /// </summary>
    public static TheoryData<string?, int[]?, bool> HighScores => new()
    {
        // stored text, digits shown from place 0 (null: no label), reported on the second visit
        { null, null, false },
        { "0", [0], false },
        { "9", [9], false },
        { "12345", [5, 4, 3, 2, 1], true },
        { "99999999", [9, 9, 9, 9, 9, 9, 9, 9], true },
        { "not a number", [0], false },
    };

    [Theory]
    [MemberData(nameof(HighScores))]
    public void The_high_score_is_shown_on_every_visit_and_reported_once_signed_in(string? stored, int[]? digits, bool reported)
    {
        using var run = TitleRun.Returning(on: true, highScore: stored);
        var host = run.Host;
        run.Landed();
        for (int visit = 0; visit < 2; visit++)
        {
            if (digits == null) Assert.False(host.IsActive(TitleRun.Tokuten));
            else
            {
                Assert.True(host.IsActive(TitleRun.Tokuten));
                Assert.Equal("Images/title/en/highscore", host.SpritePath(TitleRun.Tokuten));
                for (int k = 0; k < 8; k++)
                {
                    var place = TitleRun.Canvas + "scoreImage/num" + k;
                    // Places beyond the highest digit are hidden and not filled with zeros: "9"
                    // uses num0 alone, and 99999999 fills all eight.
                    Assert.Equal(k < digits.Length, host.IsActive(place));
                    if (k < digits.Length) Assert.Equal("Images/num/num" + digits[k], host.SpritePath(place));
                }
            }
            if (visit == 0)
            {
                // The first visit's report falls before the sign-in has answered; the next visit is signed in.
                SceneManager.LoadScene(SceneNames.Title);
                host.Step();
                run.Landed();
            }
        }
        var scores = host.GameService.Reports.Where(r => r.StartsWith("score ")).ToList();
        // Over both visits the score must be reported exactly once, as a number and to the
        // configured leaderboard.
        if (reported) Assert.Equal([$"score {Repo.Config.LeaderboardId} {int.Parse(stored!)}"], scores);
        else Assert.Empty(scores);
    }

    [Fact]
    public void Start_chimes_announces_the_game_fades_to_black_and_loads_the_stage_once_even_when_tapped_twice()
    {
        using var run = TitleRun.Returning(on: false);
        var host = run.Host;
        run.Landed();
        // Time is measured from the first tap, so a second tap that restarted the wait would break
        // the upper limit below.
        double tapped = host.GameTime;
        host.Click(TitleRun.Start);
        host.RunSeconds(0.3);
        host.Click(TitleRun.Start);
        // Both taps chime, since the button still takes presses during the fade; only the scene
        // load must happen once.
        Assert.Equal(2, run.Played(Chime0));
        // The music director took "start" and fades the title music out.
        Assert.Equal("", GameDefines.instance!.gEventName);
        Assert.True(FadeFunc.Instance.isFading);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Stage, 2));
        Assert.InRange(host.GameTime - tapped, 1.4, 1.4 + 3 / 60.0);
        // A second load set off by the later tap would come about 0.3 s after the first, well
        // within these two seconds.
        host.RunSeconds(2);
        Assert.Equal(1, run.ScenesLoaded(SceneNames.Stage));
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_starts_the_game()
    {
        using var run = TitleRun.Returning(on: false);
        var host = run.Host;
        run.Landed();
        var p = host.Get(TitleRun.Start).Transform.Position;
        // No frame runs between press and release, so the mouse is up again when the screen next
        // looks; the click must still count.
        host.Mouse.Press(p.X, p.Y);
        host.Mouse.Release();
        host.Step(2);
        Assert.Equal(1, run.Played(Chime0));
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Stage, 2));
    }

    [Fact]
    public void The_privacy_policy_opens_the_page_of_the_string_table()
    {
        using var run = TitleRun.Returning(on: false);
        var host = run.Host;
        run.Landed();
        host.Click(TitleRun.Policy);
        host.Click(TitleRun.Policy);
        // Each click opens the page again; there is no once-only rule as for loading the stage.
        Assert.Equal(["Docs/privacy.html", "Docs/privacy.html"], host.Device.OpenedUrls);
        // The address is a path inside the resources, so the page must be there too.
        Assert.True(File.Exists(Path.Combine(Repo.Resources, "Docs", "privacy.html")));
    }

    [Fact]
    public void An_empty_privacy_address_opens_nothing()
    {
        // The shipped line has to go first: a repeated key keeps its first text, so an empty line
        // added behind it would change nothing.
        var en = string.Join("\n", Repo.Text("Texts/LocalizedStringEN").Split('\n').Where(l => !l.StartsWith("Info_PolicyAndroid,")));
        // The parser skips a line with an empty text, so the lookup of this key reads as empty.
        using var res = FixtureResources.WithShippedTables(new() { ["Texts/LocalizedStringEN"] = en + "\nInfo_PolicyAndroid,\n" });
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { ResourcesRoot = res.Root });
        run.Landed();
        run.Host.Click(TitleRun.Policy);
        Assert.Empty(run.Host.Device.OpenedUrls);
    }

    /// <summary>
    /// Japanese pictures lie directly in the title folder and English ones under "en", with the
    /// same file names.
    /// </summary>
    [Theory]
    [InlineData("Japanese", "Images/title/title", "Images/title/start", "Images/title/desc", "Images/title/info")]
    [InlineData("English", "Images/title/en/title", "Images/title/en/start", "Images/title/en/desc", "Images/title/en/info")]
    public void The_pictures_with_writing_follow_the_language(string language, string title, string start, string desc, string info)
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = language });
        run.Landed();
        Assert.Equal(title, run.Host.SpritePath(TitleRun.Logo));
        Assert.Equal(start, run.Host.SpritePath(TitleRun.Start));
        Assert.Equal(desc, run.Host.SpritePath(TitleRun.Canvas + "imageDesc"));
        Assert.Equal(info, run.Host.SpritePath(TitleRun.Canvas + "imgInfo"));
    }
}
