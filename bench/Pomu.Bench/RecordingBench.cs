using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pomu.Game;
using Pomu.Platform;

namespace Pomu.Bench;

/// <summary>
/// What recording a game costs a frame. <see cref="RecordFrames"/>: the recorder alone over a game's frames, each with
/// what a busy frame gives it (two pointer points with their times, a key down or up now and then), into the buffer the
/// stage makes at its start: goal under 0.05 ms a frame, and nothing allocated. <see cref="RecordedStageBench.StageFrames"/>: frames of a
/// stroke in progress on the stage (<see cref="RecordedStageBench"/>: two points a frame, scoring), recorded as every game is, and the same frames with the
/// recording taken off: the difference is the recording's share of a real frame, and both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15)]
public class RecordingBench
{
    public const int Frames = 41 * 60;

    private HeadlessHost host = null!;
    private InputRecorder recorder = null!;

    [IterationSetup(Target = nameof(RecordFrames))]
    public void SetupRecorder()
    {
        host = new HeadlessHost(new HeadlessOptions { DevelopmentBuild = false });
        // The buffer the stage makes at its start at 60 frames a second: a minute of frames.
        recorder = new InputRecorder(60 * 60);
    }

    [Benchmark(OperationsPerInvoke = Frames, Description = "one frame recorded: two pointer points and its time")]
    public int RecordFrames()
    {
        var screen = host.Runtime.Screen;
        for (int f = 0; f < Frames; f++)
        {
            double t = f / 60.0;
            recorder.Mouse(new Vector2(300 + f % 50, 320), true, t + 0.004);
            recorder.Mouse(new Vector2(320 + f % 50, 321), true, double.NaN);
            if (f % 30 == 0) recorder.Key(Key.Escape, f % 60 == 0);
            recorder.Frame(1f / 60, screen);
        }
        return recorder.Body.Length;
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();
}

[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15)]
public class RecordedStageBench
{
    public const int StrokeFrames = 60;

    private HeadlessHost host = null!;

    [Params(true, false)]
    public bool Recorded;

    [IterationSetup(Target = nameof(StageFrames))]
    public void SetupStage()
    {
        host = new HeadlessHost(new HeadlessOptions { Seed = 1, DevelopmentBuild = false });
        GameScenes.RegisterAll();
        host.LoadScene(SceneNames.Stage);
        // The seed-1 game's first chick (slot 0), pressed 0.4 s into its rise and rubbed for a while first.
        host.Step(3 * 60 + 24);
        host.Mouse.Press(248, 320);
        for (int i = 0; i < 10; i++) { host.Mouse.Move(248 + (i % 2 == 0 ? 50 : -50), 320); host.Step(); }
        if (!Recorded) host.Runtime.Recorder = null;
    }

    [Benchmark(OperationsPerInvoke = StrokeFrames, Description = "one frame of a stroke on the stage")]
    public void StageFrames()
    {
        for (int i = 0; i < StrokeFrames; i++)
        {
            host.Mouse.Move(248 + (i % 2 == 0 ? 50 : -50), 320 + i * 0.5f, host.UnscaledTime + 0.008);
            host.Step();
        }
    }

    [IterationCleanup]
    public void Cleanup() => host.Dispose();
}
