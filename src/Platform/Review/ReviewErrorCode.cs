namespace Slidefire.Platform;

/// <summary>How a step of the store review flow ended.</summary>
public enum ReviewErrorCode
{
    NoError = 0,

    /// <summary>The store's review service is switched off (<see cref="StoreReviewSettings.Available"/>).</summary>
    ServiceUnavailable = 1,

    /// <summary>The review information was missing, already used, or came from another manager.</summary>
    InvalidReviewInfo = 2,

    /// <summary>A prompt is already on screen; the store shows one at a time.</summary>
    FlowAlreadyShowing = 3,
}

/// <summary>What the player did with a prompt. The store never tells the game; the stand-in logs it.</summary>
public enum ReviewOutcome
{
    None = 0,
    Rated = 1,
    Dismissed = 2,
}

/// <summary>The answer to a review flow request: an error code and, without error, the information to launch with.</summary>
public readonly record struct ReviewFlowRequest(ReviewErrorCode Error, ReviewInfo? Info);

/// <summary>The store's permission to show one prompt; good for one launch from the manager that asked for it.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(StoreReviewManager issuer) => Issuer = issuer;

    internal StoreReviewManager Issuer { get; }

    internal bool Used { get; set; }
}
