/*
 * Checks the real font in the content folder against texts the game shows, so a font exported
 * without one of their characters fails here. The repository's content folder is found by walking
 * up from the test binaries.
 */
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class ContentFontTests
{
    private static string ContentPath(string relative)
    {
        // The depth of the output folder varies with the build settings, so the search climbs
        // until it meets the folder holding the solution file.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (System.IO.File.Exists(Path.Combine(dir.FullName, "ShortFuse.sln")))
            {
                return Path.Combine(dir.FullName, "content", relative);
            }
        }
        throw new InvalidOperationException("no ShortFuse.sln above the test binaries");
    }

    [Theory]
    [InlineData("时间到！")]
    [InlineData("Level 12")]
    [InlineData("01:30")]
    [InlineData("Try Again")]
    [InlineData("Main Menu")]
    public void The_game_font_has_every_character_the_game_shows(string text)
    {
        var path = ContentPath("fonts/pixel.fnt");
        var font = BitmapFont.Load(path);

        // Goes by runes, so a character stored as two UTF-16 units would be looked up as one code
        // point.
        Assert.All(text.EnumerateRunes(), r => Assert.True(font.HasGlyph(r.Value), $"no glyph for U+{r.Value:X4}"));
        Assert.True(System.IO.File.Exists(Path.Combine(Path.GetDirectoryName(path)!, font.Pages[0])));
        // At the font's own size the scale is 1, so a single line measures exactly LineHeight.
        Assert.Equal(font.LineHeight, font.MeasureString(text, font.Size).Y);
    }
}
