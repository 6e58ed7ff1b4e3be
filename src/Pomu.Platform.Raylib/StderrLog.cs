namespace Pomu.Platform.Raylib;

/// <summary>The debug log: stderr, one line at a time, only in a development build.</summary>
public sealed class StderrLog : ILogSink
{
    private readonly bool enabled;
    public StderrLog(bool enabled) { this.enabled = enabled; }
    public void Write(string line)
    {
        if (enabled) Console.Error.WriteLine(line);
    }
}
