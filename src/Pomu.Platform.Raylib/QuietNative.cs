using System.Runtime.InteropServices;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Runs a native call with the process's stderr pointed at /dev/null, so the sound system's own chatter (ALSA and
/// PulseAudio print straight to file descriptor 2 when no device exists) does not reach the user; the host then
/// says what matters in one line. Elsewhere than Linux and macOS the call simply runs. Another thread's native
/// writes to stderr during the call are silenced too: the host runs it while no other work is under way.
/// </summary>
internal static class QuietNative
{
    public static T Run<T>(Func<T> call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())) return call();
        // .NET's Console.Error writes to its own duplicate of fd 2, made when it is first used: made inside the
        // quiet window it would be a duplicate of /dev/null and every later warning would be lost. Made here, it
        // keeps the real stderr, also for a managed write from another thread during the window.
        Console.Error.Flush();
        int saved = -1, devNull = -1;
        try
        {
            saved = dup(2);
            devNull = open("/dev/null", 1 /* O_WRONLY */);
            if (saved < 0 || devNull < 0) return call();
            dup2(devNull, 2);
            return call();
        }
        catch (DllNotFoundException) { return call(); }
        catch (EntryPointNotFoundException) { return call(); }
        finally
        {
            if (saved >= 0) { dup2(saved, 2); close(saved); }
            if (devNull >= 0) close(devNull);
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
