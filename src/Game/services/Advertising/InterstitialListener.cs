using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Asks for an interstitial at most every "interstitial_time" seconds of real time during play (so
/// the count goes on while the game is paused), counted from each game start, each interstitial
/// and each rewarded advertisement watched to the end. Once the count is through, the
/// interstitial waits for the next break in play (<see cref="BreakMoment"/>): a new player's
/// tutorial, a fight or the fail panel is never interrupted. With "interstitial_active" false it
/// does nothing at all.
/// </summary>
public sealed class InterstitialListener : Behaviour
{
    private RemoteManager? remoteManager;
    private CancellationTokenSource? interstitialCoroutine;
    private bool active;
    private bool noAds;
    private int interstitialWaitTime;
    private int interCounter;
    private bool due;
    private readonly BreakMoment moment = new();
    private readonly Action<bool> onReady;
    private readonly Action onComplete;

    public InterstitialListener()
    {
        onReady = ready =>
        {
            // True starts nothing here and leaves the next count to onComplete.
            if (!ready) StartInterTimer();
        };
        onComplete = () =>
        {
            if (!noAds) StartInterTimer();
        };
    }

    public int InterstitialWaitTime => interstitialWaitTime;
    public int InterCounter => interCounter;
    public bool IsCounting => interstitialCoroutine is not null && !due;

    /// <summary>The count is through: the interstitial waits for the next break in play.</summary>
    public bool IsDue => due;

    protected override void OnCreate()
    {
        remoteManager = RemoteManager.Instance;
        if (!remoteManager.InterstitialActive) return;
        active = true;
        ActionManager.OnNoADStatusChanged += OnNoADStatusChanged;
        ActionManager.OnRewardedWatched += OnRewardedWatched;
    }

    protected override void OnStart()
    {
        if (!active) return;
        interstitialWaitTime = remoteManager!.InterstitialTime;
        GameManager.Instance.GameStart += StartInterTimer;
        moment.Attach();
    }

    protected override void OnFrame() => ShowAtBreak();

    private void ShowAtBreak()
    {
        if (!due || !moment.IsNow) return;
        due = false;
        if (ActionManager.ShowInterstitialAd is not { } show) return;
        moment.Take();
        show(onReady, onComplete);
    }

    public void StartInterTimer()
    {
        StopCountdown();
        due = false;
        interstitialCoroutine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Countdown(interstitialCoroutine.Token).Forget();
    }

    private async GameTask Countdown(CancellationToken ct)
    {
        interCounter = 0;
        while (interCounter < interstitialWaitTime)
        {
            if (!await Wait.Seconds(1f, realTime: true, ct: ct).Quietly()) return;
            interCounter++;
        }
        due = true;
        ShowAtBreak();
    }

    public void OnRewardedWatched() => StartInterTimer();

    public void OnNoADStatusChanged(bool status)
    {
        noAds = status;
        if (!status || interstitialCoroutine is null) return;
        StopCountdown();
        due = false;
        ActionManager.OnRewardedWatched -= OnRewardedWatched;
    }

    private void StopCountdown()
    {
        // Cancel comes before Dispose, since cancelling a disposed source throws; the null makes a
        // repeated call do nothing.
        interstitialCoroutine?.Cancel();
        interstitialCoroutine?.Dispose();
        interstitialCoroutine = null;
    }
}
