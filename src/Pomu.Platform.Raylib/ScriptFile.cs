using System.Text;

namespace Pomu.Platform.Raylib;

/// <summary>
/// How an input script is opened and read, trusting nothing about what its path names. Only a file that can be read
/// to its end is taken: a pipe (a FIFO nobody writes would wait for ever), a socket or a terminal is refused at once,
/// without waiting for a writer. Reading stops with <see cref="ScriptTooLargeException"/> at <see cref="MaxBytes"/> in
/// all or <see cref="MaxLineBytes"/> in one line, so an endless device such as /dev/zero is never read whole.
/// </summary>
public static class ScriptFile
{
    /// <summary>The most bytes a script may hold: hundreds of recorded games.</summary>
    public const long MaxBytes = 16L << 20;

    /// <summary>The most bytes a line may hold; an event's line takes well under a hundred.</summary>
    public const int MaxLineBytes = 4096;

    /// <summary>
    /// The file's lines as UTF-8 text (a byte-order mark dropped, a line ending at "\n"). Throws
    /// <see cref="IOException"/> for what is not a file to read, <see cref="ScriptTooLargeException"/> at a limit.
    /// </summary>
    public static IEnumerable<string> ReadLines(string file)
    {
        using var stream = Open(file);
        if (stream.Length > MaxBytes) throw TooLarge(file);
        var buffer = new byte[64 * 1024];
        var line = new MemoryStream();
        long total = 0;
        int number = 1;
        bool first = true;
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            total += n;
            if (total > MaxBytes) throw TooLarge(file);
            int from = 0;
            if (first && n >= 3 && buffer[0] == 0xEF && buffer[1] == 0xBB && buffer[2] == 0xBF) from = 3;
            first = false;
            while (from < n)
            {
                int end = Array.IndexOf(buffer, (byte)'\n', from, n - from);
                int upTo = end < 0 ? n : end;
                if (line.Length + (upTo - from) > MaxLineBytes)
                    throw new ScriptTooLargeException($"the input script {file} is refused: its line {number} is longer than {MaxLineBytes} bytes, far more than an event takes");
                line.Write(buffer, from, upTo - from);
                if (end < 0) break;
                yield return Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
                line.SetLength(0);
                number++;
                from = end + 1;
            }
        }
        if (line.Length > 0) yield return Encoding.UTF8.GetString(line.GetBuffer(), 0, (int)line.Length);
    }

    private static ScriptTooLargeException TooLarge(string file) =>
        new($"the input script {file} is refused: it holds more than {MaxBytes >> 20} MiB, more than hundreds of recorded games take");

    /// <summary>Opens the file without waiting for a writer, and refuses it unless it can be read from any place, as a file on a disk can.</summary>
    private static FileStream Open(string file)
    {
        var stream = OpenNow.ForReading(file) ?? new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is a pipe, a socket or a terminal, not a file on a disk");
        }
        return stream;
    }
}

/// <summary>An input script over a limit of <see cref="ScriptFile"/>: the message is one sentence for the user.</summary>
public sealed class ScriptTooLargeException(string message) : Exception(message);
