using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>
/// How the window's left button changes are made from the window library's state, read once a frame, and the X
/// server's own changes since the last reading: nothing the library sees is lost, nothing is given twice, and a press
/// let go between two readings is a press and a release.
/// </summary>
public class ButtonTapsTests
{
    /// <summary>
    /// Readings separated by spaces, each the library's state (d down, u up), a colon and the server's changes since
    /// the last reading (v a press, ^ a release); the changes the game is given, in order.
    /// </summary>
    [Theory]
    [InlineData("u:v^", "v^")]                       // a click pressed and let go between two readings
    [InlineData("u:v^v^", "v^v^")]                   // a double click between two readings
    [InlineData("d:v^v", "v^v")]                     // a tap, then a press still held
    [InlineData("d:v u:^", "v^")]                    // a held click, seen by both
    [InlineData("d: u:", "v^")]                      // no server changes at all (no XInput 2.1): the library's alone
    [InlineData("u:v d: u:^", "v^")]                 // the server's press came before the library showed it
    [InlineData("d:v^ u:", "v^")]                    // the release came after the library's reading
    [InlineData("u:v u:^", "v^")]                    // a click across two readings that the library never saw down
    [InlineData("d:v d:^v u:^", "v^v^")]             // let go and pressed again between two readings
    [InlineData("u:v u: u: u: u: u:^", "")]          // a press the window manager kept for itself (Alt+drag of the window)
    [InlineData("u:^ u:v^", "v^")]                   // a release with no press before it is ignored
    public void Every_press_is_given_once(string readings, string given)
    {
        var taps = new ButtonTaps();
        var give = new List<bool>();
        foreach (var reading in readings.Split(' '))
        {
            var server = reading[2..].Select(c => c == 'v').ToList();
            taps.Read(reading[0] == 'd', server, give);
        }
        Assert.Equal(given, string.Concat(give.Select(d => d ? 'v' : '^')));
    }

    [Theory]
    [InlineData(16384, 16384, 1280, 800, 1280, 800)]
    [InlineData(1136, 640, 1280, 800, 1136, 640)]
    [InlineData(2000, 600, 1920, 1080, 1920, 600)]
    [InlineData(1136, 640, 0, 0, 1136, 640)]          // a monitor of no known size
    public void The_window_is_no_larger_than_its_monitor(int w, int h, int mw, int mh, int expectW, int expectH) =>
        Assert.Equal((expectW, expectH), WindowFrontEnd.FitSize(w, h, mw, mh));
}
