using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pomu.Platform;
using Pomu.Proof;

namespace Pomu.Bench;

/// <summary>
/// One whole loop of the game on the headless host, played through the screen by <see cref="LoopPlayer"/>: on the
/// title screen the start button, the fade, the stage's opening countdown, 30 s of play with every risen chick rubbed,
/// the closing countdown, the result screen, its back button, the fade, and the title screen again (about 50 s of game
/// time, some 3,000 frames). Goal: 50 ms or less on one core. Each iteration starts from a title screen whose
/// first-start question was answered in an earlier game.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15)]
public class WholeLoopBench
{
    private HeadlessHost host = null!;
    private LoopPlayer player = null!;
    private int seed;

    [IterationSetup]
    public void Setup()
    {
        host = LoopPlayer.NewRun(seed: 1);
        player = new LoopPlayer(host, seed: ++seed);
        // A first game answers the question and warms every scene; the measured loop is the next one.
        if (!player.PlayGames(1)) throw new InvalidOperationException("the first game never ended");
        player.ForgetRecordings();
    }

    [Benchmark(Description = "one whole loop: title, stage, result, title")]
    public long WholeLoop()
    {
        long before = player.Frames;
        if (!player.PlayGames(1)) throw new InvalidOperationException("the game never ended");
        return player.Frames - before;
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();
}
