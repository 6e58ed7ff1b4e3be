/*
 * Pins down how the title table and count base readers treat their comma-separated text, first
 * with small inline inputs and then with the shipped files read through Repo. The first line is
 * dropped as a header, a line with the wrong number of fields is skipped, and a bad number in a
 * three-field line throws. The shipped-file test also ties the three tables together by rank and
 * number.
 */
namespace Pomu.Game.Tests;

public class SyogoTableTests
{
    /// <summary>
    /// The header is dropped by position, not by content, so even a first line shaped like a row
    /// yields nothing.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("rank,no,name")]
    [InlineData("rank,no,name\n")]
    [InlineData("1,1,looks like data")]
    public void A_table_of_only_a_header_or_nothing_is_empty(string text)
    {
        Assert.Empty(TextFileCommon.ParseSyogoTable(text));
        // The replacements turn the last input into "1,1,0", a valid count row that is still
        // dropped for being first.
        Assert.Empty(TextFileCommon.ParseCountBase(text.Replace("name", "count").Replace("looks like data", "0")));
    }

    [Fact]
    public void Crlf_and_lf_tables_give_the_same_titles()
    {
        const string lf = "rank,no,name\n1,1,Top\n2,1,Second\n2,2,Also second\n";
        Assert.Equal(TextFileCommon.ParseSyogoTable(lf), TextFileCommon.ParseSyogoTable(lf.Replace("\n", "\r\n")));
        // Two empty results would also compare equal, so the count shows that rows were really
        // read.
        Assert.Equal(3, TextFileCommon.ParseSyogoTable(lf.Replace("\n", "\r\n")).Count);
    }

    /// <summary>
    /// Numbers may carry spaces or a sign, but the name keeps its spaces and may be empty.
    /// </summary>
    [Theory]
    [InlineData("2,3,", 2, 3, "")]
    [InlineData("1,2,  spaced  ", 1, 2, "  spaced  ")]
    [InlineData(" 4 , +5 ,x", 4, 5, "x")]
    [InlineData("-1,0,odd", -1, 0, "odd")]
    public void A_three_field_line_gives_rank_number_and_untouched_name(string line, int rank, int no, string name)
    {
        var row = Assert.Single(TextFileCommon.ParseSyogoTable("rank,no,name\n" + line));
        Assert.Equal(new SyogoData { rank = rank, no = no, name = name }, row);
    }

    /// <summary>
    /// The first case means a name cannot contain a comma: it would make a fourth field and lose
    /// the line.
    /// </summary>
    [Theory]
    [InlineData("1,1,a,b")]
    [InlineData("1,1")]
    [InlineData("")]
    [InlineData("just a name")]
    public void Lines_without_exactly_three_fields_are_skipped(string line)
    {
        Assert.Empty(TextFileCommon.ParseSyogoTable("rank,no,name\n" + line + "\n"));
    }

    /// <summary>
    /// The last number exceeds the int range, and that too must surface as a FormatException, not
    /// an OverflowException.
    /// </summary>
    [Theory]
    [InlineData("x,1,name")]
    [InlineData("1,1.5,name")]
    [InlineData("1,99999999999,name")]
    public void A_number_that_is_not_a_whole_number_fails_the_whole_read(string line)
    {
        var ex = Assert.Throws<FormatException>(() => TextFileCommon.ParseSyogoTable("rank,no,name\n1,1,fine\n" + line, "Texts/test"));
        // Lines are counted from one with the header included: header 1, the good row 2, the bad
        // row 3.
        Assert.Contains("Texts/test, line 3", ex.Message);
        Assert.Throws<FormatException>(() => TextFileCommon.ParseCountBase("rank,no,count\n1,1,zero"));
    }

    [Fact]
    public void Duplicates_are_kept_in_file_order()
    {
        var rows = TextFileCommon.ParseCountBase("rank,no,count\n1,1,0\n1,1,4\n");
        Assert.Equal(new[] { 0, 4 }, rows.Select(r => r.count));
    }

    [Fact]
    public void The_shipped_tables_have_six_ranks_numbered_without_gaps_in_both_languages_and_a_zero_count_base()
    {
        var jp = TextFileCommon.ParseSyogoTable(Repo.Text("Texts/syogoall"));
        var en = TextFileCommon.ParseSyogoTable(Repo.Text("Texts/syogoallEN"));
        var counts = TextFileCommon.ParseCountBase(Repo.Text("Texts/countbase"));

        Assert.Equal(Enumerable.Range(1, 6), jp.Select(t => t.rank).Distinct().Order());
        // Numbers are not sorted here, so within a rank they must already stand in the file as 1,
        // 2, 3 and so on.
        foreach (var rank in jp.GroupBy(t => t.rank))
            Assert.Equal(Enumerable.Range(1, rank.Count()), rank.Select(t => t.no));
        // Pairs are compared in sequence, so a new title needs its row at the same place in all
        // three tables.
        Assert.Equal(jp.Select(t => (t.rank, t.no)), en.Select(t => (t.rank, t.no)));
        Assert.Equal(jp.Select(t => (t.rank, t.no)), counts.Select(c => (c.rank, c.no)));
        Assert.All(counts, c => Assert.Equal(0, c.count));
        Assert.All(jp.Concat(en), t => Assert.NotEqual("", t.name));
    }
}
