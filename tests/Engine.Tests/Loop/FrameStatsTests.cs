/*
 * Verifies frame time statistics: median and tail percentiles, frames per second, bytes per frame
 * and the filtering of bad samples. Samples go in through Add and AddAllocated, and Summarize can
 * be called at any point between them. The last tests bound the error of the running percentiles
 * against exact ones from a sorted array, and require that adding a million frames allocates
 * nothing.
 */
using Slidefire.Engine;

namespace Engine.Tests.Loop;

public class FrameStatsTests
{
    [Fact]
    public void Median_and_99th_percentile_follow_the_slow_tail()
    {
        // The capacity is far below the 1000 samples added, yet all of them must be counted.
        var stats = new FrameStats(capacity: 16);
        // 990 smooth frames and 10 hitches: the median stays smooth, the tail shows the hitches.
        for (int i = 0; i < 990; i++) stats.Add(0.010f);
        for (int i = 0; i < 10; i++) stats.Add(0.050f);

        var s = stats.Summarize();

        Assert.Equal(1000, s.Frames);
        Assert.Equal(0.010f, s.Median, 5);
        Assert.Equal(0.010f, s.P99, 5); // the 990th of 1000 is still smooth
        // With 1001 samples the rank is 0.99 * 1001 = 990.99, rounded up to 991, which is the
        // first hitch.
        stats.Add(0.050f);
        Assert.Equal(0.050f, stats.Summarize().P99, 5);
        // The rate is frames over total time, 1001 / 10.45 s or about 95.8, and not the mean of
        // each frame's own rate.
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

        stats.Add(0.02f);
        Assert.Equal(0.02f, stats.Summarize().P99, 5);
        Assert.Equal(50.0, stats.Summarize().FramesPerSecond, 3);
    }

    [Fact]
    public void Allocation_is_averaged_over_the_frames_it_was_counted_for()
    {
        // The host leaves out the frame that loads a scene: four frames timed, three counted for bytes.
        var stats = new FrameStats();
        for (int i = 0; i < 4; i++) stats.Add(0.01f);
        stats.AddAllocated(100);
        stats.AddAllocated(0);
        stats.AddAllocated(200);

        // 300 bytes over 3 counted frames give 100; dividing by the 4 timed frames would give 75.
        Assert.Equal(100.0, stats.Summarize().BytesPerFrame, 6);
        stats.Clear();
        stats.Add(0.01f);
        // No bytes were counted since the clear, so the average must be 0 and not the NaN of 0 /
        // 0.
        Assert.Equal(0.0, stats.Summarize().BytesPerFrame);
    }

    [Theory]
    [InlineData(new float[] { 3, 1, 2 }, 0.5, 2f)]
    [InlineData(new float[] { 5 }, 0.99, 5f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.5, 2f)]
    [InlineData(new float[] { 1, 2, 3, 4 }, 0.99, 4f)]
    public void Percentile_is_nearest_rank(float[] values, double fraction, float expected)
    {
        // Percentile expects ascending values. It takes the element at rank fraction * count
        // rounded up: 0.5 * 4 = 2 gives the second value, and 0.99 * 4 = 3.96 gives the fourth,
        // with no interpolation.
        Array.Sort(values);
        Assert.Equal(expected, FrameStats.Percentile(values, fraction));
    }

    [Fact]
    public void Percentiles_stay_within_one_percent_of_the_exact_ones()
    {
        var rng = new Random(5);
        var stats = new FrameStats();
        var all = new float[20000];
        for (int i = 0; i < all.Length; i++)
        {
            // Mostly 8 to 12 ms, a few hitches up to a quarter second.
            all[i] = i % 97 == 0 ? 0.05f + (float)rng.NextDouble() * 0.2f : 0.008f + (float)rng.NextDouble() * 0.004f;
            stats.Add(all[i]);
        }
        Array.Sort(all);
        foreach (double f in new[] { 0.5, 0.9, 0.99, 0.999 })
        {
            float exact = FrameStats.Percentile(all, f);
            float kept = stats.Percentile(f);
            // The running figure may lie above the exact one by up to one percent, but not below
            // it. The maximum is held exactly.
            Assert.InRange(kept, exact, exact * 1.01f);
        }
        Assert.Equal(all[^1], stats.Max);
    }

    [Fact]
    public void Memory_does_not_grow_with_the_frames()
    {
        var stats = new FrameStats();
        // Measured after construction, so storage set up there isn't counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1_000_000; i++) stats.Add(0.016f + (i % 50) * 1e-4f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1_000_000, stats.Count);
    }
}
