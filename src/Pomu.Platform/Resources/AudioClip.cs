using System.Buffers.Binary;

namespace Pomu.Platform;

/// <summary>A sound resource (.wav or .ogg). The samples live in the audio backend.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string file, float length)
    {
        Path = path; File = file; Length = length;
        Name = System.IO.Path.GetFileName(path);
    }

    /// <summary>Resource path without extension, e.g. "Sounds/SE/chime1".</summary>
    public string Path { get; }
    public string File { get; }
    /// <summary>The clip's name: the last part of its path.</summary>
    public string Name { get; }
    /// <summary>Length in seconds (0 when unknown).</summary>
    public float Length { get; }

    public override string ToString() => $"AudioClip({Path})";

    /// <summary>Length of a PCM WAV file from its header, or 0.</summary>
    internal static float WavLength(ReadOnlySpan<byte> b)
    {
        if (b.Length < 12 || b[0] != 'R' || b[1] != 'I' || b[2] != 'F' || b[3] != 'F' || b[8] != 'W' || b[9] != 'A') return 0;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 4, 4));
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't' && pos + 20 <= b.Length)
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(pos + 16, 4));
            else if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
                return byteRate > 0 ? (float)((double)size / byteRate) : 0;
            if (size < 0) return 0;
            pos += 8 + size + (size & 1);
        }
        return 0;
    }
}
