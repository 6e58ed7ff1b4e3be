using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

/// <summary>
/// A press released before the frame that would see it (a touchpad's tap, a quick click, a short key tap) is not lost:
/// it is a press in one frame and a release in the next.
/// </summary>
public class TapTests
{
    [Fact]
    public void A_click_pressed_and_released_between_two_frames_is_a_down_then_an_up_and_clicks_the_button()
    {
        Button? button = null;
        using var host = Hosts.WithScene(() =>
        {
            var canvas = GameObject.NewUI("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1136, 640);
            var b = GameObject.NewUI("button", canvas.Transform);
            b.RectTransform!.SizeDelta = new Vector2(200, 80);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        int clicks = 0;
        button!.OnClick.AddListener(() => clicks++);
        host.Step();
        var input = host.Runtime.Input;
        var p = button.Transform.Position;

        // Two quick clicks, each pressed and released before a frame: each one click, the frames down, up, down, up.
        var seen = new List<(bool down, bool held, bool up)>();
        for (int i = 0; i < 2; i++)
        {
            host.Mouse.Press(p.X, p.Y);
            host.Mouse.Release();
            host.Step();
            seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
            host.Step();
            seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        }
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, false, true)], seen);
        Assert.Equal(2, clicks);
        host.Step();
        Assert.False(input.GetMouseButtonDown(0) || input.GetMouseButton(0) || input.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_key_tap_is_pressed_and_held_in_one_frame_and_up_in_the_next()
    {
        var input = new InputState();
        input.TapKey(Key.F11);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.F11));
        Assert.True(input.GetKey(Key.F11));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.F11));
        Assert.False(input.GetKey(Key.F11));
    }

    [Fact]
    public void A_modifier_tapped_with_a_key_holds_for_it_in_that_frame()
    {
        var input = new InputState();
        input.TapKey(Key.Alt);
        input.TapKey(Key.Enter);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Enter));
        Assert.True(input.GetKey(Key.Alt));
        input.BeginFrame();
        Assert.False(input.GetKey(Key.Alt));
    }
}
