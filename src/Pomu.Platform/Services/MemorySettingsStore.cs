namespace Pomu.Platform;

/// <summary>Settings kept in memory (headless runs and tests); <see cref="Saves"/> counts the saves.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private string language = "";

    public string Language
    {
        get => language;
        set
        {
            language = value ?? "";
            Applied?.Invoke(LanguageNames.Of(language, SystemLanguage));
        }
    }

    public string SystemLanguage { get; set; } = "English";
    /// <summary>Told the run's new language (by its English name) when <see cref="Language"/> is set.</summary>
    public Action<string>? Applied { get; set; }
    public int Saves { get; private set; }
    public void Save() => Saves++;
}
