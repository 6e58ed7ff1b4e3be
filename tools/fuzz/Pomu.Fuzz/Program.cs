using Pomu.Fuzz;

// pomu-fuzz TARGET: runs one target under afl-fuzz (or once on standard input when not under it).
if (args.Length != 1 || !Targets.All.TryGetValue(args[0], out var target))
{
    Console.Error.WriteLine($"usage: pomu-fuzz TARGET   (targets: {string.Join(", ", Targets.All.Keys)})");
    return 2;
}
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.None);
SharpFuzz.Fuzzer.OutOfProcess.Run(stream =>
{
    using var buffer = new MemoryStream();
    stream.CopyTo(buffer);
    target(buffer.ToArray());
});
return 0;
