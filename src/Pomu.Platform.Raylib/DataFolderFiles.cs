namespace Pomu.Platform.Raylib;

/// <summary>
/// The files the game keeps in its data folder, in one list. A file the command line asks to be written (the trace, a
/// screenshot) may not be one of them, nor one of their backups, temporary files and set-aside copies (the name
/// followed by a dot and more, as "prefs.json.bak"): it would overwrite the player's progress. Paths are compared as
/// the file system resolves them, links followed, and without case where the file system ignores it.
/// </summary>
public static class DataFolderFiles
{
    /// <summary>The names of the game's own files in the data folder.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        FilePreferenceStore.FileName,
        SettingsFile.FileName,
        LocalGameService.FileName,
        DataFolderLock.FileName,
        // The picture of a shared result, named by the game.
        "ssimage.png",
    ];

    /// <summary>The name of the game's own file that <paramref name="path"/> would write over, or null.</summary>
    public static string? OwnFileAt(string path, string dataFolder)
    {
        string file, folder;
        try
        {
            file = Resolve(Path.GetFullPath(path), 0);
            folder = Resolve(Path.GetFullPath(dataFolder), 0);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var parent = Path.GetDirectoryName(file);
        if (parent == null) return null;
        var comparison = IgnoresCase(folder) ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var name = Path.GetFileName(file);
        // Every file in the recordings' folder is the game's (the recordings and their temporary files).
        if (string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.Combine(Path.TrimEndingDirectorySeparator(folder), ReplayFolder.FolderName), comparison))
            return ReplayFolder.FolderName + "/" + name;
        if (!string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.TrimEndingDirectorySeparator(folder), comparison)) return null;
        return Names.FirstOrDefault(own => name.Equals(own, comparison) || name.StartsWith(own + ".", comparison));
    }

    /// <summary>The path with every link in it followed (to a depth of 40, as the system allows).</summary>
    private static string Resolve(string full, int depth)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            if (depth < 40 && new FileInfo(current).LinkTarget != null && File.ResolveLinkTarget(current, returnFinalTarget: true) is FileSystemInfo target)
                current = Resolve(target.FullName, depth + 1);
        }
        return current;
    }

    /// <summary>
    /// Whether the file system holding the folder ignores case: asked of an entry there (or the folder itself) by its
    /// name in another case; where no name has a case to change, the platform's usual rule.
    /// </summary>
    private static bool IgnoresCase(string folder)
    {
        IEnumerable<string> entries;
        try { entries = Directory.EnumerateFileSystemEntries(folder).Take(16).Append(folder).ToList(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { entries = [folder]; }
        foreach (var entry in entries)
        {
            var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(entry));
            var other = new string(name.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
            if (other == name || Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(entry)) is not string parent) continue;
            return Path.Exists(Path.Combine(parent, other));
        }
        return OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
    }
}
