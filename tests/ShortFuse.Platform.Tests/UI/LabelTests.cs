using System.Numerics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class LabelTests
{
    // The label's rect is 200 x 40 in the middle of an 800 x 600 window: x 300..500, y 280..320.
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 300f, 304f)]
    [InlineData(TextAlignment.MiddleCenter, 391f, 294f)]
    [InlineData(TextAlignment.LowerRight, 482f, 284f)]
    public void Glyphs_sit_in_the_rect_as_the_alignment_says(TextAlignment alignment, float firstLeft, float firstBottom)
    {
        var ui = new UiFixture();
        var label = ui.Element("Level Text", ui.ScreenCanvas().transform, new Vector2(200, 40)).sceneObject.AddComponent<Label>();
        label.font = BitmapFont.Parse(BitmapFontTests.Sample, "fonts/test.fnt");
        label.fontSize = 16;
        label.alignment = alignment;
        label.text = "AV";
        var glyphs = new List<LabelGlyph>();

        label.GetGlyphQuads(glyphs);

        // "AV" is 18 wide (kerned) and one 20-high line; A is 10 x 12, drawn 4 below the line top.
        Assert.Equal(2, glyphs.Count);
        Assert.Equal(new Vector3(firstLeft, firstBottom, 0), glyphs[0].BottomLeft);
        Assert.Equal(new Vector3(firstLeft + 10, firstBottom + 12, 0), glyphs[0].TopRight);
        Assert.Equal(firstLeft + 8, glyphs[1].BottomLeft.X);
    }

    [Fact]
    public void A_label_without_a_font_uses_the_default_font()
    {
        var ui = new UiFixture();
        var label = ui.Element("Timer Text", ui.ScreenCanvas().transform, new Vector2(200, 40)).sceneObject.AddComponent<Label>();
        label.text = "A";
        label.fontSize = 32;
        Assert.Equal(Vector2.Zero, label.preferredSize);

        ui.Engine.Ui.DefaultFont = BitmapFont.Parse(BitmapFontTests.Sample, "fonts/test.fnt");

        Assert.Equal(new Vector2(20, 40), label.preferredSize);
    }

    // The sample font is 16 a pixel; the window is the canvas, so size 24 asks 1.5 window pixels a font pixel.
    [Theory]
    [InlineData(24f, 40f, 20f)] // the nearest, 2, when the text still fits
    [InlineData(24f, 30f, 10f)] // one fewer where 2 would push the line out of a rect it fits
    [InlineData(24f, 39f, 20f)] // but not for a font pixel too many
    [InlineData(24f, 10f, 20f)] // text already too big for its rect keeps the nearest
    [InlineData(22f, 40f, 10f)]
    [InlineData(8f, 40f, 10f)] // never less than one window pixel
    public void On_the_pixel_grid_a_font_pixel_is_a_whole_number_of_window_pixels(float fontSize, float rectHeight, float glyphWidth)
    {
        var ui = new UiFixture();
        var label = ui.Element("Level Text", ui.ScreenCanvas().transform, new Vector2(200.5f, rectHeight)).sceneObject.AddComponent<Label>();
        label.font = BitmapFont.Parse(BitmapFontTests.Sample, "fonts/test.fnt");
        label.fontSize = fontSize;
        label.alignment = TextAlignment.MiddleCenter;
        label.text = "AV";
        var glyphs = new List<LabelGlyph>();

        label.GetGlyphQuads(glyphs, pixelGrid: true);

        Assert.Equal(glyphWidth, glyphs[0].TopRight.X - glyphs[0].BottomLeft.X);
        Assert.All(glyphs, g => Assert.True(
            float.IsInteger(g.BottomLeft.X) && float.IsInteger(g.BottomLeft.Y) && float.IsInteger(g.TopRight.X) && float.IsInteger(g.TopRight.Y),
            $"{g.BottomLeft} {g.TopRight} off the pixel grid"));
    }
}
