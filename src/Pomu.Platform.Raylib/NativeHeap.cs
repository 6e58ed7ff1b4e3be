using System.Runtime.InteropServices;

namespace Pomu.Platform.Raylib;

/// <summary>
/// The C library's heap, told once at start to give large blocks back to the system when they are freed. glibc
/// serves blocks above a threshold (128 KiB at first) from their own mappings, but raises the threshold to the size
/// of each such block freed, up to 32 MiB; after the first pictures are decoded and freed, every later picture,
/// mipmap chain and (under a software renderer) texture comes from the heap's arenas, which keep the memory once it
/// is freed. Fixing the threshold keeps those blocks in mappings of their own: the peak is lower and a picture freed
/// is memory returned. Elsewhere than glibc nothing is done.
/// </summary>
internal static class NativeHeap
{
    private const int M_MMAP_THRESHOLD = -3;
    private const int Threshold = 256 * 1024;

    public static void KeepLargeBlocksSeparate()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { mallopt(M_MMAP_THRESHOLD, Threshold); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { } // a C library without mallopt (musl)
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int mallopt(int param, int value);
}
