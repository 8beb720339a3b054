using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The desktop store's in-app review service. A request asks the store for permission to show a
/// prompt; a launch with that permission shows the in-window rating prompt and ends once the
/// player has rated or dismissed it. As with a real store, the game learns only whether a step
/// failed, never what the player chose; the stand-in writes that to the engine log instead.
/// </summary>
public sealed class StoreReviewManager
{
    /// <summary>Review flows requested since start (each request counts, whatever its answer).</summary>
    public static int RequestCount { get; private set; }

    /// <summary>Asks the store for a review flow. The answer arrives in a later frame.</summary>
    public async GameTask<ReviewFlowRequest> RequestReviewFlow()
    {
        RequestCount++;
        await Wait.NextFrame();
        if (!StoreReviewSettings.Available) return new ReviewFlowRequest(ReviewErrorCode.ServiceUnavailable, null);
        if (StoreReviewSettings.RequestError != ReviewErrorCode.NoError) return new ReviewFlowRequest(StoreReviewSettings.RequestError, null);
        return new ReviewFlowRequest(ReviewErrorCode.NoError, new ReviewInfo(this));
    }

    /// <summary>
    /// Shows the prompt the request allowed and ends when the player is done with it (or its scene
    /// goes). The store may decide to show nothing; that is not an error.
    /// </summary>
    public async GameTask<ReviewErrorCode> LaunchReviewFlow(ReviewInfo? info)
    {
        await Wait.NextFrame();
        if (info is null || info.Used || !ReferenceEquals(info.Issuer, this)) return ReviewErrorCode.InvalidReviewInfo;
        info.Used = true;
        if (StoreReviewSettings.LaunchError != ReviewErrorCode.NoError) return StoreReviewSettings.LaunchError;
        if (ReviewPrompt.Current is not null) return ReviewErrorCode.FlowAlreadyShowing;
        if (!StoreReviewSettings.ShowPrompt)
        {
            EngineLog.Info("Store review: the store chose not to show a prompt this time.");
            return ReviewErrorCode.NoError;
        }
        var prompt = ReviewPrompt.Show();
        await Wait.Until(prompt.IsClosed);
        return ReviewErrorCode.NoError;
    }

    internal static void Reset() => RequestCount = 0;
}
