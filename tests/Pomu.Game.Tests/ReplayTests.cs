/*
 * Plays whole games on a headless host, takes the recording each one leaves in the in-memory
 * store, and checks that playing it back gives the same outcome. RecordScripted and
 * RecordAutoplayed feed input and step until a file appears under Replays.LastName. Replay hands
 * those bytes to a new host and steps until its feed is finished. Both outcomes are read back from
 * the hosts' trace lines, so a match rests on what each run traced. The other tests cover watching
 * the best game, which games are stored, and a stage left early.
 */
using System.Numerics;
using System.Text.Json;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>Every game is recorded, and a recording plays back as the same game: score, title and every scoring moment.</summary>
public class ReplayTests
{
    /// <summary>What decides that two games were the same.</summary>
    private sealed record Outcome(int Score, string Title, List<string> Moments);

    private static Outcome OutcomeOf(HeadlessHost host, bool withTimes = true)
    {
        var lines = host.TraceSink.Lines;
        // A trace can hold the awards of several games; the last one belongs to the newest. With
        // no award line at all, Last throws.
        var award = JsonDocument.Parse(lines.Last(l => l.Contains("\"award\""))).RootElement;
        // Without times, a line {X,"event":"stage.score",Y} is kept only from "event" on: the
        // index points at the comma and the +1 steps past it. A line lacking that text gives -1 +
        // 1 = 0 and is kept whole.
        var moments = lines.Where(l => l.Contains("\"stage.score\""))
            .Select(l => withTimes ? l : l[(l.IndexOf(",\"event\"", StringComparison.Ordinal) + 1)..]).ToList();
        return new Outcome(award.GetProperty("score").GetInt32(), award.GetProperty("title").GetString()!, moments);
    }

    private static MemoryReplayStore Store(HeadlessHost host) => (MemoryReplayStore)host.Runtime.Services.Replays;

    /// <summary>
    /// A scripted player on the stage: it presses each raised chick's middle, rubs it ±50 px for 1.2 s and lets go; Esc
    /// pauses at 12 s and closes the pause window at 13 s, and the window loses the focus from 20 s to 20.5 s (each pause closed by its continue button).
    /// </summary>
    private static void ScriptedFrame(Stage stage, ref (int slot, double since) stroke)
    {
        var host = stage.Host;
        double t = host.UnscaledTime, next = t + host.Options.FrameTime;
        // True on the single frame whose step reaches or passes the moment, whatever the frame
        // length. With t = 11.98 and frames of 1/30 s, next is about 12.013, so 12 is crossed now
        // and not on the following frame.
        bool Crosses(double at) => t < at && next >= at;
        host.Runtime.Input.Focused = !(t >= 20 && t < 20.5);
        // Each window opens 0.2 s before its pause and closes 0.3 s after continue is pressed
        // (11.8, 12, 13, 13.3), so no stroke is under way while the pause window is being worked.
        if ((t >= 11.8 && t < 13.3) || (t >= 19.8 && t < 21.3))
        {
            // Two pauses: Esc, and the focus lost, open the pause window; its continue button (pressed and let go) closes it.
            if (stroke.slot >= 0) { host.Mouse.Release(); stroke = (-1, 0); }
            if (Crosses(12)) host.PressKey(Key.Escape);
            var resume = host.Find("Continue");
            if ((Crosses(13) || Crosses(21)) && resume != null) host.Mouse.Press(resume.Transform.Position.X, resume.Transform.Position.Y);
            // Letting go 0.1 s after the press puts the two on different frames, about three apart
            // at 1/30 s.
            if (Crosses(13.1) || Crosses(21.1)) host.Mouse.Release();
            return;
        }
        if (stroke.slot < 0)
        {
            for (int i = 0; i < 3; i++)
            {
                var target = stage.Target(i);
                if (target.Kind == TARGET_KIND.POMU && target.moveTarget.Transform.LocalPosition.Y > 0.8f && !target.IsStroked)
                {
                    var p = stage.DrawnCentre(i);
                    // The press is stamped 4 ms into the coming frame, which lies inside the 1/60
                    // s and 1/30 s frames used here, so the recording has to carry times finer
                    // than a frame.
                    host.Mouse.Press(p.X, p.Y, t + 0.004);
                    stroke = (i, t);
                    return;
                }
            }
            return;
        }
        var centre = stage.DrawnCentre(stroke.slot);
        if (t - stroke.since >= 1.2) { host.Mouse.Release(centre.X, centre.Y); stroke = (-1, 0); return; }
        // The side flips every 0.1 s: at 0.05 s into the stroke the integer is 0 and dx is 50, at
        // 0.15 s it is 1 and dx is -50.
        float dx = (int)((t - stroke.since) * 10) % 2 == 0 ? 50 : -50;
        // Two moves go into one frame, for dx = 50 first to +50 and then back to -25, so keeping
        // just the final pointer position of a frame would lose part of the rub.
        host.Mouse.Move(centre.X + dx, centre.Y, t + 0.002);
        host.Mouse.Move(centre.X - dx / 2, centre.Y + 3);
    }

