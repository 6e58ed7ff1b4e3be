using Pomu.Platform;

namespace Pomu.Game;

/// <summary>The language the player chooses in the Other menu (the desktop game's own setting, kept apart from the preferences).</summary>
public sealed partial class GameManager
{
    /// <summary>The choices in the order the menu's button steps through them: the system's language, Japanese, English.</summary>
    public static readonly string[] LanguageChoices = ["", "ja", "en"];

    /// <summary>
    /// A choice's name: a language in its own ("日本語", "English"), and the system's language in the language the
    /// screen is in ("システム" on a Japanese screen, "System" on any other), so a label never mixes the two.
    /// </summary>
    public static string LanguageChoiceName(string code, bool japaneseScreen) => code switch
    {
        "ja" => "日本語",
        "en" => "English",
        _ => japaneseScreen ? "システム" : "System",
    };

    /// <summary>The choice after <paramref name="code"/>, round the three.</summary>
    public static string NextLanguageChoice(string code) =>
        LanguageChoices[(Array.IndexOf(LanguageChoices, code) + 1) % LanguageChoices.Length];

    /// <summary>The Other menu opens again over the rebuilt title screen (set by a language change, taken by the title screen).</summary>
    [NotCopied] public bool blReopenSonota;

    /// <summary>
    /// Makes <paramref name="code"/> ("", "ja" or "en") the language at once and keeps the choice: the string table and
    /// the title table are read again in it and the title scene is rebuilt, with the Other menu open over it again.
    /// </summary>
    public void ChooseLanguage(string code)
    {
        if (Array.IndexOf(LanguageChoices, code) < 0) return;
        SettingsStore.Language = code;
        SettingsStore.Save();
        LoadStringTable();
        syogoDataList = TextFileCommon.ReadSyogoCsv();
        Debug.Log("language: " + (code.Length == 0 ? "system" : code) + " " + Device.SystemLanguage);
        blReopenSonota = true;
        SceneManager.LoadScene(SceneNames.Title);
    }
}
