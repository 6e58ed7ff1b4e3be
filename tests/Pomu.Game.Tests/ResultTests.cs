using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// The result screen after a stage: its timeline, the award, the saved high score, the reports and the two buttons.
/// The stage is played untouched and its display is given the final score just before the time runs out.
/// </summary>
public class ResultTests
{
    /// <summary>A started game on the stage, signed in to the game service or not; the stage's time has not run out yet.</summary>
    private static HeadlessHost Boot(HeadlessOptions? options = null, string? storedHighScore = null, bool signedIn = false)
    {
        var host = GameHost.Create(options);
        host.GameService.AuthenticationSucceeds = signedIn;
        host.LoadScene(GameScenes.FirstScene);
        host.Step();
        if (storedHighScore != null) PrefsManager.Instance.saveHighScore(storedHighScore);
        GameCenterAccess.instance!.StartGameCenter();
        host.Step(2);
        host.LoadScene(SceneNames.Stage);
        host.Step();
        return host;
    }

    /// <summary>
    /// Plays the stage untouched to its last second, gives the display the final score and lets the time run out;
    /// returns the game time of the end.
    /// </summary>
    private static double EndStage(HeadlessHost host, int score)
    {
        var director = host.Get("GameController").GetComponent<PomuController>()!;
        host.RunSeconds(31);
        Assert.False(director.EndOfGame);
        host.Get(ObjectNames.CanvasGame).GetComponent<GameCanvasController>()!.tokuten = score;
        Assert.True(host.RunUntil(() => director.EndOfGame, 5));
        return host.GameTime;
    }

    /// <summary>The stored high score as the player would read it (the stored text pads with NULs).</summary>
    private static string? StoredHighScore() => PrefsManager.Instance.HighScore()?.TrimEnd('\0');

    private const string Badge = "CanvasEnd/Safe/Frame/Waku/SyogoBadge";

    private static EndCanvasController End(HeadlessHost host) => host.Get(ResultCanvas.ObjectName).GetComponent<EndCanvasController>()!;

    private static List<(double t, string clip)> Chimes(HeadlessHost host, double from) =>
        host.Sounds.Where(e => e.GameTime >= from && e.Kind is "play" or "oneshot" && e.Clip != null && e.Clip.StartsWith("Sounds/SE/chime"))
            .Select(e => (e.GameTime - from, e.Clip!["Sounds/SE/".Length..])).ToList();

