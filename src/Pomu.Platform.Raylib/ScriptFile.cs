using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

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
        new($"the input script {file} is refused: it holds more than {MaxBytes >> 20} MiB, far more than hours of play take");

    /// <summary>
    /// Opens the file for reading without waiting for a writer (a FIFO opened so answers at once), and refuses it
    /// unless it can be read from any place, as a file on a disk can.
    /// </summary>
    private static FileStream Open(string file)
    {
        FileStream? stream = null;
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                int fd = Native.open(file, OperatingSystem.IsMacOS() ? MacNonBlockCloseOnExec : LinuxNonBlockCloseOnExec);
                // Failures (no such file, no permission) are left to .NET's own open below, for its messages.
                if (fd >= 0) stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        }
        stream ??= new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is a pipe, a socket or a terminal, not a file on a disk");
        }
        return stream;
    }

    // O_RDONLY | O_NONBLOCK | O_CLOEXEC.
    private const int LinuxNonBlockCloseOnExec = 0x800 | 0x80000, MacNonBlockCloseOnExec = 0x4 | 0x1000000;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    }
}

/// <summary>An input script over a limit of <see cref="ScriptFile"/>: the message is one sentence for the user.</summary>
public sealed class ScriptTooLargeException(string message) : Exception(message);
