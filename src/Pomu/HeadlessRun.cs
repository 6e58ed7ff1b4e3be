using Pomu.Platform;
using Pomu.Platform.Raylib;

namespace Pomu;

/// <summary>
/// <c>--headless</c>: the same game on the headless host, no window, no audio device, fixed 1/60 s frames as fast as
/// the CPU allows; preferences in the data folder as on the desktop; the trace and the input script as in a window.
/// It takes the desktop's options: screenshots and fullscreen need a window and are refused by the command line
/// before it gets here; the frame cap and the start-up work (`Prepare`) do not apply.
/// </summary>
internal static class HeadlessRun
{
    public static void Run(DesktopOptions s, Func<Runtime, string> setup)
    {
        var script = s.InputFile != null ? DesktopHost.LoadScript(s.InputFile) : null;
        WriterTrace? trace = null;
        var host = new HeadlessHost(new HeadlessOptions
        {
            ScreenWidth = s.Width,
            ScreenHeight = s.Height,
            ResourcesRoot = s.ResourcesRoot,
            Seed = s.Seed,
            Language = s.Language,
            DevelopmentBuild = s.Development,
            FailOnFault = false,
            FaultsToStderr = true,
            Prefs = new FilePreferenceStore(s.DataPath),
            DataPath = s.DataPath,
        });
        try
        {
            host.LogSink.EchoToStderr = s.Development;
            if (s.TraceFile != null)
            {
                trace = DesktopHost.OpenTrace(s.TraceFile, () => host.Runtime.GameTime);
                host.Runtime.Trace = trace;
            }
            if (script != null) script.Trace = host.Runtime.Trace;
            var scene = setup(host.Runtime);
            host.Runtime.Trace?.Write("start", ("mode", "headless"), ("scene", scene), ("width", s.Width), ("height", s.Height),
                ("language", s.Language), ("seed", s.Seed), ("audio", false), ("data", s.DataPath), ("version", s.Version));
            host.LoadScene(scene);
            string reason = "quit-requested";
            while (true)
            {
                if (host.Device.QuitRequested) { reason = "quit-requested"; break; }
                if (DesktopHost.StopRequested) { reason = "interrupted"; break; }
                if (s.Seconds is double limit && host.UnscaledTime + 1e-9 >= limit) { reason = "seconds"; break; }
                script?.Apply(host.Runtime.Input, host.UnscaledTime + host.Options.FrameTime, s.Width, s.Height);
                host.Step();
            }
            host.Runtime.Trace?.Write("quit", ("reason", reason), ("frames", host.Runtime.FrameCount), ("unscaled", host.UnscaledTime));
        }
        finally
        {
            host.Dispose();
            trace?.Dispose();
        }
    }
}
