/*
 * Runs one countdown at a time and, when it ends, passes two callbacks to the ShowInterstitialAd
 * delegate, through which the next count starts. OnCreate must run before OnStart, because it sets
 * the active flag and the manager that OnStart reads. Each start goes through StartInterTimer,
 * which replaces the token source that the countdown watches.
 */
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Asks for an interstitial every "interstitial_time" seconds of real time during play (so the
/// count goes on while the game is paused), from each game start and after each rewarded
/// advertisement watched to the end. With "interstitial_active" false it does nothing at all.
/// </summary>
public sealed class InterstitialListener : Behaviour
{
    private RemoteManager? remoteManager;
    private CancellationTokenSource? interstitialCoroutine;
    private bool active;
    private bool noAds;
    private int interstitialWaitTime;
    private int interCounter;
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
    public bool IsCounting => interstitialCoroutine is not null;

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
    }

    public void StartInterTimer()
    {
        // Without this, an earlier countdown would run on and ask for a second advertisement.
        StopCountdown();
        interstitialCoroutine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Countdown(interstitialCoroutine.Token).Forget();
    }

    private async GameTask Countdown(CancellationToken ct)
    {
        interCounter = 0;
        // A wait of 3 takes three one-second steps, counter 0 to 3; 0 or less asks at once.
        while (interCounter < interstitialWaitTime)
        {
            if (!await Wait.Seconds(1f, realTime: true, ct: ct).Quietly()) return;
            interCounter++;
        }
        // With no handler set, neither callback runs, so the next count needs a game start or a
        // rewarded advertisement.
        if (ActionManager.ShowInterstitialAd is not { } show) return;
        show(onReady, onComplete);
    }

    public void OnRewardedWatched() => StartInterTimer();

    public void OnNoADStatusChanged(bool status)
    {
        noAds = status;
        if (!status || interstitialCoroutine is null) return;
        StopCountdown();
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
