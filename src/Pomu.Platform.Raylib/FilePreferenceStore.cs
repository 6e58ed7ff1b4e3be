namespace Pomu.Platform.Raylib;

/// <summary>
/// The desktop preference store: <c>&lt;data&gt;/prefs.json</c> as <c>{"int":{},"float":{},"string":{}}</c>.
/// Saving is atomic (see <see cref="AtomicFile"/>) and keeps the previous good file as <c>prefs.json.bak</c>.
/// At load a damaged file is moved aside as <c>prefs.json.damaged-&lt;time&gt;</c>, then the backup is tried, and
/// only then does the store start empty; either way with one warning line. Temporary files of saves killed midway
/// are removed at load. A value the game cannot read (<see cref="MemoryPreferenceStore.RestoreString"/>) is taken
/// from the backup as it was at load, the file as it was loaded is kept as <c>prefs.json.damaged-&lt;time&gt;</c>, and
/// the run's saves leave the backup as it is: a file holding a damaged value never replaces the last good one.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Action<string> warn;

    public FilePreferenceStore(string folder, Action<string>? warn = null)
    {
        // A run may set values every frame: keeping a list of every write would only grow.
        RecordWrites = false;
        Folder = folder;
        this.warn = warn ?? (line => Console.Error.WriteLine(line));
        Load();
    }

    public string Folder { get; }
    public string FilePath => Path.Combine(Folder, FileName);
    public string BackupPath => FilePath + ".bak";

    /// <summary>Where a damaged file was moved at load, or null.</summary>
    public string? MovedAside { get; private set; }

    private void Load()
    {
        var read = StoredFile.Read(FilePath, BackupPath, text => TryLoadJson(text) ? null : "not a preference file");
        MovedAside = read.MovedAside;
        switch (read.From)
        {
            case StoredSource.None: return;
            case StoredSource.File:
                fileCurrent = true;
                loadedText = read.Text;
                // Read now, as it is before any save of this run replaces it: where a value of the file is damaged, the
                // backup's is taken.
                var kept = new MemoryPreferenceStore { RecordWrites = false };
                if (StoredFile.TryRead(BackupPath, out _) is string backupText && kept.TryLoadJson(backupText)) Backup = kept;
                return;
        }
        string what = read.Damaged ? $"{FilePath} is damaged" + (MovedAside != null ? $" (moved to {Path.GetFileName(MovedAside)})" : "")
            : read.Why != null ? $"{FilePath} cannot be read ({read.Why})" : $"{FilePath} is missing";
        if (read.From == StoredSource.Backup)
        {
            loadedText = read.Text;
            warn($"warning: {what}; the preferences were restored from {Path.GetFileName(BackupPath)}.");
            return;
        }
        DeleteAll();
        warn($"warning: {what} and no good backup exists; starting with empty preferences.");
    }

    /// <summary>The text the values were loaded from (the file's, or the backup's), kept aside when a value of it is damaged.</summary>
    private string? loadedText;
    /// <summary>
    /// The game found a value of the loaded file damaged: for the rest of the run the saves leave the backup as it is
    /// (the last good file from before the run), since a file on disk may still hold that value.
    /// </summary>
    private volatile bool damageFound;
    private string? keptAside;

    protected override void Damaged(string key, bool restored)
    {
        damageFound = true;
        if (keptAside == null && loadedText != null)
        {
            // Written off the game's thread like the saves (before any save asked after this), from the text loaded.
            var aside = keptAside = StoredFile.DamagedName(FilePath);
            var text = loadedText;
            void Keep()
            {
                try { AtomicFile.WriteAllText(aside, text); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    warn($"warning: the preferences as they were cannot be kept as {aside} ({ex.Message}).");
                }
            }
            if (Saves != null) Saves.Enqueue(aside, Keep);
            else Keep();
        }
        string kept = keptAside != null ? $"the file as it was is kept as {Path.GetFileName(keptAside)}" : "the file it came from was not read";
        warn(restored
            ? $"warning: the value \"{key}\" in {FilePath} cannot be read (damaged, or stored by a build with another key); it was restored from {Path.GetFileName(BackupPath)}, and {kept}."
            : $"warning: the value \"{key}\" in {FilePath} cannot be read (damaged, or stored by a build with another key) and {Path.GetFileName(BackupPath)} holds no readable one; {kept}.");
    }

    private bool saveFailing;
    /// <summary>The file holds exactly the values in memory, or will once the save asked is written (read from it at load, or written since).</summary>
    private volatile bool fileCurrent;

    /// <summary>Where saves are written, off the game's thread; none: each save is written at once, by its caller.</summary>
    public SaveQueue? Saves { get; set; }

    /// <summary>
    /// Writes the file, unless nothing changed since it was read or last written (a first run, or preferences restored
    /// from the backup, are written at the first save). The values are copied here; with <see cref="Saves"/> the text
    /// is made and written on the save thread. A failure (disk full, a read-only data folder) is one warning line, not an
    /// exception: the values stay in memory and the next save tries again; further failures stay quiet until a save
    /// succeeds.
    /// </summary>
    public override void Save()
    {
        base.Save();
        if (fileCurrent && !IsDirty) return;
        var text = Snapshot();
        MarkClean();
        fileCurrent = true;
        if (Saves != null) Saves.Enqueue(FilePath, () => Write(text()));
        else Write(text());
    }

    private void Write(string text)
    {
        try
        {
            // A file with a value found damaged is kept aside, not as the backup, which still holds the last good one.
            AtomicFile.WriteAllText(FilePath, text, damageFound ? null : BackupPath);
            saveFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            fileCurrent = false;
            if (saveFailing) return;
            saveFailing = true;
            warn($"warning: the preferences cannot be saved to {FilePath} ({ex.Message}); they are kept for this run.");
        }
    }
}
