using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Pomu.Game;
using Pomu.Platform;

namespace Pomu.Bench;

/// <summary>
/// One whole scripted game of the stage on the headless host, from the stage's first frame to the end of the result
/// screen's sequence (41 s of game time, 2460 frames of 1/60 s): the seed-1 schedule with six brisk rubs, the last one
/// a perfect stroke (the same game as <c>bench/scripts/rub-seed1.jsonl</c>). Goal: 40 ms or less on one core.
/// <para>
/// <see cref="QuietFrames"/>: 50 frames of play in which nothing new starts (a chick rising, the start sign, the
/// butterflies flapping, the clocks counting), which must allocate nothing.
/// </para>
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, warmupCount: 3, iterationCount: 15)]
public class StageGameBench
{
    public const int GameFrames = 41 * 60;
    public const int QuietFrameCount = 50;

    private HeadlessHost host = null!;
    private (int frame, string type, Vector2 p)[] script = [];

    /// <summary>The seed-1 rub script in frames and screen pixels (see bench/scripts/make-rub.py).</summary>
    private static (int, string, Vector2)[] Script()
    {
        var list = new List<(int, string, Vector2)>();
        float[] slotX = [248, 568, 888];
        int[] rows = [0, 2, 1, 1, 2, 1];
        double[] holds = [1.0, 1.0, 1.0, 1.0, 1.0, 2.3];
        double rowAt = 1 + 1 / 60.0;
        for (int k = 0; k < rows.Length; k++)
        {
            double press = rowAt + 2.4;
            float x0 = slotX[rows[k]], y0 = 320;
            list.Add((Frame(press), "down", new Vector2(x0, y0)));
            int n = (int)(holds[k] / 0.05);
            for (int i = 1; i <= n; i++)
            {
                float dx = (i / 2) % 2 == 0 ? 50 : -50;
                list.Add((Frame(press + i * 0.05), "move", new Vector2(x0 + dx, Math.Min(y0 + 80 * (float)(i * 0.05), 600))));
            }
            list.Add((Frame(press + holds[k] + 0.02), "up", new Vector2(x0, y0)));
            rowAt += 4.5 + holds[k];
        }
        return list.ToArray();
        static int Frame(double t) => (int)Math.Ceiling(t * 60 - 1e-6);
    }

    private static HeadlessHost NewStage()
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 1, DevelopmentBuild = false });
        GameScenes.RegisterAll();
        host.LoadScene(SceneNames.Stage);
        return host;
    }

    [IterationSetup(Target = nameof(WholeGame))]
    public void SetupGame()
    {
        script = Script();
        host = NewStage();
    }

    [Benchmark(Description = "one whole scripted game: 2460 frames from the stage's first frame")]
    public int WholeGame()
    {
        int next = 0;
        for (int f = 1; f <= GameFrames; f++)
        {
            while (next < script.Length && script[next].frame <= f)
            {
                var (_, type, p) = script[next++];
                if (type == "down") host.Mouse.Press(p.X, p.Y);
                else if (type == "move") host.Mouse.Move(p.X, p.Y);
                else host.Mouse.Release(p.X, p.Y);
            }
            host.Step();
        }
        return host.Runtime.FindComponentScore();
    }

    [IterationSetup(Target = nameof(QuietFrames))]
    public void SetupQuiet()
    {
        host = NewStage();
        host.Step(186); // 3.1 s: the first chick is rising, the start sign is up
    }

    [Benchmark(OperationsPerInvoke = QuietFrameCount, Description = "one frame of play in which nothing new starts")]
    public void QuietFrames() => host.Step(QuietFrameCount);

    [IterationCleanup]
    public void Cleanup() => host.Dispose();
}

internal static class ScoreReading
{
    /// <summary>The stage display's score, read as the result screen reads it.</summary>
    public static int FindComponentScore(this Runtime _) =>
        GameObject.Find(ObjectNames.CanvasGame)?.GetComponent<GameCanvasController>()?.tokuten ?? -1;
}
