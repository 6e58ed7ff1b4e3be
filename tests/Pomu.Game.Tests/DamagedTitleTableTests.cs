using Pomu.Platform;
using Pomu.Proof;

namespace Pomu.Game.Tests;

/// <summary>
/// A broken installation (the title table missing, or a line of it with a number that is no number) is a packaging
/// fault, reported at the start (<see cref="TitleCountTests"/>); the desktop plays on after it, and that must not cost
/// the player the title counts already stored: the record saved at the game's end keeps every count.
/// </summary>
public class DamagedTitleTableTests
{
    private static Dictionary<(int, int), int> Stored(IPreferenceStore prefs) =>
        TextFileCommon.StringToSyogoList(MyCrypt.DecryptText(prefs.GetString("SYOGO"), Repo.Config.EncryptionPassword, Repo.Config.EncryptionSalt) ?? "")
            .ToDictionary(c => (c.rank, c.no), c => c.count);

    private static string CopyOfResources()
    {
        var root = Path.Combine(Path.GetTempPath(), "pomu-resources-" + Guid.NewGuid().ToString("N"));
        foreach (var dir in Directory.GetDirectories(Repo.Resources, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(Repo.Resources, dir)));
        foreach (var f in Directory.GetFiles(Repo.Resources, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(root, Path.GetRelativePath(Repo.Resources, f)));
        return root;
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("bad number")]
    public void A_game_played_with_a_broken_title_table_keeps_every_stored_title_count(string damage)
    {
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        using (var host = LoopPlayer.NewRun(seed: 3, prefs: prefs, resources: Repo.Resources))
            Assert.True(new LoopPlayer(host, seed: 11).PlayGames(2), "a game never ended");
        var before = Stored(prefs);
        Assert.Equal(2, before.Values.Sum());

        var resources = CopyOfResources();
        try
        {
            foreach (var table in new[] { TextFileCommon.SyogoTablePathJP, TextFileCommon.SyogoTablePathEN })
            {
                var file = Path.Combine(resources, table + ".txt");
                if (damage == "missing") File.Delete(file);
                else File.WriteAllText(file, File.ReadAllText(file) + "\nx,1,a title of no rank\n");
            }
            // As the desktop runs: a fault is reported and the game goes on.
            using var host = new HeadlessHost(new HeadlessOptions { Seed = 4, DevelopmentBuild = false, Prefs = prefs, ResourcesRoot = resources, FailOnFault = false });
            host.Runtime.Trace = null;
            GameScenes.RegisterAll();
            host.LoadScene(GameScenes.FirstScene);
            Assert.True(new LoopPlayer(host, seed: 12).PlayGames(1), "a game never ended");
            var after = Stored(prefs);
            foreach (var (title, count) in before)
                Assert.True(after.TryGetValue(title, out var now) && now >= count, $"title {title}: {count} before, {(after.TryGetValue(title, out var n) ? n : 0)} after");
        }
        finally
        {
            Directory.Delete(resources, true);
        }
    }
}
