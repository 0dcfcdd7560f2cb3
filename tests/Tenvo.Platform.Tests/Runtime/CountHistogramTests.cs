/*
 * Checks the running count statistics: precision of the median, ranking of percentiles, and adding
 * without allocation.
 */
using Tenvo.Platform.Runtime;

namespace Tenvo.Platform.Tests.Runtime;

public class CountHistogramTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(139)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(81_240)]
    [InlineData(2_000_000)]
    [InlineData(long.MaxValue / 3)]
    public void A_lone_value_comes_back_within_half_a_percent_and_small_ones_exactly(long value)
    {
        var counts = new CountHistogram();
        counts.Add(value);

        long median = counts.Median;
        // Integer division makes the tolerance 0 below 256, 1 at 256 and 7,812 at 2,000,000, about
        // 0.4 percent.
        Assert.InRange(median, value - value / 256, value + value / 256);
        if (value < 256)
        {
            Assert.Equal(value, median);
        }
    }

    [Fact]
    public void The_median_is_the_middle_value_and_the_p95_sees_the_rare_heavy_frames()
    {
        var counts = new CountHistogram();
        Assert.Equal(0, counts.Median);

        // Frames that kept the view as it was draw nothing; they count like any other.
        foreach (long value in new long[] { 0, 0, 12, 0, 500_000, 13, 12, 14, 12 })
        {
            counts.Add(value);
        }

        // Sorted, the nine values are 0, 0, 0, 12, 12, 12, 13, 14 and 500,000, so the fifth is 12.
        Assert.Equal((9, 12), (counts.Count, counts.Median));
        Assert.InRange(counts.Percentile(0.95), 498_000, 502_000);
    }

    [Fact]
    public void Adding_allocates_nothing()
    {
        var counts = new CountHistogram();
        // One add before the baseline keeps first-call costs out of the measurement.
        counts.Add(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (long i = 0; i < 10_000; i++)
        {
            counts.Add(i * 977);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
