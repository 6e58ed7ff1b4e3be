/*
 * Stands in for the platform around a headless game: device facts are plain settable properties,
 * while opened addresses, game-service reports, shares and log lines are appended to lists that a
 * test reads back. The game service also answers its callers. A request that carries a callback
 * queues its answer, and HeadlessHost.Step calls Deliver before it runs the frame, so the callback
 * comes with a later step and not inside the call.
 */
using System.Numerics;
using System.Text.Json;

namespace Pomu.Platform;

/// <summary>A device whose facts the test sets.</summary>
public sealed class HeadlessDevice : IDevice
{
    public string SystemLanguage { get; set; } = "English";
    public string Model { get; set; } = "Headless";
    public bool IsTouchPlatform { get; set; }
    public bool IsDevelopmentBuild { get; set; }
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "pomunade-headless");
    public List<string> OpenedUrls { get; } = new();
    /// <summary>Whether the system opens the addresses asked for (it always records them).</summary>
    public bool OpensUrls { get; set; } = true;
    public bool OpenUrl(string url) { OpenedUrls.Add(url); return OpensUrls; }
    public bool QuitRequested { get; private set; }
    /// <summary>
    /// Only raises the flag; frames go on running until the caller stops stepping.
    /// </summary>
    public void Quit() => QuitRequested = true;
    public string Clipboard { get; set; } = "";
}

/// <summary>A game service with scripted answers, recording every report. Callbacks arrive on the next frame.</summary>
public sealed class ScriptedGameService : IGameService
{
    private readonly Queue<Action> pending = new();
    public bool AuthenticationSucceeds { get; set; } = true;
    public bool ReportsSucceed { get; set; } = true;
    public bool IsAuthenticated { get; private set; }
    public string LocalUserName { get; set; } = "Player";
    public bool Activated { get; private set; }
    public List<string> Reports { get; } = new();

    public void Activate() { Activated = true; Reports.Add("activate"); }
    public void Authenticate(Action<bool> done)
    {
        Reports.Add("authenticate");
        // The outcome is fixed when asked, so changing AuthenticationSucceeds afterwards does not
        // alter an answer already queued. IsAuthenticated itself turns only on delivery.
        bool ok = AuthenticationSucceeds;
        pending.Enqueue(() => { IsAuthenticated = ok; done(ok); });
    }
    public void ReportProgress(string id, double percent, Action<bool>? done = null)
    {
        Reports.Add($"achievement {id} {percent}");
        // Judged at the time of the call: a report sent straight after the first Authenticate,
        // before Deliver has run, answers false. The report is recorded either way, and without a
        // callback nothing is queued.
        bool ok = ReportsSucceed && IsAuthenticated;
        if (done != null) pending.Enqueue(() => done(ok));
    }
    public void ReportScore(long score, string board, Action<bool>? done = null)
    {
        Reports.Add($"score {board} {score}");
        bool ok = ReportsSucceed && IsAuthenticated;
        if (done != null) pending.Enqueue(() => done(ok));
    }
    public void ShowLeaderboard(string board) => Reports.Add($"show-leaderboard {board}");
    public void ShowAchievements() => Reports.Add("show-achievements");
    public void SignOut() { IsAuthenticated = false; Reports.Add("sign-out"); }

    /// <summary>Delivers the answers queued before this frame.</summary>
    public void Deliver()
    {
        // The count is taken first because a callback may queue a new request. With two answers
        // waiting and the first adding a third, this call runs two and leaves the third for the
        // next frame.
        int n = pending.Count;
        for (int i = 0; i < n; i++) pending.Dequeue()();
    }
}

public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string? file, string text, string url, string? note)> Shared { get; } = new();
    public void Share(string? filePath, string text, string url, string? note = null) => Shared.Add((filePath, text, url, note));
}

public sealed class RecordingLog : ILogSink
{
    public List<string> Lines { get; } = new();
    public bool EchoToStderr { get; set; }
    public void Write(string line)
    {
        Lines.Add(line);
        if (EchoToStderr) Console.Error.WriteLine(line);
    }
}
