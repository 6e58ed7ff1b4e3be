using System.Buffers.Binary;

namespace Pomu.Platform.Raylib;

/// <summary>
/// Checks a sound file's header against what the file really holds before the audio library sees it: the library
/// trusts the header, so a WAV that promises more samples than it has makes a looping stream spin for ever and an
/// effect read past its buffer. A WAV must have a format chunk of PCM-like sizes (plain or float samples of whole
/// bytes, frames of every channel's sample) and a data chunk of whole frames, at least one, inside the file; an OGG
/// must begin with a Vorbis identification page and end in a whole page that ends the stream and counts at least one
/// frame (a file cut short ends elsewhere).
/// </summary>
public static class SoundFileCheck
{
    /// <summary>What is wrong with the file, in a few words, or null when it may be handed to the audio library.</summary>
    public static string? Problem(ReadOnlySpan<byte> bytes, string extension)
    {
        TryCheckStart(bytes, bytes.Length, extension, out var problem);
        return problem;
    }

    /// <summary>
    /// The same check from the file's first bytes and its length, for a file the audio library will read itself (a
    /// music stream): false when <paramref name="start"/> does not reach far enough to tell (an OGG, whose last page
    /// counts its frames, or a WAV whose samples come after long chunks), and the whole file must be checked.
    /// </summary>
    public static bool TryCheckStart(ReadOnlySpan<byte> start, long length, string extension, out string? problem)
    {
        switch (extension.ToLowerInvariant())
        {
            case ".wav":
                return WavProblem(start, length, out problem);
            case ".ogg":
                problem = start.Length >= length ? OggProblem(start) : null;
                return start.Length >= length;
            default:
                problem = $"\"{extension}\" is not a sound type the game plays";
                return true;
        }
    }

    private static bool Tag(ReadOnlySpan<byte> b, int at, string tag)
    {
        if (at < 0 || at + tag.Length > b.Length) return false;
        for (int i = 0; i < tag.Length; i++) if (b[at + i] != tag[i]) return false;
        return true;
    }

    /// <summary>The WAV check over the file's start <paramref name="b"/> of a file of <paramref name="length"/> bytes; false when the start ends before it can tell.</summary>
    private static bool WavProblem(ReadOnlySpan<byte> b, long length, out string? problem)
    {
        problem = null;
        bool partial = b.Length < length;
        if (partial && b.Length < 12) return false;
        if (!Tag(b, 0, "RIFF") || !Tag(b, 8, "WAVE")) { problem = "it is not a WAV file"; return true; }
        int blockAlign = 0;
        long pos = 12;
        while (pos + 8 <= length)
        {
            if (partial && pos + 24 > b.Length) return false; // the next chunk's header (and a format's fields) may lie past the start
            int at = (int)pos;
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            long left = length - (pos + 8);
            if (Tag(b, at, "fmt "))
            {
                if (size < 16 || size > left) { problem = "its format chunk is cut off"; return true; }
                int tag = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at + 8, 2));
                int channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at + 10, 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(at + 12, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at + 20, 2));
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(at + 22, 2));
                if (channels is < 1 or > 8 || rate is < 1 or > 384000 || blockAlign < 1)
                {
                    problem = $"its format ({channels} channels, {rate} Hz, {blockAlign} bytes a frame) is not one of sound";
                    return true;
                }
                // Plain (1), float (3) and extensible (0xFFFE) samples fill whole bytes, one sample a channel a frame.
                if (tag is 1 or 3 or 0xFFFE)
                {
                    if (bits is not (8 or 16 or 24 or 32 or 64)) problem = $"its samples are {bits} bits, not whole bytes";
                    else if (blockAlign != channels * bits / 8) problem = $"its frames of {blockAlign} bytes do not hold {channels} samples of {bits} bits";
                    if (problem != null) return true;
                }
            }
            else if (Tag(b, at, "data"))
            {
                if (blockAlign == 0) problem = "its samples come before their format";
                else if (size > left) problem = $"its header promises {size} bytes of samples but the file holds {left}";
                else if (size < blockAlign) problem = "it holds no whole frame of sound";
                return true;
            }
            else if (size > left) { problem = "a chunk runs past the end of the file"; return true; }
            pos += 8 + size + (size & 1);
        }
        problem = "it holds no samples";
        return true;
    }

    private static string? OggProblem(ReadOnlySpan<byte> b)
    {
        // The first page (27 bytes, one segment) carries the identification header: 1 then "vorbis".
        if (!Tag(b, 0, "OggS") || b.Length < 58 || b[28] != 1 || !Tag(b, 29, "vorbis")) return "it is not an Ogg Vorbis file";
        // A page: "OggS", version, flags, 8 bytes of frames counted, serial, sequence, checksum, the count of
        // segments, their lengths, then the segments.
        int last = b.LastIndexOf("OggS"u8);
        if (last < 0 || last + 27 > b.Length) return "its last page is cut off";
        int segments = b[last + 26], body = 0;
        if (last + 27 + segments > b.Length) return "its last page is cut off";
        foreach (var length in b.Slice(last + 27, segments)) body += length;
        if (last + 27 + segments + body > b.Length) return "its last page is cut off";
        if ((b[last + 5] & 4) == 0) return "it is cut short before the page that ends its stream";
        long frames = BinaryPrimitives.ReadInt64LittleEndian(b.Slice(last + 6, 8));
        return frames > 0 ? null : "its pages count no frame of sound";
    }
}
