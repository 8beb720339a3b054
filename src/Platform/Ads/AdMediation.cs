/*
 * Simulates an ad network for the game: it delays, randomly fails, shows and pays for
 * interstitials, rewarded advertisements and banners, and reports each step through static events.
 * Full-screen units go from Load to LoadAsync to a Ready entry in a dictionary, which Show uses up
 * before ShowAsync runs the display through to the hidden event. Banners keep a BannerSlot each,
 * whose Version tells a waiting task that it has been overtaken. Initialize has to finish its
 * delay before a load can succeed. The background tasks carry the token of the shared life source,
 * so Reset can end them all without further callbacks.
 */
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The ad mediation stand-in. It starts a moment after it is asked to, loads interstitials,
/// rewarded advertisements and banners with the latency and fill rate of its settings, shows them
/// in the window (<see cref="AdScreen"/>: a house advertisement for the game with a countdown and
/// a close button, a bottom banner) and pays a fixed price per impression. Every callback runs on
/// the main thread, from the engine's own task queue.
/// </summary>
public static class AdMediation
{
    public const string FORMAT_INTERSTITIAL = "INTER";
    public const string FORMAT_REWARDED = "REWARDED";
    public const string FORMAT_BANNER = "BANNER";

    /// <summary>
    /// A unit goes Idle, Loading, Ready and back to Idle when it is shown or fails. Idle is the
    /// zero value, so a unit missing from the dictionary reads as Idle.
    /// </summary>
    private enum LoadState { Idle, Loading, Ready }

    /// <summary>Names the mediation's own stream of the run's random numbers.</summary>
    private const int RANDOM_STREAM = 0x4AD5;

    private static readonly Dictionary<string, LoadState> interstitials = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, LoadState> rewardeds = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BannerSlot> banners = new(StringComparer.Ordinal);
    private static AdMediationSettings? settings;
    private static Random? random;
    /// <summary>
    /// Tasks take this source's token when they start. Reset cancels it and puts in a new one, so
    /// work from the earlier run stops while later work is unaffected.
    /// </summary>
    private static CancellationTokenSource life = new();
    private static bool starting;
    /// <summary>
    /// The one full-screen slot, shared by interstitials and rewarded advertisements; null means
    /// the screen is free.
    /// </summary>
    private static Showing? showing;

    private sealed class BannerSlot
    {
        public bool Loaded;
        public bool Visible;
        /// <summary>
        /// Raised by create, hide and destroy. A load or impression task remembers the number it
        /// started with and stops once the two differ.
        /// </summary>
        public int Version;
        /// <summary>
        /// True while an impression loop is charging for this slot; it keeps the load path and the
        /// show path from both starting one.
        /// </summary>
        public bool Paying;
    }

    /// <summary>The advertisement on screen now.</summary>
    private sealed class Showing(string unit, bool rewarded)
    {
        public readonly string Unit = unit;
        public readonly bool Rewarded = rewarded;
        /// <summary>
        /// Set by CloseShowing and polled by CountDown, which is how a button press reaches the
        /// waiting ShowAsync.
        /// </summary>
        public bool CloseAsked;
        /// <summary>
        /// Feeds only the log line written on hiding; the reward itself goes out through
        /// OnRewardedReceivedReward.
        /// </summary>
        public bool RewardGranted;
    }

    // ---- callbacks (main thread) ----
    public static event Action<SdkConfiguration>? OnSdkInitialized;

    /// <summary>
    /// A successful show raises displayed, revenue paid and then hidden, with clicks possible in
    /// between. A refused show raises only the display-failed event.
    /// </summary>
    public static event Action<string, AdInfo>? OnInterstitialLoaded;
    public static event Action<string, AdErrorInfo>? OnInterstitialLoadFailed;
    public static event Action<string, AdInfo>? OnInterstitialDisplayed;
    public static event Action<string, AdErrorInfo, AdInfo>? OnInterstitialDisplayFailed;
    public static event Action<string, AdInfo>? OnInterstitialClicked;
    public static event Action<string, AdInfo>? OnInterstitialHidden;
    public static event Action<string, AdInfo>? OnInterstitialRevenuePaid;

