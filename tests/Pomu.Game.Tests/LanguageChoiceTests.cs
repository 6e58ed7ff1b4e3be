/*
 * Drives the Other menu's language button on a headless title screen. The tests start a TitleRun,
 * change the choice by a click, by a key or through the settings, and then read the label, the
 * pictures, the loaded scenes and the stored setting. The choice goes round in a fixed ring: the
 * system's language (stored as empty text), "ja", "en" and back. A press loads the title again, so
 * a test steps the host after it before it looks anything up.
 */
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>The Other menu's language choice: it steps through the system's language, 日本語 and English, applies at once and is kept.</summary>
public class LanguageChoiceTests
{
    private const string Button = "Sonota Canvas/Safe/Frame/Window/btnLanguage";
    private const string Label = Button + "/lblLanguage";

    /// <summary>
    /// No frame is stepped between the click and the check, so the menu must be there as soon as
    /// the click returns.
    /// </summary>
    private static void OpenMenu(TitleRun run)
    {
        run.Host.Click(TitleRun.Sonota);
        Assert.NotNull(run.Host.Find(TitleRun.Menu));
    }

    [Theory]
    // choice, a Japanese screen → the name shown after "言語：" or "Language: "
    [InlineData("", true, "システム")]
    [InlineData("", false, "System")]
    [InlineData("ja", false, "日本語")]
    [InlineData("en", true, "English")]
    public void A_language_is_named_in_its_own_and_the_system_s_choice_in_the_screen_s(string code, bool japanese, string name)
    {
        // An English system shown in Japanese (--lang ja) reads "言語：システム", not "言語：System".
        Assert.Equal(name, GameManager.LanguageChoiceName(code, japanese));
    }

    /// <summary>
    /// Each press is split at "|" with empty parts kept: "Language: System|en|" gives the label,
    /// "en" for the screen and empty text for the stored choice.
    /// </summary>
    [Theory]
    // the system's language, then for each press: the label, whether the screen is in Japanese, the stored choice
    [InlineData("English", "Language: System", "言語：日本語|ja|ja", "Language: English|en|en", "Language: System|en|")]
    [InlineData("Japanese", "言語：システム", "言語：日本語|ja|ja", "Language: English|en|en", "言語：システム|ja|")]
    public void Each_press_applies_the_next_language_at_once_rebuilds_the_title_and_reopens_the_menu(string system, string first, params string[] presses)
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = system }).Landed();
        var host = run.Host;
        OpenMenu(run);
        Assert.Equal(first, host.TextOf(Label));
        foreach (var press in presses)
        {
            var want = press.Split('|');
            // Counted before the click, so that the press must load the title exactly once more,
            // neither skipping the load nor doing it twice.
            int titles = run.ScenesLoaded(SceneNames.Title);
            host.Click(Button);
            host.Step();
            Assert.Equal(titles + 1, run.ScenesLoaded(SceneNames.Title));
            Assert.NotNull(host.Find(TitleRun.Menu));
            Assert.Equal(want[0], host.TextOf(Label));
            bool ja = want[1] == "ja";
            Assert.Equal(want[2], host.Settings.Language);
            Assert.Equal(ja ? "Images/title/title" : "Images/title/en/title", host.SpritePath(TitleRun.Logo));
            Assert.Equal(ja ? "Images/info/kokuban" : "Images/info/en/kokuban", host.SpritePath("Sonota Canvas/Safe/Frame/Window/imgKokuban"));
            // The title table follows: its names are those of the new language's table.
            var table = TextFileCommon.ParseSyogoTable(Repo.Text(ja ? "Texts/syogoall" : "Texts/syogoallEN"), "table");
            Assert.Equal(table[0].name, GameManager.instance!.syogoDataList[0].name);
        }
        // One save for each press, so three here: opening the menu and loading the title again
        // must not save anything.
        Assert.Equal(presses.Length, host.Settings.Saves);
    }

    [Fact]
    public void The_reopened_menu_has_the_language_button_in_focus_so_Enter_steps_on_and_Esc_closes_with_the_close_action()
    {
        using var run = TitleRun.Returning(on: true).Landed();
        var host = run.Host;
        OpenMenu(run);
        host.Click(Button);
        host.Step(2);
        Assert.Equal("btnLanguage", host.Runtime.Keyboard.Focused!.GameObject.Name);
        // The click took the choice from the system to "ja", so Enter has to bring "en". That only
        // works if the focus came back to the button after the title was rebuilt.
        host.PressKey(Key.Enter);
        host.Step(2);
        Assert.Equal("en", host.Settings.Language);
        Assert.Equal("Language: English", host.TextOf(Label));
        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.Null(host.Find(TitleRun.Menu));
        // The leaderboard showing again tells that Esc ran the menu's closing action and did not
        // merely remove the window.
        Assert.True(host.RunUntil(() => host.IsActive(TitleRun.Leaderboard), 3));
    }

    [Fact]
    public void A_choice_set_from_outside_applies_at_once_and_the_next_press_goes_on_from_it()
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = "Japanese" }).Landed();
        var host = run.Host;
        // Set without a click or a frame between, on a Japanese system, so the English reported
        // next can only come from the choice.
        host.Settings.Language = "en";
        Assert.Equal("English", host.Device.SystemLanguage);
        OpenMenu(run);
        Assert.Equal("Language: English", host.TextOf(Label));
        host.Click(Button);
        host.Step();
        // From "en" the ring goes back to the system's choice, and the Japanese given in the
        // options shows again.
        Assert.Equal("", host.Settings.Language);
        Assert.Equal("言語：システム", host.TextOf(Label));
    }
}
