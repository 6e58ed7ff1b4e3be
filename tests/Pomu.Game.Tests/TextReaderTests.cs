/*
 * Pins down how the game cuts its text tables into lines, parses a string table into a dictionary
 * and looks texts up in it. Small literal tables go through TextFileCommon, partly by way of
 * GameManager's lookup, so that parsing and lookup are checked together. The last test runs the
 * shipped tables through the same parser and checks them for the keys listed in it.
 */
namespace Pomu.Game.Tests;

public class TextReaderTests
{
    /// <summary>
    /// "\r" and "\n" each cut on their own, so a "\r\n" between two texts leaves an empty line.
    /// Line ends around the whole text go before the cut, and an empty text still gives one empty
    /// line.
    /// </summary>
    [Theory]
    [InlineData("a\nb", new[] { "a", "b" })]
    [InlineData("a\r\nb", new[] { "a", "", "b" })]
    [InlineData("a\rb", new[] { "a", "b" })]
    [InlineData("a\nb\n", new[] { "a", "b" })]
    [InlineData("a\r\nb\r\n", new[] { "a", "", "b" })]
    [InlineData("\n\na\n\n", new[] { "a" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("", new[] { "" })]
    [InlineData("\n", new[] { "" })]
    public void GetLines_cuts_at_every_line_end_and_trims_the_ends(string text, string[] lines)
    {
        Assert.Equal(lines, TextFileCommon.GetLines(text));
    }

    /// <summary>
    /// Only the key is trimmed: spaces around the text stay, and so do line breaks made from a
    /// closing &lt;BR&gt;.
    /// </summary>
    [Theory]
    [InlineData("A,x<BR>y", "A", "x\ny")]
    [InlineData(" A ,x", "A", "x")]
    [InlineData("A, x", "A", " x")]
    [InlineData("A,x<BR><BR>", "A", "x\n\n")]
    [InlineData("\tA\t,x ", "A", "x ")]
    public void A_string_table_line_gives_its_trimmed_key_and_its_text(string line, string key, string text)
    {
        var manager = new GameManager { localizedStrings = TextFileCommon.ParseDictionary("key,text\n" + line + "\n") };
        Assert.Equal(text, manager.LocalizedString(key));
    }

    [Theory]
    [InlineData("A,x,y")]
    [InlineData("A,")]
    [InlineData(",x")]
    [InlineData(" ,x")]
    [InlineData("A")]
    [InlineData("")]
    public void Lines_without_exactly_one_comma_or_with_an_empty_side_are_skipped(string line)
    {
        Assert.Empty(TextFileCommon.ParseDictionary("key,text\n" + line));
    }

    [Theory]
    [InlineData("key,text")]
    [InlineData("key,text\n")]
    [InlineData("")]
    public void A_table_of_only_its_header_is_empty(string text)
    {
        var manager = new GameManager { localizedStrings = TextFileCommon.ParseDictionary(text) };
        Assert.Equal("", manager.LocalizedString("key"));
        Assert.Equal("", manager.LocalizedString("Info_Review"));
    }

    [Fact]
    public void The_first_line_is_dropped_even_when_it_looks_like_data()
    {
        // The "\r\n" before C makes an empty line, which is skipped for want of a comma.
        var dic = TextFileCommon.ParseDictionary("A,first\nB,second\r\nC,third");
        Assert.Equal(new[] { "B", "C" }, dic.Keys.Order());
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_text()
    {
        // A second line with the same key must neither throw nor overwrite.
        var dic = TextFileCommon.ParseDictionary("key,text\nA,one\nA,two\n");
        Assert.Equal("one", dic["A"]);
    }

    [Fact]
    public void Lookups_without_a_table_or_key_read_as_empty()
    {
        Assert.Equal("", TextFileCommon.GetDictionaryDesc(null, "A"));
        Assert.Equal("", new GameManager { localizedStrings = null }.LocalizedString("A"));
        Assert.Equal("", TextFileCommon.GetDictionaryDesc(new Dictionary<string, string> { ["A"] = "x" }, "B"));
    }

    public static TheoryData<string> StringTables => new() { "Texts/LocalizedStringJP", "Texts/LocalizedStringEN" };

    [Theory]
    [MemberData(nameof(StringTables))]
    public void Both_shipped_string_tables_hold_every_key_the_game_looks_up(string path)
    {
        string[] keys =
        [
            "GC_Msg_Title", "GC_Msg_Android", "GC_SubMsg", "Info_Policy", "Info_PolicyAndroid", "Info_PlayGames",
            "Info_Review", "Info_Syogo", "List_Rank", "List_Haifun", "List_Kai",
            "Share_1", "Share_2", "Share_3", "Share_4", "Notice_NoOpen",
        ];
        var text = Repo.Text(path);
        var dic = TextFileCommon.ParseDictionary(text);
        // The parser skips lines with an empty text, so a key found here also has a text.
        Assert.All(keys, k => Assert.True(dic.ContainsKey(k), $"{path} lacks {k}"));
        // The parts of the title sentence around the name and the count may be empty (the badge shows the name
        // alone), but each has its line.
        var lines = TextFileCommon.GetLines(text);
        // The raw lines are searched because the dictionary would lack a key whose text is empty.
        Assert.All(["Shogo_1", "Shogo_2", "Shogo_3"], k => Assert.Contains(lines, l => l.StartsWith(k + ",", StringComparison.Ordinal)));
    }
}
