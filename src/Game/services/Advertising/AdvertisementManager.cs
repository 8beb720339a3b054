using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game's side of advertising: answers the hub's advertising slots, stops the game while a
/// full-screen advertisement is up, and decides when the banner is loaded and shown. The first
/// one lives for the whole process; one made by a later scene load puts the first one's handlers
/// back on the emptied hub and goes.
/// </summary>
public sealed class AdvertisementManager : Behaviour
{
    public const string SETTINGS_MISSING = "AdvertisementSystem settings not found, AdvertisementSystem not initialized!";

    private static AdvertisementManager? instance;

    public string settingsPath = "AdvertisementSystemSettings";
    private AdvertisementSystemSettings? settings;
    private AppLovinMAXManager? appLovinMAXManager;
    private bool noAds;
    private bool bannerRequested;
    private bool sdkInitialized;
    private readonly Action<RewardedAdResult> onRewardedEnded;
    private readonly Action releaseInterstitialPause;
    // One pause per kind: an interstitial that fails while a rewarded one is up must not free the game under it.
    private readonly object interstitialPause = new();
    private readonly object rewardedPause = new();

    /// <summary>Raised whenever an interstitial is displayed, once the mediation has started.</summary>
    public Action? OnInterstitialAdOpened;

    public AdvertisementManager()
    {
        onRewardedEnded = OnRewardedEnded;
        releaseInterstitialPause = () => GamePause.Release(interstitialPause);
    }

    public static AdvertisementManager? Instance => instance.IsAlive() ? instance : null;

    public bool IsNoAds => noAds;
    public bool BannerRequested => bannerRequested;
    public bool SdkInitialized => sdkInitialized;
    public AdvertisementSystemSettings? Settings => settings;

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            instance!.SetListeners();
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        SetListeners();
        Owner.KeepAcrossLoads();
        Log.Message("Advertisement Manager wake up");

        appLovinMAXManager = AppLovinMAXManager.Instance;
        settings = ContentStore.LoadRecord<AdvertisementSystemSettings>(settingsPath);
        if (settings is null)
        {
            EngineLog.Error(SETTINGS_MISSING);
            return;
        }
        appLovinMAXManager.InitSDK(settings.SDK_KEY, settings.RewardedVideoAdUnits, settings.BannerAdUnits, settings.InterstitialAdUnits, isDebugEnabled: true);
        AppLovinMAXManager.OnAppLovinSdkInitializedEvent += OnSDKInitialized;
        AppLovinMAXManager.OnAppLovinBannerAdLoadedEvent += OnAppLovinBannerAdLoadedEvent;
    }

    public void SetListeners()
    {
        ActionManager.OnNoADStatusChanged += OnNoADStatusChanged;
        ActionManager.BannerButtonClicked += LoadBanner;
        ActionManager.ShowInterstitialAd += OnShowInterstitialAd;
        ActionManager.ShowRewardedAd += OnShowRewardedAd;
    }

    public void OnSDKInitialized(string configuration)
    {
        EngineLog.Info("SDK Initialized");
        if (appLovinMAXManager is not null) appLovinMAXManager.onInterstitialAdOpenedEvent += () =>
        {
            InterruptionRecord.InterstitialShown();
            OnInterstitialAdOpened?.Invoke();
        };
        sdkInitialized = true;
        if (!noAds && !bannerRequested) LoadBanner();
    }

    private void OnAppLovinBannerAdLoadedEvent(string unit)
    {
        if (!noAds) appLovinMAXManager?.ShowBanner();
    }

    public void LoadBanner()
    {
        bannerRequested = true;
        appLovinMAXManager?.LoadBanner();
    }

    public void OnNoADStatusChanged(bool status)
    {
        noAds = status;
        if (status) appLovinMAXManager?.HideBanner();
        else if (sdkInitialized && !bannerRequested) LoadBanner();
    }

    public void OnShowInterstitialAd(Action<bool> advertisementReadyStatus, Action onInterstitialComplete)
    {
        var wrapper = appLovinMAXManager;
        if (noAds || wrapper is null)
        {
            advertisementReadyStatus?.Invoke(false);
            return;
        }
        bool ready = wrapper.IsInterstitialReady;
        advertisementReadyStatus?.Invoke(ready);
        if (!ready) return;
        GamePause.Hold(interstitialPause, "interstitial advertisement");
        wrapper.onInterstitialAdClosedEvent = onInterstitialComplete;
        wrapper.onInterstitialAdClosedEvent += releaseInterstitialPause;
        wrapper.ShowInterstitial();
    }

    public void OnShowRewardedAd(Action<bool> advertisementReadyStatus, Action<RewardedAdResult> onAdvertisementComplete)
    {
        var wrapper = appLovinMAXManager;
        bool available = wrapper is not null && wrapper.IsRewardedVideoAvailable();
        advertisementReadyStatus?.Invoke(available);
        if (!available) return;
        GamePause.Hold(rewardedPause, "rewarded advertisement");
        wrapper!.OnRewardedAdResultCallback = onAdvertisementComplete;
        wrapper.OnRewardedAdResultCallback += onRewardedEnded;
        wrapper.ShowRewardedVideo();
    }

    private void OnRewardedEnded(RewardedAdResult result)
    {
        GamePause.Release(rewardedPause);
        if (result == RewardedAdResult.Succeeded) ActionManager.OnRewardedWatched?.Invoke();
    }

    /// <summary>Forgets the live manager, for a second run in the same process.</summary>
    internal static void Reset() => instance = null;
}
