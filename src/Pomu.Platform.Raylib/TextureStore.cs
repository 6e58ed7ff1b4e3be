using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Textures by file, loaded on first use: the file is read with .NET, decoded from memory, premultiplied by its alpha,
/// given mipmaps, trilinear filtering and clamped edges, so scaled sprites keep clean edges when drawn with
/// premultiplied blending. A file that cannot be read or decoded gives an empty texture (id 0), drawn as nothing.
/// </summary>
public sealed class TextureStore
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    public Texture2D Get(string file)
    {
        if (textures.TryGetValue(file, out var t)) return t;
        t = LoadPremultiplied(file);
        textures[file] = t;
        return t;
    }

    public int Count => textures.Count;

    public static Texture2D LoadPremultiplied(string file)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return default; }
        var ext = Path.GetExtension(file).ToLowerInvariant();
        var image = LoadImageFromMemory(ext.Length > 0 ? ext : ".png", bytes);
        if (!IsImageValid(image)) return default;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        ImageAlphaPremultiply(ref image);
        var tex = LoadTextureFromImage(image);
        UnloadImage(image);
        if (tex.Id == 0) return default;
        GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void UnloadAll()
    {
        foreach (var t in textures.Values) if (t.Id != 0) UnloadTexture(t);
        textures.Clear();
    }
}
