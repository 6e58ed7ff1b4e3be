namespace Pomu.Platform;

/// <summary>Settings kept in memory (headless runs and tests); <see cref="Saves"/> counts the saves.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    public string Language { get; set; } = "";
    public string SystemLanguage { get; set; } = "English";
    public int Saves { get; private set; }
    public void Save() => Saves++;
}
