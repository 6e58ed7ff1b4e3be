using System.Text;
using System.Text.Json.Nodes;

namespace Pomu.Desktop.Tests;

/// <summary>
/// The game makes no code while it runs: no dynamic method (the JSON reader's accessors, reflection's call stubs, a
/// compiled expression) that the finalizer would have to free later. The executable ships with dynamic code switched
/// off; these runs switch it back on, so the runtime would emit wherever the game still needed it, and read the
/// runtime's own event trace of every method it compiled.
/// </summary>
public class NoDynamicCodeTests
{
    // "yes" to the game service as the logo lands, start, and back to the title from the result (1136 × 640 window).
    private const string YesAndOneGame = """
        {"t":3.9,"type":"down","x":0.6144,"y":0.316}
        {"t":3.95,"type":"up","x":0.6144,"y":0.316}
        {"t":4.5,"type":"down","x":0.5,"y":0.47}
        {"t":4.55,"type":"up","x":0.5,"y":0.47}
        {"t":49,"type":"down","x":0.6937,"y":0.2625}
        {"t":49.05,"type":"up","x":0.6937,"y":0.2625}
        """;

    [Fact]
    public void A_whole_game_with_the_service_on_then_game_after_game_on_the_saved_files_makes_no_dynamic_method()
    {
        using var dir = new TempDir();
        var config = DynamicCodeOn(dir);
        File.WriteAllText(dir.File("play.jsonl"), YesAndOneGame);

        // A first run writes every file; the second reads them back and saves them again after each game.
        var first = TracedRun(dir, config, "first", ["--headless", "--lang", "en", "--seed", "1", "--input", dir.File("play.jsonl"), "--seconds", "52"]);
        Assert.True(File.Exists(dir.File("data/gameservice.json")), "the first run said yes to the game service");
        var second = TracedRun(dir, config, "second", ["--headless", "--autoplay", "--seed", "2", "--seconds", "100"]);
        Assert.Contains(TraceFile.Read(dir.File("second.jsonl")), e => e.Str("event") == "award");

        foreach (var (name, methods) in new[] { ("first", first), ("second", second) })
        {
            Assert.True(methods.Count > 0, $"the {name} run's event trace lists no method at all: the check would see nothing");
            Assert.True(GameMade(methods).Count == 0, $"the {name} run made dynamic methods: {string.Join(", ", GameMade(methods))}");
        }
    }

    [DisplayFact]
    public void The_window_from_its_start_into_a_stage_makes_no_dynamic_method()
    {
        using var dir = new TempDir();
        var methods = TracedRun(dir, DynamicCodeOn(dir), "window", ["--autoplay", "--seed", "3", "--seconds", "9"]);
        Assert.Contains(TraceFile.Read(dir.File("window.jsonl")), e => e.Str("event") == "scene" && e.Str("name") == "stage");
        Assert.True(methods.Count > 0, "the run's event trace lists no method at all: the check would see nothing");
        Assert.True(GameMade(methods).Count == 0, $"the window run made dynamic methods: {string.Join(", ", GameMade(methods))}");
    }

    /// <summary>The executable's runtime settings with dynamic code on, as the runtime has it by default.</summary>
    private static string DynamicCodeOn(TempDir dir)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(Pomunade.BinFolder, "pomunade.runtimeconfig.json")))!;
        var properties = root["runtimeOptions"]!["configProperties"]!.AsObject();
        Assert.False(properties["System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported"]!.GetValue<bool>()); // as shipped
        properties["System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported"] = true;
        var file = dir.File("dynamic-on.runtimeconfig.json");
        File.WriteAllText(file, root.ToJsonString());
        return file;
    }

    /// <summary>Runs the game with the runtime's method events traced; the names of the dynamic methods it compiled.</summary>
    private static List<string> TracedRun(TempDir dir, string config, string name, string[] args)
    {
        var env = new Dictionary<string, string?>
        {
            ["DOTNET_EnableEventPipe"] = "1",
            ["DOTNET_EventPipeOutputPath"] = dir.File(name + ".nettrace"),
            ["DOTNET_EventPipeConfig"] = "Microsoft-Windows-DotNETRuntime:0x10:5", // the compiler's events, with names
        };
        var r = Pomunade.Run([.. args, "--data-dir", dir.File("data"), "--trace", dir.File(name + ".jsonl")], env, runtimeConfig: config);
        Assert.True(r.ExitCode == 0, r.ToString());
        return DynamicMethods(File.ReadAllBytes(dir.File(name + ".nettrace")));
    }

    /// <summary>
    /// The dynamic methods in an event trace: each method event names its namespace, then the method, as text of
    /// UTF-16 ending in a zero, and every dynamic method's namespace is "dynamicClass".
    /// </summary>
    private static List<string> DynamicMethods(byte[] trace)
    {
        var key = Encoding.Unicode.GetBytes("dynamicClass\0");
        var names = new List<string>();
        for (int i = trace.AsSpan().IndexOf(key); i >= 0;)
        {
            int start = i + key.Length, end = start;
            while (end + 1 < trace.Length && (trace[end] | trace[end + 1]) != 0) end += 2;
            names.Add(Encoding.Unicode.GetString(trace, start, end - start));
            int next = trace.AsSpan(end).IndexOf(key);
            i = next < 0 ? -1 : end + next;
        }
        return names;
    }

    /// <summary>
    /// Those the game made: not the runtime's own marshalling stubs for native calls, nor the call stubs for the event
    /// sources' own attributes, which the traced runtime reads for its session (a plain program that starts a task
    /// shows the same ones under this trace).
    /// </summary>
    private static List<string> GameMade(List<string> methods) =>
        methods.Where(n => !n.StartsWith("IL_STUB_", StringComparison.Ordinal)
                && !n.StartsWith("InvokeStub_EventAttribute.", StringComparison.Ordinal)
                && !n.StartsWith("InvokeStub_EventSourceAttribute.", StringComparison.Ordinal))
            .Distinct().ToList();
}
