namespace Pomu.Platform;

/// <summary>Size of the screen (the window's drawable area) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1136;
    public int Height { get; set; } = 640;
    public float Dpi { get; set; } = 96f;
}

public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
    public static float Dpi => Runtime.Current.Screen.Dpi;
    /// <summary>The part of the screen safe from notches and rounded corners: the whole screen on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);
}
