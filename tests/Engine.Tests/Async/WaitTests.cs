using Slidefire.Engine;

namespace Engine.Tests.Async;

public sealed class WaitTests
{
    public WaitTests() => EngineRuntime.Reset();

    private static async GameTask DelayThenMark(int ms, bool realTime, List<int> frames)
    {
        await Wait.Delay(ms, realTime);
        frames.Add(GameTime.FrameCount + 1);
    }

    [Theory]
    [InlineData(1f, false, 500, 30)]
    [InlineData(0.5f, false, 500, 60)]
    [InlineData(0.5f, true, 500, 30)]
    [InlineData(1f, false, 0, 1)]
    public void DelayResumesAfterItsTimeOnTheRightClock(float scale, bool realTime, int ms, int expectedFrame)
    {
        GameTime.Scale = scale;
        var frames = new List<int>();
        DelayThenMark(ms, realTime, frames).Forget();
        var driver = new HeadlessDriver(1f / 60f);
        driver.Step(100);
        Assert.Equal(new[] { expectedFrame }, frames);
    }
}
