using System.Buffers.Binary;
using Pomu.Platform.Raylib;

namespace Pomu.Desktop.Tests;

/// <summary>
/// The game's bitmap font (resources/Fonts/pomu.fnt, made by tools/Pomu.AssetGen) covers every character the
/// game prints: a missing glyph would draw as nothing at all. Read with the backend's own parser; no window needed.
/// </summary>
public class FontGlyphTests
{
    private static string Resources => Path.Combine(Pomunade.RepoRoot, "resources");

    private static readonly Lazy<BitmapFont> Font = new(() => BitmapFont.Parse(Path.Combine(Resources, "Fonts", "pomu.fnt")));

    public static TheoryData<string> Tables() => new() { "LocalizedStringJP", "LocalizedStringEN", "syogoall", "syogoallEN", "countbase" };

    private static List<string> Missing(string text) =>
        text.EnumerateRunes().Select(r => r.Value).Where(c => c is not ('\n' or '\r')).Distinct()
            .Where(c => !Font.Value.Glyphs.TryGetValue(c, out var g) || g.Advance <= 0)
            .Select(c => $"'{char.ConvertFromUtf32(c)}' U+{c:X4}").ToList();

    [Theory]
    [MemberData(nameof(Tables))]
    public void Every_character_of_a_text_table_has_a_glyph_with_an_advance(string table)
    {
        var missing = Missing(File.ReadAllText(Path.Combine(Resources, "Texts", table + ".txt")));
        Assert.True(missing.Count == 0, $"Texts/{table} uses characters the font lacks: {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData("+0123456789")]          // floating scores
    [InlineData("???????????????")]      // a title not yet earned
    [InlineData(" abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ!\"#$%&'()*+,-./:;<=>?@[\\]^_`{|}~")]
    [InlineData("あいうえおぁぃぅぇぉっゃゅょゎアイウエオァィゥェォッャュョヮヴー・「」、。！？…～（）：")]
    public void The_games_own_texts_have_glyphs(string text)
    {
        var missing = Missing(text);
        Assert.True(missing.Count == 0, $"the font lacks: {string.Join(", ", missing)}");
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("100000")]
    [InlineData("50000000")]
    public void A_font_description_with_a_page_id_out_of_range_is_refused_as_not_a_font(string id)
    {
        using var dir = new TempDir();
        var file = dir.File("bad.fnt");
        File.WriteAllText(file, $"info face=\"x\" size=32\ncommon lineHeight=32 base=26 pages=1\npage id={id} file=\"p.png\"\nchar id=65 x=0 y=0 width=8 height=8 xoffset=0 yoffset=0 xadvance=8 page=0\n");
        var ex = Assert.Throws<FormatException>(() => BitmapFont.Parse(file));
        Assert.Contains("page", ex.Message);
    }

    [Fact]
    public void Every_glyph_lies_inside_an_existing_page()
    {
        var font = Font.Value;
        Assert.True(font.Size > 0 && font.LineHeight > 0, "the font states no size");
        var sizes = font.PageFiles.Select(f =>
        {
            Assert.True(File.Exists(f), $"missing font page {f}");
            var head = File.ReadAllBytes(f).AsSpan(0, 24);
            return (W: BinaryPrimitives.ReadInt32BigEndian(head[16..]), H: BinaryPrimitives.ReadInt32BigEndian(head[20..]));
        }).ToArray();
        foreach (var (id, g) in font.Glyphs)
        {
            Assert.InRange(g.Page, 0, sizes.Length - 1);
            var (w, h) = sizes[g.Page];
            Assert.True(g.X >= 0 && g.Y >= 0 && g.X + g.Width <= w && g.Y + g.Height <= h,
                $"glyph U+{id:X4} at {g.X},{g.Y} size {g.Width}x{g.Height} is outside its {w}x{h} page");
        }
    }

    /// <summary>
    /// English reads as type, not as a typewriter: Latin letters are proportional (a narrow "i" and "l", a wide "m"
    /// and "W") and the loader applies the font's kerning to the pairs that need it, such as "To" and "AV".
    /// </summary>
    [Fact]
    public void Latin_letters_are_proportional_and_kerned()
    {
        var font = Font.Value;
        int Adv(char c) => font.Glyphs[c].Advance;
        Assert.True(Adv('i') * 2 < Adv('m'), $"'i' advances {Adv('i')}, 'm' {Adv('m')}: the letters are not proportional");
        Assert.True(Adv('l') * 2 < Adv('W'), $"'l' advances {Adv('l')}, 'W' {Adv('W')}: the letters are not proportional");
        foreach (var (a, b) in new[] { ('T', 'o'), ('A', 'V'), ('V', 'a') })
            Assert.True(font.Advance(b, a) < Adv(b), $"\"{a}{b}\" is not kerned closer");
        Assert.Equal(Adv('o'), font.Advance('o', 'n'));   // most pairs keep their plain advance
    }
}
