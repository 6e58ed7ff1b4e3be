/*
 * Exercises the text form of the count record: writing it, reading it back from plain, NUL-padded,
 * decrypted and damaged text, and fitting it to a title table. The round-trip tests feed the
 * writer's output straight to the reader, so the two must agree on the format. Expected and actual
 * rows are compared as whole lists, which checks row order as well as values and relies on
 * SyogoCountData comparing by value.
 */
namespace Pomu.Game.Tests;

public class SyogoRecordTests
{
    private static List<SyogoCountData> Record(params (int rank, int no, int count)[] rows) =>
        rows.Select(r => new SyogoCountData { rank = r.rank, no = r.no, count = r.count }).ToList();

    private static List<SyogoData> Table(params (int rank, int no)[] rows) =>
        rows.Select(r => new SyogoData { rank = r.rank, no = r.no, name = $"title {r.rank}-{r.no}" }).ToList();

    [Fact]
    public void The_record_text_is_one_line_feed_ended_line_per_entry()
    {
        // Every row ends in a line feed, the last one included, while an empty record gives no
        // text at all rather than a lone line feed.
        Assert.Equal("1,1,0\n1,2,2\n2,1,0\n", TextFileCommon.SyogoListText(Record((1, 1, 0), (1, 2, 2), (2, 1, 0))));
        Assert.Equal("3,1,-4\n", TextFileCommon.SyogoListText(Record((3, 1, -4))));
        Assert.Equal("", TextFileCommon.SyogoListText(Record()));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(11)]
    [InlineData(15)]
    public void A_written_record_reads_back_equal_with_trailing_nul_characters(int nuls)
    {
        var list = Record((1, 1, 0), (1, 2, 2), (2, 1, 0), (6, 6, 123456));
        // The NULs land after the final line feed, so they form a last piece of their own that
        // must not become a row or spoil the one before it.
        var text = TextFileCommon.SyogoListText(list) + new string('\0', nuls);
        Assert.Equal(list, TextFileCommon.StringToSyogoList(text));
    }

    [Fact]
    public void A_record_reads_back_equal_through_encryption()
    {
        var list = Record((1, 1, 3), (2, 1, 0), (2, 2, 10));
        var password = Repo.Config.EncryptionPassword;
        var salt = Repo.Config.EncryptionSalt;
        var decrypted = MyCrypt.DecryptText(MyCrypt.EncryptText(TextFileCommon.SyogoListText(list), password, salt), password, salt)!;
        Assert.EndsWith("\0", decrypted);
        // Lists are compared instead of texts because the decrypted text may end in padding that
        // the reader has to drop.
        Assert.Equal(list, TextFileCommon.StringToSyogoList(decrypted));
    }

    /// <summary>
    /// Each text must come down to the single row 1,2,3: a bad number, a header or a wrong field
    /// count costs only its own line. In the last case the carriage return stays attached to the
    /// count and must not cost the row.
    /// </summary>
    [Theory]
    [InlineData("1,1,x\n1,2,3\n")]
    [InlineData("1,2,3\n\uFFFD,\u0001,7\n")]
    [InlineData("rank,no,count\n1,2,3\n")]
    [InlineData("1,2,3\n4,5\n6,7,8,9\n")]
    [InlineData("1,2,3\r\n")]
    public void Lines_of_a_damaged_record_are_skipped_and_the_good_ones_kept(string text)
    {
        Assert.Equal(Record((1, 2, 3)), TextFileCommon.StringToSyogoList(text));
    }

    [Fact]
    public void A_record_that_already_matches_the_table_comes_back_equal()
    {
        var record = Record((1, 1, 2), (2, 1, 0), (2, 2, 5));
        Assert.Equal(record, TextFileCommon.FitSyogoCountToTable(record, Table((1, 1), (2, 1), (2, 2))));
    }

    [Fact]
    public void A_record_from_a_smaller_table_takes_the_new_titles_in_table_order_with_its_counts_kept()
    {
        // The table gained 2-2 and 3-1, and 1-2 is gone; the old record also came in another order. The row the
        // table lacks is kept after the table's rows, as it was, so a later release that has it again finds its count.
        var record = Record((2, 1, 7), (1, 1, 3), (1, 2, 9));
        var table = Table((1, 1), (2, 1), (2, 2), (3, 1));
        Assert.Equal(Record((1, 1, 3), (2, 1, 7), (2, 2, 0), (3, 1, 0), (1, 2, 9)), TextFileCommon.FitSyogoCountToTable(record, table));
    }

    /// <summary>
    /// A record row is used at most once. With 1-1 twice in the table, the first takes 4 and the
    /// second 8, leaving nothing to append; with 1-1 once, the row holding 8 is appended.
    /// </summary>
    [Theory]
    // record, table, fitted: the table's rows first (each with the count of the record's first row of its title),
    // then every row of the record not used, in record order.
    [InlineData("1,1,4 1,1,8", "1,1", "1,1,4 1,1,8")]
    [InlineData("1,1,4 2,1,5 1,1,8", "2,1 1,1", "2,1,5 1,1,4 1,1,8")]
    [InlineData("9,9,1 1,1,2 9,9,3", "1,1", "1,1,2 9,9,1 9,9,3")]
    [InlineData("1,1,4 1,1,8", "1,1 1,1", "1,1,4 1,1,8")]
    [InlineData("", "1,1 2,1", "1,1,0 2,1,0")]
    public void Fitting_loses_no_row_of_the_record(string record, string table, string fitted)
    {
        // A missing third field becomes 0, which lets the same parser read the table's pairs.
        // Dropping empty entries makes "" give no rows instead of failing in int.Parse.
        static (int, int, int)[] Rows(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(r => r.Split(',').Select(int.Parse).ToArray()).Select(n => (n[0], n[1], n.Length > 2 ? n[2] : 0)).ToArray();
        var result = TextFileCommon.FitSyogoCountToTable(Record(Rows(record)), Table(Rows(table).Select(r => (r.Item1, r.Item2)).ToArray()));
        Assert.Equal(Record(Rows(fitted)), result);
    }
}
