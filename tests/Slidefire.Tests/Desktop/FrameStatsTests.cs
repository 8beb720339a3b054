/*
 * Checks the frame-time statistics: samples go in through Add, and Summarize works out the count,
 * median, 99th percentile and frame rate from those kept so far. Percentile is also tested alone.
 */
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class FrameStatsTests
{
    [Fact]
    public void Median_and_99th_percentile_follow_the_slow_tail()
    {
        // Capacity 16 is far below the 1000 samples added, so the count below also shows that
        // running past it drops none.
        var stats = new FrameStats(capacity: 16);
        // 990 smooth frames and 10 hitches: the median stays smooth, the tail shows the hitches.
        for (int i = 0; i < 990; i++) stats.Add(0.010f);
        for (int i = 0; i < 10; i++) stats.Add(0.050f);

        var s = stats.Summarize();

        Assert.Equal(1000, s.Frames);
        Assert.Equal(0.010f, s.Median, 5);
        Assert.Equal(0.010f, s.P99, 5); // the 990th of 1000 is still smooth
        // One more hitch makes 1001 samples: 0.99 * 1001 = 990.99 rounds up to rank 991, the first
        // slow one.
        stats.Add(0.050f);
        Assert.Equal(0.050f, stats.Summarize().P99, 5);
        Assert.Equal(1001 / (990 * 0.010 + 11 * 0.050), stats.Summarize().FramesPerSecond, 3);
    }

    [Fact]
    public void Bad_samples_are_ignored_and_an_empty_run_reports_nothing()
    {
        var stats = new FrameStats();
        stats.Add(float.NaN);
        stats.Add(-1f);
        stats.Add(float.PositiveInfinity);

        Assert.Equal(0, stats.Summarize().Frames);
        Assert.Equal("no frames measured", stats.Summarize().ToString());

        // A good sample after the rejected ones stands alone: 1 / 0.02 = 50 frames a second.
        stats.Add(0.02f);
        Assert.Equal(0.02f, stats.Summarize().P99, 5);
        Assert.Equal(50.0, stats.Summarize().FramesPerSecond, 3);
    }

    [Theory]
    [InlineData(new float[] { 3, 1, 2 }, 0.5, 2f)]
    [InlineData(new float[] { 5 }, 0.99, 5f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.5, 2f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.99, 4f)]
    public void Percentile_is_nearest_rank(float[] values, double fraction, float expected)
    {
        // Percentile reads by position, so the values must be ascending. For four values, 0.99 * 4
        // = 3.96 gives rank 4.
        Array.Sort(values);
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
    }
}
