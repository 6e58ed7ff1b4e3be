using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Pomu.Platform;

/// <summary>Why a file was not taken as a recording.</summary>
public enum ReplayRefusal { None, NotARecording, OtherFormat, OtherVersion, Damaged }

/// <summary>What reading a file gave: the recording, or why it was refused (with <see cref="Detail"/> for the developer).</summary>
public readonly record struct ReplayRead(ReplayFile? File, ReplayRefusal Refusal, string Detail, string OtherVersion = "");

/// <summary>
/// A recorded game as a file. The first line says what it is: <c>pomunade-replay 1 game=VERSION seed=N</c> (the
/// format's name and number, the game's version, the game's seed); then a line <c>key=value</c> for each of the game's
/// own values (escaped as in a URL), an empty line, the body's length as four bytes, the body compressed (zlib) and
/// last the SHA-256 of everything before it, so a changed or missing byte anywhere is found.
/// </summary>
public sealed record ReplayFile
{
    public const string FormatName = "pomunade-replay";
    public const int FormatNumber = 1;
    /// <summary>The largest body a reader takes (far above any game's).</summary>
    public const int MaxBodyBytes = 16 << 20;
    private const int HashBytes = 32;
    private const int MaxHeaderBytes = 64 << 10;

    public required string GameVersion { get; init; }
    public required int Seed { get; init; }
    /// <summary>The game's own values, in order (keys of letters, digits, '.' and '-').</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Values { get; init; } = [];
    /// <summary>The recorded frames (see <see cref="InputRecorder"/>).</summary>
    public required byte[] Body { get; init; }

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public string? Value(string key)
    {
        foreach (var kv in Values) if (kv.Key == key) return kv.Value;
        return null;
    }

    /// <summary>The first line of the file.</summary>
    public string FirstLine => $"{FormatName} {FormatNumber.ToString(CultureInfo.InvariantCulture)} game={Escape(GameVersion, spaces: true)} seed={Seed.ToString(CultureInfo.InvariantCulture)}";

    public byte[] Encode()
    {
        var head = new StringBuilder(FirstLine).Append('\n');
        foreach (var (key, value) in Values)
        {
            if (!IsKey(key)) throw new ArgumentException($"\"{key}\" cannot be a key of a recording");
            head.Append(key).Append('=').Append(Escape(value, spaces: false)).Append('\n');
        }
        head.Append('\n');
        using var output = new MemoryStream();
        output.Write(Encoding.UTF8.GetBytes(head.ToString()));
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, Body.Length);
        output.Write(length);
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(Body);
        var hash = SHA256.HashData(output.GetBuffer().AsSpan(0, (int)output.Length));
        output.Write(hash);
        return output.ToArray();
    }

    /// <summary>The text with '%', control characters (and spaces, where asked) written as %XX of their UTF-8 bytes.</summary>
    private static string Escape(string text, bool spaces)
    {
        var sb = new StringBuilder(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '%' || rune.Value < 32 || rune.Value == 127 || (spaces && rune.Value == ' '))
            {
                int n = rune.EncodeToUtf8(utf8);
                for (int i = 0; i < n; i++) sb.Append('%').Append(utf8[i].ToString("X2", CultureInfo.InvariantCulture));
            }
            else sb.Append(rune.ToString());
        }
        return sb.ToString();
    }

    private static bool IsKey(string key) => key.Length > 0 && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-');

    /// <summary>
    /// Reads a file's bytes: the recording, or the refusal. <paramref name="gameVersion"/>: the version it must have
    /// been recorded by (null: any). Never throws for any bytes.
    /// </summary>
    public static ReplayRead Read(ReadOnlySpan<byte> bytes, string? gameVersion)
    {
        var magic = Encoding.ASCII.GetBytes(FormatName + " ");
        if (bytes.Length < magic.Length || !bytes[..magic.Length].SequenceEqual(magic))
            return Refuse(ReplayRefusal.NotARecording, "it does not begin as a recording");
        int lineEnd = bytes[..Math.Min(bytes.Length, MaxHeaderBytes)].IndexOf((byte)'\n');
        if (lineEnd < 0) return Refuse(ReplayRefusal.Damaged, "its first line is cut short");
        string first;
        try { first = new UTF8Encoding(false, true).GetString(bytes[..lineEnd]); }
        catch (DecoderFallbackException) { return Refuse(ReplayRefusal.Damaged, "its first line is not text"); }
        var parts = first.Split(' ');
        if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int format))
            return Refuse(ReplayRefusal.Damaged, "its format number does not read");
        if (format != FormatNumber) return Refuse(ReplayRefusal.OtherFormat, $"format {format}");
        if (bytes.Length < lineEnd + 1 + 1 + 4 + HashBytes) return Refuse(ReplayRefusal.Damaged, "cut short");
        var signed = bytes[..^HashBytes];
        Span<byte> hash = stackalloc byte[HashBytes];
        SHA256.HashData(signed, hash);
        if (!hash.SequenceEqual(bytes[^HashBytes..])) return Refuse(ReplayRefusal.Damaged, "its check sum does not match");
        if (parts.Length != 4 || !parts[2].StartsWith("game=", StringComparison.Ordinal) || !parts[3].StartsWith("seed=", StringComparison.Ordinal))
            return Refuse(ReplayRefusal.Damaged, "its first line does not read");
        var version = Uri.UnescapeDataString(parts[2]["game=".Length..]);
        if (gameVersion != null && version != gameVersion)
            return new ReplayRead(null, ReplayRefusal.OtherVersion, $"recorded by version {version}", version);
        if (!int.TryParse(parts[3]["seed=".Length..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
            return Refuse(ReplayRefusal.Damaged, "its seed does not read");

        var values = new List<KeyValuePair<string, string>>();
        int at = lineEnd + 1;
        while (true)
        {
            int end = signed[at..].IndexOf((byte)'\n');
            if (end < 0) return Refuse(ReplayRefusal.Damaged, "its values are cut short");
            if (end == 0) { at++; break; }
            string line;
            try { line = new UTF8Encoding(false, true).GetString(signed.Slice(at, end)); }
            catch (DecoderFallbackException) { return Refuse(ReplayRefusal.Damaged, "a value is not text"); }
            int eq = line.IndexOf('=');
            if (eq <= 0 || !IsKey(line[..eq])) return Refuse(ReplayRefusal.Damaged, "a value does not read");
            values.Add(new(line[..eq], Uri.UnescapeDataString(line[(eq + 1)..])));
            at += end + 1;
        }
        if (signed.Length - at < 4) return Refuse(ReplayRefusal.Damaged, "its frames are cut short");
        int length = BinaryPrimitives.ReadInt32LittleEndian(signed[at..]);
        at += 4;
        if (length <= 0 || length > MaxBodyBytes) return Refuse(ReplayRefusal.Damaged, "its frames' length does not read");
        var body = new byte[length];
        try
        {
            using var z = new ZLibStream(new MemoryStream(signed[at..].ToArray()), CompressionMode.Decompress);
            z.ReadExactly(body);
            if (z.ReadByte() >= 0) return Refuse(ReplayRefusal.Damaged, "its frames run past their length");
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or IOException)
        {
            return Refuse(ReplayRefusal.Damaged, "its frames do not unpack");
        }
        if (InputPlayback.Check(body, out _) is string problem) return Refuse(ReplayRefusal.Damaged, "its frames: " + problem);
        return new ReplayRead(new ReplayFile { GameVersion = version, Seed = seed, Values = values, Body = body }, ReplayRefusal.None, "");
    }

    private static ReplayRead Refuse(ReplayRefusal why, string detail) => new(null, why, detail);
}
