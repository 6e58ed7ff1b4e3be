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
    /// that finds no file attaches nothing), and saves the game's recording beside the picture, the sheet's notice
    /// saying where (<see cref="SaveRecording"/>); the game does not wait for the sheet or learn its outcome.
    /// </summary>
    public void ShareTwitter()
    {
        var config = GameConfig.Current;
        string link = isJapanese() ? config.ShareLinkJapanese : config.ShareLinkOther;
        string? file = string.IsNullOrEmpty(imagePath) ? null : imagePath;
        string? note = SaveRecording(file ?? osImagePath());
        ShareSheet.Share(file, postString, link, note);
        isShareStarted = false;
    }

    /// <summary>
    /// Saves the last finished game's recording beside <paramref name="picture"/> (its name with the recordings'
    /// extension) and gives the notice's line: where it is, or that it could not be saved (the share goes on). None
    /// while a recorded game plays back: watching writes no recording.
    /// </summary>
    private string? SaveRecording(string picture)
    {
        if (Replays.IsWatching) return null;
        string path = Path.GetFullPath(Path.ChangeExtension(picture, Replays.RecordingExtension));
        string? error = Replays.SaveFinishedGame(path);
        GameTrace.Write("share.replay", ("path", path), ("error", error));
        if (error == null) return LocalizedString("Share_Replay") + path;
        string failed = LocalizedString("Share_ReplayFailed");
        return isJapanese() ? failed : failed + " " + error;
    }
}
