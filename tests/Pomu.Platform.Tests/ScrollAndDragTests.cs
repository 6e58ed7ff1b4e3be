/*
 * Drives scroll views and a slider with a simulated mouse and checks offsets worked out from the
 * layout. Each test builds its interface in a headless host, places the pointer in canvas
 * coordinates and steps a frame, so that the input is handled before anything is checked. The view
 * is centred on (568, 320) and covers x 368 to 768 and y 220 to 420.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

/// <summary>The scroll view, the mouse wheel and the slider's end of drag.</summary>
public class ScrollAndDragTests
{
    /// <summary>A 400 × 200 view at the centre of a 1136 × 640 canvas holding <paramref name="rows"/> rows of 50.</summary>
    private static ScrollRect BuildList(int rows)
    {
        var canvas = GameObject.NewUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        // Fully transparent, but it has to be a raycast target for the pointer to find the view at
        // all.
        var view = UiBuilder.Panel(canvas.Transform, "view", Anchor.Center, Vector2.Zero, new Vector2(400, 200), Color.Clear, raycastTarget: true);
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Ten rows make 500 of content in a view of 200, so the offset can go from 0 to 300. Three
        // rows make 150, which fits and leaves no room to scroll.
        var content = UiBuilder.Element(view.Transform, "content", Anchor.Top, Vector2.Zero, new Vector2(400, rows * 50));
        scroll.Content = content.RectTransform;
        scroll.ScrollSensitivity = 30;
        return scroll;
    }

    /// <summary>
    /// The offset is 30 for each notch down, held between 0 and the hidden height: 100 notches
    /// would give 3000 and stop at 300.
    /// </summary>
    [Theory]
    [InlineData(10, -1, 30)]   // one notch down
    [InlineData(10, -100, 300)] // held at the last row
    [InlineData(10, 2, 0)]      // up from the top stays at the top
    [InlineData(3, -1, 0)]      // rows that fit do not scroll
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_rows(int rows, float notches, float offset)
    {
        ScrollRect? scroll = null;
        using var host = Hosts.WithScene(() => scroll = BuildList(rows));
        host.Mouse.Move(568, 320);
        host.Step();
        host.Runtime.Input.AddScroll(notches);
        host.Step();
        Assert.Equal(offset, scroll!.VerticalOffset, 3);
        // The content itself moves up by the same amount, which is what brings the lower rows into
        // view.
        Assert.Equal(offset, scroll.Content!.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void The_wheel_away_from_the_view_or_under_a_cover_scrolls_nothing()
    {
        ScrollRect? scroll = null;
        using var host = Hosts.WithScene(() => scroll = BuildList(10));
        host.Mouse.Move(50, 50);
        host.Step();
        host.Runtime.Input.AddScroll(-1);
        host.Step();
        Assert.Equal(0, scroll!.VerticalOffset);
        // Created after the view under the same parent, so it lies on top. It is invisible, yet it
        // catches the pointer.
        UiBuilder.Panel(scroll.Transform.Parent!, "cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.Clear, raycastTarget: true);
        host.Mouse.Move(568, 320);
        host.Step();
        host.Runtime.Input.AddScroll(-1);
        host.Step();
        Assert.Equal(0, scroll.VerticalOffset);
    }

    [Fact]
    public void Dragging_pulls_the_rows_along_and_stops_at_the_ends()
    {
        ScrollRect? scroll = null;
        using var host = Hosts.WithScene(() => scroll = BuildList(10));
        host.Step();
        host.Mouse.Press(568, 300);
        host.Step();
        // The rows follow the pointer one to one: from 300 up to 340 gives an offset of 40.
        host.Mouse.Move(568, 340);
        host.Step();
        Assert.Equal(40, scroll!.VerticalOffset, 3);
        host.Mouse.Move(568, 1000); // off the view, still held
        host.Step();
        Assert.Equal(300, scroll.VerticalOffset, 3);
        host.Mouse.Release();
        host.Step();
        host.Mouse.Press(568, 300);
        host.Step();
        // Starts from the offset of 300 left by the first drag and pulls down by 800, so it must
        // stop at 0.
        host.Mouse.Move(568, -500);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal(0, scroll.VerticalOffset, 3);
    }

    [Fact]
    public void A_slider_reports_the_end_of_a_drag_once_with_its_value_and_says_while_it_is_held()
    {
        Slider? slider = null;
        using var host = Hosts.WithScene(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            slider = UiBuilder.Slider(canvas.Transform, "slider", Anchor.Center, Vector2.Zero, new Vector2(400, 40), null, null, null, new Vector2(40, 40));
        });
        var ends = new List<float>();
        var whileHeld = new List<bool>();
        slider!.OnEndDrag.AddListener(ends.Add);
        // Records for each change whether the slider counted as held at that moment.
        slider.OnValueChanged.AddListener(_ => whileHeld.Add(slider.IsDragging));
        host.Step();
        host.Mouse.Press(368, 320);
        host.Step();
        host.Mouse.Move(468, 320);
        host.Step();
        host.Mouse.Move(568, 320);
        host.Step();
        Assert.Empty(ends);
        Assert.True(slider.IsDragging);
        host.Mouse.Release();
        host.Step();
        // The track runs from 368 to 768, so releasing at 568 gives (568 - 368) / 400 = 0.5.
        Assert.Equal([0.5f], ends);
        Assert.False(slider.IsDragging);
        // Has to come before the value is set from code below, which would add an entry made
        // without a drag.
        Assert.All(whileHeld, Assert.True);
        slider.Value = 0.9f; // from code: no drag
        Assert.Single(ends);

        // A drag that the slider's removal cuts short still ends once.
        host.Mouse.Press(668, 320);
        host.Step();
        // Switching the slider off while it is held ends the drag with its current value, (668 -
        // 368) / 400 = 0.75. The later release must not report it again.
        slider.GameObject.SetActive(false);
        host.Step();
        host.Mouse.Release();
        host.Step();
        Assert.Equal([0.5f, 0.75f], ends);
    }
}
