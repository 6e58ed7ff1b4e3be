using System.Diagnostics;

namespace Pomu.Platform.Raylib;

/// <summary>
/// In a window, a replay's recorded frames are shown each for its recorded time, so the game plays at the speed it
/// was played: each frame waits until the recorded times since the replay began have passed (a frame that comes late
/// waits for none, and the next ones catch up, up to a quarter of a second). Headless runs wait for nothing.
/// </summary>
internal sealed class ReplayPacing
{
    private bool on;
    private long start;
    private double recordedSum;

    public void Frame(IFrontEnd front, bool played, float recorded)
    {
        if (played != on)
        {
            on = played;
            front.PacedByHost(on);
            start = Stopwatch.GetTimestamp();
            recordedSum = 0;
        }
        if (!on || !front.HasWindow) return;
        recordedSum += Math.Min(recorded, Time.MaxFrameTime);
        while (true)
        {
            double ahead = recordedSum - Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Far behind (the window was held up): that time is not made up in a rush; the time line starts again.
            if (ahead < -0.25) { start = Stopwatch.GetTimestamp(); recordedSum = 0; return; }
            if (ahead <= 0) return;
            Thread.Sleep(ahead > 0.002 ? TimeSpan.FromSeconds(ahead - 0.001) : TimeSpan.Zero);
        }
    }
}
