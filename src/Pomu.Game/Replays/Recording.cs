using Pomu.Platform;
using static Pomu.Game.Replays;

namespace Pomu.Game;

/// <summary>A game being recorded: what it started from, and its frames (the run's <see cref="InputRecorder"/>).</summary>
internal sealed class Recording
{
    /// <summary>The longest game the buffer is made for without growing, in seconds of frames: the countdown, the 30 s, the result up to its award, and some pause.</summary>
    public const double ExpectedSeconds = 60;

    private readonly Runtime run;
    private readonly InputRecorder recorder;
    private readonly int seed;
    private readonly List<KeyValuePair<string, string>> values;

    private Recording(Runtime run, InputRecorder recorder, int seed, List<KeyValuePair<string, string>> values)
    {
        this.run = run;
        this.recorder = recorder;
        this.seed = seed;
        this.values = values;
    }

    public int Frames => recorder.Frames;

    /// <summary>Starts recording the stage about to be built, whose draws come from <paramref name="seed"/>.</summary>
    public static Recording Begin(Runtime rt, int seed)
    {
        var (highScore, titles) = PrefsManager.StoredProgress();
        // What the award counts on: the title counts as the game holds them (as stored, until it has read them).
        var gm = GameManager.instance;
        if (gm != null && gm.syogoDataList.Count > 0) titles = TextFileCommon.SyogoListText(gm.syogoCountList);
        var clock = rt.Clock;
        var input = rt.Input.Carried;
        var screen = rt.Screen;
        var values = new List<KeyValuePair<string, string>>
        {
            new(Keys.Language, rt.Services.Device.SystemLanguage),
            new(Keys.Screen, $"{Invariant.Text(screen.Width)} {Invariant.Text(screen.Height)} {Invariant.Text(screen.Dpi)}"),
            new(Keys.Clock, $"{Invariant.Text(clock.UnscaledTime)} {Invariant.Text(clock.GameTime)} {Invariant.Text(clock.DeltaTime)} {Invariant.Text(clock.UnscaledDeltaTime)} {Invariant.Text(clock.FrameCount)} {Invariant.Text(clock.TimeScale)}"),
            new(Keys.Input, $"{Invariant.Text(input.Mouse.X)} {Invariant.Text(input.Mouse.Y)} {Bit(input.Button)} {Bit(input.Held)} {Bit(input.Focused)} {Invariant.Text(input.Keys)} {Invariant.Text(input.PendingChanges)} {Invariant.Text(input.PendingBits)}"),
            new(Keys.HighScore, highScore),
            new(Keys.Titles, titles),
        };
        // Room for the frames of a long game at the rate the run goes now (at least 60 a second).
        float dt = rt.UnscaledDeltaTime;
        double rate = Math.Clamp(dt > 0 ? 1.0 / dt : 60, 60, 1000);
        var recorder = new InputRecorder((int)(ExpectedSeconds * rate));
        rt.Recorder = recorder;
        return new Recording(rt, recorder, seed, values);
    }

    private static string Bit(bool b) => b ? "1" : "0";

    /// <summary>Stops recording; what was recorded is dropped.</summary>
    public void Stop()
    {
        if (ReferenceEquals(run.Recorder, recorder)) run.Recorder = null;
    }

    /// <summary>Stops recording at the award and gives the recording of the finished game.</summary>
    public ReplayFile Finish(int score, string title, int rank)
    {
        Stop();
        var all = new List<KeyValuePair<string, string>>(values)
        {
            new(Keys.Frames, Invariant.Text(recorder.Frames)),
            new(Keys.Score, Invariant.Text(score)),
            new(Keys.Rank, Invariant.Text(rank)),
            new(Keys.Title, title),
        };
        return new ReplayFile { GameVersion = GameVersion, Seed = seed, Values = all, Body = recorder.Body.ToArray() };
    }
}
