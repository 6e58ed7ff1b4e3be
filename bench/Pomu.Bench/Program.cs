using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Pomu.Bench.FrameLoopBench).Assembly).Run(args);
