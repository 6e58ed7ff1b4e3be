namespace Pomu.Platform;

/// <summary>
/// The pictures a scene may show later, set by its scripts as play goes on (a speech picture, a digit, a sign):
/// the window loads them with the scene's own pictures when the scene starts, so none is decoded mid-play on its first
/// showing and the memory a scene takes is taken when it starts.
/// </summary>
public sealed class ScenePictures : Component
{
    /// <summary>Pictures named one by one.</summary>
    public List<Sprite> Sprites = [];

    /// <summary>
    /// Folders of pictures under the resources folder, each entry a list of folders in order of preference: a
    /// picture's name found in an earlier folder of the list hides the same name in a later one (a language's folder
    /// before the common one). Only the folders are listed, when the scene starts; no file is opened for it.
    /// </summary>
    public List<string[]> Folders = [];

    /// <summary>
    /// Adds to <paramref name="files"/> the file of every picture the live objects show or may show: the sprites,
    /// the overlays' textures, the canvases' images (hidden ones too) and every <see cref="ScenePictures"/> list, its
    /// folders listed here.
    /// </summary>
    public static void FilesOf(Runtime rt, HashSet<string> files)
    {
        var folders = new List<string[]>();
        FilesOf(rt, files, folders);
        AddFolders(rt.Resources.Root, folders, files);
    }

    /// <summary>
    /// <see cref="FilesOf(Runtime, HashSet{string})"/> without listing the folders: their groups are added to
    /// <paramref name="folders"/>, for <see cref="AddFolders"/> on another thread (listing a folder is a few system
    /// calls a file).
    /// </summary>
    public static void FilesOf(Runtime rt, HashSet<string> files, List<string[]> folders)
    {
        foreach (var sr in rt.SpriteRenderers) if (sr.Sprite != null) files.Add(sr.Sprite.File);
        foreach (var o in rt.Overlays) if (o.Texture != null) files.Add(o.Texture.File);
        foreach (var c in rt.Canvases)
            foreach (var img in c.GameObject.GetComponentsInChildren<Image>(true))
                if (img.Sprite != null) files.Add(img.Sprite.File);
        foreach (var go in rt.LiveObjects)
            foreach (var later in go.GetComponents<ScenePictures>())
            {
                foreach (var sprite in later.Sprites) files.Add(sprite.File);
                folders.AddRange(later.Folders);
            }
    }

    /// <summary>
    /// The ".png" files of each group of <paramref name="groups"/> (folders under <paramref name="root"/>, the
    /// resources folder), each name from the first folder of its group that has it, as the paths the resource store
    /// gives its sprites; a folder that cannot be listed adds nothing. Any thread: it only lists the folders.
    /// </summary>
    public static void AddFolders(string root, IEnumerable<string[]> groups, ICollection<string> files)
    {
        foreach (var group in groups)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var folder in group)
            {
                string[] found;
                try { found = Directory.GetFiles(Path.Combine(root, folder), "*.png"); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { continue; }
                foreach (var f in found)
                    if (f.EndsWith(".png", StringComparison.Ordinal) && names.Add(Path.GetFileName(f))) files.Add(f);
            }
        }
    }
}
