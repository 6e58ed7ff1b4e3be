using System.Diagnostics;
using System.IO.Compression;
using System.Buffers.Binary;
using System.Text;

namespace Pomu.Desktop.Tests;

/// <summary>
/// A fact that needs a display. Without one the test is skipped and says why (xunit 2 has no skip from inside a
/// test, so the check runs when the attribute is made). CI runs the tests under <c>xvfb-run -a</c>.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute() { if (Display.Missing is string why) Skip = why; }
}

public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute() { if (Display.Missing is string why) Skip = why; }
}

/// <summary>A fact about Linux-only behaviour (environment variables, X displays).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute() { if (!OperatingSystem.IsLinux()) Skip = "Linux only"; }
}

public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute() { if (!OperatingSystem.IsLinux()) Skip = "Linux only"; }
}

/// <summary>A fact that opens a window in the test's own process and reads the C library's heap figures (glibc).</summary>
public sealed class LinuxDisplayFactAttribute : FactAttribute
{
    public LinuxDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only (the C library's heap figures)";
        else if (Display.Missing is string why) Skip = why;
    }
}

public static class Display
{
    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Missing { get; } = Check();

    private static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (run the tests under xvfb-run -a to include the desktop tests)";
        // A local X display ":N" answers on /tmp/.X11-unix/XN.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
                return $"no display: DISPLAY={display} but no X server listens on /tmp/.X11-unix/X{number}";
        }
        return null;
    }
}

public sealed record RunResult(int ExitCode, string Stdout, string Stderr)
{
    public string[] StderrLines => Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    public override string ToString() => $"exit {ExitCode}\nstdout: {Stdout}\nstderr: {Stderr}";
}

/// <summary>Starts the built executable.</summary>
public static class Pomunade
{
    public static string RepoRoot { get; } = FindRoot();

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Pomu.slnx"))) return d.FullName;
        throw new InvalidOperationException("The repository root (Pomu.slnx) is not above the test assembly.");
    }

    /// <summary>The executable's folder: the same configuration as the tests (Debug or Release).</summary>
    public static string BinFolder
    {
        get
        {
            var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(RepoRoot, "src", "Pomu", "bin", config, "net10.0");
        }
    }

    /// <summary>Runs the executable; <paramref name="runtimeConfig"/> replaces its runtime settings file for the run.</summary>
    public static RunResult Run(IEnumerable<string> args, IDictionary<string, string?>? env = null, TimeSpan? timeout = null, Action<Process>? whileRunning = null,
        string? runtimeConfig = null)
    {
        var dll = Path.Combine(BinFolder, "pomunade.dll");
        Assert.True(File.Exists(dll), $"the executable is not built at {dll}");
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (runtimeConfig != null)
        {
            psi.ArgumentList.Add("exec");
            psi.ArgumentList.Add("--runtimeconfig");
            psi.ArgumentList.Add(runtimeConfig);
        }
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
            {
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
            }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.Drain();
        var stderr = p.StandardError.Drain();
        whileRunning?.Invoke(p);
        if (!p.WaitForExit(timeout ?? TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"pomunade {string.Join(' ', args)} did not end in time; stderr so far: {(stderr.IsCompleted ? stderr.Result : "")}");
        }
        p.WaitForExit();
        return new RunResult(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The dotnet host that runs the tests, which starts the executable's pomunade.dll.</summary>
    public static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root))
        {
            var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (File.Exists(candidate)) return candidate;
        }
        return "dotnet";
    }
}

/// <summary>A folder under the temporary folder, removed at the end.</summary>
/// <summary>Reading a child's output.</summary>
public static class OutputDrain
{
    /// <summary>
    /// Reads the stream to its end on a thread of its own. A child that writes more than the pipe holds waits until it
    /// is read; read from the thread pool, which the tests running beside it can keep busy, its writes (and so its
    /// frames) would stall.
    /// </summary>
    public static Task<string> Drain(this StreamReader reader) =>
        Task.Factory.StartNew(reader.ReadToEnd, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
}

public sealed class TempDir : IDisposable
{
    public TempDir() { Path = Directory.CreateTempSubdirectory("pomu-test-").FullName; }
    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }
}

