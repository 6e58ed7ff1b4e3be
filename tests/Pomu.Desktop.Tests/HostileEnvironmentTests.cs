namespace Pomu.Desktop.Tests;

/// <summary>
/// The hostile-environment run of bench/ in a short version: the data folder a file, removed during the run,
/// read-only and full (where the tests run as root), no display, no audio device (under a display), and every sixth
/// resource file replaced by garbage and removed.
/// </summary>
[Collection(nameof(AloneCollection))]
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

/// <summary>
/// Tests that record a script with the game's engine in this process (whose current run is one for the process) and
/// must not share the process with another test doing the same at the same time.
/// </summary>
[CollectionDefinition(nameof(AloneCollection), DisableParallelization = true)]
public sealed class AloneCollection { }
