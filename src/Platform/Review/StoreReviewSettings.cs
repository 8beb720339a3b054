namespace Slidefire.Platform;

/// <summary>
/// How the desktop store review behaves, so every branch of the game's flow can be seen: the
/// service can be switched off, a step can be made to fail with a chosen code, and the store can
/// decide to show no prompt (as real stores do when their quota is used up).
/// </summary>
public static class StoreReviewSettings
{
    /// <summary>False: every request ends with <see cref="ReviewErrorCode.ServiceUnavailable"/>.</summary>
    public static bool Available { get; set; } = true;

    /// <summary>Error every request ends with (NoError: requests succeed).</summary>
    public static ReviewErrorCode RequestError { get; set; }

    /// <summary>Error every launch ends with (NoError: launches go on to the prompt).</summary>
    public static ReviewErrorCode LaunchError { get; set; }

    /// <summary>False: the store quietly shows nothing and the launch ends without error.</summary>
    public static bool ShowPrompt { get; set; } = true;

    /// <summary>Back to a fresh start: the settings above and the counts of requests and prompts.</summary>
    public static void Reset()
    {
        StoreReviewManager.Reset();
        ReviewPrompt.Reset();
        Available = true;
        RequestError = ReviewErrorCode.NoError;
        LaunchError = ReviewErrorCode.NoError;
        ShowPrompt = true;
    }
}