    /// <summary>
    /// A successful show raises displayed, revenue paid, the reward if the countdown ran out, and
    /// then hidden. The reward therefore comes before hidden, and hidden alone does not mean it was
    /// earned.
    /// </summary>
    public static event Action<string, AdInfo>? OnRewardedLoaded;
    public static event Action<string, AdErrorInfo>? OnRewardedLoadFailed;
    public static event Action<string, AdInfo>? OnRewardedDisplayed;
    public static event Action<string, AdInfo>? OnRewardedClicked;
    public static event Action<string, AdInfo>? OnRewardedHidden;
    public static event Action<string, AdErrorInfo, AdInfo>? OnRewardedDisplayFailed;
    public static event Action<string, AdReward, AdInfo>? OnRewardedReceivedReward;
    public static event Action<string, AdInfo>? OnRewardedRevenuePaid;

    public static event Action<string, AdInfo>? OnBannerLoaded;
    public static event Action<string, AdErrorInfo>? OnBannerLoadFailed;
    public static event Action<string, AdInfo>? OnBannerClicked;
    public static event Action<string, AdInfo>? OnBannerExpanded;
    public static event Action<string, AdInfo>? OnBannerCollapsed;
    public static event Action<string, AdInfo>? OnBannerRevenuePaid;

    /// <summary>The settings in force; read from the data folder on first use.</summary>
    public static AdMediationSettings Settings
    {
        get => settings ??= PlatformSettingsFile.Load<AdMediationSettings>(AdMediationSettings.FILE_NAME);
        set
        {
            settings = value;
            // The generator may have been built from the old seed; dropping it makes the next Roll
            // build one from the new settings.
            random = null;
        }
    }

    public static string SdkKey { get; private set; } = "";
    public static bool VerboseLogging { get; private set; }
    public static bool IsInitialized { get; private set; }

    /// <summary>An interstitial or rewarded advertisement covers the screen.</summary>
    public static bool IsShowing => showing is not null;

    /// <summary>The advertisement on screen is a rewarded one.</summary>
    public static bool IsShowingRewarded => showing is { Rewarded: true };

    // What the mediation put on screen and asked of its networks, in the run record.
    public static readonly RunCounter InterstitialsShown = new("ads.interstitials");
    public static readonly RunCounter RewardedShown = new("ads.rewarded");
    public static readonly RunCounter BannersShown = new("ads.banners");
    /// <summary>
    /// Counts loads that start: a request ignored because its unit is already loading adds nothing,
    /// while each CreateBanner call with a unit adds one.
    /// </summary>
    public static readonly RunCounter LoadRequests = new("ads.loadRequests");
    public static readonly RunCounter LoadFailures = new("ads.loadFailures");

    public static void SetSdkKey(string key) => SdkKey = key ?? "";

    public static void SetVerboseLogging(bool enabled) => VerboseLogging = enabled;

    /// <summary>Starts the mediation; the started callback follows after the start delay. Asking again changes nothing.</summary>
    public static void Initialize()
    {
        // IsInitialized stays false during the start delay, so starting is what stops a second
        // call in that time from launching a second start.
        if (starting || IsInitialized) return;
        starting = true;
        StartAsync(life.Token).Forget();
    }

    private static async GameTask StartAsync(CancellationToken ct)
    {
        if (!await Wait.Seconds(Settings.startDelaySeconds, realTime: true, ct: ct).Quietly()) return;
        // Set before the event is raised, so that a handler already sees a started mediation.
        IsInitialized = true;
        starting = false;
        Say("started");
        OnSdkInitialized?.Invoke(new SdkConfiguration(SdkKey, "US"));
    }

    // ---- interstitials and rewarded ----

    public static void LoadInterstitial(string unit) => Load(interstitials, unit, rewarded: false);

    public static void LoadRewardedAd(string unit) => Load(rewardeds, unit, rewarded: true);

    public static bool IsInterstitialReady(string unit) => IsReady(interstitials, unit);

    public static bool IsRewardedAdReady(string unit) => IsReady(rewardeds, unit);

