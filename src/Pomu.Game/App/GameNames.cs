namespace Pomu.Game;

/// <summary>The names of the game's scenes, as the scene manager knows them.</summary>
public static class SceneNames
{
    public const string TitleLogo = "Title_Logo";
    public const string Title = "title";
    public const string Stage = "stage";
    public const string GameOver = "GameOver";
}

/// <summary>Names of objects that the game looks up by name.</summary>
public static class ObjectNames
{
    public const string SoundManager = "SoundManager";
    public const string CanvasGame = "CanvasGame";
    public const string MainCamera = "Main Camera";
}

/// <summary>Tags the game gives objects and looks them up by.</summary>
public static class Tags
{
    /// <summary>The stage canvas, which the floating score texts and speech pictures are put under.</summary>
    public const string GameCanvas = "GameCanvas";
    /// <summary>The main camera's tag.</summary>
    public const string MainCamera = Pomu.Platform.Camera.MainCameraTag;
}

/// <summary>
/// The words of the stage event mailbox (<see cref="GameDefines.gEventName"/>): the title screen posts
/// <see cref="Start"/> when a game starts, the stage timer posts <see cref="Start"/> when play begins,
/// <see cref="EndStart"/> three seconds before the end and <see cref="End"/> at the end; the music director reads and
/// empties the mailbox once per frame.
/// </summary>
public static class StageEvents
{
    public const string Start = "start";
    public const string EndStart = "endstart";
    public const string End = "end";
}

/// <summary>Resource paths of the window templates.</summary>
public static class WindowPaths
{
    public const string SelectDialog = "Prefab/Window/SelectDialog Canvas";
    public const string Sonota = "Prefab/Window/Sonota Canvas";
    public const string SyogoList = "Prefab/Window/SyogoList Canvas";
    /// <summary>The local game service's leaderboard and achievements views.</summary>
    public const string GameServiceView = "Prefab/Window/GameServiceView Canvas";
    /// <summary>A short notice on the screen.</summary>
    public const string Notice = "Prefab/Window/Notice Canvas";
}

/// <summary>Children of a row of the game service's views, found by name.</summary>
public static class GameServiceRowNames
{
    public const string Rank = "rank";
    public const string Score = "score";
    public const string Name = "name";
    public const string Desc = "desc";
    public const string Date = "date";
}

/// <summary>Children of a title-list row, found by name.</summary>
public static class SyogoRowNames
{
    public const string Rank = "rank";
    public const string Syogo = "syogo";
    public const string Kaisuu = "kaisuu";
}
