/*
 * Runs interstitial, rewarded and banner advertisements through AdMediation and reports back to
 * the game. InitSDK has to store the key, units and retry delays before OnStart, which configures
 * and initializes the mediation and subscribes the handlers. OnSdkStarted then sets the flag
 * behind IsAppLovinMAXReady and begins the first loads. From there the callbacks drive the cycle:
 * a finished interstitial or rewarded advertisement requests the next, and a failed load goes
 * through Retry. Results reach the game through delegates the caller assigns before a show, and
 * through static events that outlive a single wrapper.
 */
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// The game's wrapper around the ad mediation: start, loads with retries on growing delays,
/// showing, readiness, revenue reports, and static events that mirror the mediation's callbacks.
/// Lives for the whole process; made on first use when none exists.
/// </summary>
public sealed class AppLovinMAXManager : Behaviour
{
    public const string REVENUE_SOURCE = "applovin_max_sdk";
    public const string NOT_STARTED_ERROR = "AppLovin MAX has not reported its start yet: no advertisement can be loaded or shown.";
    public const string NOT_INITIALIZED_ERROR = "AdvertisementManager has not been initialized!";

    /// <summary>A banner asked for this soon after the start waits <see cref="BANNER_START_WAIT_SECONDS"/> first.</summary>
    public const long BANNER_START_WINDOW_MS = 2000;
    public const float BANNER_START_WAIT_SECONDS = 2f;
    /// <summary>
    /// Counted from the mediation's start.
    /// </summary>
    public const float INITIAL_INTERSTITIAL_SECONDS = 3f;
    /// <summary>
    /// Counted from the end of the interstitial's wait, so the first rewarded request goes out
    /// about 3 + 1 = 4 seconds after the start.
    /// </summary>
    public const float INITIAL_REWARDED_SECONDS = 1f;

    private static AppLovinMAXManager? instance;

    public string _appKey = "";
    public string[] _interstitialAdUnits = [];
    public string[] _rewardedVideoAdUnits = [];
    public string[] _bannerAdUnits = [];
    public bool _isDebugEnabled;

    /// <summary>
    /// True only between a load callback for the first unit and its display, hiding or failure.
    /// ShowInterstitial still asks the mediation as well before relying on it.
    /// </summary>
    private bool _isInterstitialReady;
    /// <summary>
    /// The three indexes are positions in timers, one per kind so that a failing banner does not
    /// lengthen the waits of the others. A successful load puts its index back to 0.
    /// </summary>
    public int bannerRequestTimerIndex;
    public int interstitialRequestTimerIndex;
    public int rewardedRequestTimerIndex;
    private bool isAppLovinMaxInitialized;
    private long appLovinMaxInitializeTime;
    // The start on the engine's real-time clock, which the banner's wait is measured on (headless runs keep their own time).
    private float initializeRealTime;
    /// <summary>
    /// Belongs to the rewarded advertisement on screen: cleared when it is displayed, set by the
    /// reward callback, read when it is hidden.
    /// </summary>
    private bool isRewardEarned;
    public readonly List<string> defaultTimerList = ["2", "4", "8", "16"];
    /// <summary>
    /// Null until InitSDK converts defaultTimerList; later changes to that list count only after
    /// another InitSDK.
    /// </summary>
    public List<int>? timers;

    /// <summary>
    /// A plain delegate that stays assigned after it has run. AdvertisementManager therefore
    /// replaces it with = for each show and then adds its pause release; adding alone would run the
    /// handlers of earlier shows again.
    /// </summary>
    public Action? onInterstitialAdClosedEvent;
    public Action? onInterstitialAdOpenedEvent;
    private Action<RewardedAdResult>? onRewardedAdResultCallback;