    /// <summary>
    /// The null test must precede the lookup, because a dictionary throws on a null key.
    /// </summary>
    private static bool IsReady(Dictionary<string, LoadState> states, string unit) =>
        IsInitialized && unit is not null && states.TryGetValue(unit, out var state) && state == LoadState.Ready;

    private static void Load(Dictionary<string, LoadState> states, string unit, bool rewarded)
    {
        if (unit is null) return;
        // The result is ignored on purpose: for an unknown unit the out value is Idle, which is
        // the right starting state.
        states.TryGetValue(unit, out var state);
        // One load at a time per unit; asking again for a loaded one tells again that it is loaded.
        if (state == LoadState.Loading) return;
        // A Ready unit also drops back to Loading and goes through the whole load again, so it
        // cannot be shown until that load succeeds.
        states[unit] = LoadState.Loading;
        LoadRequests.Add();
        Say($"{(rewarded ? "rewarded" : "interstitial")} load asked on {unit}");
        LoadAsync(states, unit, rewarded, life.Token).Forget();
    }

    private static async GameTask LoadAsync(Dictionary<string, LoadState> states, string unit, bool rewarded, CancellationToken ct)
    {
        if (!await Wait.Seconds(Settings.loadLatencySeconds, realTime: true, ct: ct).Quietly()) return;
        // Checked after the latency, not when the load was asked for. A load requested before the
        // start still succeeds if the start completes during the wait.
        if (!IsInitialized)
        {
            // Back to Idle before the failure event, so a handler may ask for the unit again at
            // once; left at Loading, that request would be ignored.
            states[unit] = LoadState.Idle;
            Fail(unit, rewarded, new AdErrorInfo(AdErrorInfo.NOT_STARTED, "The mediation has not started"));
            return;
        }
        // Roll gives a value from 0 up to but not including 1, so a rate of 1 always fills and 0
        // never does. With a rate of 0.9, a roll of 0.95 fails and 0.3 fills.
        if (Roll() >= (rewarded ? Settings.rewardedFillRate : Settings.interstitialFillRate))
        {
            states[unit] = LoadState.Idle;
            Fail(unit, rewarded, new AdErrorInfo(AdErrorInfo.NO_FILL, "No fill"));
            return;
        }
        // Written before the loaded event so that a handler can show the advertisement straight
        // away.
        states[unit] = LoadState.Ready;
        var info = Info(unit, rewarded ? FORMAT_REWARDED : FORMAT_INTERSTITIAL, 0);
        Say($"{(rewarded ? "rewarded" : "interstitial")} loaded on {unit}");
        if (rewarded) OnRewardedLoaded?.Invoke(unit, info);
        else OnInterstitialLoaded?.Invoke(unit, info);
    }

    private static void Fail(string unit, bool rewarded, AdErrorInfo error)
    {
        LoadFailures.Add();
        Say($"{(rewarded ? "rewarded" : "interstitial")} load failed on {unit}: {error}");
        if (rewarded) OnRewardedLoadFailed?.Invoke(unit, error);
        else OnInterstitialLoadFailed?.Invoke(unit, error);
    }

    public static void ShowInterstitial(string unit) => Show(interstitials, unit, rewarded: false);

    public static void ShowRewardedAd(string unit) => Show(rewardeds, unit, rewarded: true);

