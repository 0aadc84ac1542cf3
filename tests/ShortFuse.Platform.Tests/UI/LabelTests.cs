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
}
