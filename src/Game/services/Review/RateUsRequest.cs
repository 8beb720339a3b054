using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// Asks the player once per installation to rate the game, a remotely set number of seconds of
/// game time after play starts (a pause holds the count). The preference is set before the store
/// answers, so a failed request is not made again on a later start.
/// </summary>
public sealed class RateUsRequest : Behaviour
{
    // The pending call is this component's: a scene reload drops it with the component.
    private DelayedCall pending;

    /// <summary>Requests this component's kind has made in the run (the report's "reviewRequested").</summary>
    public static readonly Slidefire.Engine.RunCounter RequestsMade = new("reviewRequested", Slidefire.Engine.RunCounterKind.Happened);

    protected override void OnStart() => GameManager.Instance.GameStart += OnGameStart;

    private void OnGameStart()
    {
        if (PrefManager.IsRateUsRequested() || pending.IsPending || IsDestroyed) return;
        pending = DelayedCalls.Run(RemoteManager.Instance.RateUsRequest, RequestWhenDue, Owner);
    }

    private void RequestWhenDue()
    {
        // Checked again now: another component may have asked in the meantime.
        if (IsDestroyed || PrefManager.IsRateUsRequested()) return;
        PrefManager.SetRateUsRequested(true);
        // Kept at once: a run that ends badly must not ask again next time.
        PreferenceStore.Save();
        RequestsMade.Add();
        RequestAndroid().Forget();
    }

    /// <summary>Starts the review flow now, leaving the preference alone (for a rate button).</summary>
    public void AndroidRequestRate() => RequestAndroid().Forget();

    /// <summary>The review flow: request it from the store, then launch it; each failure is logged with its step.</summary>
    public async GameTask RequestAndroid()
    {
        var manager = new StoreReviewManager();
        var request = await manager.RequestReviewFlow();
        if (request.Error != ReviewErrorCode.NoError)
        {
            EngineLog.Warning("Store review step 0 (request) failed: " + request.Error);
            return;
        }
        var launch = await manager.LaunchReviewFlow(request.Info);
        if (launch != ReviewErrorCode.NoError) EngineLog.Warning("Store review step 1 (launch) failed: " + launch);
    }
}
