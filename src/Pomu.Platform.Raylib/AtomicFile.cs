using System.Runtime.InteropServices;
using System.Text;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Writes a file so that a reader sees either the old contents or the new, never a part: the new text goes to a
/// temporary file in the same folder and is flushed to disk; optionally the old file is kept as a backup (a second
/// name for it, made by a hard link and a rename, so nothing is copied or flushed); then the temporary file is renamed
/// over the old one and the folder is flushed so that both renames are on disk. Two flushes a save. Where the folder
/// cannot hold hard links the backup is a copy, flushed before it is renamed into place.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(text), backupPath);

    public static void WriteAllBytes(string path, byte[] bytes, string? backupPath = null)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // A name of its own, so two runs saving at once never write into the same temporary file.
        var temp = TemporaryName(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            SaveQueue.StepDone();
            if (backupPath != null && File.Exists(path))
            {
                // The file at `path` is always complete (it only ever arrives by rename), so it is the last good one.
                KeepAsBackup(path, backupPath);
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
        SaveQueue.StepDone();
    }

    private static string TemporaryName(string path) => $"{path}.tmp-{Environment.ProcessId}-{Guid.NewGuid():N}";

    /// <summary>
    /// Gives the complete file <paramref name="from"/> the second name <paramref name="to"/>, replacing what held that
    /// name: a hard link under a temporary name renamed over it. The file's data was flushed when it was written, and the
    /// renames are flushed with the folder after the save's own rename.
    /// </summary>
    private static void KeepAsBackup(string from, string to)
    {
        var tempBackup = TemporaryName(to);
        try
        {
            if (!HardLink(from, tempBackup))
            {
                File.Copy(from, tempBackup, overwrite: true);
                using (var fs = new FileStream(tempBackup, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) fs.Flush(flushToDisk: true);
                SaveQueue.StepDone();
            }
            File.Move(tempBackup, to, overwrite: true);
        }
        catch
        {
            DeleteQuietly(tempBackup);
            throw;
        }
    }

    /// <summary>Makes <paramref name="link"/> a second name of <paramref name="existing"/>; false where the system or the folder cannot.</summary>
    private static bool HardLink(string existing, string link)
    {
        try
        {
            return OperatingSystem.IsWindows() ? Native.CreateHardLinkW(link, existing, IntPtr.Zero) : Native.link(existing, link) == 0;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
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
        [DllImport("libc", SetLastError = true)] public static extern int link([MarshalAs(UnmanagedType.LPUTF8Str)] string existing, [MarshalAs(UnmanagedType.LPUTF8Str)] string link);
        [DllImport("kernel32", SetLastError = true, CharSet = CharSet.Unicode)]
        [return: MarshalAs(UnmanagedType.Bool)]
        public static extern bool CreateHardLinkW(string link, string existing, IntPtr security);
    }
}
