namespace Pomu.Platform;

/// <summary>
/// The pictures a scene may show later, set by its scripts as play goes on (a speech picture, a digit, a sign):
/// the window loads them with the scene's own pictures in its first frame, so none is decoded mid-play on its first
/// showing and the memory a scene takes is taken when it starts.
/// </summary>
public sealed class ScenePictures : Component
{
    public List<Sprite> Sprites = [];

    /// <summary>
    /// Adds to <paramref name="files"/> the file of every picture the live objects show or may show: the sprites,
    /// the overlays' textures, the canvases' images (hidden ones too) and every <see cref="ScenePictures"/> list.
    /// </summary>
    public static void FilesOf(Runtime rt, HashSet<string> files)
    {
        foreach (var sr in rt.SpriteRenderers) if (sr.Sprite != null) files.Add(sr.Sprite.File);
        foreach (var o in rt.Overlays) if (o.Texture != null) files.Add(o.Texture.File);
        foreach (var c in rt.Canvases)
            foreach (var img in c.GameObject.GetComponentsInChildren<Image>(true))
                if (img.Sprite != null) files.Add(img.Sprite.File);
        foreach (var go in rt.LiveObjects)
            foreach (var later in go.GetComponents<ScenePictures>())
                foreach (var sprite in later.Sprites) files.Add(sprite.File);
    }
}
