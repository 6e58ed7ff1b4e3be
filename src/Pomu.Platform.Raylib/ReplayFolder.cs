namespace Pomu.Platform.Raylib;

/// <summary>
/// The recordings in the data folder's <c>replays/</c>: each written as the preference file is (<see cref="AtomicFile"/>,
/// on the run's <see cref="SaveQueue"/> when it has one, the bytes made there too), read whole.
/// </summary>
public sealed class ReplayFolder(string dataPath, Action<string> warn) : IReplayStore
{
    public const string FolderName = "replays";

    /// <summary>The largest file taken as a recording (far above any game's).</summary>
    private const long MaxBytes = ReplayFile.MaxBodyBytes;

    public string Folder { get; } = Path.Combine(dataPath, FolderName);
    public SaveQueue? Saves { get; set; }

    public byte[]? Read(string name)
    {
        var path = Path.Combine(Folder, name);
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (fs.Length > MaxBytes) return null;
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public void Write(string name, Func<byte[]> make)
    {
        var path = Path.Combine(Folder, name);
        void Save()
        {
            try
            {
                // What saves killed midway left of this file goes before the next is written (never when only read).
                AtomicFile.RemoveStaleTemporaries(path);
                AtomicFile.WriteAllBytes(path, make());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                warn($"warning: the recording {path} could not be written: {ex.Message}");
            }
        }
        if (Saves != null) Saves.Enqueue(path, Save);
        else Save();
    }
}