/// <summary>A small PNG reader (8-bit grey, RGB, grey+alpha and RGBA, non-interlaced) for checking screenshots.</summary>
public sealed class Png
{
    public int Width { get; private init; }
    public int Height { get; private init; }
    private byte[] rgba = [];

    /// <summary>The pixel at x, y counted from the top-left corner, as (r, g, b, a).</summary>
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    public static Png Read(string file)
    {
        var b = System.IO.File.ReadAllBytes(file);
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (b.Length < 8 || !b.AsSpan(0, 8).SequenceEqual(sig)) throw new InvalidDataException($"{file} is not a PNG");
        int pos = 8, w = 0, h = 0, depth = 0, type = 0, interlace = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= b.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(pos));
            var kind = Encoding.ASCII.GetString(b, pos + 4, 4);
            var data = b.AsSpan(pos + 8, len);
            if (kind == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data); h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                depth = data[8]; type = data[9]; interlace = data[12];
            }
            else if (kind == "IDAT") idat.Write(data);
            else if (kind == "IEND") break;
            pos += 12 + len;
        }
        if (depth != 8 || interlace != 0) throw new InvalidDataException($"{file}: only 8-bit non-interlaced PNGs are read here");
        int channels = type switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"{file}: colour type {type} is not read here") };
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var outp = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int filter = src[y * (stride + 1)];
            Array.Copy(src, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, up = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int add = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => up,
                    3 => (a + up) / 2,
                    4 => Paeth(a, up, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                cur[i] = (byte)(cur[i] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4, s = x * channels;
                switch (channels)
                {
                    case 1: outp[o] = outp[o + 1] = outp[o + 2] = cur[s]; outp[o + 3] = 255; break;
                    case 2: outp[o] = outp[o + 1] = outp[o + 2] = cur[s]; outp[o + 3] = cur[s + 1]; break;
                    case 3: outp[o] = cur[s]; outp[o + 1] = cur[s + 1]; outp[o + 2] = cur[s + 2]; outp[o + 3] = 255; break;
                    default: outp[o] = cur[s]; outp[o + 1] = cur[s + 1]; outp[o + 2] = cur[s + 2]; outp[o + 3] = cur[s + 3]; break;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new Png { Width = w, Height = h, rgba = outp };
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}

/// <summary>Reading trace files.</summary>
public static class TraceFile
{
    public static List<System.Text.Json.JsonElement> Read(string file) =>
        System.IO.File.ReadAllLines(file).Where(l => l.Length > 0)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>The whole lines of a trace a running game is still writing (none while the file is not there yet).</summary>
    public static List<System.Text.Json.JsonElement> SoFar(string file)
    {
        var list = new List<System.Text.Json.JsonElement>();
        if (!System.IO.File.Exists(file)) return list;
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is string line)
        {
            try { list.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.Clone()); }
            catch (System.Text.Json.JsonException) { break; } // the line being written
        }
        return list;
    }

    /// <summary>The first line of the running game's trace that <paramref name="what"/> accepts; fails once the game ends or the time is up.</summary>
    public static System.Text.Json.JsonElement WaitFor(Process game, string file, Func<System.Text.Json.JsonElement, bool> what, double seconds = 30)
    {
        for (var until = DateTime.UtcNow.AddSeconds(seconds); DateTime.UtcNow < until && !game.HasExited; Thread.Sleep(50))
            foreach (var line in SoFar(file)) if (what(line)) return line;
        Assert.Fail("the trace never showed what the test waits for: " + string.Join('\n', SoFar(file).TakeLast(8)));
        return default;
    }

    public static string Str(this System.Text.Json.JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.String ? v.GetString()! : "";

    public static double Num(this System.Text.Json.JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == System.Text.Json.JsonValueKind.Number ? v.GetDouble() : double.NaN;
}
