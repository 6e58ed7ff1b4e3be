using System.Numerics;
using Pomu.Platform;

namespace Pomu.Platform.Tests;

/// <summary>The mouse button never stays held for the game when the window loses the focus.</summary>
public class FocusTests
{
    [Fact]
    public void Losing_the_focus_releases_a_held_button_and_keeps_it_up_until_the_focus_returns()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(10, 10), true);
        input.BeginFrame();
        Assert.True(input.GetMouseButtonDown(0));
        input.Focused = false;
        input.SetMouse(new Vector2(10, 10), true);        // the host still reports the button down
        input.BeginFrame();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(0));
        input.BeginFrame();
        Assert.False(input.GetMouseButton(0));
        input.Focused = true;
        input.SetMouse(new Vector2(10, 10), true);        // pressed again in the window: a new press
        input.BeginFrame();
        Assert.True(input.GetMouseButtonDown(0));
    }

    [Fact]
    public void A_release_outside_the_screen_is_an_up_at_that_point()
    {
        var input = new InputState();
        input.SetMouse(new Vector2(10, 10), true);
        input.BeginFrame();
        input.SetMouse(new Vector2(-30, 900), false);
        input.BeginFrame();
        Assert.True(input.GetMouseButtonUp(0));
        Assert.Equal(new Vector2(-30, 900), input.MousePosition);
    }
}
