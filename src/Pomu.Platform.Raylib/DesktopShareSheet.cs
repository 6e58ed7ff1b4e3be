namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop's share sheet: the text and the address go to the clipboard as "text URL"; when a file path is given
/// and a window draws, a screenshot of the next drawn frame is written there; a short notice says both, with the
/// picture's full path, in the run's language, then the game's note of what else it saved, and is a trace line
/// "share.notice".
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IDevice device;
    public DesktopShareSheet(IDevice device) { this.device = device; }

    /// <summary>Asks the host for a screenshot at the end of the frame, to this path.</summary>
    public event Action<string>? ScreenshotRequested;
    /// <summary>Asks the host to show a short notice.</summary>
    public event Action<string>? Confirm;

    public void Share(string? filePath, string text, string url, string? note = null)
    {
        var joined = string.IsNullOrEmpty(url) ? text : string.IsNullOrEmpty(text) ? url : text + " " + url;
        device.Clipboard = joined;
        string? picture = null;
        if (!string.IsNullOrEmpty(filePath) && ScreenshotRequested != null)
        {
            picture = Path.GetFullPath(filePath);
            ScreenshotRequested(picture);
        }
        var notice = Notice(device.SystemLanguage == "Japanese", picture, note);
        if (Runtime.HasCurrent) Runtime.Current.Trace?.Write("share.notice", ("text", notice), ("picture", picture));
        Confirm?.Invoke(notice);
    }

    /// <summary>What the notice says: the clipboard, then the picture's path when one is saved, then the game's note.</summary>
    public static string Notice(bool japanese, string? picture, string? note = null)
    {
        var said = japanese ? "シェアする文とリンクをクリップボードにコピーしました" : "The share text and link are copied to the clipboard";
        if (picture != null) said += "\n" + (japanese ? "スクリーンショットを保存しました：" : "The screenshot is saved as ") + picture;
        if (!string.IsNullOrEmpty(note)) said += "\n" + note;
        return said;
    }
}