    [Fact]
    public void The_result_runs_its_timeline_from_the_frame_to_the_buttons()
    {
        using var host = Boot(storedHighScore: "100");
        double t0 = EndStage(host, 12345);
        Assert.False(host.IsVisible("CanvasEnd/Safe/Frame/Waku"));
        host.RunSeconds(1.95);
        Assert.False(host.IsVisible("CanvasEnd/Safe/Frame/Waku"));
        host.RunSeconds(0.1);
        Assert.True(host.IsVisible("CanvasEnd/Safe/Frame/Waku"));
        Assert.True(host.IsVisible("CanvasEnd/Safe/Frame/Pomu"));
        // While the frame drops its score row shows nothing, and the petals wait under the frame's writing.
        for (int k = 0; k < ResultCanvas.ScorePlaces; k++) Assert.False(host.IsVisible($"CanvasEnd/Safe/Frame/Waku/Score/num{k}"));
        Assert.Equal(0, host.Get("CanvasEnd/Safe/Frame/Waku/HanaFubuki").Transform.GetSiblingIndex());
        host.RunSeconds(1.0);
        Assert.Equal(ResultCanvas.PomuStart.X - 320, host.Get("CanvasEnd/Safe/Frame/Pomu").Transform.LocalPosition.X, 3);

        // The frame lands 3.5 s after the end and the award is made then: the high score is stored at once.
        Assert.True(host.RunUntil(() => StoredHighScore() == "12345", 1));
        Assert.Equal(3.5, host.GameTime - t0, 1);
        Assert.Equal(EndCanvasController.WakuRestY, host.Get("CanvasEnd/Safe/Frame/Waku").Transform.LocalPosition.Y, 3);
        Assert.False(host.IsVisible("CanvasEnd/Safe/Frame/Waku/Tokuten"));

        // The badge lands with the title's chime, 6.7 s after the end: it comes down from above its size.
        Assert.True(host.RunUntil(() => host.IsVisible(Badge), 4));
        Assert.Equal(6.7, host.GameTime - t0, 1);
        Assert.True(host.Get(Badge).Transform.LocalScale.X > 1.2f);
        host.RunSeconds(0.4);
        Assert.Equal(1f, host.Get(Badge).Transform.LocalScale.X, 3);

        host.RunSeconds(1.5);
        // A new high score sounds chime 6 (file chime7) at the digits; a first award of a title chime 6 at the sentence.
        var chimes = Chimes(host, t0);
        Assert.Equal(["chime9", "chime7", "chime9", "chime7"], chimes.Select(c => c.clip));
        double[] expected = [3.7, 4.7, 5.7, 6.7];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], chimes[i].t, 1);

        var end = End(host);
        Assert.True(end.blHighScore);
        Assert.Equal(1, end.syogoCount);
        Assert.Equal(["num5", "num4", "num3", "num2", "num1"], Enumerable.Range(0, 5).Select(k => host.SpritePath($"CanvasEnd/Safe/Frame/Waku/Score/num{k}")![^4..]));
        Assert.False(host.IsVisible("CanvasEnd/Safe/Frame/Waku/Score/num5"));
        Assert.True(host.IsVisible("CanvasEnd/Safe/Frame/Waku/BtnTweet"));
        Assert.True(host.IsVisible("CanvasEnd/Safe/Frame/Waku/BtnBack"));
        Assert.False(host.IsVisible("CanvasEnd/Safe/Frame/Waku/BtnReview"));
        Assert.Contains("12345 syogo: " + end.syogoString, host.Logs);
        // The title sentence is written on the badge: the name on it, the count on its sticker.
        Assert.True(host.IsVisible(Badge));
        Assert.Equal(end.syogoString, host.TextOf(Badge + "/SyogoText"));
        Assert.Equal("×1", host.TextOf(Badge + "/SyogoCount/Text"));
        Assert.Equal("I scored 12345 points in Pomu Nade! Title: " + end.syogoString + " (x1) #PomuNade", GameManager.instance!.postString);
        Assert.True(GameManager.instance.isShareStarted);
    }

    [Fact]
    public void The_buttons_show_only_at_the_end_of_the_tally()
    {
        using var host = Boot();
        double t0 = EndStage(host, 700);
        Assert.True(host.RunUntil(() => host.IsVisible("CanvasEnd/Safe/Frame/Waku/BtnBack"), 10));
        Assert.Equal(7.6, host.GameTime - t0, 1);
    }

    [Theory]
    // stored high score, score → new high score, stored afterwards, score reported to the leaderboard
    [InlineData(null, 300, false, "300", null)]
    [InlineData("", 300, false, "300", null)]
    [InlineData("5000", 5000, false, "5000", 5000)]
    [InlineData("5000", 5001, true, "5001", 5001)]
    [InlineData("9000", 20, false, "9000", 9000)]
    [InlineData("5", 8, true, "8", null)]
    [InlineData("abc", 300, false, "300", null)]
    [InlineData("12x", 300, false, "300", null)]
    [InlineData("99999999999", 300, false, "300", null)]
    public void The_award_keeps_the_high_score_and_reports_the_best(string? stored, int score, bool isNew, string after, int? reported)
    {
        using var host = Boot(storedHighScore: stored, signedIn: true);
        double t0 = EndStage(host, score);
        host.RunSeconds(5);
        Assert.Equal(isNew, End(host).blHighScore);
        Assert.Equal(after, StoredHighScore());
        var scores = host.GameService.Reports.Where(r => r.StartsWith("score ")).ToList();
        if (reported is { } r) Assert.Equal(["score " + Repo.Config.LeaderboardId + " " + r], scores);
        else Assert.Empty(scores);
        // Equalling or missing the stored score, or a first game, sounds chime 8 (file chime9) at the digits.
        Assert.Equal(isNew ? "chime7" : "chime9", Chimes(host, t0)[1].clip);
    }

    [Theory]
    [InlineData(5000, 6)]
    [InlineData(5001, 5)]
    [InlineData(10000, 5)]
    [InlineData(10001, 4)]
    [InlineData(20000, 4)]
    [InlineData(20001, 3)]
    [InlineData(50000, 3)]
    [InlineData(50001, 2)]
    [InlineData(100000, 2)]
    [InlineData(100001, 1)]
    [InlineData(0, 6)]
    [InlineData(int.MaxValue, 1)]
    public void A_score_earns_a_title_of_its_rank_and_counts_it(int score, int rank)
    {
        using var host = Boot();
        var before = GameManager.instance!.syogoCountList.Where(d => d.rank == rank).Sum(d => d.count);
        EndStage(host, score);
        host.RunSeconds(4);
        var gm = GameManager.instance!;
        var end = End(host);
        Assert.Equal(rank, Ranks.RankOf(score));
        Assert.Contains(gm.syogoDataList, d => d.rank == rank && d.name == end.syogoString);
        Assert.Equal(before + 1, gm.syogoCountList.Where(d => d.rank == rank).Sum(d => d.count));
        // The record is stored at once and reads back with the award in it.
        Assert.Equal(gm.syogoCountList.Sum(d => d.count), TextFileCommon.SyogoCountList().Sum(d => d.count));
    }

    [Fact]
    public void A_second_game_on_the_same_title_counts_on_and_sounds_the_plain_chime()
    {
        // Rank 1 has a single title, so two games above 100000 both award it.
        using var host = Boot();
        EndStage(host, 200000);
        host.RunSeconds(8);
        Assert.Equal(1, End(host).syogoCount);
        host.LoadScene(SceneNames.Stage);
        host.Step();
        double t0 = EndStage(host, 150000);
        host.RunSeconds(8);
        var end = End(host);
        Assert.Equal(2, end.syogoCount);
        Assert.Equal("chime9", Chimes(host, t0)[3].clip);
        Assert.Equal("×2", host.TextOf(Badge + "/SyogoCount/Text"));
    }

    [Fact]
    public void A_score_of_zero_shows_the_digit_zero_in_the_ones_place_only()
    {
        using var host = Boot();
        EndStage(host, 0);
        host.RunSeconds(8);
        Assert.Equal("Images/num/num0", host.SpritePath("CanvasEnd/Safe/Frame/Waku/Score/num0"));
        Assert.True(host.IsVisible("CanvasEnd/Safe/Frame/Waku/Score/num0"));
        // The row shows no zeros of its own: the places above the ones stay hidden.
        for (int k = 1; k < ResultCanvas.ScorePlaces; k++) Assert.False(host.IsVisible($"CanvasEnd/Safe/Frame/Waku/Score/num{k}"));
        Assert.DoesNotContain(host.Logs, l => l.StartsWith("ketasuu:"));
    }

    [Fact]
    public void Sharing_hands_the_text_the_link_of_the_language_and_the_screen_picture_to_the_share_sheet()
    {
        using var host = Boot(new HeadlessOptions { Language = "Japanese" });
        EndStage(host, 4321);
        host.RunSeconds(8);
        host.Click("CanvasEnd/Safe/Frame/Waku/BtnTweet");
        var (file, text, url, _) = Assert.Single(host.Share.Shared);
        Assert.Equal(Path.Combine(Device.DataPath, "ssimage.png").Replace('\\', '/'), file!.Replace('\\', '/'));
        Assert.Equal(GameManager.instance!.postString, text);
        Assert.StartsWith(GameManager.instance.LocalizedString("Share_1") + "4321", text);
        Assert.Equal(Repo.Config.ShareLinkJapanese, url);
        Assert.False(GameManager.instance.isShareStarted);
        host.Click("CanvasEnd/Safe/Frame/Waku/BtnTweet");
        Assert.Equal(2, host.Share.Shared.Count);
        Assert.Equal(text, host.Share.Shared[1].text);
    }

    [Fact]
    public void Back_fades_to_black_and_loads_the_next_scene_once_however_often_it_is_pressed()
    {
        using var host = Boot();
        GameHost.EmptyScene(SceneNames.Title);
        EndStage(host, 10);
        host.RunSeconds(8);
        host.Click("CanvasEnd/Safe/Frame/Waku/BtnBack");
        host.Click("CanvasEnd/Safe/Frame/Waku/BtnBack");
        Assert.Single(host.Sounds, e => e.Clip != null && e.Clip.StartsWith("Sounds/SE/pomupomu") && e.Kind is "play" or "oneshot");
        var veil = FadeFunc.Instance.GetComponent<ScreenOverlay>()!;
        Assert.True(veil.Color.A > 0);
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneName == SceneNames.Title, 2));
        host.RunSeconds(2);
        Assert.Equal(1, host.TraceSink.Lines.Count(l => l.Contains("\"scene\"") && l.Contains("\"title\"")));
    }

    public static TheoryData<string, int, int, int, string[]> AchievementCases => new()
    {
        // record: counts of the title table's rows as "rank.no=count" overrides on a fresh record; score, rank, title no
        { "", 300, 6, 1, ["achive_first"] },
        { "6.1=9", 300, 6, 1, ["achive_first"] },
        { "6.1=10", 300, 6, 1, ["achive_first", "achive_10", "achive_10times"] },
        { "6.1=9,6.2=1", 20000, 4, 1, ["achive_first", "achive_10", "achive_2man"] },
        { "6.1=50,5.1=50", 50000, 3, 1, ["achive_first", "achive_10", "achive_100", "achive_2man", "achive_5man", "achive_10times"] },
        { "1.1=1", 100000, 2, 1, ["achive_first", "achive_2man", "achive_5man", "achive_10man"] },
        { "1.1=1", 100001, 1, 1, ["achive_first", "achive_2man", "achive_5man", "achive_10man", "achive_syogo_max"] },
        { "all=1", 300, 6, 1, ["achive_first", "achive_10", "achive_syogo_all"] },
        { "all=5,6.1=10", 100001, 1, 1, ["achive_first", "achive_10", "achive_100", "achive_2man", "achive_5man", "achive_10man", "achive_syogo_max", "achive_syogo_all", "achive_10times", "achive_master"] },
        { "all=5,6.1=10", 100000, 2, 1, ["achive_first", "achive_10", "achive_100", "achive_2man", "achive_5man", "achive_10man", "achive_syogo_all", "achive_10times"] },
    };

    [Theory]
    [MemberData(nameof(AchievementCases))]
    public void The_achievements_whose_conditions_hold_are_reported_in_order(string record, int score, int rank, int no, string[] keys)
    {
        using var host = Boot(signedIn: true);
        var gm = GameManager.instance!;
        foreach (var part in record.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (what, count) = (part.Split('=')[0], int.Parse(part.Split('=')[1]));
            foreach (var d in gm.syogoCountList)
                if (what == "all" || what == $"{d.rank}.{d.no}") d.count = count;
        }
        host.GameService.Reports.Clear();
        gm.UpdateAchivement(score, rank, no);
        var ids = keys.Select(k => $"achievement {Repo.Config.Achievements[k]} 100").ToList();
        Assert.Equal(ids, host.GameService.Reports);
    }

    [Fact]
    public void Nothing_is_reported_while_not_signed_in()
    {
        using var host = Boot(storedHighScore: "50", signedIn: false);
        EndStage(host, 20000);
        host.RunSeconds(8);
        Assert.DoesNotContain(host.GameService.Reports, r => r.StartsWith("achievement") || r.StartsWith("score"));
        Assert.Contains("Failed to authenticate", host.Logs);
    }
}
