namespace Pomu.Platform.Raylib;

/// <summary>
/// One copy of the game per data folder: a run holds <c>pomunade.lock</c> in the data folder open without sharing
/// for as long as it runs. The operating system keeps the lock (on Unix .NET takes an exclusive advisory lock on the
/// file, on Windows the file's sharing mode refuses a second opening) and lets it go when the process ends, however
/// it ends, so a copy that was killed never blocks the next start. The file itself stays; what it holds (the
/// process's id) is for people only.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pomunade.lock";

    private readonly FileStream? file;

    private DataFolderLock(FileStream? file) { this.file = file; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>; none when another process holds it. A folder where the lock file
    /// cannot be made at all (read-only) gives a lock that holds nothing: nothing can be saved there either, so two
    /// copies cannot overwrite each other's files.
    /// </summary>
    public static DataFolderLock? TryTake(string folder)
    {
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            Directory.CreateDirectory(folder);
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (HeldByAnother(ex)) { return null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return new DataFolderLock(null); }
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException) { } // a full disk: the lock holds all the same
        return new DataFolderLock(stream);
    }

    /// <summary>The opening failed because another process holds the file: EWOULDBLOCK on Linux (11) and macOS (35), a sharing or lock violation on Windows.</summary>
    private static bool HeldByAnother(IOException ex) =>
        OperatingSystem.IsWindows() ? (ex.HResult & 0xFFFF) is 32 or 33 : ex.HResult is 11 or 35;

    public void Dispose() => file?.Dispose();
}
