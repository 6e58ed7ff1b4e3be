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

    /// <summary>How long a save may take at most: a temporary file older than this belongs to no save under way.</summary>
    public static readonly TimeSpan LongestSave = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Removes the temporary files that saves of <paramref name="path"/> (and of its backup) left behind when their
    /// process was killed: those of a process that is no longer running, and those older than
    /// <see cref="LongestSave"/>. A save under way in another run keeps its file. Returns how many were removed.
    /// </summary>
    public static int RemoveStaleTemporaries(string path, string? backupPath = null)
    {
        int removed = 0;
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        string[] candidates;
        try { candidates = Directory.GetFiles(folder, Path.GetFileName(path) + "*.tmp-*"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return 0; }
        var prefixes = new[] { Path.GetFileName(path) + ".tmp-", backupPath == null ? null : Path.GetFileName(backupPath) + ".tmp-" };
        foreach (var file in candidates)
        {
            var name = Path.GetFileName(file);
            var prefix = prefixes.FirstOrDefault(p => p != null && name.StartsWith(p, StringComparison.Ordinal));
            if (prefix == null) continue;
            var rest = name.AsSpan(prefix.Length);
            int dash = rest.IndexOf('-');
            if (dash <= 0 || !int.TryParse(rest[..dash], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid)) continue;
            bool stale;
            try { stale = !IsRunning(pid) || DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > LongestSave; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            if (!stale) continue;
            DeleteQuietly(file);
            if (!File.Exists(file)) removed++;
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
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