    private static void Show(Dictionary<string, LoadState> states, string unit, bool rewarded)
    {
        string format = rewarded ? FORMAT_REWARDED : FORMAT_INTERSTITIAL;
        AdErrorInfo? error = null;
        // The tests run from cheapest to final. The first two refusals leave the load state alone,
        // so a loaded unit refused because the screen is taken stays Ready; only a failed display
        // roll uses the load up.
        if (showing is not null) error = new AdErrorInfo(AdErrorInfo.DISPLAY_FAILED, "Another advertisement is on screen");
        else if (!IsReady(states, unit)) error = new AdErrorInfo(AdErrorInfo.NOT_READY, "No advertisement is loaded for this unit");
        else if (Roll() < Settings.displayFailRate)
        {
            states[unit] = LoadState.Idle;
            error = new AdErrorInfo(AdErrorInfo.DISPLAY_FAILED, "The advertisement could not be displayed");
        }
        if (error is not null)
        {
            Say($"{format} display failed on {unit}: {error}");
            // A null unit is never Ready, so it ends up in this branch and is reported under an
            // empty name instead of null.
            var failed = Info(unit ?? "", format, 0);
            if (rewarded) OnRewardedDisplayFailed?.Invoke(unit ?? "", error, failed);
            else OnInterstitialDisplayFailed?.Invoke(unit ?? "", error, failed);
            return;
        }
        // One load pays for one show; the unit must be loaded again before the next.
        states[unit] = LoadState.Idle;
        // Taken before the task starts, so a show requested from a displayed handler finds the
        // screen occupied.
        showing = new Showing(unit, rewarded);
        ShowAsync(showing, life.Token).Forget();
    }

    private static async GameTask ShowAsync(Showing ad, CancellationToken ct)
    {
        var s = Settings;
        var info = Info(ad.Unit, ad.Rewarded ? FORMAT_REWARDED : FORMAT_INTERSTITIAL, ad.Rewarded ? s.rewardedPrice : s.interstitialPrice);
        AdScreen.ShowFullScreen(ad.Rewarded, CloseShowing, ClickShowing);
        if (ad.Rewarded)
        {
            // The impression is counted and paid when the display begins, so a rewarded
            // advertisement closed early still earns its price.
            RewardedShown.Add();
            OnRewardedDisplayed?.Invoke(ad.Unit, info);
            OnRewardedRevenuePaid?.Invoke(ad.Unit, info);
        }
        else
        {
            InterstitialsShown.Add();
            OnInterstitialDisplayed?.Invoke(ad.Unit, info);
            OnInterstitialRevenuePaid?.Invoke(ad.Unit, info);
        }

        float length = ad.Rewarded ? s.rewardedSeconds : s.interstitialSeconds;
        // False means Reset has already cleared the slot and the screen, so the task leaves
        // without touching either or raising hidden.
        if (!await CountDown(ad, length, ct)) return;
        // A close request wins even if it arrives as the time runs out: no reward is given.
        if (ad.Rewarded && !ad.CloseAsked)
        {
            ad.RewardGranted = true;
            AdScreen.SetRewardGranted();
            OnRewardedReceivedReward?.Invoke(ad.Unit, new AdReward("coins", 1), info);
            // Keeps the advertisement up for a while after the reward; the close button can cut
            // this short without taking the reward back. The countdown is not drawn here, so it
            // does not write over the reward notice.
            if (!await CountDown(ad, s.rewardedLingerSeconds, ct, shown: false)) return;
        }
        // The slot and screen are both released before the hidden event, so a handler can show the
        // next advertisement at once without having it taken down here.
        showing = null;
        AdScreen.HideFullScreen();
        Say($"{(ad.Rewarded ? "rewarded" : "interstitial")} hidden on {ad.Unit}{(ad.Rewarded ? ad.RewardGranted ? " after its reward" : " before its reward" : "")}");
        if (ad.Rewarded) OnRewardedHidden?.Invoke(ad.Unit, info);
        else OnInterstitialHidden?.Invoke(ad.Unit, info);
    }

    /// <summary>Waits <paramref name="seconds"/> of real time or until the close button; false when the mediation was reset meanwhile.</summary>
    private static async GameTask<bool> CountDown(Showing ad, float seconds, CancellationToken ct, bool shown = true)
    {
        // A negative length counts as zero, in which case the loop is skipped and the wait
        // succeeds immediately.
        float end = GameTime.UnscaledNow + Math.Max(0f, seconds);
        int said = -1;
        while (!ad.CloseAsked && GameTime.UnscaledNow < end)
        {
            // Rounds up, so 4.7 seconds left reads 5 and 3.9 reads 4, and 0 is never drawn. The
            // screen is updated only when the whole number changes; said starts at -1 so that the
            // first pass draws.
            int left = (int)MathF.Ceiling(end - GameTime.UnscaledNow);
            if (shown && left != said) AdScreen.SetCountdown(said = left, ad.Rewarded);
            if (!await Wait.NextFrame(ct: ct).Quietly()) return false;
        }
        return true;
    }

