/*
 * Turns float samples into the bytes of a WAV file and parses such bytes back into 16-bit samples.
 * A track with a right channel is first interleaved, then both kinds go through the same encoder,
 * which writes a fixed 44-byte header and the samples. Reading walks the chunks instead of
 * assuming that layout, so extra chunks before the sound data are skipped. The methods share no
 * state.
 */
using System.Buffers.Binary;

namespace Pomu.AssetGen;

/// <summary>WAV files: PCM, 16-bit, mono or stereo.</summary>
public static class Wav
{
    public static byte[] Encode(Track t) => t.Right == null ? Encode(t.Data, t.Rate) : Encode(Interleave(t.Data, t.Right), t.Rate, 2);

    /// <summary>
    /// The left channel sets the length: a shorter right one throws, and the tail of a longer one
    /// is dropped.
    /// </summary>
    static float[] Interleave(float[] l, float[] r)
    {
        var o = new float[l.Length * 2];
        for (int i = 0; i < l.Length; i++) { o[2 * i] = l[i]; o[2 * i + 1] = r[i]; }
        return o;
    }

    public static byte[] Encode(float[] samples, int rate, int channels = 1)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + samples.Length * 2);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);          // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2 * channels);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(2 * channels));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (int i = 0; i < samples.Length; i++)
        {
            float v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 gives 32767 and -1 gives -32767, so
            // -32768 is never written.
            BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return bytes;
    }

    /// <summary>
    /// Stereo samples stay interleaved, left first.
    /// </summary>
    public sealed record Info(int Channels, int Rate, int Bits, short[] Samples);

    /// <summary>Reads a PCM WAV as written above; null when the header is not one.</summary>
    public static Info? Read(byte[] b)
    {
        if (b.Length < 44 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return null;
        int pos = 12;
        int channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int len = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8));
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Format and bits are still 0 if no fmt chunk came earlier, so data ahead of it is
                // rejected here.
                if (format != 1 || bits != 16 || pos + 8 + len > b.Length) return null;
                var samples = new short[len / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + i * 2));
                return new Info(channels, rate, bits, samples);
            }
            // Chunks are padded to even length: a len of 5 advances 8 + 5 + 1 = 14 bytes.
            pos += 8 + len + (len & 1);
        }
        return null;
    }
}
