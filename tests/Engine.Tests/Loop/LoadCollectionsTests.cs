using Slidefire.Engine;

namespace Engine.Tests.Loop;

public sealed class LoadCollectionsTests
{
    public LoadCollectionsTests() => EngineRuntime.Reset();

    private const long MB = 1024 * 1024;

    /// <summary>Loads one after another: (collector's count, bytes allocated so far, collect?).</summary>
    [Theory]
    // A first look only starts counting; a load with little allocated since leaves the collector alone.
    [InlineData(new long[] { 5, 10 * MB, 0, 5, 11 * MB, 0 })]
    // Two megabytes since the last look collect; the next load counts from there.
    [InlineData(new long[] { 5, 10 * MB, 0, 5, 12 * MB, 1 })]
    // The collector ran on its own in between: the count starts again from that moment.
    [InlineData(new long[] { 5, 10 * MB, 0, 6, 13 * MB, 0, 6, 14 * MB, 0, 6, 15 * MB, 1 })]
    public void A_load_collects_only_once_enough_was_allocated_since_the_last_collection(long[] loads)
    {
        for (int n = 0; n < loads.Length; n += 3)
        {
            bool collect = LoadCollections.ShouldCollect((int)loads[n], loads[n + 1]);
            Assert.Equal(loads[n + 2] == 1, collect);
            // What a collection asked for does to the count.
            if (collect) LoadCollections.ShouldCollect((int)loads[n] + 1, loads[n + 1]);
        }
    }

    [Fact]
    public void Off_by_default_a_load_never_collects()
    {
        int before = LoadCollections.AskedSinceStart;
        _ = new byte[3 * MB];
        LoadCollections.BetweenScenes();
        LoadCollections.AfterLevelBuild();
        LoadCollections.Settle();
        Assert.Equal(before, LoadCollections.AskedSinceStart);
        Assert.False(LoadCollections.Enabled);
    }
}
