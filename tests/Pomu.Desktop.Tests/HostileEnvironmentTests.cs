namespace Pomu.Desktop.Tests;

/// <summary>
/// The hostile-environment run of bench/ in a short version: the data folder a file, removed during the run,
/// read-only and full (where the tests run as root), no display, no audio device (under a display), and every sixth
/// resource file replaced by garbage and removed.
/// </summary>
public class HostileEnvironmentTests
{
    [LinuxFact]
    public void The_executable_plays_on_or_stops_with_one_sentence_and_never_damages_the_stored_data()
    {
        var exe = Path.Combine(Pomunade.BinFolder, "pomunade");
        Assert.True(File.Exists(exe), $"the executable is not built at {exe}");
        Assert.Equal(0, Pomu.Bench.HostileEnvironment.Run(exe, "quick"));
    }
}
