/*
 * Checks canvases, buttons and sliders by driving a headless host's mouse and keys and reading
 * back states, colours, values and positions. Most tests take their scene from BuildUi; the last
 * two go through UiBuilder to check where it places things. Input is set first and takes effect in
 * the next frame, so a host.Step stands between an action and its assert. Where no screen size is
 * given, the expected numbers rest on a screen of 1136 × 640, at which the canvas scale is 1.
 */
using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

public class UiTests
{
    /// <summary>
    /// The button spans -400 to -200 from the canvas centre and the slider 0 to 400, so they do not
    /// overlap and a pointer on one cannot touch the other. Tests depend on these sizes: the slider
    /// test presses 200 pixels left of its centre to hit the left end.
    /// </summary>
    private static (GameObject canvas, Button button, Slider slider) BuildUi()
    {
        var canvas = GameObject.NewUI("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1136, 640);
        var b = GameObject.NewUI("button", canvas.Transform);
        b.RectTransform!.SizeDelta = new Vector2(200, 80);
        b.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        b.AddComponent<Image>();
        var button = b.AddComponent<Button>();
        var s = GameObject.NewUI("slider", canvas.Transform);
        s.RectTransform!.SizeDelta = new Vector2(400, 40);
        s.RectTransform.AnchoredPosition = new Vector2(200, 0);
        s.AddComponent<Image>();
        var slider = s.AddComponent<Slider>();
        return (canvas, button, slider);
    }

    [Fact]
    public void A_slider_set_from_code_reports_each_change_once_and_a_same_value_not_at_all()
    {
        Slider? slider = null;
        using var host = Hosts.WithScene(() => slider = BuildUi().slider);
        var seen = new List<float>();
        slider!.OnValueChanged.AddListener(seen.Add);
        slider.Value = 0.8f;
        slider.Value = 0.8f;
        slider.Value = 3f; // held to the range
        slider.SetValueWithoutNotify(0.1f);
        slider.Value = float.NaN; // not a value: ignored
        // 0.8 is reported once although it is set twice, and 3 is reported as the 1 it was held
        // to. The silent set and the NaN add nothing, so the value stays 0.1.
        Assert.Equal([0.8f, 1f], seen);
        Assert.Equal(0.1f, slider.Value);
    }

    /// <summary>
    /// The scale is 1280 / 640 = 2, taken from the height; the width would give about 1.69. The
    /// button's offset of -300 becomes 600 pixels left of the centre, at x = 360.
    /// </summary>
    [Fact]
    public void The_canvas_scales_to_the_screen_height_and_its_children_stand_in_screen_pixels()
    {
        Button? button = null;
        using var host = Hosts.WithScene(() => button = BuildUi().button, new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), ScreenWidth = 1920, ScreenHeight = 1280 });
        host.Step();
        var p = button!.Transform.Position;
        Assert.Equal(960 - 300 * 2, p.X, 3);
        Assert.Equal(640, p.Y, 3);
    }

    [Fact]
    public void A_canvas_with_an_input_of_its_own_answers_to_it_alone_and_covers_nothing_for_the_runs_pointer()
    {
        Button? button = null;
        GameObject? canvas = null;
        using var host = Hosts.WithScene(() => (canvas, button, _) = BuildUi());
        // The other input's frames are its owner's to begin (a replay's player input is begun by the run).
        var other = new InputState();
        // The other input has to begin its frame before the host steps, so that a press, release
        // or tap made since the last frame is seen in this one.
        void Frame() { other.BeginFrame(); host.Step(); }
        // A second canvas answering to the other input, with a button over the first one's.
        var apart = GameObject.NewUI("Apart");
        // The higher sorting order and the same offset put this canvas's button right over the
        // first one, so it would catch the click if the run's pointer counted for it.
        apart.AddComponent<Canvas>().SortingOrder = 5;
        apart.GetComponent<Canvas>()!.Input = other;
        apart.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1136, 640);
        var b = GameObject.NewUI("button", apart.Transform);
        b.RectTransform!.SizeDelta = new Vector2(200, 80);
        b.RectTransform.AnchoredPosition = new Vector2(-300, 0);
        b.AddComponent<Image>();
        var apartButton = b.AddComponent<Button>();
        apart.GetComponent<Canvas>()!.CancelButton = apartButton;
        int clicks = 0, apartClicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        apartButton.OnClick.AddListener(() => apartClicks++);
        host.Step();

        // The run's pointer and keys reach the first canvas through the other one, as if it were not there.
        host.Click("Canvas/button");
        host.PressKey(Key.Escape);
        host.Step();
        // The click went to the lower button, and the run's Escape did not press the cancel button
        // of the other canvas.
        Assert.Equal((1, 0), (clicks, apartClicks));
        Assert.Same(button, host.Runtime.Hovered);

        // The other input reaches its own canvas alone: hover and press show, the cursor follows it, Esc presses its cancel button.
        var p = new Vector2(apartButton.Transform.Position.X, apartButton.Transform.Position.Y);
        // Takes the run's pointer off the first button, so its state can return to normal and
        // PointerOverUi depends on the other input alone.
        host.Mouse.Move(0, 0);
        other.SetMouse(p, false);
        Frame();
        Assert.Equal(SelectionState.Highlighted, apartButton.State);
        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(CursorShape.PointingHand, host.Runtime.Cursor);
        Assert.False(host.Runtime.PointerOverUi);
        other.SetMouse(p, true);
        Frame();
        Assert.Equal(SelectionState.Pressed, apartButton.State);
        other.SetMouse(p, false);
        Frame();
        other.TapKey(Key.Escape);
        Frame();
        // The second button got one click from the press and release and one from Escape through
        // CancelButton. The first button still has the click from the start.
        Assert.Equal((1, 2), (clicks, apartClicks));
    }

    [Fact]
    public void A_click_reaches_only_the_topmost_element_and_dragging_moves_the_slider()
    {
        Button? button = null;
        Slider? slider = null;
        GameObject? canvas = null;
        using var host = Hosts.WithScene(() => (canvas, button, slider) = BuildUi());
        int clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        host.Step();
        host.Click("Canvas/button");
        Assert.Equal(1, clicks);

        // A panel drawn over the button takes the click instead.
        var cover = GameObject.NewUI("cover", canvas!.Transform);
        // Covers the whole canvas and has an Image but no Button, so an image is enough to stop a
        // click from reaching what lies under it.
        cover.RectTransform!.SizeDelta = new Vector2(1136, 640);
        cover.AddComponent<Image>();
        host.Step();
        host.Click("Canvas/button");
        Assert.Equal(1, clicks);
        // The cover has to be gone before the slider part, as it would take those presses too.
        EngineObject.Destroy(cover);
        host.Step();

        // Press at the slider's left end and drag to three quarters of its width.
        var c = slider!.Transform.Position;
        // The slider is 400 wide. A press 200 left of its centre gives 0, and a drag to 100 right
        // of it is 300 / 400 = 0.75.
        host.Mouse.Press(c.X - 200, c.Y);
        host.Step();
        Assert.Equal(0f, slider.Value, 3);
        host.Mouse.Move(c.X + 100, c.Y);
        host.Step();
        Assert.Equal(0.75f, slider.Value, 3);
        host.Mouse.Release();
        host.Step();
        // The pointer is still over the slider when the button is let go, so it falls back to
        // highlighted and not to normal.
        Assert.Equal(SelectionState.Highlighted, slider.State);
    }

    /// <summary>
    /// The tint is read from the image's DrawColor and has its full colour after one frame. The
    /// release happens at (0, 0), away from the button, so the colour goes straight from pressed to
    /// normal without a highlight.
    /// </summary>
    [Fact]
    public void A_button_shows_hover_and_press_in_its_tint()
    {
        Button? button = null;
        using var host = Hosts.WithScene(() => button = BuildUi().button);
        var image = button!.GameObject.GetComponent<Image>()!;
        var p = button.Transform.Position;
        host.Mouse.Move(p.X, p.Y);
        host.Step();
        Assert.Equal(button.HighlightedColor, image.DrawColor);
        host.Mouse.Press(p.X, p.Y);
        host.Step();
        Assert.Equal(button.PressedColor, image.DrawColor);
        host.Mouse.Release(0, 0);
        host.Step();
        Assert.Equal(button.NormalColor, image.DrawColor);
    }

    /// <summary>
    /// The element is pinned by the same point as the parent's anchor, so half its size counts
    /// where the anchor is at an edge. TopLeft gives x = 10 + 50 = 60 and y = 640 - 20 - 30 = 590,
    /// while Top has no half width, as it is centred across.
    /// </summary>
    [Theory]
    [InlineData(Anchor.TopLeft, 10 + 50, 640 - 20 - 30)]
    [InlineData(Anchor.Top, 568 + 10, 640 - 20 - 30)]
    [InlineData(Anchor.BottomRight, 1136 + 10 - 50, 20 + 30)]
    [InlineData(Anchor.Center, 568 + 10, 320 + 20)]
    [InlineData(Anchor.Left, 10 + 50, 320 + 20)]
    public void A_built_element_stands_by_its_own_anchor_point_from_the_parents(Anchor anchor, float centreX, float centreY)
    {
        // A 100 × 60 element at (10, 20) from the anchor: top anchors count y down by giving a negative y.
        Image? image = null;
        float y = anchor is Anchor.TopLeft or Anchor.Top ? -20 : 20;
        using var host = Hosts.WithScene(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            image = UiBuilder.Image(canvas.Transform, "box", anchor, new Vector2(10, y), null, new Vector2(100, 60));
        });
        host.Step();
        var corners = new Vector3[4];
        image!.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 lie opposite each other, so their midpoint is the centre wherever the
        // pivot is. Transform.Position would not do, as it follows the pivot.
        Assert.Equal(centreX, (corners[0].X + corners[2].X) / 2, 3);
        Assert.Equal(centreY, (corners[0].Y + corners[2].Y) / 2, 3);
    }

    [Fact]
    public void A_digit_row_puts_the_ones_at_its_position_and_higher_places_a_step_left_and_a_stretched_panel_fills_its_parent()
    {
        Image[]? digits = null;
        Image? panel = null;
        using var host = Hosts.WithScene(() =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            digits = UiBuilder.DigitRow(canvas.Transform, "Score", Anchor.Center, new Vector2(100, 0), 8, 40, new Vector2(48, 64), null);
            panel = UiBuilder.Panel(canvas.Transform, "Veil", Anchor.Stretch, Vector2.Zero, new Vector2(-20, -20), Color.Black);
        });
        host.Step();
        Assert.Equal(8, digits!.Length);
        for (int k = 0; k < 8; k++)
        {
            Assert.Equal("num" + k, digits[k].GameObject.Name);
            // Index 0 is the ones digit at 568 + 100 = 668, and index 7 stands at 388. The step of
            // 40 is less than the digit width of 48, so neighbours overlap by 8.
            Assert.Equal(568 + 100 - 40 * k, digits[k].Transform.Position.X, 3);
        }
        // For a stretched element the size is added to the parent's: 1136 - 20 and 640 - 20 leave
        // a margin of 10 on each side.
        Assert.Equal(new Vector2(1116, 620), panel!.RectTransform!.Size);
        Assert.Equal(new Vector3(568, 320, 0), panel.Transform.Position);
    }
}
