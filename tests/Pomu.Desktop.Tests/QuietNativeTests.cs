using System.Reflection;
using System.Runtime.InteropServices;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>The test below points this process's fd 2 elsewhere for a moment: no other test may run meanwhile.</summary>
[CollectionDefinition(nameof(StderrCollection), DisableParallelization = true)]
public sealed class StderrCollection { }

/// <summary>Silencing native stderr while the audio device opens must not silence the game's own warnings.</summary>
[Collection(nameof(StderrCollection))]
public class QuietNativeTests
{
    [LinuxFact]
    public void Warnings_written_during_and_after_the_quiet_call_reach_stderr_even_when_it_is_the_first_use_of_Console_Error()
    {
        // Console.Error is made on first use; this test makes it "not used yet" again, with fd 2 pointing at a file.
        var field = typeof(Console).GetField("s_error", BindingFlags.NonPublic | BindingFlags.Static);
        Assert.True(field != null, "this .NET keeps Console.Error elsewhere than Console.s_error; the test needs updating");
        using var dir = new TempDir();
        var file = dir.File("stderr.txt");
        File.WriteAllText(file, "");
        var original = (TextWriter?)field.GetValue(null);
        original?.Flush();
        int saved = dup(2), fd = open(file, 1 /* O_WRONLY */);
        Assert.True(saved >= 0 && fd >= 0, "cannot duplicate fd 2 or open the file");
        try
        {
            Assert.True(dup2(fd, 2) >= 0);
            field.SetValue(null, null);

            int answer = QuietNative.Run(() =>
            {
                Console.Error.WriteLine("during"); // as another thread's warning would, while the device opens
                return 42;
            });
            Console.Error.WriteLine("after");
            Console.Error.Flush();

            Assert.Equal(42, answer);
            Assert.Equal(["during", "after"], File.ReadAllLines(file));
        }
        finally
        {
            Console.Error.Flush();
            field.SetValue(null, original);
            dup2(saved, 2);
            close(saved);
            close(fd);
        }
    }

    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
}