    // Field-like events: the compiler's add and remove swap the handler list in with a compare-and-swap loop.
    public static event Action<string>? OnAppLovinSdkInitializedEvent;
    public static event Action<string>? OnAppLovinBannerAdLoadedEvent;
    public static event Action<string, string>? OnAppLovinBannerAdFailedEvent;
    public static event Action<string>? OnAppLovinBannerAdClickedEvent;
    public static event Action<string>? OnAppLovinBannerAdExpandedEvent;
    public static event Action<string>? OnAppLovinBannerAdCollapsedEvent;
    public static event Action<string>? OnAppLovinInterstitialLoadedEvent;
    public static event Action<string, string>? OnAppLovinInterstitialFailedEvent;
    public static event Action<string>? OnAppLovinInterstitialDismissedEvent;
    public static event Action<string>? OnAppLovinInterstitialShownEvent;
    public static event Action<string>? OnAppLovinInterstitialClickedEvent;
    public static event Action<string>? OnAppLovinRewardedVideoLoadedEvent;
    public static event Action<string, string>? OnAppLovinRewardedVideoFailedEvent;
    public static event Action<string>? OnAppLovinRewardedVideoShownEvent;
    public static event Action<string>? OnAppLovinRewardedVideoClickedEvent;
    public static event Action<string, string>? OnAppLovinRewardedVideoFailedToPlayEvent;
    public static event Action<string, AdReward, AdInfo>? OnAppLovinRewardedVideoReceivedRewardEvent;
    public static event Action<string>? OnAppLovinRewardedVideoClosedEvent;

    public static AppLovinMAXManager Instance
    {
        get
        {
            // A destroyed wrapper counts as none, so a new holder is made in its place.
            if (instance.IsAlive()) return instance!;
            var holder = new SceneObject(nameof(AppLovinMAXManager));
            return instance = holder.Add<AppLovinMAXManager>();
        }
    }

    public bool IsInterstitialReady => _isInterstitialReady;
    public bool IsRewardEarned => isRewardEarned;
    public bool IsAppLovinMaxInitialized => isAppLovinMaxInitialized;
    public long AppLovinMaxInitializeTime => appLovinMaxInitializeTime;

    public Action<RewardedAdResult>? OnRewardedAdResultCallback
    {
        get => onRewardedAdResultCallback;
        set => onRewardedAdResultCallback = value;
    }

    private string? FirstInterstitial => First(_interstitialAdUnits);
    private string? FirstRewarded => First(_rewardedVideoAdUnits);
    private string? FirstBanner => First(_bannerAdUnits);

    /// <summary>
    /// Null stands for "no unit configured", for a null list as for an empty one; callers test for
    /// it and skip the mediation call.
    /// </summary>
    private static string? First(string[]? units) => units is { Length: > 0 } ? units[0] : null;

    protected override void OnCreate()
    {
        // The first live wrapper wins. A later one removes its whole owner object and leaves the
        // static reference alone.
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        // Only the registered wrapper goes on. A duplicate would initialize the mediation again
        // and subscribe a second set of handlers, so each callback would be handled twice.
        if (instance != this) return;
        // The key and the logging switch must be in place before Initialize, and both come from
        // the fields InitSDK fills.
        AdMediation.SetSdkKey(_appKey);
        AdMediation.SetVerboseLogging(_isDebugEnabled);
        AdMediation.Initialize();
        Subscribe();
    }

    private void Subscribe()
    {
        AdMediation.OnSdkInitialized += OnSdkStarted;
        AdMediation.OnInterstitialLoaded += OnInterstitialLoaded;
        AdMediation.OnInterstitialLoadFailed += OnInterstitialLoadFailed;
        AdMediation.OnInterstitialDisplayed += OnInterstitialDisplayed;
        AdMediation.OnInterstitialDisplayFailed += OnInterstitialDisplayFailed;
        AdMediation.OnInterstitialClicked += OnInterstitialClicked;
        AdMediation.OnInterstitialHidden += OnInterstitialHidden;
        AdMediation.OnInterstitialRevenuePaid += OnInterstitialRevenuePaid;
        AdMediation.OnRewardedLoaded += OnRewardedLoaded;
        AdMediation.OnRewardedLoadFailed += OnRewardedLoadFailed;
        AdMediation.OnRewardedDisplayed += OnRewardedDisplayed;
        AdMediation.OnRewardedClicked += OnRewardedClicked;
        AdMediation.OnRewardedHidden += OnRewardedHidden;
        AdMediation.OnRewardedDisplayFailed += OnRewardedDisplayFailed;
        AdMediation.OnRewardedReceivedReward += OnRewardedReceivedReward;
        AdMediation.OnRewardedRevenuePaid += OnRewardedRevenuePaid;
        AdMediation.OnBannerLoaded += OnBannerLoaded;
        AdMediation.OnBannerClicked += OnBannerClicked;
        AdMediation.OnBannerLoadFailed += OnBannerLoadFailed;
        AdMediation.OnBannerCollapsed += OnBannerCollapsed;
        AdMediation.OnBannerExpanded += OnBannerExpanded;
        AdMediation.OnBannerRevenuePaid += OnBannerRevenuePaid;
    }

