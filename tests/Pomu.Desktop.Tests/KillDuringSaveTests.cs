namespace Pomu.Desktop.Tests;

/// <summary>The kill-during-save harness of bench/ in a short version: a few SIGKILLs of the real executable.</summary>
public class KillDuringSaveTests
{
    [LinuxFact]
    public void Killing_the_executable_at_random_moments_never_loses_a_count_or_damages_a_file()
    {
        var exe = Path.Combine(Pomunade.BinFolder, "pomunade");
        Assert.True(File.Exists(exe), $"the executable is not built at {exe}");
        Assert.Equal(0, Pomu.Bench.KillDuringSave.Run(12, exe));
    }
}