    private static (Outcome, byte[]) RecordScripted(int seed, float frameTime)
    {
        using var stage = new Stage(seed, frameTime: frameTime);
        var store = Store(stage.Host);
        var stroke = (-1, 0.0);
        while (!store.Files.ContainsKey(Replays.LastName))
        {
            Assert.True(stage.Host.UnscaledTime < 80, "no award");
            // Input is set before the step that consumes it; the time check above ends a game that
            // never reaches its award instead of looping forever.
            ScriptedFrame(stage, ref stroke);
            stage.Host.Step();
        }
        // Shows that the script really paused the stage; otherwise the recording would not cover
        // pauses.
        Assert.Contains(stage.Trace, l => l.Contains("\"stage.pause\""));
        return (OutcomeOf(stage.Host), store.Files[Replays.LastName]);
    }

    private static (Outcome, byte[]) RecordAutoplayed(int seed, float frameTime)
    {
        using var host = GameHost.Started(new HeadlessOptions { Seed = seed, FrameTime = frameTime });
        var player = new AutoPlayer();
        while (!Store(host).Files.ContainsKey(Replays.LastName))
        {
            Assert.True(host.UnscaledTime < 120, "no award");
            // The player is driven for the time the next step will reach, hence one frame added to
            // the clock.
            player.Drive(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime);
            host.Step();
        }
        return (OutcomeOf(host), Store(host).Files[Replays.LastName]);
    }

    /// <summary>Plays a recording on a fresh run started on the stage, as <c>--replay</c> does; the run's own seed and frame time are left unused.</summary>
    private static Outcome Replay(byte[] recording, float frameTime)
    {
        // 12345 is none of the recorded seeds (1 to 4), so a match cannot come from the host
        // happening to share the seed.
        using var host = GameHost.Create(new HeadlessOptions { Seed = 12345, FrameTime = frameTime });
        var read = Replays.Read(recording);
        Assert.True(read.File != null, read.Detail);
        // Set up before the stage loads; the check after the load confirms that watching outlasts
        // the scene change.
        Replays.Watch(read.File!, followScreen: true);
        host.LoadScene(SceneNames.Stage);
        Assert.True(Replays.IsWatching);
        while (!host.Runtime.Feed!.Finished) host.Step();
        Assert.Empty(Store(host).Writes);
        Assert.Empty(host.PrefWrites);
        Assert.DoesNotContain(host.GameService.Reports, r => r.StartsWith("score", StringComparison.Ordinal) || r.StartsWith("progress", StringComparison.Ordinal));
        return OutcomeOf(host);
    }

    /// <summary>
    /// Two rows change the frame time between recording and playback: one frame of 1/30 s spans 4.8
    /// frames of 1/144 s, and one of 1/20 s spans 7.2 frames of 1/144 s. The moments are compared
    /// with their times.
    /// </summary>
    [Theory]
    [InlineData("script", 1, 1f / 60, 1f / 60)]
    [InlineData("script", 2, 1f / 30, 1f / 144)]
    [InlineData("autoplay", 3, 1f / 60, 1f / 60)]
    [InlineData("autoplay", 4, 1f / 144, 1f / 20)]
    public void A_recorded_game_replays_to_the_same_score_title_and_scoring_moments(string driver, int seed, float recordedFrame, float replayFrame)
    {
        var (played, recording) = driver == "script" ? RecordScripted(seed, recordedFrame) : RecordAutoplayed(seed, recordedFrame);
        Assert.True(played.Score > 0 && played.Moments.Count > 5, $"a real game: {played.Score}, {played.Moments.Count} moments");
        var replayed = Replay(recording, replayFrame);
        // Compared field by field because record equality would compare the Moments lists by
        // reference.
        Assert.Equal(played.Score, replayed.Score);
        Assert.Equal(played.Title, replayed.Title);
        Assert.Equal(played.Moments, replayed.Moments);
    }

