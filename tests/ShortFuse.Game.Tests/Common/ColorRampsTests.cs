/*
 * Pins the two colour ramps and the shared yellow between red and green. Each row gives a position
 * and the expected channels, worked out by hand from the end colours and compared through
 * AssertColor.
 */
using ShortFuse.Game.Common;
using ShortFuse.Platform.Core;

namespace ShortFuse.Game.Tests.Common;

public sealed class ColorRampsTests
{
    private const float Y = 235f / 255f;

    /// <summary>
    /// Both blends use a factor of 3: 0.1 gives 0.3, and 0.5 gives (0.5 - 0.33) * 3 = 0.51. At 0.66
    /// the blend would reach only 0.99 and leave some red, so the row for pure green shows that the
    /// bound itself lies outside the blend.
    /// </summary>
    public static TheoryData<float, float, float, float> FillCases => new()
    {
        // r, red, green, blue: ends, strict bounds, and one point inside each blend
        { -1f, 1f, 0f, 0f },
        { 0f, 1f, 0f, 0f },
        { 0.1f, 1f, 0.3f * Y, 0.3f * 4f / 255f },
        { 0.33f, 1f, Y, 4f / 255f },
        { 0.5f, 0.49f, Y + (1f - Y) * 0.51f, 4f / 255f * 0.49f },
        { 0.66f, 0f, 1f, 0f },
        { 2f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Fill_goes_red_yellow_green_with_strict_bounds(float r, float red, float green, float blue) =>
        AssertColor(new Color(red, green, blue, 1f), ColorRamps.Fill(r));

    /// <summary>
    /// Each half is a full blend: 0.25 and 0.75 both lie midway, and values above 1 stay green.
    /// </summary>
    public static TheoryData<float, float, float, float> HalfSplitCases => new()
    {
        { 0f, 1f, 0f, 0f },
        { 0.25f, 1f, 0.5f * Y, 0.5f * 4f / 255f },
        { 0.5f, 1f, Y, 4f / 255f },
        { 0.75f, 0.5f, Y + (1f - Y) * 0.5f, 2f / 255f },
        { 1f, 0f, 1f, 0f },
        { 3f, 0f, 1f, 0f },
    };

    [Theory]
    [MemberData(nameof(HalfSplitCases))]
    public void HalfSplit_is_yellow_at_the_middle(float r, float red, float green, float blue) =>
        AssertColor(new Color(red, green, blue, 1f), ColorRamps.HalfSplit(r));

    [Fact]
    public void Yellow_is_the_warm_one() => Assert.Equal(new Color(1f, Y, 4f / 255f, 1f), NamedColors.Yellow);

    private static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 4);
        Assert.Equal(expected.g, actual.g, 4);
        Assert.Equal(expected.b, actual.b, 4);
        Assert.Equal(expected.a, actual.a, 4);
    }
}
