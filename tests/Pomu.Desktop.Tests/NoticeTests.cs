/*
 * Checks how the renderer expires and wraps its notices. DrawNotices takes the time and window
 * size and removes finished entries from the Notices list, while WrapNotice stores its result in
 * the notice itself, so the tests read both back from there. Only the wrapping test loads the real
 * font.
 */
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The host's notices (share confirmation, game-service views), without a window.</summary>
public class NoticeTests
{
    private static BitmapFont Font() => BitmapFont.Parse(Path.Combine(Pomunade.RepoRoot, "resources", "Fonts", "pomu.fnt"));

    [Fact]
    public void Notices_whose_time_is_over_are_dropped_and_the_others_keep_their_order()
    {
        var renderer = new Renderer(null);
        foreach (var (text, until) in new[] { ("a", 1.0), ("b", 3.0), ("c", 2.0), ("d", 4.0) })
            renderer.Notices.Add(new Renderer.Notice { Text = text, Until = until });
        // A notice ending exactly now is over too: at 2.0, a (1.0) and c (2.0) go, while b and d
        // stay.
        renderer.DrawNotices(2.0, 800, 600); // without a font nothing is drawn, but time still runs out
        Assert.Equal(["b", "d"], renderer.Notices.Select(n => n.Text));
        renderer.DrawNotices(4.0, 800, 600);
        Assert.Empty(renderer.Notices);
    }

    [Fact]
    public void Frames_without_notices_allocate_nothing()
    {
        var renderer = new Renderer(null);
        renderer.DrawNotices(0, 800, 600);
        renderer.Notices.Add(new Renderer.Notice { Text = "gone", Until = 0.5 });
        // Time 1 is past 0.5, so this empties the list and gets first-call costs out of the way
        // before counting.
        renderer.DrawNotices(1, 800, 600);

        // Counts this thread only, so tests running in parallel cannot disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++) renderer.DrawNotices(1 + frame / 60.0, 800, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_notice_is_broken_into_lines_once_per_text_and_width()
    {
        var font = Font();
        var notice = new Renderer.Notice { Text = "Leaderboard\nPlayer  1200", Until = 10 };
        Renderer.WrapNotice(font, notice, 2000);
        var lines = notice.Lines;
        Assert.Equal(2, lines.Length);
        Assert.Equal(notice.LineWidths.Max(), notice.Widest);

        Renderer.WrapNotice(font, notice, 2000);
        Assert.Same(lines, notice.Lines); // the next frame reuses the lines

        // Half the width of a word without spaces forces a break inside it, giving more than the
        // two lines the newline makes.
        Renderer.WrapNotice(font, notice, font.Measure(TextWrap.Codepoints("Leaderboard")) / 2);
        Assert.NotSame(lines, notice.Lines); // a narrower window breaks the text again
        Assert.True(notice.Lines.Length > 2);

        notice.Text = "Copied";
        Renderer.WrapNotice(font, notice, 2000);
        Assert.Equal([TextWrap.Codepoints("Copied")], notice.Lines);
    }
}
