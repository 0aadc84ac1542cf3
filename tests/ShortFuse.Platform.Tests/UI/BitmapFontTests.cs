/*
 * Checks the text form of a bitmap font: parsing its lines into metrics and glyphs, measuring and
 * laying out strings, falling back for missing characters, and reporting mistakes. The tests start
 * from Sample, which the label tests use too, and the variants are made by removing chars or
 * replacing a piece of text. Editing Sample therefore shifts the expected widths and line numbers
 * in several places.
 */
using System.Numerics;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class BitmapFontTests
{
    /// <summary>
    /// Only a name for error messages here, as Parse receives the text itself. Within this class it
    /// hides System.IO.File.
    /// </summary>
    private const string File = "fonts/test.fnt";

    // Line numbers matter to the error tests: the first char line is line 5.
    internal const string Sample = """
        info face="Test Sans" size=16 bold=0 italic=0 charset="" unicode=1 stretchH=100 smooth=0 aa=1 padding=0,0,0,0 spacing=1,1
        common lineHeight=20 base=16 scaleW=128 scaleH=64 pages=1 packed=0
        page id=0 file="test_0.png"
        chars count=9
        char id=32    x=0   y=0  width=0  height=0  xoffset=0 yoffset=0 xadvance=4  page=0 chnl=15
        char id=65    x=0   y=0  width=10 height=12 xoffset=0 yoffset=4 xadvance=10 page=0 chnl=15
        char id=86    x=10  y=0  width=10 height=12 xoffset=0 yoffset=4 xadvance=10 page=0 chnl=15
        char id=63    x=20  y=0  width=8  height=12 xoffset=0 yoffset=4 xadvance=8  page=0 chnl=15
        char id=65533 x=28  y=0  width=12 height=12 xoffset=1 yoffset=4 xadvance=14 page=0 chnl=15
        char id=26102 x=0   y=16 width=16 height=16 xoffset=0 yoffset=2 xadvance=16 page=0 chnl=15
        char id=38388 x=16  y=16 width=16 height=16 xoffset=0 yoffset=2 xadvance=16 page=0 chnl=15
        char id=21040 x=32  y=16 width=16 height=16 xoffset=0 yoffset=2 xadvance=16 page=0 chnl=15
        char id=65281 x=48  y=16 width=6  height=16 xoffset=5 yoffset=2 xadvance=16 page=0 chnl=15
        kernings count=1
        kerning first=65 second=86 amount=-2
        """;

    private static BitmapFont Font(string text = Sample) => BitmapFont.Parse(text, File);

    /// <summary>The sample without the chars of <paramref name="codePoints"/>, its count corrected.</summary>
    private static string Without(params int[] codePoints)
    {
        // The space after the number matters: without it, removing 65 would also remove 65533 and
        // 65281.
        var lines = Sample.Split('\n').Where(l => !codePoints.Any(cp => l.StartsWith($"char id={cp} ", StringComparison.Ordinal))).ToList();
        // The count has to be rewritten because the parser refuses a font whose declared and
        // listed chars differ. "char " with its space does not match the "chars count" line.
        return string.Join('\n', lines).Replace("chars count=9", $"chars count={lines.Count(l => l.StartsWith("char ", StringComparison.Ordinal))}");
    }

    [Fact]
    public void The_layout_lines_give_the_metrics_pages_and_glyphs()
    {
        var font = Font();

        Assert.Equal("Test Sans", font.Face);
        Assert.Equal(16, font.Size);
        Assert.Equal(20, font.LineHeight);
        Assert.Equal(16, font.Base);
        Assert.Equal((128, 64), (font.ScaleW, font.ScaleH));
        Assert.Equal(new[] { "test_0.png" }, font.Pages);
        Assert.Equal(9, font.GlyphCount);
        Assert.Equal(new BitmapGlyph('V', 10, 0, 10, 12, 0, 4, 10, 0, 15), font.GetGlyph('V'));
        Assert.Equal(-2, font.GetKerning('A', 'V'));
        // Kerning belongs to an ordered pair, so the reverse order has none.
        Assert.Equal(0, font.GetKerning('V', 'A'));
    }

    /// <summary>
    /// Widths are advances plus kerning, times size / 16: "AV" is 10 + 10 - 2 = 18, and 36 at size
    /// 32. For several lines the widest counts, so "A\nAVA" gives 28. "A A\r\nV" at size 8 is (10 +
    /// 4 + 10) / 2 = 12, with no width for the carriage return. Empty text is still one line high.
    /// </summary>
    [Theory]
    [InlineData("A", 16f, 10f, 20f)]
    [InlineData("AV", 16f, 18f, 20f)]
    [InlineData("VA", 16f, 20f, 20f)]
    [InlineData("AV", 32f, 36f, 40f)]
    [InlineData("A\nAVA", 16f, 28f, 40f)]
    [InlineData("A A\r\nV", 8f, 12f, 20f)]
    [InlineData("时间到！", 16f, 64f, 20f)]
    [InlineData("", 16f, 0f, 20f)]
    public void Measuring_adds_advances_and_kerning_per_line_and_stacks_lines(string text, float size, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), Font().MeasureString(text, size));
    }

    [Fact]
    public void Every_character_of_a_chinese_message_has_its_own_glyph()
    {
        var font = Font();
        var placed = new List<PlacedGlyph>();

        font.Layout("时间到！", 16f, 0f, placed);

        Assert.Equal(new[] { 0x65F6, 0x95F4, 0x5230, 0xFF01 }, placed.Select(p => p.Glyph.id));
        // X includes the glyph's own offset: the last pen position is 48, and the full-width
        // exclamation mark has an xoffset of 5, which gives 53.
        Assert.Equal(new[] { 0f, 16f, 32f, 53f }, placed.Select(p => p.X));
    }

    [Theory]
    [InlineData(new int[0], 0xFFFD, 14)] // the replacement character when the font has it
    [InlineData(new[] { 0xFFFD }, '?', 8)] // else the question mark
    [InlineData(new[] { 0xFFFD, '?' }, 0xFFFD, 4)] // else nothing drawn, as wide as a space
    [InlineData(new[] { 0xFFFD, '?', ' ' }, 0xFFFD, 10)] // or half a line without a space
    public void A_missing_character_shows_the_fallback(int[] removed, int expectedId, int expectedAdvance)
    {
        var font = Font(Without(removed));

        var glyph = font.GetGlyph('Z');

        Assert.Equal(expectedId, glyph.id);
        Assert.Equal(expectedAdvance, glyph.xadvance);
        // The fallback's advance also counts when measuring; the added 10 is the advance of "A",
        // unscaled at size 16.
        Assert.Equal(expectedAdvance + 10, font.MeasureString("ZA", 16f).X);
    }

    /// <summary>
    /// Each row replaces one piece of Sample. The first search text runs on into the next line to
    /// pick out the xadvance of char 65 among the equal ones. With x = 124 and a width of 6 the
    /// glyph ends at 130, beyond 128. The last two mistakes belong to no single line, so their
    /// place is empty.
    /// </summary>
    [Theory]
    [InlineData("xadvance=10 page=0 chnl=15\nchar id=86", "xadvance=ten page=0 chnl=15\nchar id=86", "line 6", "xadvance=ten is not a whole number")]
    [InlineData("char id=86    x=10  y=0  width=10 height=12 xoffset=0 yoffset=4 xadvance=10 page=0", "char id=86    x=10  y=0  width=10 height=12 xoffset=0 yoffset=4 xadvance=10 page=1", "line 7", "on page 1")]
    [InlineData("x=48  y=16 width=6", "x=124 y=16 width=6", "line 13", "outside the 128x64 page")]
    [InlineData("file=\"test_0.png\"", "file=\"../secret.png\"", "line 3", "leaves the font's folder")]
    [InlineData("file=\"test_0.png\"", "file=\"/etc/x.png\"", "line 3", "must be a relative path")]
    [InlineData("file=\"test_0.png\"", "file=\"test_0.png", "line 3", "no closing quote")]
    [InlineData("kernings count=1\n", "kernings count=1\nglyph id=1\n", "line 15", "unknown line type \"glyph\"")]
    [InlineData("char id=65    x=0 ", "char id=86    x=0 ", "line 7", "char 86 is listed twice")]
    [InlineData("chars count=9", "chars count=8", "", "chars count says 8 but 9 chars are listed")]
    [InlineData("pages=1", "pages=2", "", "page 1 is declared but has no page line")]
    public void A_mistake_names_the_file_line_and_problem(string find, string replace, string place, string problem)
    {
        // Replace returns the text unchanged when nothing matches, so this shows an outdated row
        // as such instead of as a missing exception.
        Assert.Contains(find, Sample);
        var e = Assert.Throws<ContentException>(() => Font(Sample.Replace(find, replace)));

        Assert.Equal(File, e.File);
        Assert.Equal(place, e.Place);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_font_without_a_common_line_is_refused()
    {
        var e = Assert.Throws<ContentException>(() => Font("info face=\"x\" size=8\n"));

        Assert.Contains("no common line", e.Message);
    }
}
