using System.Buffers;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pomu.Platform.Raylib;

/// <summary>A sound file as the backends know it: checked once, its bytes read once into native memory when needed.</summary>
internal sealed unsafe class SoundClip
{
    public required string File;
    public required string Extension;
    public bool Read;
    /// <summary>The file's header was checked (<see cref="Sound"/> says how it went).</summary>
    public bool Checked, Sound;
    /// <summary>The file's bytes in native memory (effects are decoded from them; a music stream reads its file itself); null until read, or when unreadable or damaged.</summary>
    public byte* Native;
    public int NativeLength;
    /// <summary>Seconds; -1 until known.</summary>
    public float Length = -1;
}

/// <summary>
/// The sound files by path. The audio library trusts a file's header, so each is checked against its real size
/// (<see cref="SoundFileCheck"/>) before anything else; a damaged one is one warning and stays silent.
/// </summary>
internal sealed unsafe class SoundClips(Action<string> warn)
{
    private readonly Dictionary<string, SoundClip> clips = new(StringComparer.Ordinal);

    /// <summary>The first bytes of a sound file read to check its header.</summary>
    private const int HeadBytes = 16 * 1024;

    public IEnumerable<SoundClip> All => clips.Values;

    public SoundClip Get(AudioClip clip)
    {
        if (clips.TryGetValue(clip.File, out var d)) return d;
        d = new SoundClip { File = clip.File, Extension = Path.GetExtension(clip.File).ToLowerInvariant() };
        clips[clip.File] = d;
        if (!Checked(d)) d.Length = 0;
        else if (clip.Length > 0) d.Length = clip.Length;
        return d;
    }

    /// <summary>
    /// Whether the file may be handed to the audio library: its header checked from its first bytes, once; the whole
    /// file is read only when they cannot tell. A music stream reads the file itself as it plays.
    /// </summary>
    public bool Checked(SoundClip d)
    {
        if (d.Checked) return d.Sound;
        d.Checked = true;
        string? problem;
        bool told;
        byte[]? head = null;
        try
        {
            using var stream = new FileStream(d.File, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            long length = stream.Length;
            if (length == 0)
            {
                warn($"warning: the sound {d.File} is damaged (it is empty); it stays silent.");
                return d.Sound = false;
            }
            int want = (int)Math.Min(length, HeadBytes);
            head = ArrayPool<byte>.Shared.Rent(want);
            int n = stream.ReadAtLeast(head.AsSpan(0, want), want, throwOnEndOfStream: false);
            told = SoundFileCheck.TryCheckStart(head.AsSpan(0, n), n < HeadBytes ? n : length, d.Extension, out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return d.Sound = false; }
        finally { if (head != null) ArrayPool<byte>.Shared.Return(head); }
        if (!told) return d.Sound = Bytes(d);
        if (problem != null) warn($"warning: the sound {d.File} is damaged ({problem}); it stays silent.");
        return d.Sound = problem == null;
    }

    /// <summary>The file, read once into native memory and checked whole; false when unreadable or damaged. Any thread, one clip at a time.</summary>
    public bool Bytes(SoundClip d)
    {
        if (d.Read) return d.Native != null;
        d.Read = true;
        try
        {
            using var stream = new FileStream(d.File, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (stream.Length is 0 or > int.MaxValue) return false;
            d.NativeLength = (int)stream.Length;
            d.Native = (byte*)NativeMemory.Alloc((nuint)d.NativeLength);
            d.NativeLength = stream.ReadAtLeast(new Span<byte>(d.Native, d.NativeLength), d.NativeLength, throwOnEndOfStream: false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FreeBytes(d);
            return false;
        }
        if (SoundFileCheck.Problem(new ReadOnlySpan<byte>(d.Native, d.NativeLength), d.Extension) is string problem)
        {
            FreeBytes(d);
            warn($"warning: the sound {d.File} is damaged ({problem}); it stays silent.");
        }
        return d.Native != null;
    }

    private static void FreeBytes(SoundClip d)
    {
        if (d.Native != null) NativeMemory.Free(d.Native);
        d.Native = null;
        d.NativeLength = 0;
    }

    /// <summary>Decodes the bytes read (<see cref="Bytes"/>); no device needed.</summary>
    public static Wave Decode(SoundClip d)
    {
        fixed (byte* ft = FileType(d.Extension)) return LoadWaveFromMemory((sbyte*)ft, d.Native, d.NativeLength);
    }

    public static byte[] FileType(string ext) => System.Text.Encoding.ASCII.GetBytes(ext + "\0");

    /// <summary>Length in seconds, decoding the clip once when its header did not tell (OGG); 0 when unknown.</summary>
    public float Length(SoundClip d)
    {
        if (d.Length >= 0) return d.Length;
        d.Length = 0;
        if (!Checked(d) || !Bytes(d)) return 0;
        var wave = Decode(d);
        if (wave.SampleCount > 0 && wave.SampleRate > 0) d.Length = (float)wave.SampleCount / wave.SampleRate;
        if (wave.Data != null) UnloadWave(wave);
        return d.Length;
    }

    /// <summary>Frees every file's bytes and forgets the files.</summary>
    public void FreeAll()
    {
        foreach (var d in clips.Values) FreeBytes(d);
        clips.Clear();
    }
}
