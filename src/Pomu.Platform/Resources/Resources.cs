namespace Pomu.Platform;

/// <summary>
/// Resources by path, without extension, relative to the resources folder: text (.txt, .csv, .json), sprite (.png),
/// sound clip (.wav, .ogg), template (a registered builder). Missing, or of another kind: none. The loader itself never
/// throws for a bad path. A text, picture or sound asked for by its kind that is missing, or plainly damaged (an empty
/// text or one that is not UTF-8, a picture that is not a PNG), is one warning, once per path.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] textExt = [".txt", ".csv", ".json", ".html"];
    private static readonly string[] soundExt = [".wav", ".ogg"];
    private readonly Dictionary<(Type kind, string path), object?> cache = new();
    private readonly Dictionary<string, Func<GameObject>> templateBuilders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> templates = new(StringComparer.Ordinal);

    public ResourceStore(string root)
    {
        Root = root;
        files = new(ListFiles);
    }

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>Where the loader's warnings go (a resource missing, damaged or refused); stderr unless the host says otherwise.</summary>
    public Action<string> Warn { get; set; } = line => Console.Error.WriteLine(line);

    public void RegisterTemplate(string path, Func<GameObject> build)
    {
        templateBuilders[path] = build;
        templates.Remove(path);
    }

    public bool HasTemplate(string path) => templateBuilders.ContainsKey(path);

    /// <summary>The folder, under the resources folder, that holds every picture the game shows.</summary>
    public const string PicturesFolder = "Images";

    /// <summary>The folder, under the resources folder, that holds every sound the game plays.</summary>
    public const string SoundsFolder = "Sounds";

    /// <summary>The folder of a pictures folder that holds the English pictures of the same names as those beside it.</summary>
    public const string EnglishFolder = "en";

    /// <summary>
    /// The files of every picture the game shows in a run in English or not (the window loads them all at start), as
    /// the loader names them: in English a picture of an <see cref="EnglishFolder"/> folder stands for the one of the
    /// same name beside that folder, which is left out; otherwise those folders are left out. None when the folder
    /// cannot be listed.
    /// </summary>
    public string[] PictureFiles(bool english)
    {
        var all = FilesUnder(PicturesFolder, ".png").ToArray();
        var set = new HashSet<string>(all, StringComparer.Ordinal);
        static bool InEnglishFolder(string path) => path[..path.LastIndexOf('/')].EndsWith("/" + EnglishFolder, StringComparison.Ordinal);
        static string EnglishOf(string path) => path.Insert(path.LastIndexOf('/'), "/" + EnglishFolder);
        return [.. all.Where(p => english ? !set.Contains(EnglishOf(p)) : !InEnglishFolder(p)).Select(p => Path.Combine(Root, p))];
    }

    /// <summary>The resource paths of every sound the game plays.</summary>
    public IEnumerable<string> SoundPaths() =>
        soundExt.SelectMany(ext => FilesUnder(SoundsFolder, ext)).Select(f => f[..^Path.GetExtension(f).Length]).Distinct(StringComparer.Ordinal);

    // File names match as the platform's file system does: regardless of case on Windows and macOS.
    private static readonly StringComparison fileNames = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // Every file under the resources folder, listed once, on first use.
    private readonly Lazy<string[]> files;

    /// <summary>The files with <paramref name="extension"/> under <paramref name="folder"/> ("" for all), by path from the resources folder with '/' between folders.</summary>
    private IEnumerable<string> FilesUnder(string folder, string extension) =>
        files.Value.Where(f => f.EndsWith(extension, fileNames) && (folder.Length == 0 || f.StartsWith(folder + "/", fileNames)));

    private string[] ListFiles()
    {
        try
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 };
            return [.. Directory.EnumerateFiles(Root, "*", options).Select(f => Path.GetRelativePath(Root, f).Replace(Path.DirectorySeparatorChar, '/'))];
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    // The heads of the pictures read ahead (see ReadPictureHeadsAhead), by resource path with its ".png".
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte[]> pictureHeads = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts reading the head of every picture under the resources folder on a worker, so that a scene's first build
    /// finds each picture's size there instead of opening its file on the game's thread. A picture not read yet, or
    /// not found then, is read from its file as before.
    /// </summary>
    public Task ReadPictureHeadsAhead() => Task.Run(() =>
    {
        foreach (var path in FilesUnder("", ".png"))
        {
            var head = new byte[Sprite.PngHeadLength];
            int n;
            try { using var s = File.OpenRead(Path.Combine(Root, path)); n = s.ReadAtLeast(head, head.Length, throwOnEndOfStream: false); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            pictureHeads[path] = head[..n];
        }
    });

    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (typeof(T) == typeof(GameObject)) return LoadTemplate(path) as T;
        var key = (typeof(T), path);
        if (cache.TryGetValue(key, out var hit)) return hit as T;
        object? value = null;
        try { value = LoadFile<T>(path); }
        catch (IOException) { value = null; }
        catch (UnauthorizedAccessException) { value = null; }
        cache[key] = value;
        return value as T;
    }

    private object? LoadFile<T>(string path)
    {
        if (path.Contains("..") || Path.IsPathRooted(path)) return null;
        if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object))
        {
            var f = FindFile(path, textExt);
            if (f != null)
            {
                var bytes = File.ReadAllBytes(f);
                if (typeof(T) == typeof(TextAsset) && TextAsset.Problem(bytes) is string problem)
                    Warn(bytes.Length == 0 ? $"warning: the text {path} is empty; the game reads nothing from it."
                        : $"warning: the text {path} is damaged ({problem}); the game reads only what it can of it.");
                return new TextAsset(path, bytes);
            }
            if (typeof(T) == typeof(TextAsset)) return Missing("text", path, "the game goes on without it");
        }
        if (typeof(T) == typeof(Sprite) || typeof(T) == typeof(object))
        {
            var f = pictureHeads.TryGetValue(path + ".png", out var known) ? Path.Combine(Root, path + ".png") : FindFile(path, [".png"]);
            if (f != null)
            {
                Span<byte> buffer = stackalloc byte[Sprite.PngHeadLength];
                scoped ReadOnlySpan<byte> head = known;
                if (known == null)
                    using (var s = File.OpenRead(f)) head = buffer[..s.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false)];
                var size = Sprite.PngSize(head);
                if (size is (int w, int h) && (w > Sprite.MaxSide || h > Sprite.MaxSide))
                {
                    // Decoded, it would take w × h × 4 bytes (4 GB for 16384 on a side) for a picture no screen shows.
                    Warn($"warning: the picture {path} is {w}×{h} pixels, more than the {Sprite.MaxSide} on a side the game draws; it is not shown.");
                    return null;
                }
                if (size != null) return Sprite.FromPixels(path, f, size.Value.w, size.Value.h, Sprite.PngDensity(head));
                if (typeof(T) == typeof(Sprite))
                    Warn($"warning: the picture {path} is damaged ({(head.Length == 0 ? "it is empty" : "it is not a PNG")}); it is not shown.");
            }
            else if (typeof(T) == typeof(Sprite)) return Missing("picture", path, "it is not shown");
            if (typeof(T) == typeof(Sprite)) return null;
        }
        if (typeof(T) == typeof(AudioClip) || typeof(T) == typeof(object))
        {
            var f = FindFile(path, soundExt);
            if (f != null)
            {
                float length = 0;
                if (f.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                {
                    var buf = new byte[4096];
                    int n;
                    using (var s = File.OpenRead(f)) n = s.Read(buf);
                    length = AudioClip.WavLength(buf.AsSpan(0, n));
                }
                return new AudioClip(path, f, length);
            }
            if (typeof(T) == typeof(AudioClip)) return Missing("sound", path, "it stays silent");
        }
        return null;
    }

    private object? Missing(string kind, string path, string consequence)
    {
        Warn($"warning: the {kind} {path} is missing from the resources; {consequence}.");
        return null;
    }

    private string? FindFile(string path, string[] exts)
    {
        foreach (var e in exts)
        {
            var f = Path.Combine(Root, path + e);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private GameObject? LoadTemplate(string path)
    {
        if (templates.TryGetValue(path, out var t)) return t;
        if (!templateBuilders.TryGetValue(path, out var build)) return null;
        t = Runtime.Current.BuildTemplate(build);
        templates[path] = t;
        return t;
    }

    /// <summary>
    /// Every resource of a kind directly in <paramref name="folder"/> (not in the folders inside it), by file name in
    /// ordinal order; none for a folder that does not exist.
    /// </summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var found = new List<T>();
        if (string.IsNullOrEmpty(folder) || folder.Contains("..") || Path.IsPathRooted(folder)) return found;
        string[] files;
        try { files = Directory.GetFiles(Path.Combine(Root, folder)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return found; }
        Array.Sort(files, StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            var name = Path.GetFileNameWithoutExtension(f);
            if (names.Add(name) && Load<T>(folder + "/" + name) is T t) found.Add(t);
        }
        return found;
    }

    /// <summary>The full path of a resource file with one of the given extensions, or null.</summary>
    public string? FilePath(string path, params string[] extensions) => FindFile(path, extensions);
}

/// <summary>Resources of the current run by path.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);

    /// <summary>Every resource of a kind directly in a folder (see <see cref="ResourceStore.LoadAll{T}"/>).</summary>
    public static List<T> LoadAll<T>(string folder) where T : class => Runtime.Current.Resources.LoadAll<T>(folder);

    /// <summary>Registers the builder of a template; <c>Load&lt;GameObject&gt;(path)</c> builds it once, outside every scene.</summary>
    public static void RegisterTemplate(string path, Func<GameObject> build) => Runtime.Current.Resources.RegisterTemplate(path, build);

    public static string Root => Runtime.Current.Resources.Root;
}
