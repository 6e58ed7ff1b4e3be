using Pomu.Platform;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Pomu.Game.Tests;

/// <summary>The repository's resources folder: up from the test binaries to the folder holding Pomu.slnx.</summary>
internal static class Repo
{
    public static string Resources { get; } = Find();

    private static string Find()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx")))
                return Path.Combine(d.FullName, "resources");
        throw new InvalidOperationException("Pomu.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string Text(string path) => File.ReadAllText(Path.Combine(Resources, path + ".txt"));

    public static GameConfig Config { get; } = GameConfig.Load(Resources);
}

/// <summary>Hosts that run the game's real scenes.</summary>
internal static class GameHost
{
    /// <summary>A headless host with every scene and template of the game registered; nothing loaded yet.</summary>
    public static HeadlessHost Create(HeadlessOptions? options = null)
    {
        var o = options ?? new HeadlessOptions();
        if (o.ResourcesRoot == null) o = o with { ResourcesRoot = Repo.Resources };
        var host = new HeadlessHost(o);
        GameScenes.RegisterAll();
        return host;
    }

    /// <summary>A host that has loaded the first scene and run its first frame.</summary>
    public static HeadlessHost Started(HeadlessOptions? options = null)
    {
        var host = Create(options);
        host.LoadScene(GameScenes.FirstScene);
        host.Step();
        return host;
    }

    /// <summary>Registers an empty scene under a name (the game's later scenes are built by other parts).</summary>
    public static void EmptyScene(string name) => SceneManager.Register(name, () => new GameObject(name + " root"));
}

/// <summary>A throw-away resources folder holding the game's configuration and the given text files.</summary>
internal sealed class FixtureResources : IDisposable
{
    public FixtureResources(Dictionary<string, string> texts, bool withConfig = true)
    {
        Root = Path.Combine(Path.GetTempPath(), "pomu-fixture-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        if (withConfig)
        {
            Directory.CreateDirectory(Path.Combine(Root, "Config"));
            File.Copy(Path.Combine(Repo.Resources, "Config", "game.json"), Path.Combine(Root, "Config", "game.json"));
        }
        foreach (var (path, text) in texts)
        {
            var file = Path.Combine(Root, path + ".txt");
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, text);
        }
    }

    /// <summary>The shipped tables, with the given ones replaced (a null text leaves that table out).</summary>
    public static FixtureResources WithShippedTables(Dictionary<string, string?> replace)
    {
        var texts = new Dictionary<string, string>();
        foreach (var name in new[] { "Texts/LocalizedStringJP", "Texts/LocalizedStringEN", "Texts/syogoall", "Texts/syogoallEN", "Texts/countbase" })
        {
            if (replace.TryGetValue(name, out var text)) { if (text != null) texts[name] = text; }
            else texts[name] = Repo.Text(name);
        }
        return new FixtureResources(texts);
    }

    public string Root { get; }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
