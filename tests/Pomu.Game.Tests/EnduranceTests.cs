using Pomu.Platform;
using Pomu.Proof;

namespace Pomu.Game.Tests;

/// <summary>
/// Whole games back to back, played through the screen by the bench's player: the short version of the endurance run.
/// </summary>
public class EnduranceTests
{
    [Fact]
    public void Thirty_games_in_a_row_count_thirty_titles_and_leave_the_same_objects_and_resources_behind()
    {
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        using var host = LoopPlayer.NewRun(seed: 3, prefs: prefs, resources: Repo.Resources);
        var player = new LoopPlayer(host, seed: 11);
        Assert.True(player.PlayGames(10), "a game never ended");
        int objects = host.Runtime.LiveObjects.Count();
        var names = host.Runtime.LiveObjects.Select(o => o.Name).Order(StringComparer.Ordinal).ToList();
        Assert.True(player.PlayGames(20), "a game never ended");
        Assert.Equal(30, player.Games);
        Assert.Equal(objects, host.Runtime.LiveObjects.Count());
        Assert.Equal(names, host.Runtime.LiveObjects.Select(o => o.Name).Order(StringComparer.Ordinal).ToList());
        Assert.Equal(30, GameManager.instance!.syogoCountList.Sum(c => c.count));
        // The stored record says the same, and a high score was kept.
        var record = TextFileCommon.StringToSyogoList(PrefsManager.Instance.Syogo() ?? "");
        Assert.Equal(30, record.Sum(c => c.count));
        Assert.True(Ranks.TryParseHighScore(PrefsManager.Instance.HighScore() ?? "", out int high) && high > 0);
    }
}
