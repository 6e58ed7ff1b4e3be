using System.Buffers;
using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Textures by file, loaded all at once (<see cref="LoadAll"/>) or on first use: the file is read with .NET, decoded from memory, premultiplied by its alpha,
/// given mipmaps, trilinear filtering and clamped edges, so scaled sprites keep clean edges when drawn with
/// premultiplied blending. A file that cannot be read or decoded (one warning), or a picture more than
/// <see cref="Sprite.MaxSide"/> on a side, gives an empty texture (id 0), drawn as nothing.
/// </summary>
public sealed class TextureStore
{
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);

    /// <summary>Where the warning of a picture that cannot be read or decoded goes (stderr by default); called from the decoders' threads too.</summary>
    public Action<string> Warn { get; set; } = line => Console.Error.WriteLine(line);

    private Raylib_cs.Image Decode(string file) => DecodePremultiplied(file, problem => Warn($"warning: the picture {file} {problem}; it is not shown."));

    public Texture2D Get(string file)
    {
        if (textures.TryGetValue(file, out var t)) return t;
        t = TimedUpload(ahead.TryRemove(file, out var early) ? early.GetAwaiter().GetResult() : Decode(file), freeOnWorker: false);
        Keep(file, t);
        return t;
    }

    public int Count => textures.Count;

    // Pictures decoded ahead of their first load, by file (see DecodeAhead).
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Task<Raylib_cs.Image>> ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// Starts decoding <paramref name="files"/> on workers, before a window exists; <see cref="LoadAll"/> takes their
    /// pictures from there instead of decoding them again. <see cref="DropAhead"/> frees those it was never asked for.
    /// </summary>
    public void DecodeAhead(IEnumerable<string> files)
    {
        foreach (var file in files)
            if (!textures.ContainsKey(file) && !ahead.ContainsKey(file)) ahead[file] = Task.Run(() => Decode(file));
    }

    /// <summary>Frees the pictures decoded ahead that no load took, each once it is decoded (the task ends then).</summary>
    public Task DropAhead()
    {
        var freed = new List<Task>();
        foreach (var file in ahead.Keys)
            if (ahead.TryRemove(file, out var picture))
                freed.Add(picture.ContinueWith(static p => UnloadImage(p.Result), CancellationToken.None,
                    TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default));
        return Task.WhenAll(freed);
    }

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

    /// <summary>Stopwatch ticks spent making textures of decoded pictures (the graphics driver's copy), summed since made.</summary>
    public long UploadTicks { get; private set; }

    /// <summary>Pictures decoded at once: enough to keep the upload busy, few enough for memory.</summary>
    private static readonly int DecodeThreads = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    /// <summary>
    /// Loads every one of <paramref name="files"/> not loaded yet: read and decoded side by side on workers (no more
    /// than a few decoded pictures waiting at once), made into textures on the calling thread, the window's, as they
    /// come. <paramref name="frame"/>, when given, runs about once every <paramref name="frameTime"/> meanwhile (the
    /// window draws and reads its events in it); once it gives false the load stops, and what was decoded and not made
    /// is freed. <paramref name="whileDecoding"/>, when given, runs once on the calling thread as soon as the decoders
    /// have begun.
    /// A decoder's unexpected failure is thrown here, once the rest are freed.
    /// </summary>
    public void LoadAll(IEnumerable<string> files, TimeSpan frameTime, Func<bool>? frame = null, Action? whileDecoding = null)
    {
        var todo = files.Where(f => !textures.ContainsKey(f)).Distinct(StringComparer.Ordinal).ToArray();
        using var decoded = new System.Collections.Concurrent.BlockingCollection<(string file, Raylib_cs.Image image)>(DecodeThreads);
        using var stop = new CancellationTokenSource();
        var workers = Task.Run(() =>
        {
            try
            {
                Parallel.For(0, todo.Length, new ParallelOptions { MaxDegreeOfParallelism = DecodeThreads }, (i, state) =>
                {
                    if (stop.IsCancellationRequested) { state.Stop(); return; }
                    // The queue is bounded: a decoder waits while enough pictures wait for their upload.
                    var image = ahead.TryRemove(todo[i], out var early) ? early.GetAwaiter().GetResult() : Decode(todo[i]);
                    try { decoded.Add((todo[i], image), stop.Token); }
                    catch (OperationCanceledException) { UnloadImage(image); }
                });
            }
            finally { decoded.CompleteAdding(); }
        });
        long frameTicks = frame == null ? long.MaxValue / 2 : (long)(frameTime.TotalSeconds * Stopwatch.Frequency);
        long nextFrame = Stopwatch.GetTimestamp() + frameTicks;
        try
        {
            whileDecoding?.Invoke();
            while (!decoded.IsCompleted)
            {
                if (Stopwatch.GetTimestamp() >= nextFrame)
                {
                    if (!frame!()) break;
                    nextFrame = Stopwatch.GetTimestamp() + frameTicks;
                }
                if (decoded.TryTake(out var item, DecoderWait(Stopwatch.GetTimestamp(), nextFrame)))
                    Keep(item.file, TimedUpload(item.image, freeOnWorker: true));
            }
        }
        finally
        {
            stop.Cancel();
            // Taking what waits lets a decoder blocked on the full queue go on to its end.
            while (!workers.IsCompleted)
                if (decoded.TryTake(out var item, 10)) UnloadImage(item.image);
            while (decoded.TryTake(out var rest)) UnloadImage(rest.image);
            workers.GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// How long to wait for the next decoded picture, from <paramref name="now"/> to <paramref name="until"/>, at most
    /// <see cref="MaxWait"/>. The collection waits in whole milliseconds, and not at all for less than one, so the
    /// wait is rounded up: otherwise the frame's last millisecond spins.
    /// </summary>
    internal static TimeSpan DecoderWait(long now, long until)
    {
        if (until <= now) return TimeSpan.Zero;
        var wait = TimeSpan.FromMilliseconds(Math.Ceiling(Stopwatch.GetElapsedTime(now, until).TotalMilliseconds));
        return wait > MaxWait ? MaxWait : wait;
    }

    /// <summary>The longest single wait for a decoder.</summary>
    private static readonly TimeSpan MaxWait = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Reads and decodes a picture, premultiplied, in memory only (no window needed, any thread). The file is read
    /// into a pooled buffer, so loading pictures leaves no large garbage behind for the collector. A file that cannot
    /// be read or decoded gives an empty image and tells <paramref name="problem"/> what is wrong, in a few words
    /// ("is damaged (…)"); a picture too large to draw is refused silently, as the resources said so at its load.
    /// </summary>
    public static unsafe Raylib_cs.Image DecodePremultiplied(string file, Action<string>? problem = null)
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
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem?.Invoke($"cannot be read ({ex.Message})");
                return default;
            }
            // A picture larger than any the game draws would only take memory (4 GB for 16384 on a side).
            if (Sprite.PngSize(bytes.AsSpan(0, length)) is (int w, int h) && (w > Sprite.MaxSide || h > Sprite.MaxSide)) return default;
            var ext = Path.GetExtension(file).ToLowerInvariant();
            Raylib_cs.Image image;
            fixed (byte* data = bytes)
            {
                using var type = new Utf8Buffer(ext.Length > 0 ? ext : ".png");
                image = LoadImageFromMemory(type.AsPointer(), data, length);
            }
            if (!IsImageValid(image))
            {
                problem?.Invoke(length == 0 ? "is damaged (it is empty)" : "is damaged (it does not decode as a picture)");
                return default;
            }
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
        var tex = MakeTexture(image);
        UnloadImage(image);
        return tex;
    }

    /// <summary>
    /// <see cref="Upload"/>, the graphics driver's part (making the texture) timed into <see cref="UploadTicks"/>. A
    /// decoded picture is a block of its own mapping, which the C library gives back to the system at once (a system call
    /// that also clears the mapping from every core); a load's pictures are freed on a worker, off the window's thread.
    /// </summary>
    private Texture2D TimedUpload(Raylib_cs.Image image, bool freeOnWorker)
    {
        long started = Stopwatch.GetTimestamp();
        var tex = MakeTexture(image);
        UploadTicks += Stopwatch.GetTimestamp() - started;
        if (freeOnWorker) ThreadPool.UnsafeQueueUserWorkItem(static img => UnloadImage(img), image, preferLocal: false);
        else UnloadImage(image);
        return tex;
    }

    private static Texture2D MakeTexture(Raylib_cs.Image image)
    {
        if (!IsImageValid(image)) return default;
        var tex = LoadTextureFromImage(image);
        if (tex.Id == 0) return default;
        if (tex.Mipmaps <= 1) GenTextureMipmaps(ref tex);
        SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(tex, TextureWrap.Clamp);
        Settle(tex);
        return tex;
    }

    /// <summary>
    /// Draws a new texture once, at no size and with no colour, and sends the draw to the driver at once. Mesa keeps
    /// a new texture's full-size level apart from its reduced ones until the texture is first drawn; only then does it
    /// copy the level into the texture's own block and free the separate copy. A picture first drawn in a later game
    /// gave its megabytes back then, so the window's memory fell over the run's first minutes, and the copy cost the
    /// played frame that first drew it. Settled here, the copy is made and freed at the load. The draw covers no pixel,
    /// and sending it early keeps the draws' order.
    /// </summary>
    private static void Settle(Texture2D tex)
    {
        DrawTexturePro(tex, new Raylib_cs.Rectangle(0, 0, 1, 1), new Raylib_cs.Rectangle(0, 0, 0, 0), System.Numerics.Vector2.Zero, 0, Raylib_cs.Color.Blank);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Frees every texture, and the pictures decoded ahead that no load took.</summary>
    public void UnloadAll()
    {
        DropAhead();
        foreach (var t in textures.Values) if (t.Id != 0) { UnloadTexture(t); Unloaded++; }
        textures.Clear();
    }
}
