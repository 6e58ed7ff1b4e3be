using BenchmarkDotNet.Running;
using Pomu.Bench;

// "loop-figures [LOOPS]" and "endurance [GAMES]" are measured runs of their own; anything else goes to BenchmarkDotNet.
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : fallback;
switch (args.FirstOrDefault())
{
    case "loop-figures": return ProofRuns.LoopFigures(Count(20));
    case "endurance": return ProofRuns.Endurance(Count(1000));
    default:
        BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBench).Assembly).Run(args);
        return 0;
}
