using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>A run that opens on the title scene, with a placeholder stage, played through the headless host.</summary>
internal sealed class TitleRun : IDisposable
{
    public const string Canvas = "Title Canvas/Safe/Frame/";
    public const string Start = Canvas + "imageStart";
    public const string Logo = Canvas + "imageTitle";
    public const string Sonota = Canvas + "btnSonota";
    public const string Policy = Canvas + "btnPolicy";
    public const string Leaderboard = Canvas + "btnGameCenter";
    public const string Achievements = Canvas + "btnGameCenter2";
    public const string Tokuten = Canvas + "imgTokuten";
    public const string Slider = Canvas + "bgmSlider";
    public const string Question = "SelectDialog Canvas";
    public const string QuestionWindow = "SelectDialog Canvas/Safe/Frame/Window/";
    public const string Menu = "Sonota Canvas";
    public const string MenuBoard = "Sonota Canvas/Safe/Frame/Window/imgKokuban/";
    public const string MenuClose = "Sonota Canvas/Safe/Frame/Window/btnClose";
    public const string List = "SyogoList Canvas";
    public const string ListClose = "SyogoList Canvas/Safe/Frame/Window/btnClose";
    public const string ListView = "SyogoList Canvas/Safe/Frame/Window/List";

    public HeadlessHost Host { get; }

    /// <summary>A fresh installation (or the given preference store) opening the title scene; nothing stepped yet.</summary>
    public TitleRun(HeadlessOptions? options = null)
    {
        Host = GameHost.Create(options);
        GameHost.EmptyScene(SceneNames.Stage);
        Host.LoadScene(SceneNames.Title);
    }

    public MemoryPreferenceStore Prefs => (MemoryPreferenceStore)Host.Prefs;

    /// <summary>Runs until the logo has landed and the start button shows.</summary>
    public TitleRun Landed()
    {
        Assert.True(Host.RunUntil(() => Host.IsActive(Start), 3), "the start button never showed");
        return this;
    }

    /// <summary>A run whose player was asked the question in an earlier run and answered with <paramref name="on"/>.</summary>
    public static TitleRun Returning(bool on, string? highScore = null, HeadlessOptions? options = null)
    {
        var store = new MemoryPreferenceStore();
        var run = new TitleRun((options ?? new HeadlessOptions()) with { Prefs = store });
        var prefs = PrefsManager.Instance;
        prefs.saveGameCenterChecked();
        prefs.saveGameCenterOnOff(on ? 1 : 0);
        if (highScore != null) prefs.saveHighScore(highScore);
        return run;
    }

    /// <summary>The screen rectangle of an element: its left, bottom, right and top edges in pixels.</summary>
    public (float left, float bottom, float right, float top) Edges(string path)
    {
        Span<System.Numerics.Vector3> c = stackalloc System.Numerics.Vector3[4];
        Host.Get(path).RectTransform!.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    public int ScenesLoaded(string name) => Host.TraceSink.Lines.Count(l => l.Contains("\"scene\"") && l.Contains($"\"name\":\"{name}\""));

    public int Played(string clip) => Host.Sounds.Count(e => e.Kind == "play" && e.Clip == clip);

    public void Dispose() => Host.Dispose();
}
