using System.Buffers.Binary;
using Pomu.Platform;

namespace Pomu.Game.Tests;

/// <summary>A resources folder of its own, in the temp folder, with small silent WAV files written on demand.</summary>
internal sealed class SoundFiles : IDisposable
{
    public SoundFiles() => Directory.CreateDirectory(Root);

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pomu-sound-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>Writes "<paramref name="path"/>.wav" (8 kHz, 8-bit mono silence) of the given length.</summary>
    public SoundFiles Add(string path, double seconds)
    {
        var file = Path.Combine(Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, Wav(seconds));
        return this;
    }

    /// <summary>Writes a file that is no sound at all under a sound's name.</summary>
    public SoundFiles AddText(string path, string text)
    {
        var file = Path.Combine(Root, path + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
        return this;
    }

    private static byte[] Wav(double seconds)
    {
        const int rate = 8000;
        int samples = (int)Math.Round(seconds * rate);
        var b = new byte[44 + samples];
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + samples);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 8);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), samples);
        b.AsSpan(44).Fill(128);
        return b;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}

internal static class SoundAsserts
{
    /// <summary>The recorded events of one clip, in order.</summary>
    public static List<AudioEvent> Of(this List<AudioEvent> events, string clip) => events.Where(e => e.Clip == clip).ToList();

    /// <summary>The recorded events of one kind ("play", "oneshot", "stop", "seek").</summary>
    public static List<AudioEvent> Kind(this IEnumerable<AudioEvent> events, string kind) => events.Where(e => e.Kind == kind).ToList();
}
