using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Services;

/// <summary>The review delay as the publisher backend sets it, through the whole start-up.</summary>
public sealed class RateUsRemoteValueTests : StartUpHarness
{
    public RateUsRemoteValueTests()
    {
        StoreReviewSettings.Reset();
        Slidefire.Engine.RunRecord.Begin();
    }

    [Fact]
    public void TheRequestComesAfterTheBackendsDelay()
    {
        const int seconds = 3;
        SetRemoteValues("""{ "rate_us_request": "3" }""");
        StartToMain();
        World.FindFirst<PlayButton>()!.ButtonClick();
        double start = GameTime.Now;

        StepUntil(() => RateUsRequest.RequestsMade.Value > 0, "the review request");

        Assert.InRange(GameTime.Now - start, seconds - 1e-3, seconds + driver.FrameTime + 1e-3);
        Assert.True(PrefManager.IsRateUsRequested());
    }
}
