/*
 * Checks how an image limits its fill amount and which part of its rect and sprite it draws. Each
 * test puts a 200x20 image on a screen canvas from UiFixture, where it spans x 300 to 500 and y
 * 290 to 310.
 */
using System.Numerics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class ImageTests
{
    /// <summary>
    /// NaN has its own row because it fails ordered comparisons and can slip through an ordinary
    /// clamp; it must end up as 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_kept_between_zero_and_one(float set, float expected)
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("Fill", ui.ScreenCanvas().transform, new Vector2(200, 20));

        image.fillAmount = set;

        Assert.Equal(expected, image.fillAmount);
    }

    /// <summary>
    /// A quarter of 200 is 50, so the left origin draws x 300 to 350 and the right one 450 to 500.
    /// The sprite is cut to match, not squeezed: from the right it starts at 0.75.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Left, 300f, 350f, 0f)]
    [InlineData(FillOrigin.Right, 450f, 500f, 0.75f)]
    public void A_filled_image_draws_the_filled_part_from_its_origin_edge(FillOrigin origin, float left, float right, float spriteX)
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("Fill", ui.ScreenCanvas().transform, new Vector2(200, 20));
        image.type = ImageType.Filled;
        image.fillOrigin = origin;
        image.fillAmount = 0.25f;
        var corners = new Vector3[4];

        Assert.True(image.GetDrawnCorners(corners, out var fraction));

        // Corner 0 is the bottom left and corner 2 the top right.
        Assert.Equal(new Vector3(left, 290, 0), corners[0]);
        Assert.Equal(new Vector3(right, 310, 0), corners[2]);
        Assert.Equal(new UiRect(spriteX, 0f, 0.25f, 1f), fraction);
    }

    [Fact]
    public void A_simple_image_ignores_its_fill_amount()
    {
        var ui = new UiFixture();
        var image = ui.ImageElement("Plain", ui.ScreenCanvas().transform, new Vector2(200, 20));
        image.fillAmount = 0.25f;
        var corners = new Vector3[4];

        Assert.True(image.GetDrawnCorners(corners, out _));

        // The right edge stays at 500, the full width, although a quarter fill is set.
        Assert.Equal(new Vector3(500, 310, 0), corners[2]);
    }
}
