/*
 * Checks how a slider limits its value, reports changes and sizes its fill. BossBar builds the bar
 * that the tests share, and they then change the range or value and read back the slider, the
 * fill's anchors or its corners.
 */
using System.Numerics;
using ShortFuse.Platform.UI;

namespace ShortFuse.Platform.Tests.UI;

public sealed class SliderTests
{
    private static (Slider Slider, LayoutRect Fill) BossBar(UiFixture ui)
    {
        var bar = ui.Element("Boss Health", ui.ScreenCanvas().transform, new Vector2(400, 20));
        var area = ui.Element("Fill Area", bar.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        var fill = ui.Element("Fill", area.transform, Vector2.Zero, Vector2.Zero, Vector2.One);
        // The slider is added once the fill exists and is then handed it. The fill is stretched
        // inside its area, so moving its right anchor sets its width.
        var slider = bar.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        return (slider, fill);
    }

    [Theory]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(0f, 10f, false, -3f, 0f)]
    [InlineData(0f, 10f, false, 2.6f, 2.6f)]
    [InlineData(0f, 10f, true, 2.6f, 3f)]
    [InlineData(2f, 4f, false, 0f, 2f)]
    public void The_value_stays_in_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiFixture();
        var (slider, _) = BossBar(ui);
        // The range and the whole-number rule are set before the value, so the value is judged by
        // the final limits. With a range of 2..4, a value of 0 becomes 2; whole numbers turn 2.6
        // into 3.
        slider.maxValue = max;
        slider.minValue = min;
        slider.wholeNumbers = whole;

        slider.value = set;

        Assert.Equal(expected, slider.value, 1e-5f);
    }

    [Fact]
    public void The_fill_spans_the_value_fraction_of_the_bar()
    {
        var ui = new UiFixture();
        var (slider, fill) = BossBar(ui);
        slider.maxValue = 8;

        // 2 of 8 is a fraction of 0.25, which becomes the fill's right anchor. The bar spans x
        // 200..600, so the fill ends at 200 + 0.25 x 400 = 300.
        slider.value = 2;

        Assert.Equal(0.25f, slider.normalizedValue);
        Assert.Equal(0.25f, fill.anchorMax.X);
        var corners = UiFixture.Corners(fill);
        Assert.Equal(200f, corners[0].X, 1e-3f);
        Assert.Equal(300f, corners[2].X, 1e-3f);
    }

    [Fact]
    public void Lowering_the_maximum_clamps_the_value_and_reports_each_change_once()
    {
        var ui = new UiFixture();
        var (slider, fill) = BossBar(ui);
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.maxValue = 10;
        slider.value = 10;
        // Setting the same value again must not be reported, so 10 appears once in the list.
        // Lowering the maximum then reports 5 without a direct set, and the fill is full because 5
        // of 5 is 1.
        slider.value = 10;

        slider.maxValue = 5;

        Assert.Equal(new[] { 10f, 5f }, seen);
        Assert.Equal(1f, fill.anchorMax.X);
    }
}
