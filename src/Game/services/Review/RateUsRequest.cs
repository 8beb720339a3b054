using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// Asks the player once per installation to rate the game, no sooner than a remotely set number of
/// seconds of game time after play starts (a pause holds the count), and then only at the next
/// break in play (<see cref="BreakMoment"/>): after the tutorial, at a level boundary, never in a
/// fight. The preference is set before the store answers, so a failed request is not made again on
/// a later start.
/// </summary>
public sealed class RateUsRequest : Behaviour
{
    // The pending call is this component's: a scene reload drops it with the component.
    private DelayedCall pending;
    private bool due;
    private readonly BreakMoment moment = new();
    private readonly Action markDue;

    public RateUsRequest() => markDue = () =>
    {
        due = true;
        RequestAtBreak();
    };

    /// <summary>Requests this component's kind has made in the run (the report's "reviewRequested").</summary>
    public static readonly Slidefire.Engine.RunCounter RequestsMade = new("reviewRequested", Slidefire.Engine.RunCounterKind.Happened);

    /// <summary>The delay has passed: the request waits for the next break in play.</summary>
    public bool IsDue => due;

    protected override void OnStart()
    {
        GameManager.Instance.GameStart += OnGameStart;
        moment.Attach();
    }

    private void OnGameStart()
    {
        if (PrefManager.IsRateUsRequested() || pending.IsPending || due || IsDestroyed) return;
        pending = DelayedCalls.Run(RemoteManager.Instance.RateUsRequest, markDue, Owner);
    }

    protected override void OnFrame() => RequestAtBreak();

    private void RequestAtBreak()
    {
        if (!due || !moment.IsNow) return;
        due = false;
        // Asked already (another requester): the break stays for an advertisement.
        if (PrefManager.IsRateUsRequested()) return;
        moment.Take();
        RequestWhenDue();
    }

    private void RequestWhenDue()
    {
        // Checked again now: another component may have asked in the meantime.
        if (IsDestroyed || PrefManager.IsRateUsRequested()) return;
        PrefManager.SetRateUsRequested(true);
        // Kept at once: a run that ends badly must not ask again next time.
        PreferenceStore.Save();
        RequestsMade.Add();
        InterruptionRecord.ReviewAsked();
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
