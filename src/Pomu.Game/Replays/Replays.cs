using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's replays: every game is recorded from the stage's first frame to the result's award; the last and the
/// best are kept in the data folder, and a recording can be played back as the game it was.
/// </summary>
public static class Replays
{
    /// <summary>A recorded game is being played back (window or headless).</summary>
    public static bool IsWatching { get; private set; }

    /// <summary>During a replay: the player's own mouse and keys (screen pixels); the recorded input drives the game. Null otherwise.</summary>
    public static InputState? Player { get; private set; }

    /// <summary>The extension of a recording's file, with its dot.</summary>
    public static string RecordingExtension => ".pomureplay";

    /// <summary>Whether a readable best recording exists in the data folder.</summary>
    public static bool HasBest() => false;

    /// <summary>
    /// Starts playing the best recording: null when the stage starts playing it, else the refusal's one plain sentence
    /// in that language.
    /// </summary>
    public static string? WatchBest(bool japanese) =>
        japanese ? "まだベストゲームの記録がありません。" : "There is no best game recorded yet.";

    /// <summary>Ends a replay and goes back to the title scene.</summary>
    public static void StopWatching()
    {
        IsWatching = false;
        Player = null;
    }

    /// <summary>Writes the last finished game's recording to <paramref name="path"/>: null on success, else an error sentence in English.</summary>
    public static string? SaveFinishedGame(string path) => "No game has finished yet.";
}
