using ShortFuse.Desktop.Audio;

namespace ShortFuse.Desktop.Tests.Audio;

public sealed class RatePlanTests
{
    [Theory]
    [InlineData(1f, 0, 0, 0f)]
    [InlineData(1.77f, 0, 0, 0.8237f)]
    [InlineData(2f, 0, 0, 1f)]
    [InlineData(0.25f, 0, 0, -2f)]       // slowing is left to the pitch
    [InlineData(3f, 0, 1, 0.585f)]       // beyond an octave: a buffer twice as fast
    [InlineData(8f, 0, 2, 1f)]
    [InlineData(20f, 0, 4, 0.3219f)]
    [InlineData(1000f, 0, 5, 1f)]        // held at the fastest buffer
    [InlineData(3f, 2, 2, -0.415f)]      // a playing voice keeps its buffer while within an octave of it
    [InlineData(1.5f, 2, 0, 0.585f)]
    [InlineData(0f, 3, 3, 0f)]           // standing still keeps what it has
    public void Rates_beyond_an_octave_use_a_prepared_buffer_and_the_pitch_does_the_rest(float rate, int band, int expectedBand, float octaves)
    {
        var plan = RatePlan.For(rate, band);

        Assert.Equal(expectedBand, plan.Band);
        Assert.Equal(octaves, plan.Octaves, 3);
        Assert.InRange(plan.Octaves, RatePlan.MinOctaves, 1f);
        if (plan.Band > 0)
        {
            Assert.InRange(plan.Octaves, -1f, 1f);
        }
    }
}
