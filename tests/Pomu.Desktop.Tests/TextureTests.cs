using System.Diagnostics;
using System.Runtime.InteropServices;
using Pomu.Platform.Raylib;
using Raylib_cs;

namespace Pomu.Desktop.Tests;

public class TextureTests
{
    [Theory]
    [InlineData("Images/serifu/en/s-suki1")]
    [InlineData("Images/title/en/title")]
    [InlineData("Images/pomu/pomu1-1")]
    public unsafe void Every_reduced_level_of_a_picture_stays_premultiplied(string picture)
    {
        var image = TextureStore.DecodePremultiplied(Path.Combine(Pomunade.RepoRoot, "resources", picture + ".png"));
        try
        {
            Assert.True(image.Mipmaps > 1, "the picture has reduced levels");
            var data = (byte*)image.Data;
            long offset = 0;
            int w = image.Width, h = image.Height, brighter = 0, translucent = 0;
            for (int level = 0; level < image.Mipmaps; level++)
            {
                for (long i = 0; i < (long)w * h; i++)
                {
                    byte* p = data + offset + i * 4;
                    if (p[3] is > 0 and < 255) translucent++;
                    if (p[0] > p[3] || p[1] > p[3] || p[2] > p[3]) brighter++;
                }
                offset += (long)w * h * 4;
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
            }
            Assert.True(translucent > 0, "the picture has soft edges to check");
            Assert.Equal(0, brighter);
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }

    [Theory]
    // 3 × 2 premultiplied texels: a 1 × 1 level below the 1 × 1 column average; odd edges reuse what they have.
    [InlineData(4, new byte[] { 200, 100, 0, 200, 0, 0, 0, 0, 40, 40, 40, 40, 100, 100, 100, 100, 0, 0, 0, 0, 40, 40, 40, 40 }, new byte[] { 75, 50, 25, 75 })]
    // The same as one channel of coverage (the font's page), rounded to the nearest.
    [InlineData(1, new byte[] { 200, 0, 40, 101, 0, 40 }, new byte[] { 75 })]
    public void A_level_is_the_box_average_of_the_one_above(int channels, byte[] top, byte[] below)
    {
        var chain = PremultipliedMipmaps.Chain(top, 3, 2, out int levels, channels);
        Assert.Equal(2, levels);
        Assert.Equal(below, chain[top.Length..]);
    }

    [Fact]
    public void A_picture_decoded_ahead_is_taken_by_its_load_not_decoded_again()
    {
        using var dir = new TempDir();
        var damaged = dir.File("damaged.png");
        File.WriteAllBytes(damaged, [1, 2, 3, 4]);
        var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var store = new TextureStore { Warn = warnings.Enqueue };
        store.DecodeAhead([damaged]);
        store.LoadAll([damaged], TimeSpan.Zero);
        Assert.Single(warnings);
        Assert.Equal(1, store.Count);
    }

    [Theory]
    [InlineData(-1.0, 0)]
    [InlineData(0.0, 0)]
    [InlineData(0.2, 1)]     // the last moments of a frame: a millisecond's wait, never none (that would spin)
    [InlineData(1.0, 1)]
    [InlineData(4.3, 5)]
    [InlineData(250.0, 100)] // never longer than the longest wait
    public void A_wait_for_the_decoders_is_whole_milliseconds_rounded_up(double msLeft, int waitMs)
    {
        long now = Stopwatch.GetTimestamp();
        long until = now + (long)(msLeft * Stopwatch.Frequency / 1000);
        Assert.Equal(waitMs, TextureStore.DecoderWait(now, until).TotalMilliseconds, 3);
    }

    [Fact]
    public async Task A_load_stopped_before_its_pictures_are_made_frees_what_was_decoded_and_ends()
    {
        // Decoding needs no window; stopping the load before any texture is made (the window closing while the
        // pictures load) must stop the decoders, free their pictures, and not wait for ever on the bounded queue.
        var files = Directory.GetFiles(Path.Combine(Pomunade.RepoRoot, "resources", "Images"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Take(16).ToList();
        Assert.True(files.Count >= 8);
        var store = new TextureStore();
        int frames = 0;
        var ended = Task.Run(() => store.LoadAll(files, TimeSpan.Zero, () =>
        {
            frames++;
            Thread.Sleep(200); // the decoders fill the queue and wait
            return false;
        }));
        Assert.True(await Task.WhenAny(ended, Task.Delay(TimeSpan.FromSeconds(20))) == ended, "the load did not end");
        await ended;
        Assert.Equal(1, frames);
        Assert.Equal(0, store.Loaded);
    }
}

/// <summary>Textures in a window of the test's own process (raylib has one window a process: these run alone).</summary>
[Collection(nameof(AloneCollection))]
public class TextureMemoryTests
{
    [LinuxDisplayFact]
    public void A_texture_takes_its_final_memory_when_made_not_when_first_drawn()
    {
        // Mesa keeps a new texture's full-size level in a copy of its own until the texture is first drawn, then
        // frees it: a picture first shown minutes into a run made the window's memory fall by its size then.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(64, 64, "textures");
        try
        {
            Frame(null);
            var store = new TextureStore();
            var tex = store.Get(Path.Combine(Pomunade.RepoRoot, "resources", "Images", "title", "en", "title.png"));
            Assert.True(tex.Id != 0 && tex.Mipmaps > 1, "the picture loads with reduced levels");
            Frame(null);
            long before = CHeapInUse();
            Frame(tex);
            long freed = before - CHeapInUse();
            long fullLevel = (long)tex.Width * tex.Height * 4;
            Assert.True(freed < fullLevel / 4, $"the first draw freed {freed / 1024} KiB of the texture's {fullLevel / 1024} KiB full-size level");
            store.UnloadAll();
        }
        finally { Raylib.CloseWindow(); }
    }

    [LinuxFact]
    public async Task A_picture_decoded_ahead_that_no_load_takes_is_freed()
    {
        var file = Path.Combine(Pomunade.RepoRoot, "resources", "Images", "title", "en", "title.png");
        var store = new TextureStore();
        long before = CHeapInUse();
        store.DecodeAhead([file]);
        await store.DropAhead();
        long kept = CHeapInUse() - before;
        Assert.True(kept < 1024 * 1024, $"{kept / 1024} KiB of the picture are still held");
    }

    private static void Frame(Texture2D? tex)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        if (tex is Texture2D t) Raylib.DrawTexture(t, 0, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>The C heap's bytes in use: in its arenas and in blocks mapped on their own.</summary>
    private static long CHeapInUse()
    {
        var m = mallinfo2();
        return (long)(m.uordblks + m.hblkhd);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc")]
    private static extern MallInfo2 mallinfo2();
}