    [Fact]
    public void The_best_game_watched_from_the_title_plays_the_same_game_and_changes_nothing_then_Esc_goes_back()
    {
        using var host = GameHost.Started(new HeadlessOptions { Seed = 8 });
        var player = new AutoPlayer();
        var store = Store(host);
        Assert.False(Replays.HasBest());
        while (!store.Files.ContainsKey(Replays.BestName)) { player.Drive(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime); host.Step(); }
        // Times are dropped because the replay runs later on this same host's clock.
        var played = OutcomeOf(host, withTimes: false);
        while (host.Runtime.ActiveSceneName != SceneNames.Title) { player.Drive(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime); host.Step(); }
        host.Step(30);
        Assert.True(Replays.HasBest());

        var prefs = host.Prefs;
        int prefWrites = host.PrefWrites.Count, reports = host.GameService.Reports.Count, stored = store.Writes.Count;
        var counts = TextFileCommon.SyogoListText(GameManager.instance!.syogoCountList);
        // The sink already holds the first game's lines; skipping them keeps its award and scores
        // out of the comparison.
        int traceFrom = host.TraceSink.Lines.Count;

        Assert.Null(Replays.WatchBest(japanese: false));
        host.Step();
        Assert.Equal(SceneNames.Stage, host.Runtime.ActiveSceneName);
        Assert.True(Replays.IsWatching);
        Assert.NotNull(Replays.Player);
        // The player's own pointer never reaches the stage: a press on every slot changes nothing.
        Replays.Player!.SetMouse(new Vector2(568, 300), true);
        while (!host.Runtime.Feed!.Finished) host.Step();
        // Stepping on past the end of the feed lets a late write or report show in the counts
        // below.
        host.Step(120);

        var lines = host.TraceSink.Lines.Skip(traceFrom).ToList();
        var award = JsonDocument.Parse(lines.Last(l => l.Contains("\"award\""))).RootElement;
        Assert.Equal(played.Score, award.GetProperty("score").GetInt32());
        Assert.Equal(played.Title, award.GetProperty("title").GetString());
        Assert.Equal(played.Moments, lines.Where(l => l.Contains("\"stage.score\"")).Select(l => l[(l.IndexOf(",\"event\"", StringComparison.Ordinal) + 1)..]));
        Assert.Equal(prefWrites, host.PrefWrites.Count);
        Assert.DoesNotContain(lines, l => l.Contains("\"prefs.save\""));
        Assert.Equal(reports, host.GameService.Reports.Count);
        Assert.Equal(stored, store.Writes.Count);

        // Esc from the player ends the replay: the title, and the run's own files, service and counts back.
        Replays.Player!.TapKey(Key.Escape);
        host.Step(3);
        Assert.False(Replays.IsWatching);
        Assert.Null(Replays.Player);
        Assert.Null(host.Runtime.Feed);
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        Assert.Same(prefs, host.Runtime.Services.Prefs);
        Assert.Same(host.GameService, host.Runtime.Services.GameService);
        Assert.Equal(counts, TextFileCommon.SyogoListText(GameManager.instance!.syogoCountList));
    }

    [Fact]
    public void Only_a_better_game_replaces_the_best_and_every_finished_game_is_the_last()
    {
        using var stage = new Stage(seed: 5);
        var store = Store(stage.Host);
        // A game nobody touches scores 0: the first best.
        Assert.True(stage.Host.RunUntil(() => store.Files.ContainsKey(Replays.LastName), 60));
        Assert.Equal(["last", "best"], store.Writes);
        Assert.Equal("0", Replays.Read(store.Files[Replays.BestName]).File!.Value("score"));
        // Another game of 0 is the last, not the best.
        stage.Host.LoadScene(SceneNames.Stage);
        // The wait below looks for this file, so the first game's copy must go or it would end at
        // once. Writes keeps its log.
        store.Files.Remove(Replays.LastName);
        Assert.True(stage.Host.RunUntil(() => store.Files.ContainsKey(Replays.LastName), 60));
        Assert.Equal(["last", "best", "last"], store.Writes);
        // The finished game is the one the share saves.
        var path = Path.Combine(Path.GetTempPath(), "pomu-replay-" + Guid.NewGuid().ToString("N") + Replays.RecordingExtension);
        try
        {
            Assert.Null(Replays.SaveFinishedGame(path));
            Assert.Equal(store.Files[Replays.LastName], File.ReadAllBytes(path));
            // The path is now an existing file, so no folder can lie beneath it: the save must
            // return an error rather than null.
            Assert.NotNull(Replays.SaveFinishedGame(Path.Combine(path, "no", "such", "folder")));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_stage_left_before_its_award_keeps_no_recording()
    {
        using var stage = new Stage(seed: 6);
        stage.Host.RunSeconds(8);
        stage.Host.LoadScene(SceneNames.Title);
        stage.Host.RunSeconds(1);
        Assert.Null(stage.Host.Runtime.Recorder);
        Assert.Empty(Store(stage.Host).Writes);
    }
}
