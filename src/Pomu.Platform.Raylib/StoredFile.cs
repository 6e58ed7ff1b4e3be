namespace Pomu.Platform.Raylib;

/// <summary>
/// Where a stored file's text came from: <c>None</c>, neither the file nor its backup is there (a first run, nothing to
/// warn about); the <c>File</c>; its <c>Backup</c>; or <c>Nothing</c> was taken (the store starts empty).
/// </summary>
internal enum StoredSource { None, File, Backup, Nothing }

/// <summary>
/// What <see cref="StoredFile.Read"/> found: the text taken, and why the file's was not (its read's failure or the
/// reader's reason; none when it is missing). A file read but not taken is <c>Damaged</c> and moved aside (to none
/// where it could not be moved); <c>BackupDamaged</c>: the backup was read but not taken.
/// </summary>
internal readonly record struct StoredRead(StoredSource From, string? Text, string? Why, bool Damaged, string? MovedAside, bool BackupDamaged);

/// <summary>
/// The one way a stored file of the data folder is read: the file's text if the reader takes it; else a damaged file
/// is moved aside as <c>&lt;file&gt;.damaged-&lt;time&gt;</c> and the backup, if there is one, is tried. The
/// temporary files of saves killed midway are removed first (see <see cref="AtomicFile"/>).
/// </summary>
internal static class StoredFile
{
    /// <summary>
    /// Reads <paramref name="path"/>, else <paramref name="backupPath"/>; <paramref name="take"/> takes a text and gives
    /// null, or gives why it cannot.
    /// </summary>
    public static StoredRead Read(string path, string? backupPath, Func<string, string?> take)
    {
        AtomicFile.RemoveStaleTemporaries(path, backupPath);
        string? text = TryRead(path, out var why);
        if (text != null && (why = take(text)) == null) return new(StoredSource.File, text, null, false, null, false);
        if (text == null && why == null && (backupPath == null || !File.Exists(backupPath))) return new(StoredSource.None, null, null, false, null, false);
        string? movedAside = text != null ? MoveAside(path) : null;
        string? backup = backupPath != null ? TryRead(backupPath, out _) : null;
        if (backup != null && take(backup) == null) return new(StoredSource.Backup, backup, why, text != null, movedAside, false);
        return new(StoredSource.Nothing, null, why, text != null, movedAside, backup != null);
    }

    /// <summary>The file's text; null when it is missing, or when it cannot be read, with the <paramref name="failure"/>.</summary>
    public static string? TryRead(string path, out string? failure)
    {
        failure = null;
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { failure = ex.Message; return null; }
    }

    /// <summary>The name a damaged file of <paramref name="path"/> is kept under: <c>&lt;path&gt;.damaged-&lt;UTC time&gt;</c>.</summary>
    public static string DamagedName(string path) => path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'");

    /// <summary>Moves the file to its <see cref="DamagedName"/>; gives where, or null when it cannot be moved.</summary>
    private static string? MoveAside(string path)
    {
        var aside = DamagedName(path);
        try { File.Move(path, aside, overwrite: true); return aside; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
    }
}
