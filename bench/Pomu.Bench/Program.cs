using BenchmarkDotNet.Running;
using Pomu.Bench;

// "loop-figures [LOOPS]", "endurance [GAMES] [--loop-player]", "kill-save [ROUNDS] [EXE]" and "record-script FILE [GAMES]", "stored DIR", "hostile-env [CASE|all] [EXE]" and "first-picture [SECONDS]" are runs of their own; anything else goes to BenchmarkDotNet.
int Count(int fallback) => args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : fallback;
switch (args.FirstOrDefault())
{
    case "loop-figures": return ProofRuns.LoopFigures(Count(20));
    case "endurance": return ProofRuns.Endurance(Count(1000), builtIn: !args.Contains("--loop-player"));
    case "hostile-env": return HostileEnvironment.Run(args.Length > 2 ? args[2] : null, args.Length > 1 && args[1] != "all" ? args[1] : null);
    case "kill-save": return KillDuringSave.Run(Count(1000), args.Length > 2 ? args[2] : null);
    case "first-picture": return FirstPicture.Run(args.Length > 1 && double.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 30);
    case "stored" when args.Length > 1: return KillDuringSave.PrintStored(args[1]);
    case "record-script" when args.Length > 1:
        Console.WriteLine($"{KillDuringSave.RecordScript(args[1], args.Length > 2 && int.TryParse(args[2], out var g) ? g : 1):F2} s of games written to {args[1]}");
        return 0;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(FrameLoopBench).Assembly).Run(args);
        return 0;
}