    /// <summary>The close button: ends the advertisement on screen at once (a rewarded one before its countdown grants nothing).</summary>
    public static void CloseShowing()
    {
        // Only raises the flag. CountDown sees it on its next check, and ShowAsync then does the
        // hiding and the callbacks.
        if (showing is not null) showing.CloseAsked = true;
    }

    /// <summary>A press on the advertisement itself.</summary>
    public static void ClickShowing()
    {
        // A click neither closes the advertisement nor alters its countdown, and is reported with
        // zero revenue since the impression was already paid.
        if (showing is not { } ad) return;
        var info = Info(ad.Unit, ad.Rewarded ? FORMAT_REWARDED : FORMAT_INTERSTITIAL, 0);
        if (ad.Rewarded) OnRewardedClicked?.Invoke(ad.Unit, info);
        else OnInterstitialClicked?.Invoke(ad.Unit, info);
    }

    // ---- banners ----

    /// <summary>Makes the banner of <paramref name="unit"/>; it loads by itself and stays hidden until shown.</summary>
    public static void CreateBanner(string unit, BannerPosition position)
    {
        if (unit is null) return;
        // Creating a unit again reuses its slot and keeps Visible, so a banner already asked for
        // stays asked for through the reload.
        if (!banners.TryGetValue(unit, out var slot)) banners[unit] = slot = new BannerSlot();
        slot.Version++;
        slot.Loaded = false;
        LoadRequests.Add();
        Say($"banner load asked on {unit}");
        BannerLoadAsync(unit, slot, slot.Version, life.Token).Forget();
    }

    private static async GameTask BannerLoadAsync(string unit, BannerSlot slot, int version, CancellationToken ct)
    {
        if (!await Wait.Seconds(Settings.loadLatencySeconds, realTime: true, ct: ct).Quietly()) return;
        // The slot was recreated, hidden or destroyed during the wait, so this result is dropped
        // without an event.
        if (slot.Version != version) return;
        if (!IsInitialized || Roll() >= Settings.bannerFillRate)
        {
            LoadFailures.Add();
            var error = IsInitialized ? new AdErrorInfo(AdErrorInfo.NO_FILL, "No fill") : new AdErrorInfo(AdErrorInfo.NOT_STARTED, "The mediation has not started");
            Say($"banner load failed on {unit}: {error}");
            OnBannerLoadFailed?.Invoke(unit, error);
            return;
        }
        slot.Loaded = true;
        Say($"banner loaded on {unit}");
        OnBannerLoaded?.Invoke(unit, Info(unit, FORMAT_BANNER, 0));
        // Covers a banner shown before its load finished; ShowBanner covers the opposite order. If
        // a loaded handler has just shown the banner, Paying is already set and no second loop
        // starts. The version is read afresh because a handler may have changed it.
        if (slot.Visible && !slot.Paying) BannerImpressions(unit, slot, slot.Version, ct).Forget();
    }

    public static void ShowBanner(string unit)
    {
        if (unit is null || !banners.TryGetValue(unit, out var slot) || slot.Visible) return;
        slot.Visible = true;
        // The banner is put on screen even if its load is still running; IsBannerVisible stays
        // false and nothing is paid until the load succeeds.
        AdScreen.ShowBanner(Settings.bannerHeight, () => BannerPressed(unit));
        if (slot.Loaded && !slot.Paying) BannerImpressions(unit, slot, slot.Version, life.Token).Forget();
    }

    /// <summary>A house banner has nothing to open: it expands and collapses at once.</summary>
    private static void BannerPressed(string unit)
    {
        var info = Info(unit, FORMAT_BANNER, 0);
        OnBannerClicked?.Invoke(unit, info);
        OnBannerExpanded?.Invoke(unit, info);
        OnBannerCollapsed?.Invoke(unit, info);
    }

