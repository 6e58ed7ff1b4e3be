using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>
/// Small things a player trips on at the title screen: sliders that do not work yet look it, and an address the
/// system cannot open is said on the screen and put on the clipboard.
/// </summary>
public class PlayerTripTests
{
    private const string Notice = "Notice Canvas";
    private const string NoticeLabel = "Notice Canvas/Safe/Frame/Panel/Label";

    private static Color ColorOf(HeadlessHost host, string path) => host.Get(path).GetComponent<Image>()!.Color;

    [Theory]
    [InlineData("bgmSlider", "Music Icon")]
    [InlineData("seSlider", "Effects Icon")]
    public void The_sliders_look_disabled_until_they_take_the_pointer(string slider, string icon)
    {
        using var run = TitleRun.Returning(on: false);
        var host = run.Host;
        host.Step(2);
        string path = TitleRun.Canvas + slider;
        string[] parts = [path, path + "/Fill Area/Fill", path + "/Handle Slide Area/Handle", TitleRun.Canvas + icon];
        Assert.False(host.Get(path).GetComponent<Slider>()!.Interactable);
        foreach (var p in parts) Assert.Equal(DisabledLook.DisabledTint, ColorOf(host, p));

        // A press in the first two seconds moves nothing, and the slider still looks as it is.
        float before = host.Get(path).GetComponent<Slider>()!.Value;
        var knob = host.WorldPosition(path + "/Handle Slide Area/Handle");
        host.Mouse.Press(knob.X + 40, knob.Y);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal(before, host.Get(path).GetComponent<Slider>()!.Value);
        Assert.Equal(DisabledLook.DisabledTint, ColorOf(host, parts[2]));

        run.Landed();
        host.Step();
        Assert.True(host.Get(path).GetComponent<Slider>()!.Interactable);
        foreach (var p in parts) Assert.Equal(Color.White, ColorOf(host, p));
    }

    [Theory]
    [InlineData("English", "The page could not be opened.")]
    [InlineData("Japanese", "ページを ひらけませんでした。")]
    public void A_privacy_page_the_system_cannot_open_is_said_on_the_screen_and_its_address_copied(string language, string said)
    {
        using var run = TitleRun.Returning(on: false, options: new HeadlessOptions { Language = language });
        var host = run.Host;
        host.Device.OpensUrls = false;
        run.Landed();
        Assert.Null(host.Find(Notice));
        host.Click(TitleRun.Policy);
        host.Step();

        // The address of the page among the resources, as a full file address a browser takes.
        string page = new Uri(Path.GetFullPath(Path.Combine(Repo.Resources, "Docs", "privacy.html"))).AbsoluteUri;
        Assert.Equal(page, host.Device.Clipboard);
        Assert.True(host.IsVisible(NoticeLabel));
        Assert.StartsWith(said, host.TextOf(NoticeLabel));
        Assert.EndsWith("\n" + page, host.TextOf(NoticeLabel));

        // A second failure shows one notice, not two; the notice goes by itself.
        host.Click(TitleRun.Policy);
        host.Step();
        Assert.Single(EngineObject.FindObjectsOfType<ScreenNotice>());
        host.RunSeconds(ScreenNotice.Seconds + 0.1);
        Assert.Null(host.Find(Notice));
    }

    [Fact]
    public void A_store_page_the_system_cannot_open_goes_to_the_clipboard_as_it_is()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Device.OpensUrls = false;
        host.Click(TitleRun.Sonota);
        host.Click(TitleRun.MenuBoard + "Review");
        host.Step();
        Assert.Equal(Repo.Config.StorePage, host.Device.Clipboard);
        Assert.EndsWith(Repo.Config.StorePage, host.TextOf(NoticeLabel));
        // The notice stands over the menu, which stays open.
        Assert.True(host.IsActive(TitleRun.Menu));
        Assert.True(host.Get(Notice).GetComponent<Canvas>()!.SortingOrder > host.Get(TitleRun.Menu).GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void An_address_the_system_opens_leaves_the_clipboard_and_the_screen_alone()
    {
        using var run = TitleRun.Returning(on: false).Landed();
        var host = run.Host;
        host.Device.Clipboard = "kept";
        host.Click(TitleRun.Policy);
        host.Step();
        Assert.Equal("kept", host.Device.Clipboard);
        Assert.Null(host.Find(Notice));
    }
}
