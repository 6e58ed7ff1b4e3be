using System.Runtime.InteropServices;
using System.Text;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Writes a file so that a reader sees either the old contents or the new, never a part: the new text goes to a
/// temporary file in the same folder, is flushed to disk, optionally the old file is kept as a backup, then the
/// temporary file is renamed over the old one and the folder is flushed so that the rename itself is on disk.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, string? backupPath = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // A name of its own, so two runs saving at once never write into the same temporary file.
        var temp = $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        var bytes = Encoding.UTF8.GetBytes(text);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (backupPath != null && File.Exists(path))
            {
                // The file at `path` is always complete (it only ever arrives by rename), so it is the last good one.
                CopyDurably(path, backupPath);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // A failed write, flush or rename leaves no temporary file behind; the caller sees the failure.
            DeleteQuietly(temp);
            throw;
        }
        FlushFolder(folder);
    }

    private static void CopyDurably(string from, string to)
    {
        var tempBackup = $"{to}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";
        try
        {
            File.Copy(from, tempBackup, overwrite: true);
            using (var fs = new FileStream(tempBackup, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(flushToDisk: true);
            File.Move(tempBackup, to, overwrite: true);
        }
        catch
        {
            DeleteQuietly(tempBackup);
            throw;
        }
    }

    private static void DeleteQuietly(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Flushes a folder's entries (a rename) to disk; nothing on systems without folder handles.</summary>
    public static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            int fd = Native.open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Native.fsync(fd);
            Native.close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)] public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
        [DllImport("libc", SetLastError = true)] public static extern int fsync(int fd);
        [DllImport("libc", SetLastError = true)] public static extern int close(int fd);
    }
}
