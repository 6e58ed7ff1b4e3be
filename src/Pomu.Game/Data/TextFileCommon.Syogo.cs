using System.Globalization;
using System.Text;
using Pomu.Platform;

namespace Pomu.Game;

// The title tables shipped with the game and the title-count record kept in the preferences.
public static partial class TextFileCommon
{
    public const string SyogoTablePathJP = "Texts/syogoall";
    public const string SyogoTablePathEN = "Texts/syogoallEN";
    public const string CountBasePath = "Texts/countbase";

    /// <summary>The title table of the device's language, in file order.</summary>
    public static List<SyogoData> ReadSyogoCsv()
    {
        var path = GameManager.IsJapaneseLanguage(Device.SystemLanguage) ? SyogoTablePathJP : SyogoTablePathEN;
        return ParseSyogoTable(ReadTextFile(path), path);
    }

    /// <summary>The count base: the record of a player who has earned nothing, the same in every language.</summary>
    public static List<SyogoCountData> ReadCountBase() => ParseCountBase(ReadTextFile(CountBasePath), CountBasePath);

    /// <summary>
    /// A title table: header line dropped; each line of exactly three comma-separated fields gives rank, no and the
    /// name (untouched). Other lines are skipped. A number field that is not a decimal integer fails the whole read.
    /// </summary>
    public static List<SyogoData> ParseSyogoTable(string text, string source = "title table")
    {
        var list = new List<SyogoData>();
        var lines = GetLines(text);
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            if (f.Length != 3) continue;
            list.Add(new SyogoData { rank = ParseTableInt(f[0], source, i), no = ParseTableInt(f[1], source, i), name = f[2] });
        }
        return list;
    }

    /// <summary>A count-base table: as the title table, with a count as third number.</summary>
    public static List<SyogoCountData> ParseCountBase(string text, string source = "count base")
    {
        var list = new List<SyogoCountData>();
        var lines = GetLines(text);
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            if (f.Length != 3) continue;
            list.Add(new SyogoCountData
            {
                rank = ParseTableInt(f[0], source, i),
                no = ParseTableInt(f[1], source, i),
                count = ParseTableInt(f[2], source, i),
            });
        }
        return list;
    }

    private static int ParseTableInt(string field, string source, int lineIndex)
    {
        if (Invariant.TryParse(field, NumberStyles.Integer, out var value)) return value;
        throw new FormatException($"{source}, line {lineIndex + 1}: \"{field}\" is not a whole number.");
    }

    // ----- the title-count record -----

    /// <summary>The stored title-count record, or the count base when nothing (or nothing readable) is stored.</summary>
    public static List<SyogoCountData> SyogoCountList()
    {
        var stored = PrefsManager.Instance.Syogo();
        if (string.IsNullOrEmpty(stored)) return ReadCountBase();
        return StringToSyogoList(stored);
    }

    /// <summary>
    /// Reads a record text: every line (no header) of exactly three comma-separated whole numbers gives one entry; a
    /// count is held from 0 to <see cref="int.MaxValue"/>.
    /// Other lines are skipped, among them the NUL characters that decryption leaves after the last line feed and
    /// any line of a damaged record whose fields are not whole numbers.
    /// </summary>
    public static List<SyogoCountData> StringToSyogoList(string text)
    {
        var list = new List<SyogoCountData>();
        foreach (var line in GetLines(text))
        {
            var f = line.Split(',');
            if (f.Length != 3) continue;
            if (!TryParseRecordInt(f[0], out var rank) || !TryParseRecordInt(f[1], out var no) || !TryParseCount(f[2], out var count))
                continue;
            list.Add(new SyogoCountData { rank = rank, no = no, count = count });
        }
        return list;
    }

    private static bool TryParseRecordInt(string field, out int value) =>
        Invariant.TryParse(field, NumberStyles.Integer, out value);

    /// <summary>
    /// A count of a stored record: a whole number, held from 0 to <see cref="int.MaxValue"/> (a negative count reads as
    /// 0, one past the largest as the largest, as the counting stops there).
    /// </summary>
    private static bool TryParseCount(string field, out int value)
    {
        value = 0;
        var digits = field.AsSpan();
        bool negative = digits.Length > 0 && digits[0] == '-';
        if (digits.Length > 0 && (digits[0] == '-' || digits[0] == '+')) digits = digits[1..];
        if (digits.IsEmpty || digits.ContainsAnyExcept("0123456789")) return false;
        if (negative) return true;
        value = Invariant.TryParse(digits, NumberStyles.None, out var v) ? v : int.MaxValue;
        return true;
    }

    /// <summary>
    /// Whether a decrypted text is a record as this game stores it: nothing, or lines of three comma-separated whole
    /// numbers, with only the cipher's NUL characters after the last line feed. Anything else (a changed character, or
    /// another build's password, decrypts to arbitrary characters) is a damaged value.
    /// </summary>
    public static bool IsSyogoRecordText(string? text)
    {
        if (text == null) return false;
        var body = text.AsSpan().TrimEnd('\0');
        if (body.IsEmpty) return true;
        if (body[^1] != '\n') return false;
        foreach (var line in body[..^1].ToString().Split('\n'))
        {
            var f = line.Split(',');
            if (f.Length != 3 || !TryParseRecordInt(f[0], out _) || !TryParseRecordInt(f[1], out _) || !TryParseCount(f[2], out _)) return false;
        }
        return true;
    }

    /// <summary>The record text of a list: "rank,no,count\n" per entry, in order; the empty text for an empty list.</summary>
    public static string SyogoListText(IEnumerable<SyogoCountData> list)
    {
        var sb = new StringBuilder();
        foreach (var d in list)
        {
            sb.Append(Invariant.Text(d.rank)).Append(',')
              .Append(Invariant.Text(d.no)).Append(',')
              .Append(Invariant.Text(d.count)).Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Stores the record of a list, encrypted, and saves the preferences at once.</summary>
    public static void SyogoListToString(IEnumerable<SyogoCountData> list) => PrefsManager.Instance.saveSyogo(SyogoListText(list));

    /// <summary>
    /// Brings a title-count record into the rows and order of the title table, losing nothing: first one entry per
    /// title, in table order, with the count of the record's first unused entry of the same (rank, no), or 0 when the
    /// record has none (the title list pairs these rows with the table by position); then every entry of the record
    /// not used so far, in record order and as it was: the titles the table lacks (a later release may have them
    /// again) and the further entries of a repeated title (raised with the first, as
    /// <see cref="GameManager.UpdateSyogoCount"/> raises every entry of a title). A record that already matches comes
    /// back equal.
    /// </summary>
    public static List<SyogoCountData> FitSyogoCountToTable(IReadOnlyList<SyogoCountData> record, IReadOnlyList<SyogoData> table)
    {
        var unused = new Dictionary<(int rank, int no), Queue<int>>();
        for (int i = 0; i < record.Count; i++)
        {
            var key = (record[i].rank, record[i].no);
            if (!unused.TryGetValue(key, out var rows)) unused[key] = rows = new Queue<int>();
            rows.Enqueue(i);
        }
        var used = new bool[record.Count];
        var fitted = new List<SyogoCountData>(Math.Max(table.Count, record.Count));
        foreach (var t in table)
        {
            int count = 0;
            if (unused.TryGetValue((t.rank, t.no), out var rows) && rows.TryDequeue(out int i))
            {
                used[i] = true;
                count = record[i].count;
            }
            fitted.Add(new SyogoCountData { rank = t.rank, no = t.no, count = count });
        }
        for (int i = 0; i < record.Count; i++)
            if (!used[i]) fitted.Add(record[i] with { });
        return fitted;
    }
}
