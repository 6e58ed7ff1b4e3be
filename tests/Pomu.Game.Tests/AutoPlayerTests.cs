using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The built-in player plays the real game through the pointer, as a person would, game after game.</summary>
public class AutoPlayerTests
{
    /// <summary>Runs the player for <paramref name="seconds"/> of unscaled time, one frame at a time.</summary>
    private static void Play(HeadlessHost host, AutoPlayer player, double seconds)
    {
        double end = host.UnscaledTime + seconds;
        while (host.UnscaledTime < end)
        {
            player.Drive(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime);
            host.Step();
        }
    }

    private static List<string> Scenes(HeadlessHost host) =>
        host.TraceSink.Lines.Where(l => l.Contains("\"scene\"")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.TryGetProperty("name", out _)).Select(e => e.GetProperty("name").GetString()!).ToList();

    private static List<int> Totals(HeadlessHost host) =>
        host.TraceSink.Lines.Where(l => l.Contains("\"stage.score\"")).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("tokuten").GetInt32()).ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void From_a_fresh_start_it_answers_the_question_and_plays_game_after_game_scoring_well(int seed)
    {
        using var host = GameHost.Started(new HeadlessOptions { Seed = seed });
        var player = new AutoPlayer();
        Play(host, player, 120);
        var scenes = Scenes(host);
        Assert.Equal([SceneNames.TitleLogo, SceneNames.Title, SceneNames.Stage, SceneNames.Title, SceneNames.Stage], scenes.Take(5));
        Assert.True(scenes.Count(s => s == SceneNames.Stage) >= 2, string.Join(", ", scenes));
        Assert.Equal(0, host.Prefs.GetInt("GAMECENTERONOFF", -1));
        Assert.Equal(1, host.Prefs.GetInt("GAMECENTERCHECK"));
        // A game played this way scores well: most moments in the top bands, and perfect strokes.
        var high = PrefsManager.Instance.HighScore();
        Assert.False(string.IsNullOrEmpty(high));
        int best = int.Parse(high!.TrimEnd('\0'), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(best >= 50_000, $"best {best}");
        Assert.Contains(host.TraceSink.Lines, l => l.Contains("\"stage.score\"") && l.Contains("\"rank\":10"));
        Assert.Empty(host.Faults);
        // Every press went through the pointer, as trace lines.
        Assert.Equal(player.Presses, host.TraceSink.Lines.Count(l => l.Contains("\"autoplay\"") && l.Contains("\"down\"")));
        Assert.NotEmpty(Totals(host));
    }

    [Fact]
    public void It_resumes_a_paused_stage()
    {
        using var host = GameHost.Create(new HeadlessOptions { Seed = 4 });
        host.LoadScene(SceneNames.Stage);
        host.RunSeconds(8);
        host.Click("CanvasGame/Safe/Frame/StopButton");
        Assert.Equal(0f, Time.TimeScale);
        Play(host, new AutoPlayer(), 1);
        Assert.Equal(1f, Time.TimeScale);
    }
}
