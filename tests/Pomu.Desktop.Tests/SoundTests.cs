/*
 * Runs the real executable against a private PulseAudio server and judges its sound by the samples
 * a recorder takes from the sink. The attribute skips the test where a display, Linux or one of
 * the tools is missing. The order matters: the server must answer before the recorder starts, the
 * recorder must run before the game plays, and it must have ended before its file is read. The
 * server, the tools and both game runs share one environment, which is how they meet at the same
 * server.
 */
using System.Diagnostics;

namespace Pomu.Desktop.Tests;

/// <summary>A fact that needs a display and a PulseAudio server made for the test (pulseaudio, pactl and parec installed).</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        // The first need that is not met gives the reason. Display.Missing is null outside Linux,
        // so the platform has its own check, made before OnPath splits PATH on the colon.
        if (Display.Missing is string why) Skip = why;
        else if (!OperatingSystem.IsLinux()) Skip = "Linux only";
        else if (new[] { "pulseaudio", "pactl", "parec" }.FirstOrDefault(t => !OnPath(t)) is string tool)
            Skip = $"{tool} is not installed (apt-get install pulseaudio pulseaudio-utils) to hear the game through a null sink";
    }

    internal static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>The game heard for real: a private PulseAudio server with a null sink, recorded while the game plays.</summary>
public class SoundTests
{
    [SoundFact]
    public void With_a_sound_server_the_game_is_heard_and_says_nothing()
    {
        using var dir = new TempDir();
        var runtimeDir = dir.File("xdg");
        Directory.CreateDirectory(runtimeDir);
        // The server puts its socket under this runtime folder and clients look for it there. A
        // null value removes the variable, so an inherited PULSE_SERVER cannot lead the game to
        // another server.
        var env = new Dictionary<string, string?> { ["XDG_RUNTIME_DIR"] = runtimeDir, ["PULSE_SERVER"] = null };

        using var server = Start("pulseaudio", ["--daemonize=no", "--exit-idle-time=-1", "--disallow-exit", "-n",
            "--load=module-native-protocol-unix", "--load=module-null-sink sink_name=pomutest", "--log-target=stderr"], env);
        Process? recorder = null;
        try
        {
            var ready = DateTime.UtcNow.AddSeconds(15);
            // pactl fails until the server accepts connections, so this loop is both the wait for
            // readiness and the step that sends the game's default output to the null sink.
            while (RunTool("pactl", ["set-default-sink", "pomutest"], env) != 0)
            {
                Assert.True(DateTime.UtcNow < ready, "the test's PulseAudio server did not start");
                Thread.Sleep(100);
            }
            var raw = dir.File("heard.raw");
            recorder = Start("parec", ["-d", "pomutest.monitor", "--raw", "--format=s16le", "--channels=1", "--rate=22050", raw], env);
            // Gives parec time to connect, as it reports nothing the test could wait for.
            Thread.Sleep(300);

            var input = dir.File("click.jsonl");
            File.WriteAllLines(input, ["{\"t\":1.0,\"type\":\"down\",\"x\":0.5,\"y\":0.128}", "{\"t\":1.1,\"type\":\"up\",\"x\":0.5,\"y\":0.128}"]);
            var trace = dir.File("trace.jsonl");
            var r = Pomunade.Run(["--scene", "demo", "--seconds", "2.5", "--input", input, "--trace", trace, "--data-dir", dir.File("data")], env);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Equal("", r.Stderr.Trim());
            var lines = TraceFile.Read(trace);
            Assert.True(lines[0].GetProperty("audio").GetBoolean(), "the game found no audio device");
            Assert.Contains(lines, l => l.Str("event") == "sound" && l.Str("clip") == "Sounds/SE/chime1");

            // The game's effects are all decoded behind the first screen, with its pictures, so no first play
            // decodes one in a drawn frame.
            var gameTrace = dir.File("game.jsonl");
            r = Pomunade.Run(["--seconds", "2.5", "--trace", gameTrace, "--data-dir", dir.File("data2")], env);
            Assert.True(r.ExitCode == 0, r.ToString());
            var holds = TraceFile.Read(gameTrace).Where(l => l.Str("event") == "pictures").ToList();
            // Exactly one such event may occur, from the first screen, which also makes holds[0]
            // below valid.
            Assert.Equal(["Title_Logo"], holds.Select(l => l.Str("scene")));
            int effects = Directory.GetFiles(Path.Combine(Pomunade.RepoRoot, "resources", "Sounds", "SE"), "*.wav", SearchOption.AllDirectories).Length;
            Assert.Equal(effects, holds[0].Num("soundsDecoded"));

            // Lets the last audio reach the recorder before it is killed.
            Thread.Sleep(300);
            recorder.Kill();
            recorder.WaitForExit();
            var bytes = File.ReadAllBytes(raw);
            int peak = 0;
            // Samples are two bytes each; the bound ignores an odd last byte, as the kill can cut
            // a sample in half. The cast to int matters because Math.Abs on the short -32768 would
            // throw.
            for (int i = 0; i + 1 < bytes.Length; i += 2) peak = Math.Max(peak, Math.Abs((int)BitConverter.ToInt16(bytes, i)));
            // One second is 22050 samples or 44100 bytes, so this asks for more than half a
            // second.
            Assert.True(bytes.Length > 22050, $"only {bytes.Length} bytes were recorded");
            Assert.True(peak > 3000, $"the loudest sample was {peak} of 32767: nothing was heard");
        }
        finally
        {
            // After a failed assertion the recorder may still run, or be null if the server never
            // answered.
            if (recorder is { HasExited: false }) recorder.Kill();
            recorder?.Dispose();
            // Disposing a Process does not end it, so the server is killed here, before the
            // temporary folder it uses is deleted.
            if (!server.HasExited) server.Kill();
            server.WaitForExit();
        }
    }

    private static Process Start(string tool, string[] args, Dictionary<string, string?> env)
    {
        var psi = new ProcessStartInfo(tool) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env) { if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v; }
        var p = Process.Start(psi)!;
        // The output is read and dropped: left unread, a full pipe would block a child that runs
        // as long as the server does.
        p.ErrorDataReceived += (_, _) => { };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return p;
    }

    private static int RunTool(string tool, string[] args, Dictionary<string, string?> env)
    {
        using var p = Start(tool, args, env);
        p.WaitForExit();
        return p.ExitCode;
    }
}
