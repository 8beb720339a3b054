using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class FramePacerTests
{
    /// <summary>A clock that moves only when the pacer sleeps (or the frame's work is said to take time).</summary>
    private sealed class FakeClock
    {
        public double Now;
        public readonly List<double> Polls = new();
        public void Sleep(double seconds) => Now += Math.Max(seconds, 1e-6);
    }

    // However long the frame's own work took, the wait reads input at least every millisecond
    // until the frame is due, so nothing between two frames goes unread for longer.
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.004)]
    [InlineData(0.0166)]
    public void The_wait_reads_input_at_least_every_millisecond_until_the_frame_is_due(double work)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        pacer.WaitForNextFrame(() => { });
        double frameStart = clock.Now;
        clock.Now += work;
        clock.Polls.Clear();
        pacer.WaitForNextFrame(() => clock.Polls.Add(clock.Now));

        Assert.InRange(clock.Now, frameStart + 1 / 60.0 - 1e-9, frameStart + 1 / 60.0 + FramePacer.PollInterval);
        Assert.Equal(frameStart + work, clock.Polls[0], 9);
        for (int i = 1; i < clock.Polls.Count; i++)
            Assert.True(clock.Polls[i] - clock.Polls[i - 1] <= FramePacer.PollInterval + 1e-9, $"no read for {clock.Polls[i] - clock.Polls[i - 1]} s");
        Assert.True(clock.Polls[^1] >= frameStart + 1 / 60.0 - FramePacer.PollInterval - 1e-9, "input was not read near the end of the wait");
    }

    // Frames keep their rhythm (a short frame does not shift the next deadline), and a frame far
    // too late does not make the following ones rush to catch up.
    [Fact]
    public void Deadlines_keep_the_rhythm_and_a_late_frame_restarts_it()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        pacer.WaitForNextFrame(() => { });
        double first = clock.Now;
        for (int i = 1; i <= 3; i++)
        {
            clock.Now += 0.005;
            pacer.WaitForNextFrame(() => { });
            Assert.InRange(clock.Now, first + i / 60.0 - 1e-9, first + i / 60.0 + 1e-5);
        }

        clock.Now += 0.2; // a scene load
        double late = clock.Now;
        int polls = pacer.WaitForNextFrame(() => { });
        Assert.True(polls > 1);
        Assert.InRange(clock.Now, late + 1 / 60.0 - 1e-9, late + 1 / 60.0 + 1e-5);
    }
}