    /// <summary>Stores the key, the units and the logging switch, and builds the retry delays.</summary>
    public void InitSDK(string appKey, string[] rewardedVideoAdUnits, string[] bannerAdUnits, string[] interstitialAdUnits, bool isDebugEnabled)
    {
        // Null arguments become empty values here, so a missing list simply means that kind is not
        // requested.
        _appKey = appKey ?? "";
        _rewardedVideoAdUnits = rewardedVideoAdUnits ?? [];
        _bannerAdUnits = bannerAdUnits ?? [];
        _interstitialAdUnits = interstitialAdUnits ?? [];
        _isDebugEnabled = isDebugEnabled;
        // Turns the texts "2", "4", "8", "16" into whole seconds. Without this step Retry has no
        // delays and gives up.
        timers = Utils.ConvertStringListToInt(defaultTimerList);
    }

    // ---- start ----

    private void OnSdkStarted(SdkConfiguration configuration)
    {
        // Runs only as far as its first wait before control comes back, so the flag and times
        // below are set well before its first request.
        InitialLoads(DestroyToken).Forget();
        isAppLovinMaxInitialized = true;
        appLovinMaxInitializeTime = Utils.Timestamp();
        initializeRealTime = GameTime.UnscaledNow;
        // Raised last because AdvertisementManager's listener may call LoadBanner at once: that
        // call is refused while the flag is unset, and its wait is measured from
        // initializeRealTime.
        OnAppLovinSdkInitializedEvent?.Invoke(configuration.ToString());
    }

    private async GameTask InitialLoads(CancellationToken ct)
    {
        // Real time keeps a paused game from holding up the loads. A wait that does not complete,
        // as when the wrapper is destroyed, ends the task without further requests.
        if (!await Wait.Seconds(INITIAL_INTERSTITIAL_SECONDS, realTime: true, ct: ct).Quietly()) return;
        if (FirstInterstitial is { } interstitial) RequestInterstitial(interstitial);
        if (!await Wait.Seconds(INITIAL_REWARDED_SECONDS, realTime: true, ct: ct).Quietly()) return;
        if (FirstRewarded is { } rewarded) RequestRewardedAd(rewarded);
    }

    public bool IsAppLovinMAXReady()
    {
        // Once set, the flag stays set for this wrapper. Before that each call logs an error, so
        // this is a guard for real requests and not something to poll.
        if (isAppLovinMaxInitialized) return true;
        EngineLog.Error(NOT_STARTED_ERROR);
        return false;
    }

    // ---- banner ----

    public void LoadBanner()
    {
        // A request made before the start is dropped with an error, not queued.
        if (!IsAppLovinMAXReady()) return;
        BannerTask(DestroyToken).Forget();
    }

    private async GameTask BannerTask(CancellationToken ct)
    {
        if (!await Wait.Until(() => isAppLovinMaxInitialized, ct: ct).Quietly()) return;
        // Asked 0.5 seconds after the start, 500 is within 2000, so the banner is created at about
        // 2.5 seconds. Asked at 3 seconds, 3000 is past the window and the second test, with its
        // wait, is not evaluated. Exactly 2 seconds still waits.
        if ((GameTime.UnscaledNow - initializeRealTime) * 1000f <= BANNER_START_WINDOW_MS &&
            !await Wait.Seconds(BANNER_START_WAIT_SECONDS, realTime: true, ct: ct).Quietly()) return;
        // Creating does not show it: OnBannerLoaded raises the event on which AdvertisementManager
        // calls ShowBanner, unless advertisements are turned off.
        if (FirstBanner is { } unit) AdMediation.CreateBanner(unit, BannerPosition.BottomCenter);
    }

    public void ShowBanner()
    {
        if (FirstBanner is { } unit) AdMediation.ShowBanner(unit);
    }

    public void HideBanner()
    {
        if (FirstBanner is { } unit) AdMediation.HideBanner(unit);
    }

