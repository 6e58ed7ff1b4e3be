using System.Buffers;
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
    /// Loads every file not loaded yet: the pictures are read and decoded side by side on worker threads and each is
    /// made into a texture here as soon as it is decoded, so a new scene's first frame does not decode them one after
    /// another, and no more than a few decoded pictures wait in memory at once.
    /// </summary>
    public void Preload(IReadOnlyCollection<string> files)
    {
        var todo = files.Where(f => !textures.ContainsKey(f)).Distinct(StringComparer.Ordinal).ToArray();
        if (todo.Length == 0) return;
        using var decoded = new System.Collections.Concurrent.BlockingCollection<(int index, Raylib_cs.Image image)>();
        var workers = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, todo.Length, new ParallelOptions { MaxDegreeOfParallelism = DecodeThreads },
                    i => decoded.Add((i, DecodePremultiplied(todo[i]))));
            }
            finally { decoded.CompleteAdding(); }
        });
        var made = new Texture2D[todo.Length];
        foreach (var (i, image) in decoded.GetConsumingEnumerable()) made[i] = Upload(image);
        workers.Wait();
        for (int i = 0; i < todo.Length; i++) Keep(todo[i], made[i]);
    }

    /// <summary>Pictures decoded at once by <see cref="Preload"/>: enough to keep the upload busy, few enough for memory.</summary>
    private static readonly int DecodeThreads = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    public static Texture2D LoadPremultiplied(string file) => Upload(DecodePremultiplied(file));

    /// <summary>
    /// Reads and decodes a picture, premultiplied, in memory only (no window needed, any thread). The file is read
    /// into a pooled buffer, so loading pictures leaves no large garbage behind for the collector.
    /// </summary>
    public static unsafe Raylib_cs.Image DecodePremultiplied(string file)
    {
        byte[]? bytes = null;
        try
        {
            int length;
            try
            {
                using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
                if (stream.Length > int.MaxValue) return default;
                bytes = ArrayPool<byte>.Shared.Rent(Math.Max(1, (int)stream.Length));
                length = stream.ReadAtLeast(bytes.AsSpan(0, (int)stream.Length), (int)stream.Length, throwOnEndOfStream: false);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return default; }
            // A picture larger than any the game draws would only take memory (4 GB for 16384 on a side).
            if (Sprite.PngSize(bytes.AsSpan(0, length)) is (int w, int h) && (w > Sprite.MaxSide || h > Sprite.MaxSide)) return default;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            Raylib_cs.Image image;
            fixed (byte* data = bytes)
            {
                using var type = new Utf8Buffer(ext.Length > 0 ? ext : ".png");
                image = LoadImageFromMemory(type.AsPointer(), data, length);
            }
            if (!IsImageValid(image)) return default;
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            ImageAlphaPremultiply(ref image);
            PremultipliedMipmaps.Apply(ref image);
            return image;
        }
        finally
        {
            if (bytes != null) ArrayPool<byte>.Shared.Return(bytes);
        }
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
