using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Textures by file, loaded on first use: the file is read with .NET, decoded from memory, premultiplied by its alpha,
/// given mipmaps, trilinear filtering and clamped edges, so scaled sprites keep clean edges when drawn with
/// premultiplied blending. A file that cannot be read or decoded, or a picture more than <see cref="Sprite.MaxSide"/>
/// on a side, gives an empty texture (id 0), drawn as nothing.
/// </summary>
public sealed class TextureStore
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public Texture2D Get(string file)
    {
        if (textures.TryGetValue(file, out var t)) return t;
        t = LoadPremultiplied(file);
        Keep(file, t);
        return t;
    }

    public int Count => textures.Count;

    /// <summary>Textures made (id other than 0) and freed since the store was made.</summary>
    public int Loaded { get; private set; }
    public int Unloaded { get; private set; }

    /// <summary>Textures held now, counted from the store itself.</summary>
    public int Alive => textures.Values.Count(t => t.Id != 0);

    private void Keep(string file, Texture2D t)
    {
        textures[file] = t;
        if (t.Id != 0) Loaded++;
    }

    /// <summary>
    /// Loads every file not loaded yet: the pictures are read and decoded side by side on worker threads, then made
    /// into textures here, so a new scene's first frame does not decode them one after another.
    /// </summary>
    public void Preload(IReadOnlyCollection<string> files)
    {
        var todo = files.Where(f => !textures.ContainsKey(f)).Distinct(StringComparer.Ordinal).ToArray();
        if (todo.Length == 0) return;
        var images = new Raylib_cs.Image[todo.Length];
        Parallel.For(0, todo.Length, i => images[i] = DecodePremultiplied(todo[i]));
        for (int i = 0; i < todo.Length; i++) Keep(todo[i], Upload(images[i]));
    }

    public static Texture2D LoadPremultiplied(string file) => Upload(DecodePremultiplied(file));

    /// <summary>Reads and decodes a picture, premultiplied, in memory only (no window needed, any thread).</summary>
    public static Raylib_cs.Image DecodePremultiplied(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return default; }
        // A picture larger than any the game draws would only take memory (4 GB for 16384 on a side).
        if (Sprite.PngSize(bytes) is (int w, int h) && (w > Sprite.MaxSide || h > Sprite.MaxSide)) return default;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        var image = LoadImageFromMemory(ext.Length > 0 ? ext : ".png", bytes);
        if (!IsImageValid(image)) return default;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref image);
        PremultipliedMipmaps.Apply(ref image);
        return image;
    }

    /// <summary>Makes the texture of a decoded picture (on the window's thread) and frees the picture.</summary>
    public static Texture2D Upload(Raylib_cs.Image image)
    {
        if (!IsImageValid(image)) return default;
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (tex.Id == 0) return default;
        if (tex.Mipmaps <= 1) GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void UnloadAll()
    {
        foreach (var t in textures.Values) if (t.Id != 0) { UnloadTexture(t); Unloaded++; }
        textures.Clear();
    }
}