    public void DestroyBanner()
    {
        if (FirstBanner is { } unit) AdMediation.DestroyBanner(unit);
    }

    private void OnBannerLoaded(string unit, AdInfo info)
    {
        // The next failure starts again from the shortest delay.
        bannerRequestTimerIndex = 0;
        OnAppLovinBannerAdLoadedEvent?.Invoke(unit);
    }

    private void OnBannerLoadFailed(string unit, AdErrorInfo error)
    {
        // The unit is not compared here, unlike for the other kinds; the retry creates the first
        // banner unit whichever one failed.
        Retry(AdKind.Banner, DestroyToken).Forget();
        OnAppLovinBannerAdFailedEvent?.Invoke(unit, error.Message);
    }

    private void OnBannerClicked(string unit, AdInfo info) => OnAppLovinBannerAdClickedEvent?.Invoke(unit);
    private void OnBannerExpanded(string unit, AdInfo info) => OnAppLovinBannerAdExpandedEvent?.Invoke(unit);
    private void OnBannerCollapsed(string unit, AdInfo info) => OnAppLovinBannerAdCollapsedEvent?.Invoke(unit);

    // ---- retries ----

    private enum AdKind { Banner, Interstitial, Rewarded }

    private async GameTask Retry(AdKind kind, CancellationToken ct)
    {
        // No delays means InitSDK has not filled them; the failed load is then not repeated.
        if (timers is null || timers.Count == 0)
        {
            EngineLog.Error(NOT_INITIALIZED_ERROR);
            return;
        }
        // The indexes are public fields, so a value outside the list is pulled back in: 7 with
        // four delays becomes 3 and waits 16 seconds.
        int seconds = timers[Math.Clamp(IndexOf(kind), 0, timers.Count - 1)];
        if (!await Wait.Seconds(seconds, realTime: true, ct: ct).Quietly()) return;
        // Moves on before loading, so that another failure finds the next delay: index 0 waited 2
        // seconds and becomes 1, which waits 4.
        Advance(ref IndexOf(kind), timers.Count);
        switch (kind)
        {
            case AdKind.Banner: LoadBanner(); break;
            case AdKind.Interstitial: LoadInterstitial(); break;
            default:
                if (FirstRewarded is { } unit) RequestRewardedAd(unit);
                break;
        }
    }

    // The delays run 2, 4, 8, 16 and then from the start again.
    private static void Advance(ref int index, int count) => index = index < count - 1 ? index + 1 : 0;

    /// <summary>
    /// Returns the field itself by reference, so that Advance changes the stored index; a returned
    /// value would only advance a copy.
    /// </summary>
    private ref int IndexOf(AdKind kind)
    {
        if (kind == AdKind.Banner) return ref bannerRequestTimerIndex;
        if (kind == AdKind.Interstitial) return ref interstitialRequestTimerIndex;
        return ref rewardedRequestTimerIndex;
    }

    // ---- interstitials ----

    public void LoadInterstitial()
    {
        if (FirstInterstitial is { } unit) RequestInterstitial(unit);
    }

    /// <summary>
    /// Makes no start check of its own. The calls in this class follow from mediation callbacks,
    /// which come after the start.
    /// </summary>
    public void RequestInterstitial(string adUnitId) => AdMediation.LoadInterstitial(adUnitId);

    /// <summary>
    /// Shows the first unit's interstitial while it is still ready. When it is not (or the
    /// mediation cannot display it) the closed event runs at once, so whoever paused the game for
    /// it lets go again.
    /// </summary>
    public void ShowInterstitial()
    {
        // The flag remembers the last callback, while the mediation answers for this moment; both
        // must agree before anything is shown.
        if (_isInterstitialReady && FirstInterstitial is { } unit && AdMediation.IsInterstitialReady(unit))
        {
            AdMediation.ShowInterstitial(unit);
            return;
        }
        // The flag may still be true when the mediation says otherwise. Clearing it makes
        // IsInterstitialReady answer false until a load callback for the first unit.
        _isInterstitialReady = false;
        onInterstitialAdClosedEvent?.Invoke();
    }

