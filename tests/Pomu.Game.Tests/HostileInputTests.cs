using System.Text;
using CsCheck;

namespace Pomu.Game.Tests;

/// <summary>
/// Generators of hostile text for the readers: pieces the formats are made of (digits, signs, commas, line ends,
/// NUL characters, braces and quotes), whole numbers at and beyond the 32-bit limits, any character at all (lone
/// surrogates among them), and lines that are almost right.
/// </summary>
internal static class Hostile
{
    /// <summary>The fixed seed every property test starts from, so a failure is the same on every run.</summary>
    public const ulong Seed = 20261224;

    public static readonly Gen<string> Number = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.OneOf<string>("0", "-0", "+1", " 7 ", "2147483647", "2147483648", "-2147483649", "1e3", "0x10", "１", "٣", "", " ", "\t3"));

    public static readonly Gen<string> Piece = Gen.Frequency(
        (4, Number),
        (3, Gen.OneOf<string>(",", ",,", "\n", "\r\n", "\r", "\0", "\0\0\0", " ", "\"", "{", "}", "[", "]", ":", "#", "\\", "\uFFFD", "\uD800", "é", "ぽ")),
        (2, Gen.String[0, 8]),
        (1, Gen.Char.Array[0, 6].Select(c => new string(c))));

    /// <summary>A text of up to <paramref name="max"/> pieces.</summary>
    public static Gen<string> Text(int max = 40) => Piece.Array[0, max].Select(string.Concat);

    /// <summary>Lines of three fields, most of them good, some broken.</summary>
    public static readonly Gen<string> Table = Gen.Select(Number, Number, Gen.Frequency((3, Number), (1, Gen.String[0, 6])))
        .Select((a, b, c) => $"{a},{b},{c}")
        .Array[0, 12]
        .Select(Text(6), Gen.OneOf<string>("\n", "\r\n", "\r"), (lines, junk, end) => "rank,no,x" + end + string.Join(end, lines) + junk);

    /// <summary>
    /// Runs the property on <paramref name="iter"/> inputs drawn one after another from one generator of a fixed seed,
    /// so every run sees the same inputs; a failure names the input.
    /// </summary>
    public static void Check(Gen<string> gen, Action<string> property, int iter = 3000) => Run(gen, property, iter);

    public static void Run<T>(Gen<T> gen, Action<T> property, int iter)
    {
        var pcg = new PCG(1, Seed);
        for (int i = 0; i < iter; i++)
        {
            var input = gen.Generate(pcg, null, out _);
            try { property(input); }
            catch (Exception ex) { throw new Xunit.Sdk.XunitException($"input {i} of seed {Seed} fails: {CsCheck.Check.Print(input)}\n{ex}"); }
        }
    }
}

/// <summary>
/// Every reader of text the game did not make itself (string tables, title tables, the count base, the title-count
/// record, the stored high score, the encrypted values, the configuration file) on thousands of hostile inputs: it
/// answers with its documented result or its documented failure, never with any other exception.
/// </summary>
public class HostileTextReaderTests
{
    [Fact]
    public void Line_cutting_and_string_tables_take_any_text()
    {
        Hostile.Check(Gen.OneOf(Hostile.Text(), Hostile.Table, Gen.String), text =>
        {
            var lines = TextFileCommon.GetLines(text);
            Assert.NotEmpty(lines);
            Assert.All(lines, l => Assert.DoesNotContain('\n', l));
            var table = TextFileCommon.ParseDictionary(text);
            foreach (var (key, value) in table)
            {
                Assert.Equal(key.Trim(), key);
                Assert.NotEqual("", key);
                Assert.NotEqual("", value);
                Assert.Equal(value, TextFileCommon.GetDictionaryDesc(table, key));
            }
        });
    }

    [Fact]
    public void Title_tables_and_count_base_give_a_list_or_a_format_error_and_nothing_else()
    {
        Hostile.Check(Gen.OneOf(Hostile.Table, Hostile.Text()), text =>
        {
            try
            {
                var titles = TextFileCommon.ParseSyogoTable(text);
                Assert.All(titles, t => Assert.NotNull(t.name));
            }
            catch (FormatException) { }
            try { TextFileCommon.ParseCountBase(text); }
            catch (FormatException) { }
        });
    }

    [Fact]
    public void The_title_count_record_reads_any_text_and_keeps_every_good_line()
    {
        Hostile.Check(Gen.OneOf(Hostile.Table, Hostile.Text(), Gen.String), text =>
        {
            var list = TextFileCommon.StringToSyogoList(text);
            // What was read writes back to a text that reads as the same list, NUL padding or not.
            var again = TextFileCommon.StringToSyogoList(TextFileCommon.SyogoListText(list) + "\0\0\0");
            Assert.Equal(list, again);
        });
    }

