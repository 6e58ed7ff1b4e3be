using System.Security.Cryptography;
using System.Text;

namespace Pomu.Game;

/// <summary>
/// Turns a text into a printable cipher text and back. The stored form is fixed to the byte, so values stored by one
/// build stay readable by the next:
/// UTF-8 bytes (no byte-order mark), zero bytes up to the next multiple of 16 (none when it already is one, so the
/// empty text gives no bytes), AES-256 in CBC mode, Base64 with "+", "/" and "=" and no line breaks. Key and vector
/// are the first 48 bytes of PBKDF2-HMAC-SHA1 (1000 iterations) over the UTF-8 password and key-derivation salt:
/// bytes 0–31 the key, 32–47 the vector. The salt is a setting of the game's configuration.
/// </summary>
public static class MyCrypt
{
    public const int KeySize = 256;
    public const int BlockSize = 128;
    public const int Iterations = 1000;

    /// <summary>Fills key (keySize / 8 bytes) and then vector (blockSize / 8 bytes) from one PBKDF2 stream, with the configured salt.</summary>
    public static void GenerateKeyFromPassword(string password, int keySize, out byte[] key, int blockSize, out byte[] iv) =>
        GenerateKeyFromPassword(password, GameConfig.Current.EncryptionSalt, keySize, out key, blockSize, out iv);

    /// <summary>
    /// As above, with the given key-derivation salt. The game uses one password and one salt, so the last derivation
    /// is kept and the 1000 rounds are run once a run, not at every value stored or read (each save of the high score
    /// or the titles encrypts and decrypts); the caller gets copies of the kept bytes.
    /// </summary>
    public static void GenerateKeyFromPassword(string password, string salt, int keySize, out byte[] key, int blockSize, out byte[] iv)
    {
        int keyBytes = keySize / 8, ivBytes = blockSize / 8;
        var d = lastDerived;
        if (d == null || d.Stream.Length != keyBytes + ivBytes || !string.Equals(d.Password, password, StringComparison.Ordinal)
            || !string.Equals(d.Salt, salt, StringComparison.Ordinal))
            lastDerived = d = new Derived(password, salt,
                Pbkdf2Sha1(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), Iterations, keyBytes + ivBytes));
        key = d.Stream[..keyBytes];
        iv = d.Stream[keyBytes..];
    }

    private sealed record Derived(string Password, string Salt, byte[] Stream);

    // Replaced whole (one reference), so a reader on another thread sees either derivation, never a mix.
    private static volatile Derived? lastDerived;

    /// <summary>PBKDF2 (RFC 2898) with HMAC-SHA1 as its pseudo-random function.</summary>
    internal static byte[] Pbkdf2Sha1(byte[] password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, iterations, HashAlgorithmName.SHA1, length);

    /// <summary>The stored text of a text, with the configured salt.</summary>
    public static string EncryptText(string text, string password) => EncryptText(text, password, GameConfig.Current.EncryptionSalt);

    public static string EncryptText(string text, string password, string salt)
    {
        GenerateKeyFromPassword(password, salt, KeySize, out var key, BlockSize, out var iv);
        var plain = Encoding.UTF8.GetBytes(text);
        if (plain.Length == 0) return "";
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptCbc(padded, iv, PaddingMode.None));
    }

    /// <summary>The text of a stored text, with the configured salt; see the three-argument form.</summary>
    public static string? DecryptText(string? stored, string password) => DecryptText(stored, password, GameConfig.Current.EncryptionSalt);

    /// <summary>
    /// The decrypted text, with the cipher's zero padding left on as NUL characters; none when the stored text is
    /// missing or not Base64. Never throws: when the decoded length is not a multiple of 16, the whole blocks are
    /// decrypted and the rest stays zero (NUL characters); a wrong password gives arbitrary characters. Bytes that
    /// are not UTF-8 read as U+FFFD.
    /// </summary>
    public static string? DecryptText(string? stored, string password, string salt)
    {
        GenerateKeyFromPassword(password, salt, KeySize, out var key, BlockSize, out var iv);
        if (stored == null) return null;
        byte[] data;
        try { data = Convert.FromBase64String(stored); }
        catch (FormatException) { return null; }
        var buffer = new byte[data.Length];
        int whole = data.Length / 16 * 16;
        if (whole > 0)
        {
            try
            {
                using var aes = Aes.Create();
                aes.Key = key;
                aes.DecryptCbc(data.AsSpan(0, whole), iv, buffer.AsSpan(0, whole), PaddingMode.None);
            }
            catch (CryptographicException)
            {
                // The buffer keeps whatever was decrypted; its rest stays zero.
            }
        }
        return Encoding.UTF8.GetString(buffer);
    }
}
