using Slidefire.Engine;

namespace Engine.Tests.Async;

public sealed class DelayedCallTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public DelayedCallTests() => EngineRuntime.Reset();

    [Theory]
    [InlineData(false, 1f, 60)]
    [InlineData(false, 0.5f, 120)]
    [InlineData(true, 0.5f, 60)]
    public void CallRunsOnceAfterItsDelay(bool realTime, float scale, int expectedFrames)
    {
        GameTime.Scale = scale;
        var ranAt = new List<int>();
        var call = DelayedCalls.Run(1f, () => ranAt.Add(GameTime.FrameCount + 1), realTime);
        driver.Step(200);
        Assert.Equal(new[] { expectedFrames }, ranAt);
        Assert.False(call.IsPending);
    }

    [Fact]
    public void AbortedCallNeverRunsAndItsStaleHandleCannotAbortTheNextOne()
    {
        int first = 0, second = 0;
        var call = DelayedCalls.Run(0.1f, () => first++);
        Assert.True(call.IsPending);
        call.Abort();
        driver.Step(2);
        // The next call may reuse the same entry; the old handle must not reach it.
        var next = DelayedCalls.Run(0.1f, () => second++);
        call.Abort();
        driver.Step(20);

        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.False(next.IsPending);
    }

    [Fact]
    public void FailingCallIsLoggedAndOthersStillRun()
    {
        int ran = 0;
        DelayedCalls.Run(0.05f, () => throw new InvalidOperationException());
        DelayedCalls.Run(0.05f, () => ran++);
        driver.Step(10);
        Assert.Equal(1, ran);
        Assert.Equal(1, EngineLog.ExceptionCount);
    }
}
