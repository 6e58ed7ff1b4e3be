using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Runtime;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The per-frame figures of <c>--bench-report</c> in the window. A frame is cut at the loop's top, the start of
/// drawing, the end of the game's drawing calls, the end of the graphics submission and the frame's end (swap, events,
/// the frame cap's wait). The game's own work is the first two parts less the time spent in the graphics driver
/// (<see cref="Renderer.DriverTicks"/>, counted as submission); a frame whose own work passes the goal also shows the
/// thread's CPU time over it (Linux). Histograms of a fixed number of bins (the longest of each exact) keep the
/// memory fixed.
/// Once a minute of frames a line gives the resident memory and the textures and sounds loaded, unloaded and alive.
/// </summary>
internal sealed class FrameReport
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    public const double OwnWorkGoalMs = 2.0;
    public const int FramesPerResourceLine = 3600;

    private sealed class Histogram(string name)
    {
        // BinsPerMs bins to a millisecond, Bins in all; a time past the last bin's start is counted in it.
        private const int BinsPerMs = 100, Bins = 200 * BinsPerMs;
        private readonly int[] bins = new int[Bins];
        public readonly string Name = name;
        public long Count;
        public double Longest;

        public void Add(double ms)
        {
            int b = Bin(ms);
            bins[b]++;
            Count++;
            if (ms > Longest) Longest = ms;
        }

        /// <summary>The upper edge of the bin holding the given fraction of the frames.</summary>
        public double Percentile(double p)
        {
            long want = Math.Max(1, (long)Math.Ceiling(Count * p)), seen = 0;
            for (int i = 0; i < Bins; i++)
            {
                seen += bins[i];
                if (seen >= want) return Math.Min((i + 1) / (double)BinsPerMs, Longest);
            }
            return Longest;
        }

        public int Above(double ms)
        {
            int n = 0;
            for (int i = Bin(ms); i < Bins; i++) n += bins[i];
            return n;
        }

        private static int Bin(double ms) => (int)Math.Clamp(ms * BinsPerMs, 0, Bins - 1);

        public string Line() => Count == 0 ? $"bench {Name} frames=0"
            : string.Create(Inv, $"bench {Name} frames={Count} median-ms={Percentile(0.5):0.00} p99-ms={Percentile(0.99):0.00} longest-ms={Longest:0.000}");
    }

    private readonly Histogram gameDt = new("frame-time"), loop = new("loop"), game = new("game-code"), draw = new("drawing"),
        submit = new("gl-submit"), end = new("swap-and-wait"), own = new("own-work"), audio = new("audio-update");
    private long audioAtTop, driverAtStepped, driverInDrawing;
    private double cpuAtTop, cpuAtDrawn;
    private ThreadUsage usageAtTop, usageAtDrawn;
    private TimeSpan jitAtTop, jitInFrame;
    private long jitMethodsAtTop, jitMethodsInFrame;
    private long top, stepped, drawn, submitted, lastTop;
    private long frames;
    private int overGoal;
    private readonly (long frame, double own, double game, double draw)[] worst = new (long, double, double, double)[5];

    /// <summary>
    /// Made before the first frame. The system calls are made once here, so that the cost of their first call is not
    /// counted in the first frames.
    /// </summary>
    public FrameReport()
    {
        _ = ThreadCpuMs();
        _ = ThreadUsage.Now();
    }

    private static double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;

    /// <summary>The audio backend's summed update time (stopwatch ticks), read at the top and the end of each frame.</summary>
    public Func<long>? AudioTicks { get; set; }

    /// <summary>The renderer's summed driver time (stopwatch ticks), read at the start and the end of drawing.</summary>
    public Func<long>? DriverTicks { get; set; }

    /// <summary>The loop's top, with the frame time the game is about to be given (seconds; 0 for the first frame).</summary>
    public void Top(float dt)
    {
        audioAtTop = AudioTicks?.Invoke() ?? 0;
        long now = Stopwatch.GetTimestamp();
        if (lastTop != 0) loop.Add(Ms(lastTop, now));
        if (frames > 0) gameDt.Add(dt * 1000.0);
        lastTop = top = now;
        cpuAtTop = ThreadCpuMs();
        usageAtTop = ThreadUsage.Now();
        jitAtTop = JitInfo.GetCompilationTime(currentThread: true);
        jitMethodsAtTop = JitInfo.GetCompiledMethodCount(currentThread: true);
    }

    public void Stepped()
    {
        stepped = Stopwatch.GetTimestamp();
        driverAtStepped = DriverTicks?.Invoke() ?? 0;
    }

    public void Drawn()
    {
        drawn = Stopwatch.GetTimestamp();
        driverInDrawing = (DriverTicks?.Invoke() ?? 0) - driverAtStepped;
        cpuAtDrawn = ThreadCpuMs();
        usageAtDrawn = ThreadUsage.Now();
        jitInFrame = JitInfo.GetCompilationTime(currentThread: true) - jitAtTop;
        jitMethodsInFrame = JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethodsAtTop;
    }

    /// <summary>
    /// The calling thread's page faults and context switches so far (getrusage of the thread, Linux), which tell a
    /// frame's wait apart: a voluntary switch is the thread waiting (a lock, the disk), an involuntary one the system
    /// giving its core to another thread, a major fault a page read from the disk. All 0 elsewhere.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ThreadUsage
    {
        public long UserSeconds, UserMicroseconds, SystemSeconds, SystemMicroseconds, MaxResident, SharedText, UnsharedData, UnsharedStack;
        public long MinorFaults, MajorFaults, Swaps, BlocksIn, BlocksOut, MessagesSent, MessagesReceived, Signals;
        public long VoluntarySwitches, InvoluntarySwitches;

        [DllImport("libc", EntryPoint = "getrusage")]
        private static extern int GetRUsage(int who, out ThreadUsage usage);

        public static ThreadUsage Now() => OperatingSystem.IsLinux() && GetRUsage(1, out var u) == 0 ? u : default;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The CPU time of the calling thread in ms (CLOCK_THREAD_CPUTIME_ID); NaN where there is none.</summary>
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }
    public void Submitted() => submitted = Stopwatch.GetTimestamp();

    /// <summary>
    /// The frame's end; every minute of frames, <paramref name="resources"/> gives the line to print. A frame whose
    /// own work passed the goal is printed on a line of its own, with the scene and the unscaled time.
    /// </summary>
    public void Ended(Func<string>? resources, Runtime? rt = null, int texturesLoaded = 0)
    {
        long now = Stopwatch.GetTimestamp();
        frames++;
        if (top == 0 || stepped < top) return;
        double driver = driverInDrawing * 1000.0 / Stopwatch.Frequency;
        double g = Ms(top, stepped), d = Ms(stepped, drawn) - driver, o = g + d;
        double a = Ms(audioAtTop, AudioTicks?.Invoke() ?? audioAtTop);
        game.Add(g);
        audio.Add(a);
        draw.Add(d);
        own.Add(o);
        submit.Add(driver + Ms(drawn, submitted));
        end.Add(Ms(submitted, now));
        if (o > OwnWorkGoalMs)
        {
            overGoal++;
            Console.WriteLine(string.Create(Inv, $"bench over-goal frame={frames} own-ms={o:0.000} game-code-ms={g:0.000} audio-ms={a:0.000} drawing-ms={d:0.000} driver-ms={driver:0.000} thread-cpu-ms={cpuAtDrawn - cpuAtTop:0.000} faults={usageAtDrawn.MinorFaults - usageAtTop.MinorFaults},{usageAtDrawn.MajorFaults - usageAtTop.MajorFaults} switches={usageAtDrawn.VoluntarySwitches - usageAtTop.VoluntarySwitches},{usageAtDrawn.InvoluntarySwitches - usageAtTop.InvoluntarySwitches} jit-ms={jitInFrame.TotalMilliseconds:0.000} jit-methods={jitMethodsInFrame} scene={rt?.ActiveSceneName} unscaled={rt?.UnscaledTime:0.000} collections={GC.CollectionCount(0)},{GC.CollectionCount(1)},{GC.CollectionCount(2)} textures-loaded={texturesLoaded}"));
        }
        int least = 0;
        for (int i = 1; i < worst.Length; i++) if (worst[i].own < worst[least].own) least = i;
        if (o > worst[least].own) worst[least] = (frames, o, g, d);
        if (resources != null && frames % FramesPerResourceLine == 0) Console.WriteLine(resources());
    }

    public IEnumerable<string> Lines()
    {
        foreach (var h in new[] { gameDt, loop, game, audio, draw, submit, end, own }) yield return h.Line();
        yield return string.Create(Inv, $"bench own-work-over-{OwnWorkGoalMs:0.#}ms frames={overGoal} of {own.Count}");
        foreach (var w in worst.Where(w => w.frame > 0).OrderByDescending(w => w.own))
            yield return string.Create(Inv, $"bench longest-own-work frame={w.frame} own-ms={w.own:0.000} game-code-ms={w.game:0.000} drawing-ms={w.draw:0.000}");
    }

    /// <summary>The resident memory of this process in KiB (from /proc; -1 where there is none).</summary>
    public static long ResidentKiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), Inv);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException) { }
        return -1;
    }
}