    public static void HideBanner(string unit)
    {
        if (unit is null || !banners.TryGetValue(unit, out var slot) || !slot.Visible) return;
        slot.Visible = false;
        // Stops the running impression loop when it next wakes. That loop will see a foreign
        // version and leave Paying alone, so Paying is cleared here to let the next ShowBanner
        // start a new loop.
        slot.Version++;
        slot.Paying = false;
        AdScreen.HideBanner();
    }

    public static void DestroyBanner(string unit)
    {
        if (unit is null || !banners.Remove(unit, out var slot)) return;
        // Removing the slot does not reach tasks that still hold it; the changed version is what
        // makes them stop.
        slot.Version++;
        if (slot.Visible) AdScreen.HideBanner();
    }

    public static bool IsBannerVisible(string unit) => unit is not null && banners.TryGetValue(unit, out var slot) && slot.Visible && slot.Loaded;

    /// <summary>A shown, loaded banner is one impression, and one more every refresh while it stays up.</summary>
    private static async GameTask BannerImpressions(string unit, BannerSlot slot, int version, CancellationToken ct)
    {
        slot.Paying = true;
        while (slot.Visible && slot.Loaded && slot.Version == version)
        {
            BannersShown.Add();
            OnBannerRevenuePaid?.Invoke(unit, Info(unit, FORMAT_BANNER, Settings.bannerPrice));
            // At least one second apart, so a setting of zero or below cannot charge impressions
            // without pause.
            float refresh = Math.Max(1f, Settings.bannerRefreshSeconds);
            if (!await Wait.Seconds(refresh, realTime: true, ct: ct).Quietly()) break;
        }
        // Only the current loop may clear the flag. If a loop of version 1 wakes after a hide and
        // a new show at version 2, clearing it would mark the newer loop as not running.
        if (slot.Version == version) slot.Paying = false;
    }

    // ----

    private static AdInfo Info(string unit, string format, double revenue) =>
        new(unit, format, Settings.networkName, "", revenue);

    /// <summary>
    /// All fill and display rolls draw from one generator, so an added or reordered roll shifts the
    /// outcome of those after it, even in a seeded run.
    /// </summary>
    private static double Roll()
    {
        // Without a seed of its own the mediation rolls from the run's seed, so a seeded run fills the same way twice.
        random ??= Settings.seed != 0 ? new Random(Settings.seed) : GameRandom.Stream(RANDOM_STREAM);
        return random.NextDouble();
    }

    private static void Say(string what)
    {
        if (VerboseLogging) EngineLog.Info("Ad mediation: " + what);
    }

    /// <summary>Back to not started, with no callbacks, counts or settings: for a second run in the same process.</summary>
    public static void Reset()
    {
        // Must come before the source is replaced, since the waiting tasks hold tokens of the old
        // one. Once cancelled, they return without writing to the cleared dictionaries.
        life.Cancel();
        life = new CancellationTokenSource();
        interstitials.Clear();
        rewardeds.Clear();
        banners.Clear();
        settings = null;
        random = null;
        starting = false;
        showing = null;
        IsInitialized = false;
        SdkKey = "";
        VerboseLogging = false;
        // Drops the subscribers too, so handlers from the earlier run are not called in the next;
        // a new run has to subscribe again.
        OnSdkInitialized = null;
        OnInterstitialLoaded = null; OnInterstitialLoadFailed = null; OnInterstitialDisplayed = null; OnInterstitialDisplayFailed = null;
        OnInterstitialClicked = null; OnInterstitialHidden = null; OnInterstitialRevenuePaid = null;
        OnRewardedLoaded = null; OnRewardedLoadFailed = null; OnRewardedDisplayed = null; OnRewardedClicked = null;
        OnRewardedHidden = null; OnRewardedDisplayFailed = null; OnRewardedReceivedReward = null; OnRewardedRevenuePaid = null;
        OnBannerLoaded = null; OnBannerLoadFailed = null; OnBannerClicked = null; OnBannerExpanded = null;
        OnBannerCollapsed = null; OnBannerRevenuePaid = null;
        // The cancelled ShowAsync never reaches its own hiding step, so the screen is reset from
        // here.
        AdScreen.Reset();
    }
}
