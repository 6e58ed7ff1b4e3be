using Pomu.Platform;

namespace Pomu.Game;

// Sharing a result: the share text is prepared by the result screen and handed to the platform's share sheet here.
public sealed partial class GameManager
{
    /// <summary>The file name of the picture attached to a shared result, in the data folder.</summary>
    public const string ShareImageName = "ssimage.png";

    /// <summary>Prepares a text to share.</summary>
    public void GetShareData(string text)
    {
        postString = text;
        isShareStarted = true;
    }

    /// <summary>Where the picture of a shared result is written: the data folder followed by "/ssimage.png".</summary>
    public string osImagePath() => Device.DataPath + "/" + ShareImageName;

    /// <summary>
    /// Opens the share sheet with the prepared text, the share link of the device's language and the picture path
    /// <see cref="imagePath"/> when one is set (the desktop's share sheet writes the screen there as it stands; a sheet
    /// that finds no file attaches nothing); the game does not wait for the sheet or learn its outcome.
    /// </summary>
    public void ShareTwitter()
    {
        var config = GameConfig.Current;
        string link = isJapanese() ? config.ShareLinkJapanese : config.ShareLinkOther;
        string? file = string.IsNullOrEmpty(imagePath) ? null : imagePath;
        ShareSheet.Share(file, postString, link);
        isShareStarted = false;
    }
}
