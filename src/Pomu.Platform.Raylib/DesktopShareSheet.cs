namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop's share sheet: the text and the address go to the clipboard as "text URL"; when a file path is given,
/// a screenshot of the next drawn frame is written there; a short confirmation is shown.
/// </summary>
public sealed class DesktopShareSheet : IShareSheet
{
    private readonly IDevice device;
    public DesktopShareSheet(IDevice device) { this.device = device; }

    /// <summary>Asks the host for a screenshot at the end of the frame, to this path.</summary>
    public event Action<string>? ScreenshotRequested;
    /// <summary>Asks the host to show a short confirmation text.</summary>
    public event Action<string>? Confirm;

    public void Share(string? filePath, string text, string url)
    {
        var joined = string.IsNullOrEmpty(url) ? text : string.IsNullOrEmpty(text) ? url : text + " " + url;
        device.Clipboard = joined;
        if (!string.IsNullOrEmpty(filePath)) ScreenshotRequested?.Invoke(filePath);
        bool ja = device.SystemLanguage == "Japanese";
        Confirm?.Invoke(ja ? "クリップボードにコピーしました" : "Copied to the clipboard");
    }
}
