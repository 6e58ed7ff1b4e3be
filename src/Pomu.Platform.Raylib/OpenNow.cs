using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Opens of paths from the command line that never wait. Opening a FIFO waits until its other end is opened too, in a
/// call no signal interrupts (SIGTERM is taken to end the run at its next frame, which never comes): opened here, a
/// FIFO nobody reads or writes answers at once. Where the system has no FIFOs (Windows) the usual opens are used.
/// </summary>
internal static class OpenNow
{
    /// <summary>
    /// The file opened for reading without waiting for a writer, or null when the system's open failed (left to .NET's
    /// own open, for its messages).
    /// </summary>
    public static FileStream? ForReading(string file)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            int fd = Native.open(file, ReadOnly | NonBlock | CloseOnExec);
            return fd < 0 ? null : new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Read, bufferSize: 0);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>
    /// A FIFO at the path, opened for writing without waiting for a reader (its writes then wait for the reader, as
    /// they would had the open waited); <see cref="IOException"/> when nobody reads it; null for anything else (a
    /// file, a device, no such path), which .NET's own open takes. Linux only: elsewhere null.
    /// </summary>
    public static FileStream? PipeForWriting(string file)
    {
        // Taking the blocking back needs fcntl, whose third argument is variadic: left to Linux, where that is safe to call.
        if (!OperatingSystem.IsLinux() || !File.Exists(file)) return null;
        try
        {
            int fd = Native.open(file, WriteOnly | NonBlock | CloseOnExec);
            if (fd < 0) return Marshal.GetLastPInvokeError() == NoReader ? throw new IOException("it is a pipe that nobody reads") : null;
            var stream = new FileStream(new SafeFileHandle(fd, ownsHandle: true), FileAccess.Write, bufferSize: 0);
            if (stream.CanSeek)
            {
                stream.Dispose();
                return null;
            }
            int flags = Native.fcntl(fd, GetFlags, 0);
            if (flags >= 0) Native.fcntl(fd, SetFlags, flags & ~NonBlock);
            return stream;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private const int ReadOnly = 0, WriteOnly = 1, NoReader = 6 /* ENXIO */, GetFlags = 3, SetFlags = 4;
    private static int NonBlock => OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    private static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fcntl(int fd, int command, int argument);
    }
}
