using System.Globalization;
using System.Reflection;
using Pomu.Platform;

namespace Pomu.Game;

/// <summary>
/// The game's replays. Every game is recorded from the stage's first frame to the result's award: the seed its
/// random draws come from, what it read from the stored progress (the high score, the title counts), the language,
/// the screen, the clock and the input as the stage began, and every frame's time and input. At the award the
/// recording is kept as <c>replays/last</c>, and as <c>replays/best</c> when it beat the best one's score. Watching a
/// recording plays it back as the game it was, with the run's stored files out of its reach: nothing it does is saved,
/// counted, reported or recorded.
/// </summary>
public static class Replays
{
    /// <summary>The name the last finished game is kept under.</summary>
    public const string LastName = "last";
    /// <summary>The name the best game is kept under.</summary>
    public const string BestName = "best";

    /// <summary>The game's version, which a recording must have been made by to be played (the executable sets it).</summary>
    public static string GameVersion { get; set; } =
        typeof(Replays).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";

    /// <summary>A recorded game is being played back (window or headless).</summary>
    public static bool IsWatching => Current is { Watch: not null };

    /// <summary>During a replay: the player's own mouse and keys (screen pixels); the recorded input drives the game. Null otherwise.</summary>
    public static InputState? Player => IsWatching && Runtime.HasCurrent ? Runtime.Current.Feed?.Player : null;

    /// <summary>The extension of a recording's file, with its dot.</summary>
    public static string RecordingExtension => ".pomureplay";

    /// <summary>Whether a readable best recording exists in the data folder (read once a run, and again after a new best).</summary>
    public static bool HasBest()
    {
        var s = Current;
        if (s == null) return false;
        return s.HasBest ??= ReadStored(BestName).File != null;
    }

    /// <summary>
    /// Starts playing the best recording: null when the stage starts playing it, else the refusal's one plain sentence
    /// in that language.
    /// </summary>
    public static string? WatchBest(bool japanese)
    {
        var read = ReadStored(BestName);
        if (Current is { } s) s.HasBest = read.File != null;
        if (read.File == null) return Refusal(read.Refusal == ReplayRefusal.None ? null : read.Refusal, japanese);
        Watch(read.File, followScreen: true);
        SceneManager.LoadScene(SceneNames.Stage);
        return null;
    }

    /// <summary>Ends a replay and goes back to the title scene.</summary>
    public static void StopWatching()
    {
        if (!Runtime.HasCurrent) return;
        var state = Current;
        if (state?.Watch is not { } watch) return;
        state.Watch = null;
        watch.Restore(Runtime.Current);
        SceneManager.LoadScene(SceneNames.Title);
    }

    /// <summary>Writes the last finished game's recording to <paramref name="path"/>: null on success, else an error sentence in English.</summary>
    public static string? SaveFinishedGame(string path)
    {
        var file = Current?.LastFinished;
        if (file == null) return "No game has finished yet, so there is no recording to save.";
        try
        {
            File.WriteAllBytes(path, file.Encode());
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"The recording could not be saved to {path}: {ex.Message}";
        }
    }

    // ----- reading and refusing -----

    /// <summary>Reads a recording's bytes as this version of the game plays them.</summary>
    public static ReplayRead Read(ReadOnlySpan<byte> bytes) => ReplayFile.Read(bytes, GameVersion);

    /// <summary>
    /// The one plain sentence that refuses a recording (null <paramref name="why"/>: there is none to play). The
    /// Japanese ones keep to the kana, which the game's font holds whole.
    /// </summary>
    public static string Refusal(ReplayRefusal? why, bool japanese) => why switch
    {
        null or ReplayRefusal.None => japanese ? "まだ ベストゲームの きろくが ありません。" : "There is no best game recorded yet.",
        ReplayRefusal.NotARecording => japanese ? "この ファイルは ぽむなでの きろくでは ありません。" : "This file is not a Pomu Nade recording.",
        ReplayRefusal.OtherFormat or ReplayRefusal.OtherVersion => japanese
            ? "この きろくは べつの バージョンの ぽむなでで とられたので、さいせいできません。"
            : "This recording was made by another version of Pomu Nade, so it cannot be played.",
        _ => japanese
            ? "この きろくは こわれているか とちゅうで きれているので、さいせいできません。"
            : "This recording is damaged or cut short, so it cannot be played.",
    };

    private static ReplayRead ReadStored(string name)
    {
        if (!Runtime.HasCurrent) return default;
        var bytes = Runtime.Current.Services.Replays.Read(name);
        return bytes == null ? default : Read(bytes);
    }

    // ----- the run's replay state -----

    private sealed class State(Runtime run)
    {
        public readonly Runtime Run = run;
        /// <summary>The game being recorded, from the stage's start to its award.</summary>
        public Recording? Recording;
        /// <summary>The recording to play when the stage starts, then the one playing.</summary>
        public Watching? Watch;
        public ReplayFile? LastFinished;
        /// <summary>Whether the stored best reads, once asked (none: not asked since it last changed).</summary>
        public bool? HasBest;
        /// <summary>The best game's score, once known (-1: no readable best).</summary>
        public int? BestScore;
    }