    private void OnInterstitialLoaded(string unit, AdInfo info)
    {
        // Only the first unit is ever shown, so a load of another unit must not mark it ready or
        // reset its delay.
        if (unit == FirstInterstitial)
        {
            _isInterstitialReady = true;
            interstitialRequestTimerIndex = 0;
        }
        OnAppLovinInterstitialLoadedEvent?.Invoke(unit);
    }

    private void OnInterstitialLoadFailed(string unit, AdErrorInfo error)
    {
        if (unit == FirstInterstitial)
        {
            _isInterstitialReady = false;
            Retry(AdKind.Interstitial, DestroyToken).Forget();
        }
        OnAppLovinInterstitialFailedEvent?.Invoke(unit, error.Message);
    }

    private void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        // The first unit is used up once displayed, so the next is requested while it is still on
        // screen. The opened event runs for other units too.
        if (unit == FirstInterstitial)
        {
            _isInterstitialReady = false;
            onInterstitialAdOpenedEvent?.Invoke();
            RequestInterstitial(unit);
        }
        else
        {
            onInterstitialAdOpenedEvent?.Invoke();
        }
        OnAppLovinInterstitialShownEvent?.Invoke(unit);
    }

    private void OnInterstitialHidden(string unit, AdInfo info)
    {
        if (unit == FirstInterstitial)
        {
            // Also drops a readiness reported while the advertisement was up; the flag turns true
            // again with a load callback that comes after the close.
            _isInterstitialReady = false;
            RequestInterstitial(unit);
        }
        // Runs for whichever unit closed, since it carries the game's completion handler and the
        // release of the interstitial pause.
        onInterstitialAdClosedEvent?.Invoke();
        OnAppLovinInterstitialDismissedEvent?.Invoke(unit);
    }

    /// <summary>An interstitial that fails on screen ends like a hidden one, so the game is not left paused.</summary>
    private void OnInterstitialDisplayFailed(string unit, AdErrorInfo error, AdInfo info)
    {
        EngineLog.Warning("Interstitial could not be displayed: " + error.Message);
        if (unit == FirstInterstitial)
        {
            // This is a failed display, not a failed load, so the next request goes out at once,
            // without Retry's delay and without moving the index.
            _isInterstitialReady = false;
            RequestInterstitial(unit);
        }
        onInterstitialAdClosedEvent?.Invoke();
    }

    private void OnInterstitialClicked(string unit, AdInfo info) => OnAppLovinInterstitialClickedEvent?.Invoke(unit);

    // ---- rewarded ----

    public void RequestRewardedAd(string adUnitId) => AdMediation.LoadRewardedAd(adUnitId);

    /// <summary>
    /// The start check comes first, so the mediation is not asked before it has started; such an
    /// early call logs an error and answers false.
    /// </summary>
    public bool IsRewardedVideoAvailable() =>
        IsAppLovinMAXReady() && FirstRewarded is { } unit && AdMediation.IsRewardedAdReady(unit);

    /// <summary>
    /// Shows the first unit's rewarded advertisement after checking again that the mediation has
    /// started and the unit is ready; when it is not, the result is <see cref="RewardedAdResult.Failed"/>
    /// at once, so whoever paused the game for it lets go again.
    /// </summary>
    public void ShowRewardedVideo()
    {
        if (IsAppLovinMAXReady() && FirstRewarded is { } unit && AdMediation.IsRewardedAdReady(unit))
        {
            AdMediation.ShowRewardedAd(unit);
            return;
        }
        onRewardedAdResultCallback?.Invoke(RewardedAdResult.Failed);
    }

    /// <summary>
    /// Each call delivers a result to the current callback. OnRewardedHidden already makes one per
    /// advertisement, so an extra call reports the same showing twice.
    /// </summary>
    public void CheckRewardStatus() =>
        onRewardedAdResultCallback?.Invoke(isRewardEarned ? RewardedAdResult.Succeeded : RewardedAdResult.Skipped);

    private void OnRewardedLoaded(string unit, AdInfo info)
    {
        if (unit == FirstRewarded) rewardedRequestTimerIndex = 0;
        OnAppLovinRewardedVideoLoadedEvent?.Invoke(unit);
    }

    private void OnRewardedLoadFailed(string unit, AdErrorInfo error)
    {
        if (unit == FirstRewarded) Retry(AdKind.Rewarded, DestroyToken).Forget();
        OnAppLovinRewardedVideoFailedEvent?.Invoke(unit, error.Message);
    }

    private void OnRewardedDisplayed(string unit, AdInfo info)
    {
        // Clears what the previous showing left. Otherwise an advertisement skipped after one
        // watched to the end would report Succeeded.
        isRewardEarned = false;
        OnAppLovinRewardedVideoShownEvent?.Invoke(unit);
    }

    private void OnRewardedReceivedReward(string unit, AdReward reward, AdInfo info)
    {
        // Only noted here; the result waits until the advertisement is hidden, so the game is not
        // released while it is still up.
        isRewardEarned = true;
        OnAppLovinRewardedVideoReceivedRewardEvent?.Invoke(unit, reward, info);
    }

    private void OnRewardedHidden(string unit, AdInfo info)
    {
        RequestRewardedAd(unit);
        // Counts on the reward callback having come before this one: with the flag set the result
        // is Succeeded, otherwise Skipped.
        CheckRewardStatus();
        OnAppLovinRewardedVideoClosedEvent?.Invoke(unit);
    }

    private void OnRewardedDisplayFailed(string unit, AdErrorInfo error, AdInfo info)
    {
        // Reports first, which lets AdvertisementManager release the rewarded pause; then a new
        // load is requested if the mediation named a unit.
        onRewardedAdResultCallback?.Invoke(RewardedAdResult.Failed);
        if (!string.IsNullOrEmpty(unit)) RequestRewardedAd(unit);
        OnAppLovinRewardedVideoFailedToPlayEvent?.Invoke(unit, error.Message);
    }

    private void OnRewardedClicked(string unit, AdInfo info) => OnAppLovinRewardedVideoClickedEvent?.Invoke(unit);

    // ---- revenue ----

    private void OnInterstitialRevenuePaid(string unit, AdInfo info) => TrackAdRevenue(info, "Interstitial");
    private void OnRewardedRevenuePaid(string unit, AdInfo info) => TrackAdRevenue(info, "Rewarded");
    private void OnBannerRevenuePaid(string unit, AdInfo info) => TrackAdRevenue(info, "Banner");

    // Written out before the call returns, so one record serves every impression.
    private static readonly AttributionAdRevenue revenue = new(REVENUE_SOURCE);

    private static void TrackAdRevenue(AdInfo info, string format)
    {
        // Callback parameters are added to the shared record, not assigned, so the last
        // impression's must be removed first. The other values are overwritten below on each call.
        revenue.ClearCallbackParameters();
        revenue.SetRevenue(info.Revenue, "USD");
        revenue.Network = info.NetworkName;
        revenue.AdUnit = info.AdUnitIdentifier;
        revenue.Placement = info.Placement;
        revenue.AddCallbackParameter("ad_format", format);
        AttributionService.TrackAdRevenue(revenue);
    }

    /// <summary>Forgets the live wrapper and every listener of its events, for a second run in the same process.</summary>
    internal static void Reset()
    {
        // Static events keep their listeners when a wrapper goes, so each is emptied by hand. A
        // new static event needs its own line here, or handlers from the first run would answer in
        // the second.
        instance = null;
        OnAppLovinSdkInitializedEvent = null;
        OnAppLovinBannerAdLoadedEvent = null;
        OnAppLovinBannerAdFailedEvent = null;
        OnAppLovinBannerAdClickedEvent = null;
        OnAppLovinBannerAdExpandedEvent = null;
        OnAppLovinBannerAdCollapsedEvent = null;
        OnAppLovinInterstitialLoadedEvent = null;
        OnAppLovinInterstitialFailedEvent = null;
        OnAppLovinInterstitialDismissedEvent = null;
        OnAppLovinInterstitialShownEvent = null;
        OnAppLovinInterstitialClickedEvent = null;
        OnAppLovinRewardedVideoLoadedEvent = null;
        OnAppLovinRewardedVideoFailedEvent = null;
        OnAppLovinRewardedVideoShownEvent = null;
        OnAppLovinRewardedVideoClickedEvent = null;
        OnAppLovinRewardedVideoFailedToPlayEvent = null;
        OnAppLovinRewardedVideoReceivedRewardEvent = null;
        OnAppLovinRewardedVideoClosedEvent = null;
    }
}
