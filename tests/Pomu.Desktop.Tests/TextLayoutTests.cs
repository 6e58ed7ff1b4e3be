using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The renderer's text layouts: made again only when the text or its width changes, and free to look up.</summary>
public class TextLayoutTests
{
    [Fact]
    public void Looking_up_the_layout_of_a_text_that_has_not_changed_allocates_nothing()
    {
        using var host = new HeadlessHost(new HeadlessOptions());
        var text = new GameObject("Label").AddComponent<Text>();
        text.Content = "Score 1200\nMeadow Stroller";
        var font = BitmapFont.Parse(Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt"));
        var renderer = new Renderer(font);
        // Widths are in the atlas's units: twenty letter heights hold either line whole.
        float width = 20 * font.Size;
        var layout = renderer.Layout(text, width);
        Assert.Equal(2, layout.Lines.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++) renderer.Layout(text, width);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(layout.Lines, renderer.Layout(text, width).Lines);

        text.Content = "Score 1300";
        Assert.Single(renderer.Layout(text, width).Lines);
    }
}