    private static State? state;

    /// <summary>The current run's state; a new run starts with none.</summary>
    private static State? Current
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            if (state == null || !ReferenceEquals(state.Run, Runtime.Current)) state = new State(Runtime.Current);
            return state;
        }
    }

    /// <summary>
    /// Plays <paramref name="file"/> when the stage next starts (the command line's <c>--replay</c> starts the run on the
    /// stage; the menu loads it). <paramref name="followScreen"/>: the run's screen takes the recorded sizes (the window shows them fitted).
    /// </summary>
    public static void Watch(ReplayFile file, bool followScreen)
    {
        var s = Current ?? throw new InvalidOperationException("no run to watch the recording in");
        s.Recording?.Stop();
        s.Recording = null;
        s.Watch?.Restore(s.Run);
        s.Watch = new Watching(file, followScreen);
    }

    /// <summary>
    /// The stage scene is being built (before any of its objects): a recording waiting to be watched starts playing, else
    /// the game's recording starts. Either way the run's generator is seeded with the game's seed.
    /// </summary>
    internal static void StageStarting()
    {
        var s = Current;
        if (s == null) return;
        var rt = s.Run;
        s.Recording?.Stop();
        s.Recording = null;
        int seed;
        if (s.Watch is { } watch)
        {
            if (watch.Started) { watch.Restore(rt); s.Watch = null; }
            else
            {
                watch.Begin(rt);
                seed = watch.File.Seed;
                rt.Random.Seed(seed);
                AddStageHook(seed);
                return;
            }
        }
        // A seed of its own for each game, drawn from the run's generator, so a seeded run stays reproducible and a
        // replay needs only this one number for every draw of the game.
        seed = rt.Random.Range(0, int.MaxValue);
        rt.Random.Seed(seed);
        s.Recording = Recording.Begin(rt, seed);
        AddStageHook(seed);
    }

    private static void AddStageHook(int seed) => new GameObject("ReplayStage").AddComponent<ReplayStage>().seed = seed;

    /// <summary>
    /// The stage was left (its objects are gone): a game that never reached its award is not kept, and a replay that
    /// was playing is over, however it ended.
    /// </summary>
    internal static void StageLeft()
    {
        var s = Current;
        if (s == null) return;
        s.Recording?.Stop();
        s.Recording = null;
        if (s.Watch is { Started: true } watch)
        {
            s.Watch = null;
            watch.Restore(s.Run);
        }
    }

    /// <summary>
    /// The result's award of the game just played: its recording, with the score and the title, is kept as the last
    /// game's and, when it beat the best one's score, as the best. A game watched is not kept.
    /// </summary>
    internal static void Awarded(int score, string title, int rank)
    {
        var s = Current;
        if (s?.Recording == null) return;
        var file = s.Recording.Finish(score, title, rank);
        s.Recording = null;
        s.LastFinished = file;
        var store = s.Run.Services.Replays;
        var bytes = new Lazy<byte[]>(file.Encode, LazyThreadSafetyMode.ExecutionAndPublication);
        store.Write(LastName, () => bytes.Value);
        // The best's score as this run last kept it (a save still on its way counts), else as stored.
        int bestScore = s.BestScore ??= ReadStored(BestName).File is { } best
            && Invariant.TryParse(best.Value(Keys.Score), NumberStyles.None, out var b) ? b : -1;
        if (score > bestScore)
        {
            store.Write(BestName, () => bytes.Value);
            s.HasBest = true;
            s.BestScore = score;
        }
        GameTrace.Write("replay.kept", ("score", score), ("best", score > bestScore), ("frames", Invariant.TryParse(file.Value(Keys.Frames), NumberStyles.None, out int frames) ? frames : -1), ("bytes", file.Body.Length));
    }

    /// <summary>The screen size the recorded game began on, or null.</summary>
    public static (int Width, int Height)? RecordedScreen(ReplayFile file) =>
        Watching.ReadScreen(file.Value(Keys.Screen)) is var (w, h, _) ? (w, h) : null;

    /// <summary>The recorded game's language as <c>--lang</c> names it ("ja", "en"), or null.</summary>
    public static string? RecordedLanguageCode(ReplayFile file) => file.Value(Keys.Language) switch
    {
        "Japanese" => "ja",
        "English" => "en",
        _ => null,
    };

    /// <summary>The game's own values in a recording.</summary>
    internal static class Keys
    {
        public const string Language = "lang";
        public const string Screen = "screen";
        public const string Clock = "clock";
        public const string Input = "input";
        public const string HighScore = "best";
        public const string Titles = "titles";
        public const string Frames = "frames";
        public const string Score = "score";
        public const string Rank = "rank";
        public const string Title = "title";
    }
}
