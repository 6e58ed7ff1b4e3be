using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The small window of a copy that may not run because another copy uses its data folder: it shows the sentence for
/// a few seconds, or until it is closed, a key is pressed or it is clicked. Drawn with the game's font when it can be
/// read (the sentence may be Japanese), else with the window library's own.
/// </summary>
internal static class FolderInUseWindow
{
    public const double ShownSeconds = 6;

    public static void Show(string sentence, string resourcesRoot)
    {
        if (OperatingSystem.IsLinux() && X11Probe.Problem() != null) return;
        SetTraceLogLevel(TraceLogLevel.None);
        SetConfigFlags(ConfigFlags.VSyncHint);
        InitWindow(560, 200, DesktopHost.WindowTitle);
        if (!IsWindowReady()) return;
        BitmapFont? font = null;
        try
        {
            SetTargetFPS(30);
            try
            {
                font = BitmapFont.Parse(Path.Combine(resourcesRoot, "Fonts", "pomu.fnt"));
                font.LoadTextures();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { font = null; }
            const float margin = 28, px = 24;
            var lines = font != null ? TextWrap.Wrap(font, sentence, (560 - 2 * margin) * font.Size / px) : null;
            var shown = System.Diagnostics.Stopwatch.StartNew();
            while (!WindowShouldClose() && shown.Elapsed.TotalSeconds < ShownSeconds)
            {
                BeginDrawing();
                ClearBackground(Renderer.HostPaper);
                if (font != null && lines != null)
                    for (int i = 0; i < lines.Count; i++)
                        font.DrawLine(lines[i], margin, margin + i * px * 1.4f, px / font.Size, Renderer.HostInk);
                else DrawText(sentence, (int)margin, (int)margin, 18, Renderer.HostInk);
                EndDrawing();
                if (GetKeyPressed() != 0 || IsMouseButtonPressed(MouseButton.Left)) break;
            }
        }
        finally
        {
            font?.Unload();
            CloseWindow();
        }
    }
}
