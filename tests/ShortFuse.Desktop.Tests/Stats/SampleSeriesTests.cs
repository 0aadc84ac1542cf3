/*
 * Checks the summary that SampleSeries gives of the numbers added to it: median, 99th percentile
 * and worst value. The cases cover a series within its capacity, one far beyond it, an empty one,
 * and the memory that adding takes.
 */
using ShortFuse.Desktop.Stats;
using ShortFuse.Tests.Shared;

namespace ShortFuse.Desktop.Tests.Stats;

public sealed class SampleSeriesTests
{
    /// <summary>
    /// The samples are 1 to count, so each value equals its rank. For 2 samples the ranks are 0.5 x
    /// 2 = 1 and 0.99 x 2 = 1.98, rounded up to 2.
    /// </summary>
    [Theory]
    [InlineData(1, 1f, 1f)]
    [InlineData(2, 1f, 2f)]
    [InlineData(100, 50f, 99f)]
    [InlineData(1000, 500f, 990f)]
    public void Median_and_99th_percentile_are_nearest_ranks_of_the_samples(int count, float median, float p99)
    {
        var series = new SampleSeries(count);
        // Added out of order: the summary sorts.
        for (int i = count; i >= 1; i--)
        {
            series.Add(i);
        }

        var (m, p, worst) = series.Summary();

        Assert.Equal((median, p99, (float)count), (m, p, worst));
        Assert.Equal(count, series.Count);
    }

    [Fact]
    public void Past_its_capacity_it_keeps_a_fair_sample_and_the_exact_worst()
    {
        var series = new SampleSeries(1000);
        // 100,000 frames: a tenth cost 100, the rest 10, one spike at the very end.
        for (int i = 0; i < 100_000; i++)
        {
            series.Add(i % 10 == 0 ? 100f : 10f);
        }
        // One spike among 100,001 samples would rarely survive in the 1000 kept, so the worst
        // value has to be tracked apart from them.
        series.Add(5000f);

        var (median, p99, worst) = series.Summary();

        Assert.Equal(100_001, series.Count);
        Assert.Equal(10f, median);
        Assert.Equal(100f, p99);
        Assert.Equal(5000f, worst);
    }

    [Fact]
    public void An_empty_series_sums_up_as_zeros() =>
        Assert.Equal((0f, 0f, 0f), new SampleSeries(4).Summary());

    [Fact]
    public void Recording_allocates_nothing()
    {
        // With room for 64, the 10,000 additions cover both filling the series and going past its
        // capacity.
        var series = new SampleSeries(64);
        series.Add(1f);
        long allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 10_000; i++)
            {
                series.Add(i);
            }
        });
        Assert.Equal(0, allocated);
    }
}