    [Fact]
    public void The_stored_high_score_reads_as_a_number_or_as_none()
    {
        Hostile.Check(Gen.OneOf(Hostile.Text(8), Hostile.Number.Select(n => n + new string('\0', 11))), text =>
        {
            int shown = StageTitleController.ParseHighScore(text);
            Assert.InRange(shown, 0, StageTitleController.MaxShown);
            // A number read back writes as the same number: nothing but a sign, digits and the padding was taken.
            if (Ranks.TryParseHighScore(text, out int value))
                Assert.Equal(value, int.Parse(text.TrimEnd('\0'), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    private const string Password = "Hv4gTn8J", Salt = "Pq7cYm2R";

    [Fact]
    public void Decryption_takes_any_stored_text_and_gives_text_or_none()
    {
        var stored = Gen.OneOf(
            Hostile.Text(10),
            Gen.Byte.Array[0, 70].Select(Convert.ToBase64String),
            Gen.Byte.Array[1, 70].Select(b => Convert.ToBase64String(b)[..^1]),
            Gen.Byte.Array[0, 40].Select(b => Convert.ToBase64String(b) + "\n" + Convert.ToBase64String(b)));
        Hostile.Check(stored, s =>
        {
            var text = MyCrypt.DecryptText(s, Password, Salt);
            var bytes = new byte[s.Length];
            bool base64 = Convert.TryFromBase64String(s, bytes, out int length);
            Assert.Equal(base64, text != null);
            // Each decoded byte gives at most one character (a damaged byte reads as U+FFFD).
            if (text != null) Assert.InRange(text.Length, 0, length);
        }, iter: 1500);
    }

    [Fact]
    public void Any_text_encrypts_and_decrypts_to_itself_with_only_zero_padding_added()
    {
        Hostile.Check(Gen.OneOf(Hostile.Text(12), Gen.String), text =>
        {
            var stored = MyCrypt.EncryptText(text, Password, Salt);
            var back = MyCrypt.DecryptText(stored, Password, Salt);
            Assert.NotNull(back);
            // Lone surrogates cannot be encoded; they come back as the replacement character, as UTF-8 writes them.
            var expected = Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            Assert.StartsWith(expected, back, StringComparison.Ordinal);
            Assert.InRange(back!.Length - expected.Length, 0, 15);
            Assert.All(back[expected.Length..], c => Assert.Equal('\0', c));
        }, iter: 1000);
    }

    private static readonly string GoodConfig = File.ReadAllText(Path.Combine(Repo.Resources, "Config", "game.json"));

    [Fact]
    public void The_configuration_file_gives_a_configuration_or_a_configuration_error_and_nothing_else()
    {
        // Mutations of the real file: a cut, a spliced piece, a replaced stretch; and texts of no shape at all.
        var mutated = Gen.Select(Gen.Int[0, GoodConfig.Length], Gen.Int[0, 30], Hostile.Text(4), Gen.Int[0, 3])
            .Select((at, len, piece, kind) => kind switch
            {
                0 => GoodConfig[..at],
                1 => GoodConfig[..at] + piece + GoodConfig[at..],
                2 => GoodConfig[..at] + piece + GoodConfig[Math.Min(GoodConfig.Length, at + len)..],
                _ => GoodConfig.Replace("\"", at % 2 == 0 ? "'" : "\"\"", StringComparison.Ordinal),
            });
        Hostile.Check(Gen.OneOf(mutated, Hostile.Text(), Gen.OneOf<string>("null", "[]", "{}", "1", "\"x\"", new string('[', 200), "{\"encryption\":{\"password\":\"\\uD800\"}}")), json =>
        {
            try
            {
                var config = GameConfig.Parse(json, Repo.Resources, "game.json");
                Assert.NotEqual("", config.EncryptionPassword);
                Assert.NotEqual("", config.EncryptionSalt);
            }
            catch (GameConfigException ex) { Assert.Contains("game.json", ex.Message); }
        });
    }
}

/// <summary>Faults the hostile inputs found, each kept as the smallest input that showed it.</summary>
public class HostileTextFoundFaultTests
{
    [Fact]
    public void A_configuration_text_holding_a_raw_lone_surrogate_is_a_configuration_error()
    {
        // Found by the configuration property: the JSON reader refused the text with an ArgumentException.
        var json = File.ReadAllText(Path.Combine(Repo.Resources, "Config", "game.json")).Replace("\"achive_first\":", "\"achive_first\":\uD800", StringComparison.Ordinal);
        var ex = Assert.Throws<GameConfigException>(() => GameConfig.Parse(json, Repo.Resources, "game.json"));
        Assert.Contains("lone surrogate", ex.Message);
    }
}

public class HostileTextFoundFaultNameTests
{
    [Fact]
    public void A_configuration_name_escaping_a_lone_surrogate_is_a_configuration_error()
    {
        // Found by the input-script property: looking a name up beside such a name threw InvalidOperationException.
        var json = File.ReadAllText(Path.Combine(Repo.Resources, "Config", "game.json")).Replace("\"Pq7cYm2R\"", "\"Pq7cYm2R\", \"sa\\uD800lt\": 1", StringComparison.Ordinal);
        var ex = Assert.Throws<GameConfigException>(() => GameConfig.Parse(json, Repo.Resources, "game.json"));
        Assert.Contains("lone surrogate", ex.Message);
    }
}
