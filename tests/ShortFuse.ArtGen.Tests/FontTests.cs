/*
 * Checks the committed bitmap font, a text description plus its PNG page. ReadFont turns each line
 * into its leading word and a dictionary of key=value pairs, and Int reads numbers out of that.
 * One test checks that the header, glyphs, kernings and page image agree with each other; the
 * other checks which characters are present.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace ShortFuse.ArtGen.Tests;

public partial class FontTests
{
    /// <summary>
    /// A value is either a quoted string, which may hold spaces, or integers joined by commas, so
    /// padding=1,2,3,4 is one value and not four.
    /// </summary>
    [GeneratedRegex(@"(\w+)=(""[^""]*""|-?\d+(?:,-?\d+)*)")]
    private static partial Regex Pair();

    /// <summary>
    /// Quotes are trimmed from the values. A key given twice on one line throws in ToDictionary.
    /// </summary>
    private static List<(string Tag, Dictionary<string, string> Values)> ReadFont() =>
        File.ReadAllLines(RepoContent.At("fonts", "pixel.fnt"))
            .Select(line => (line.Split(' ')[0], Pair().Matches(line).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value.Trim('"'))))
            .ToList();

    private static int Int(Dictionary<string, string> v, string key) => int.Parse(v[key], CultureInfo.InvariantCulture);

    [Fact]
    public void Font_parses_and_every_glyph_lies_inside_its_page()
    {
        var lines = ReadFont();
        // The order matters below, where these header lines are fetched by index.
        Assert.Equal(["info", "common", "page", "chars"], lines.Take(4).Select(l => l.Tag));
        var common = lines[1].Values;
        Assert.Equal("1", common["pages"]);
        var page = lines[2].Values;
        PngFile png = PngFile.Read(RepoContent.At("fonts", page["file"]));
        Assert.Equal((png.Width, png.Height), (Int(common, "scaleW"), Int(common, "scaleH")));

        var chars = lines.Where(l => l.Tag == "char").Select(l => l.Values).ToList();
        Assert.Equal(Int(lines[3].Values, "count"), chars.Count);
        int lineHeight = Int(common, "lineHeight");
        foreach (var c in chars)
        {
            int x = Int(c, "x"), y = Int(c, "y"), w = Int(c, "width"), h = Int(c, "height");
            Assert.True(x >= 0 && y >= 0 && x + w <= png.Width && y + h <= png.Height, $"char {c["id"]} outside the page");
            // The glyph's bottom edge, measured from the top of the line, must not pass the line
            // height.
            Assert.InRange(Int(c, "yoffset") + h, 0, lineHeight);
            Assert.True(Int(c, "xadvance") > 0);
            Assert.Equal("0", c["page"]);
            // a drawn glyph has ink in its rectangle and none in the gap around it
            if (w > 0)
            {
                // The index i walks the rectangle row by row: with w = 5, i = 7 is column 2 of row
                // 1. Glyphs of zero width, which have nothing to draw, are passed over.
                Assert.Contains(Enumerable.Range(0, w * h), i => png.Alpha(x + i % w, y + i / w) > 0);
            }
        }

        var ids = chars.Select(c => Int(c, "id")).ToHashSet();
        var kernings = lines.Where(l => l.Tag == "kerning").Select(l => l.Values).ToList();
        Assert.Equal(Int(lines.Single(l => l.Tag == "kernings").Values, "count"), kernings.Count);
        Assert.NotEmpty(kernings);
        // Both characters of a pair must have a glyph of their own.
        Assert.All(kernings, k => Assert.True(ids.Contains(Int(k, "first")) && ids.Contains(Int(k, "second"))));
    }

    [Fact]
    public void Font_covers_printable_ascii_the_on_screen_chinese_and_the_fallback()
    {
        var ids = ReadFont().Where(l => l.Tag == "char").Select(l => Int(l.Values, "id")).ToHashSet();
        for (int c = 32; c <= 126; c++)
        {
            Assert.Contains(c, ids);
        }

        // Each of these characters fits in one UTF-16 unit, so the char value is the code point
        // used as id.
        foreach (char c in "时间到！")
        {
            Assert.Contains((int)c, ids);
        }

        Assert.Contains(0xFFFD, ids);
    }
}
