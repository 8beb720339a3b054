/*
 * Checks that a review delay sent by the backend as the text "3" survives start-up and controls
 * when the review request falls due. Play starts from the button, the test steps until the request
 * is due, and then raises a level completion, which is what lets the request go out.
 */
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
    public void TheRequestIsDueAfterTheBackendsDelayAndComesAtTheNextDoor()
    {
        const int seconds = 3;
        SetRemoteValues("""{ "rate_us_request": "3" }""");
        StartToMain();
        PrefManager.SetTutorialIndex(100);
        World.FindFirst<PlayButton>()!.ButtonClick();
        double start = GameTime.Now;
        var request = World.FindFirst<RateUsRequest>()!;

        StepUntil(() => request.IsDue, "the review delay");

        // Time advances in whole frames, so the request may fall due up to one frame late; the
        // extra thousandth absorbs rounding.
        Assert.InRange(GameTime.Now - start, seconds - 1e-3, seconds + driver.FrameTime + 1e-3);
        Assert.Equal(0, RateUsRequest.RequestsMade.Value);
        ActionManager.LevelCompleted!();
        StepUntil(() => RateUsRequest.RequestsMade.Value > 0, "the review request");
        Assert.True(PrefManager.IsRateUsRequested());
    }
}
