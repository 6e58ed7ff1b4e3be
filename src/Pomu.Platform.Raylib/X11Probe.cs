using System.Runtime.InteropServices;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Whether an X display answers, asked before the window library tries (which, when the display does not answer,
/// crashes the process instead of reporting it).
/// </summary>
internal static class X11Probe
{
    /// <summary>Null when the display named by DISPLAY opens; otherwise why not, in a few words.</summary>
    public static string? Problem()
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set)";
        try
        {
            nint d = XOpenDisplay(null);
            if (d == 0) return $"the display {display} does not answer";
            XCloseDisplay(d);
            return null;
        }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
        catch (EntryPointNotFoundException) { return "the X11 library (libX11.so.6) is unusable"; }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
}
