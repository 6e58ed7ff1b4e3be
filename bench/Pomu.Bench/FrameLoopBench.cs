using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pomu.Platform;

namespace Pomu.Bench;

/// <summary>
/// One frame of a busy scene on the headless host: 200 objects with a frame handler each, 50 running tweens,
/// 20 timed sequences and 20 pending timed calls. Nothing new starts in the measured frames, so they must not allocate.
/// Goal: 20,000 frames per second or more on one core (50 µs per frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameLoopBench
{
    public const int FramesPerInvoke = 1000;

    private HeadlessHost host = null!;

    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update()
        {
            Angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = Angle;
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
        public void Later() => Ticks += 100;

        public IEnumerator Pulse(float period)
        {
            while (true)
            {
                Ticks++;
                yield return Wait.Seconds(period);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HeadlessOptions { ResourcesRoot = Path.GetTempPath(), DevelopmentBuild = false });
        host.Runtime.RegisterScene("bench", () =>
        {
            var root = new GameObject("root");
            for (int i = 0; i < 200; i++)
            {
                var go = new GameObject("obj" + i);
                go.Transform.SetParent(root.Transform);
                go.AddComponent<Spinner>();
            }
        });
        host.LoadScene("bench");
        host.Step();
        var tickerObj = new GameObject("ticker");
        var ticker = tickerObj.AddComponent<Ticker>();
        int n = 0;
        foreach (var go in GameObject.AllLive.ToList())
        {
            if (!go.Name.StartsWith("obj")) continue;
            if (n < 50)
                Tweens.MoveTo(go, new Vector3(5, 3, 0), 2f + n * 0.01f, new TweenOptions { Loop = LoopKind.PingPong, Ease = Ease.EaseOutBack });
            n++;
        }
        for (int i = 0; i < 20; i++)
        {
            // Sequences that keep resuming (a fifth of a second or so) and calls that stay pending for the whole run.
            ticker.StartCoroutine(ticker.Pulse(0.2f + i * 0.01f));
            ticker.Invoke(ticker.Later, 1e6f + i);
        }
        host.Step(120); // warm every path, including resumed sequences and tween legs
    }

    [Benchmark(OperationsPerInvoke = FramesPerInvoke, Description = "one frame: 200 handlers, 50 tweens, 20 sequences, 20 timed calls")]
    public void Frame() => host.Step(FramesPerInvoke);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
