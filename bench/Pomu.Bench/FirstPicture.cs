using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pomu.Bench;

/// <summary>
/// Watches the X screen from outside a program: "first-picture" reads a small block of the screen's pixels at its
/// centre, prints "ready", then reads the block again every millisecond until any pixel differs from what it was, and
/// prints "first-picture-unix-ms=T" with the wall clock of that moment. A window that is made and mapped but not drawn
/// leaves the screen as it was (its background is none), and a frame the program holds back is not swapped, so the
/// moment is that of the first frame that reaches the screen, taken the same way for any program.
/// </summary>
public static class FirstPicture
{
    const int Side = 8;
    const int ZPixmap = 2;

    public static int Run(double timeoutSeconds)
    {
        nint display = XOpenDisplay(null);
        if (display == 0) { Console.Error.WriteLine("first-picture: no X display"); return 1; }
        nint root = XDefaultRootWindow(display);
        int x = XDisplayWidth(display, 0) / 2 - Side / 2, y = XDisplayHeight(display, 0) / 2 - Side / 2;
        var before = Read(display, root, x, y);
        Console.WriteLine("ready");
        Console.Out.Flush();
        long until = Stopwatch.GetTimestamp() + (long)(timeoutSeconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.Sleep(1);
            if (Read(display, root, x, y).AsSpan().SequenceEqual(before)) continue;
            Console.WriteLine($"first-picture-unix-ms={DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()}");
            XCloseDisplay(display);
            return 0;
        }
        Console.Error.WriteLine("first-picture: the screen did not change");
        XCloseDisplay(display);
        return 1;
    }

    /// <summary>The block's pixel values, row by row.</summary>
    static ulong[] Read(nint display, nint root, int x, int y)
    {
        var pixels = new ulong[Side * Side];
        nint image = XGetImage(display, root, x, y, Side, Side, ~0UL, ZPixmap);
        if (image == 0) return pixels;
        for (int j = 0; j < Side; j++)
            for (int i = 0; i < Side; i++) pixels[j * Side + i] = XGetPixel(image, i, j);
        XDestroyImage(image);
        return pixels;
    }

    [DllImport("libX11.so.6")] static extern nint XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] static extern int XDisplayWidth(nint display, int screen);
    [DllImport("libX11.so.6")] static extern int XDisplayHeight(nint display, int screen);
    [DllImport("libX11.so.6")] static extern nint XGetImage(nint display, nint drawable, int x, int y, uint width, uint height, ulong planeMask, int format);
    [DllImport("libX11.so.6")] static extern ulong XGetPixel(nint image, int x, int y);
    [DllImport("libX11.so.6")] static extern int XDestroyImage(nint image);
}
