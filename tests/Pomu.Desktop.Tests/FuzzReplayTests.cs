using Pomu.Fuzz;

namespace Pomu.Desktop.Tests;

/// <summary>
/// Every seed and every crash that the fuzzer kept (tools/fuzz/seeds and tools/fuzz/crashes, one folder per target)
/// run through the same target as under afl-fuzz: nothing but the reader's documented failure may come out.
/// </summary>
public class FuzzReplayTests
{
    private static string Fuzz => Path.Combine(Pomunade.RepoRoot, "tools", "fuzz");

    public static IEnumerable<object[]> Inputs()
    {
        foreach (var kind in new[] { "seeds", "crashes" })
        {
            var folder = Path.Combine(Fuzz, kind);
            if (!Directory.Exists(folder)) continue;
            foreach (var dir in Directory.GetDirectories(folder).Order(StringComparer.Ordinal))
                foreach (var file in Directory.GetFiles(dir).Order(StringComparer.Ordinal))
                    yield return [kind + "/" + Path.GetFileName(dir) + "/" + Path.GetFileName(file)];
        }
    }

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_kept_input_goes_through_its_reader(string input)
    {
        var target = input.Split('/')[1];
        Assert.True(Targets.All.ContainsKey(target), $"no fuzz target named {target}");
        Targets.All[target](File.ReadAllBytes(Path.Combine(Fuzz, input)));
    }

    [Fact]
    public void Every_target_has_seeds()
    {
        foreach (var name in Targets.All.Keys)
            Assert.NotEmpty(Directory.GetFiles(Path.Combine(Fuzz, "seeds", name)));
    }
}
