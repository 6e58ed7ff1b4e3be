namespace Pomu.Platform;

/// <summary>Recordings kept in memory (a run without a data folder, and the tests).</summary>
public sealed class MemoryReplayStore : IReplayStore
{
    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    /// <summary>Every name written, in order.</summary>
    public List<string> Writes { get; } = new();

    public byte[]? Read(string name) => Files.TryGetValue(name, out var bytes) ? bytes : null;

    public void Write(string name, Func<byte[]> make)
    {
        Files[name] = make();
        Writes.Add(name);
    }
}
