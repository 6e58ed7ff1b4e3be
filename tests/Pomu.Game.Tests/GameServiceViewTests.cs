/*
 * Opens the leaderboard and achievements views from the title screen's buttons and reads their
 * rows back as text and colours. Open builds the setting: string tables stripped of the views' own
 * texts plus the lines a test adds, and a LocalRecords service put in place of the host's scripted
 * one. A test then fills Records, clicks a button and compares cells, which are addressed by
 * object path. Two tests stand apart: one checks the shipped tables themselves, the other keeps
 * the scripted service and expects no view from the game.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The local game service's leaderboard and achievements views, drawn by the game over the title screen.</summary>
public class GameServiceViewTests
{
    private const string View = "GameServiceView Canvas";
    /// <summary>
    /// Rows are objects named cellBase 0, cellBase 1 and so on, so a zero-based index is appended
    /// to this path.
    /// </summary>
    private const string Rows = View + "/Safe/Frame/Window/List/tableContent/";
    private const string Heading = View + "/Safe/Frame/Window/Heading/lblHeading";

    /// <summary>A game service kept in memory, with records the test sets, answering at once.</summary>
    private sealed class LocalRecords : IGameService, ILocalGameRecords
    {
        public readonly GameRecords Records = new();
        /// <summary>
        /// Logs the show calls, so a test can tell that the service was asked as well as that the
        /// game drew its view.
        /// </summary>
        public readonly List<string> Shown = new();
        public bool GameDrawsViews { get; set; }
        public IReadOnlyList<ScoreRecord> TopScores(string id) => Records.TopScores(id);
        public DateTimeOffset? UnlockedAt(string id) => Records.UnlockedAt(id);
        public void Activate() { }
        public bool IsAuthenticated { get; private set; }
        public string LocalUserName => "Player";
        public void Authenticate(Action<bool> done) { IsAuthenticated = true; done(true); }
        /// <summary>
        /// Answers with success but stores nothing, as does ReportScore: Records changes only when
        /// a test adds to it, so the expected rows stay exact.
        /// </summary>
        public void ReportProgress(string id, double percent, Action<bool>? done = null) => done?.Invoke(true);
        public void ReportScore(long score, string id, Action<bool>? done = null) => done?.Invoke(true);
        public void ShowLeaderboard(string id) => Shown.Add("leaderboard " + id);
        public void ShowAchievements() => Shown.Add("achievements");
        public void SignOut() => IsAuthenticated = false;
    }

    /// <summary>
    /// A fixed moment keeps the rows repeatable; expected dates go through
    /// GameServiceViewController.Date, so the tests do not depend on its format.
    /// </summary>
    private static readonly DateTimeOffset Day = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A returning player with the service on and the given string-table lines added (resources of texts and
    /// configuration only: the pictures stay empty), on the landed title screen, with the service in memory.
    /// </summary>
    /// <summary>A shipped string table without the views' own texts, so that each test gives the ones it needs.</summary>
    private static string WithoutViewTexts(string table) =>
        string.Join("\n", table.Split('\n').Where(l => !l.StartsWith("GCView_") && !l.StartsWith("achive_")));

    [Theory]
    [InlineData("Texts/LocalizedStringEN")]
    [InlineData("Texts/LocalizedStringJP")]
    public void The_shipped_tables_name_and_describe_every_achievement_and_head_both_views(string table)
    {
        var texts = TextFileCommon.ParseDictionary(Repo.Text(table));
        // Two keys for each achievement, a name and a description, plus four for the views
        // themselves.
        var keys = GameConfig.AchievementKeys.SelectMany(k => new[] { k + "_Name", k + "_Desc" })
            .Concat(["GCView_Leaderboard", "GCView_Achievements", "GCView_NoScores", "GCView_Locked"]);
        // A missing key yields null and fails just like a blank text; the key is passed as the
        // message, so the failure names it.
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(texts.GetValueOrDefault(k)), k));
    }

    /// <summary>
    /// Returns the resources along with the run because the caller must dispose of both. The extra
    /// lines are appended after the stripping, so they survive it; they begin with a line break to
    /// keep them from joining the table's last line.
    /// </summary>
    private static (TitleRun run, LocalRecords service, FixtureResources res) Open(string language = "English", string extraEn = "", string extraJp = "")
    {
        var res = FixtureResources.WithShippedTables(new()
        {
            ["Texts/LocalizedStringEN"] = WithoutViewTexts(Repo.Text("Texts/LocalizedStringEN")) + extraEn,
            ["Texts/LocalizedStringJP"] = WithoutViewTexts(Repo.Text("Texts/LocalizedStringJP")) + extraJp,
        });
        var run = TitleRun.Returning(on: true, options: new HeadlessOptions { Language = language, ResourcesRoot = res.Root });
        var service = new LocalRecords();
        // Replaced before Landed, so the title screen is reached with this service already in
        // place.
        run.Host.Runtime.Services.GameService = service;
        run.Landed();
        return (run, service, res);
    }

    private static string? Cell(HeadlessHost host, int row, string child) => host.TextOf(Rows + "cellBase " + row + "/" + child);

    [Fact]
    public void The_leaderboard_lists_the_ten_best_scores_with_their_dates_and_closes_with_the_button_or_Esc()
    {
        var (run, service, res) = Open();
        using var _ = res;
        // Declared after the resources and therefore disposed of first, while the files the run
        // reads still exist.
        using var __ = run;
        var host = run.Host;
        var board = Repo.Config.LeaderboardId;
        // Twelve scores from 100 to 1200, added in rising order, so the view must both reverse the
        // order and drop two.
        for (int i = 1; i <= 12; i++) service.Records.AddScore(board, i * 100, Day.AddDays(i));
        host.Click(TitleRun.Leaderboard);
        Assert.Contains("leaderboard " + board, service.Shown);
        // GCView_Leaderboard was stripped and not added back, so this heading does not come from
        // the string table.
        Assert.Equal("Leaderboard", host.TextOf(Heading));
        Assert.Equal(("1", "1200", GameServiceViewController.Date(Day.AddDays(12))), (Cell(host, 0, "rank"), Cell(host, 0, "score"), Cell(host, 0, "date")));
        // Row 9 holds rank 10: 1200 − 9 × 100 = 300. The scores 200 and 100 fall off the list.
        Assert.Equal(("10", "300"), (Cell(host, 9, "rank"), Cell(host, 9, "score")));
        Assert.Null(host.Find(Rows + "cellBase 10"));
        // Esc closes it, as its close button does; the title screen is in front again.
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Null(host.Find(View));
        host.Click(TitleRun.Leaderboard);
        host.Click(View + "/Safe/Frame/Window/btnClose");
        host.Step();
        Assert.Null(host.Find(View));
    }

    [Fact]
    public void An_empty_leaderboard_says_so()
    {
        var (run, _, res) = Open(extraEn: "\nGCView_NoScores,No scores yet\n");
        using var __ = res;
        using var ___ = run;
        run.Host.Click(TitleRun.Leaderboard);
        // The message takes the score cell of the first row, so an empty list still has a row 0.
        Assert.Equal("No scores yet", Cell(run.Host, 0, "score"));
    }

    [Theory]
    [InlineData("English", "First pat", "Finish your first game", "Achievements")]
    [InlineData("Japanese", "はじめての なでなで", "はじめて ゲームを おえた", "じっせき")]
    public void The_achievements_view_names_the_ten_in_the_language_dates_the_unlocked_and_greys_the_locked(string language, string name, string desc, string heading)
    {
        var (run, service, res) = Open(language,
            extraEn: "\nGCView_Achievements,Achievements\nachive_first_Name,First pat\nachive_first_Desc,Finish your first game\nGCView_Locked,Locked\n",
            extraJp: "\nGCView_Achievements,じっせき\nachive_first_Name,はじめての なでなで\nachive_first_Desc,はじめて ゲームを おえた\nGCView_Locked,まだ\n");
        using var _ = res;
        using var __ = run;
        var host = run.Host;
        // Only this achievement is unlocked, and it fills row 0; the nine rows after it must all
        // appear locked.
        service.Records.Unlock(Repo.Config.Achievements["achive_first"], Day);
        host.Click(TitleRun.Achievements);
        Assert.Contains("achievements", service.Shown);
        Assert.Equal(heading, host.TextOf(Heading));
        Assert.Equal((name, desc, GameServiceViewController.Date(Day)), (Cell(host, 0, "name"), Cell(host, 0, "desc"), Cell(host, 0, "date")));
        Assert.Equal(Color.White, host.ColorOf(Rows + "cellBase 0"));
        for (int i = 1; i < 10; i++)
        {
            // A locked row has no date to show, so its date cell carries the locked text instead.
            Assert.Equal(language == "English" ? "Locked" : "まだ", Cell(host, i, "date"));
            Assert.Equal(GameServiceViewController.LockedTint, host.ColorOf(Rows + "cellBase " + i));
        }
        // A key the tables lack shows the achievement's identifier rather than nothing.
        Assert.Equal(Repo.Config.Achievements["achive_10"], Cell(host, 1, "name"));
        Assert.Null(host.Find(Rows + "cellBase 10"));
    }

    [Fact]
    public void The_scripted_service_of_the_other_tests_keeps_its_own_views()
    {
        using var run = TitleRun.Returning(on: true).Landed();
        run.Host.Click(TitleRun.Leaderboard);
        // The click reaches the scripted service, as its report below shows, but the game must not
        // draw a canvas of its own over it.
        Assert.Null(run.Host.Find(View));
        Assert.Contains(run.Host.GameService.Reports, r => r.StartsWith("show-leaderboard", StringComparison.Ordinal));
    }
}
