using Pomu.Game;

namespace Pomu.Desktop.Tests;

/// <summary>The kill-during-save harness of bench/ in a short version: a few SIGKILLs of the real executable.</summary>
public class KillDuringSaveTests
{
    /// <summary>
    /// The recorded runs press the Other menu's language button once each, so they write settings.json as well as
    /// prefs.json and gameservice.json: the runs to their end must each leave the next language choice in it (else no
    /// figures), and after every kill all three files load clean, with the choice the run started with or chose.
    /// </summary>
    [LinuxFact]
    public void Killing_the_executable_at_random_moments_never_loses_a_count_or_damages_a_file()
    {
        var exe = Path.Combine(Pomunade.BinFolder, "pomunade");
        Assert.True(File.Exists(exe), $"the executable is not built at {exe}");
        var figures = Pomu.Bench.KillDuringSave.Measure(12, exe);
        Assert.NotNull(figures);
        Assert.Equal(0, figures.Failures);
    }

    /// <summary>The harness's reading of a data folder takes a settings file cut short or not the game's as damaged, and reads a whole one's choice.</summary>
    [Theory]
    [InlineData("""{"format":"pomunade-settings","version":1,"language":"en"}""", true, "en")]
    [InlineData("""{"format":"pomunade-settings","version":1,"lang""", false, "")]
    [InlineData("""{"format":"other","version":1,"language":"ja"}""", false, "")]
    [InlineData("", false, "")]
    public void A_settings_file_that_a_kill_could_have_torn_is_caught(string text, bool clean, string language)
    {
        using var dir = new TempDir();
        File.WriteAllText(dir.File("prefs.json"), Pomu.Bench.KillDuringSave.ReturningPlayer);
        File.WriteAllText(dir.File("settings.json"), text);
        var state = Pomu.Bench.KillDuringSave.Read(dir.Path, GameConfig.Load(Path.Combine(Pomunade.RepoRoot, "resources")));
        Assert.True(state.Clean == clean, state.Why);
        Assert.Equal(language, state.Language);
    }
}
