/*
 * Holds MyCrypt to a fixed stored format: PBKDF2 over HMAC-SHA1 yields key and vector, AES-CBC
 * encrypts the zero-padded UTF-8 text, and Base64 wraps the result. Published vectors and two
 * reference routines at the end, which spell out PBKDF2 and CBC chaining by hand, give expected
 * values that do not come from MyCrypt itself. The remaining tests fix the edges: padding left in
 * decrypted text, null for text that is not Base64, and partial blocks read as NULs. A change that
 * breaks these tests would also make values already stored unreadable or read differently.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pomu.Game.Tests;

public class CryptTests
{
    /// <summary>
    /// Password and salt come from the repository's configuration, so the fixed Base64 text
    /// expected for 12345 holds only while those two values stay as they are.
    /// </summary>
    private static readonly string Password = Repo.Config.EncryptionPassword;
    private static readonly string Salt = Repo.Config.EncryptionSalt;

    // RFC 6070, PBKDF2 HMAC-SHA1 test vectors (the 16777216-iteration one is left out for time).
    [Theory]
    [InlineData("password", "salt", 1, 20, "0c0420aeb2698345cf5eac70bf2d83c965ad8ee6")]
    [InlineData("password", "salt", 2, 20, "ea600e44311f192490414fa62d3027f05da0c066")]
    [InlineData("password", "salt", 4096, 20, "4b26e5f19ecd8cad1b1bff6b7839d8b12183b633")]
    [InlineData("passwordPASSWORDpassword", "saltSALTsaltSALTsaltSALTsaltSALTsalt", 4096, 25, "3dd9f6e373395ee4ea7f7ca2e34d7c5ec6114032301f108abc")]
    [InlineData("pass\0word", "sa\0lt", 4096, 16, "56fa6aa75548099dcc37d7f03425e0c3")]
    public void Pbkdf2_reproduces_the_rfc6070_vectors(string password, string salt, int iterations, int length, string hex)
    {
        // HMAC-SHA1 gives 20 bytes a block, so the 25-byte vector needs a second block and the
        // 16-byte one cuts the first short.
        var derived = MyCrypt.Pbkdf2Sha1(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), iterations, length);
        Assert.Equal(hex, Convert.ToHexStringLower(derived));
    }

    [Fact]
    public void Key_and_vector_are_the_first_48_bytes_of_pbkdf2_at_1000_iterations()
    {
        // The sizes are in bits: 256 and 128 give 32 and 16 bytes, cut one after the other from a
        // single 48-byte derivation.
        MyCrypt.GenerateKeyFromPassword(Password, Salt, 256, out var key, 128, out var iv);
        var expected = ReferencePbkdf2(Encoding.UTF8.GetBytes(Password), Encoding.UTF8.GetBytes(Salt), 1000, 48);
        Assert.Equal(32, key.Length);
        Assert.Equal(16, iv.Length);
        Assert.Equal(expected, key.Concat(iv).ToArray());
    }

    [Fact]
    public void The_kept_derivation_follows_the_password_and_the_salt()
    {
        // The last derivation is kept between calls; changing either input, and changing back, must derive anew.
        (string password, string salt)[] cases = [(Password, Salt), (Password, "other salt"), ("other password", Salt), (Password, Salt), ("", "")];
        foreach (var (password, salt) in cases)
        {
            MyCrypt.GenerateKeyFromPassword(password, salt, 256, out var key, 128, out var iv);
            Assert.Equal(ReferencePbkdf2(Encoding.UTF8.GetBytes(password), Encoding.UTF8.GetBytes(salt), 1000, 48), key.Concat(iv).ToArray());
            key[0] ^= 0xFF; // the caller's copy: spoiling it must not spoil the kept bytes
            // Same inputs again, so the kept derivation may answer. Flipping all bits of key[0]
            // above makes the two bytes differ unless both calls handed out the same array.
            MyCrypt.GenerateKeyFromPassword(password, salt, 256, out var again, 128, out _);
            Assert.NotEqual(key[0], again[0]);
        }
    }

    [Fact]
    // Checked once by hand: python hashlib.pbkdf2_hmac for key and vector, then openssl enc -aes-256-cbc -nopad.
    public void The_digits_12345_have_one_fixed_stored_form()
    {
        var stored = MyCrypt.EncryptText("12345", Password, Salt);
        Assert.Equal("J8TmxZEMxnwfs3pVrEH02g==", stored);
        // Decryption does not strip the padding: 5 bytes of text in a 16-byte block come back with
        // 11 NULs, which callers have to trim or tolerate.
        Assert.Equal("12345" + new string('\0', 11), MyCrypt.DecryptText(stored, Password, Salt));
    }

    [Theory]
    [InlineData("12345")]
    [InlineData("1,1,0\n1,2,2\n2,1,0\n")]
    [InlineData("ぽむぽむ なでなで")]
    [InlineData("exactly 16 bytes")]
    public void Stored_values_interoperate_with_a_plain_aes_cbc_implementation(string text)
    {
        MyCrypt.GenerateKeyFromPassword(Password, Salt, 256, out var key, 128, out var iv);
        var plain = Encoding.UTF8.GetBytes(text);
        // Rounds up to whole blocks: 5 bytes become 16, 25 become 32, and exactly 16 stay 16, with
        // no extra block as PKCS#7 would add.
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);

        // Ours → reference: decrypt block by block with single-block AES and the CBC chaining written out.
        var ours = Convert.FromBase64String(MyCrypt.EncryptText(text, Password, Salt));
        Assert.Equal(padded, ReferenceCbc(ours, key, iv, encrypt: false));

        // Reference → ours.
        var theirs = Convert.ToBase64String(ReferenceCbc(padded, key, iv, encrypt: true));
        Assert.Equal(text + new string('\0', padded.Length - plain.Length), MyCrypt.DecryptText(theirs, Password, Salt));
    }

    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("1", 24, 15)]
    [InlineData("12345", 24, 11)]
    [InlineData("0123456789abcdef", 24, 0)]
    [InlineData("0123456789abcdefg", 44, 15)]
    [InlineData("ひよこ", 24, 7)] // 9 UTF-8 bytes
    public void Lengths_follow_the_zero_padding(string text, int storedChars, int nuls)
    {
        var stored = MyCrypt.EncryptText(text, Password, Salt);
        Assert.Equal(storedChars, stored.Length);
        // One block is 16 bytes, five Base64 triples and one byte over, hence "=="; two blocks are
        // 32 bytes, ten triples and two over, hence "=".
        if (storedChars > 0) Assert.EndsWith(storedChars == 24 ? "==" : "=", stored);
        Assert.Equal(text + new string('\0', nuls), MyCrypt.DecryptText(stored, Password, Salt));
    }

    [Fact]
    public void The_same_text_always_gives_the_same_stored_text()
    {
        // The vector is derived from password and salt rather than drawn at random, so equal
        // inputs must give equal stored text.
        Assert.Equal(MyCrypt.EncryptText("98765", Password, Salt), MyCrypt.EncryptText("98765", Password, Salt));
        Assert.NotEqual(MyCrypt.EncryptText("98765", Password, Salt), MyCrypt.EncryptText("98765", Password, "otherSalt"));
    }

    /// <summary>
    /// Besides null, the cases cover a foreign character in the last place, foreign characters
    /// throughout, and a length that is not a multiple of four. The answer is null, not an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("J8TmxZEMxnwfs3pVrEH02g=$")]
    [InlineData("not base64!")]
    [InlineData("abc")]
    public void A_stored_text_that_is_not_base64_decrypts_to_none(string? stored)
    {
        Assert.Null(MyCrypt.DecryptText(stored, Password, Salt));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(15)]
    public void A_length_that_is_not_a_multiple_of_16_keeps_the_whole_blocks_and_zeros_the_rest(int extra)
    {
        var block = Convert.FromBase64String(MyCrypt.EncryptText("0123456789abcdef", Password, Salt));
        // With 4 extra bytes the input is 20 long: the first 16 decrypt normally and the tail
        // reads as 4 NULs, not as the 0x5A bytes.
        var longer = block.Concat(Enumerable.Repeat((byte)0x5A, extra)).ToArray();
        Assert.Equal("0123456789abcdef" + new string('\0', extra), MyCrypt.DecryptText(Convert.ToBase64String(longer), Password, Salt));
    }

    [Fact]
    public void Less_than_one_block_decrypts_to_nul_characters_only()
    {
        var stored = Convert.ToBase64String(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        Assert.Equal(new string('\0', 8), MyCrypt.DecryptText(stored, Password, Salt));
    }

    [Fact]
    public void A_wrong_password_gives_arbitrary_text_of_the_decoded_length_and_no_error()
    {
        var stored = MyCrypt.EncryptText("1,1,0\n1,2,2\n", Password, Salt);
        var text = MyCrypt.DecryptText(stored, "wrongpass", Salt);
        Assert.NotNull(text);
        // The text is 12 bytes, so the right password would return it with 4 NULs. Nothing in the
        // format authenticates the password, so a null check cannot reveal a wrong one; the
        // content has to be judged.
        Assert.NotEqual("1,1,0\n1,2,2\n" + new string('\0', 4), text);
    }

    [Fact]
    public void The_empty_text_decrypts_to_the_empty_text()
    {
        Assert.Equal("", MyCrypt.DecryptText("", Password, Salt));
    }

    /// <summary>PBKDF2 as RFC 2898 writes it, over HMAC-SHA1.</summary>
    private static byte[] ReferencePbkdf2(byte[] password, byte[] salt, int iterations, int length)
    {
        using var hmac = new HMACSHA1(password);
        var output = new List<byte>();
        // Blocks count from 1, and the number is appended to the salt as four big-endian bytes.
        // For 48 bytes three rounds give 60, and the surplus is cut off at the end.
        for (int block = 1; output.Count < length; block++)
        {
            var u = hmac.ComputeHash(salt.Concat(new[] { (byte)(block >> 24), (byte)(block >> 16), (byte)(block >> 8), (byte)block }).ToArray());
            var t = (byte[])u.Clone();
            // Starts at 1 because the salted hash above already counts as the first iteration;
            // 1000 iterations mean 999 passes here, each folded into t by XOR.
            for (int i = 1; i < iterations; i++)
            {
                u = hmac.ComputeHash(u);
                for (int k = 0; k < t.Length; k++) t[k] ^= u[k];
            }
            output.AddRange(t);
        }
        return output.Take(length).ToArray();
    }

    /// <summary>CBC written out over single-block AES (ECB of one block at a time).</summary>
    private static byte[] ReferenceCbc(byte[] data, byte[] key, byte[] iv, bool encrypt)
    {
        // Only the key is set: the ECB calls take no vector, and the chaining is done by hand
        // below. The data must be a multiple of 16 long, or taking the last block throws.
        using var aes = Aes.Create();
        aes.Key = key;
        var result = new byte[data.Length];
        var previous = (byte[])iv.Clone();
        for (int offset = 0; offset < data.Length; offset += 16)
        {
            // Works on a copy, so the XOR leaves the caller's data untouched.
            var block = data.AsSpan(offset, 16).ToArray();
            if (encrypt)
            {
                for (int k = 0; k < 16; k++) block[k] ^= previous[k];
                var c = aes.EncryptEcb(block, PaddingMode.None);
                c.CopyTo(result, offset);
                previous = c;
            }
            else
            {
                var p = aes.DecryptEcb(block, PaddingMode.None);
                for (int k = 0; k < 16; k++) p[k] ^= previous[k];
                p.CopyTo(result, offset);
                // The chain carries ciphertext in both directions: the block just produced when
                // encrypting, the block just read when decrypting.
                previous = block;
            }
        }
        return result;
    }
}
