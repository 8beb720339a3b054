using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// How the ad mediation stand-in behaves: "ad-mediation.json" in the data folder. Fill rates
/// below 1 make loads fail now and then, so the game's retry cycle really runs.
/// </summary>
public sealed class AdMediationSettings
{
    public const string FILE_NAME = "ad-mediation.json";

    /// <summary>Seconds of real time from the start call to the started callback.</summary>
    [SettingRange(0, 600)]
    public float startDelaySeconds = 1f;

    /// <summary>Seconds of real time a load takes before it reports loaded or failed.</summary>
    [SettingRange(0, 600)]
    public float loadLatencySeconds = 1.5f;

    /// <summary>Chance (0 to 1) that a load finds an advertisement.</summary>
    [SettingRange(0, 1)]
    public double interstitialFillRate = 0.85;
    [SettingRange(0, 1)]
    public double rewardedFillRate = 0.85;
    [SettingRange(0, 1)]
    public double bannerFillRate = 0.85;

    /// <summary>Chance (0 to 1) that a ready advertisement still fails to display.</summary>
    [SettingRange(0, 1)]
    public double displayFailRate;

    /// <summary>Seconds an interstitial stays up before it closes by itself; its close button ends it earlier.</summary>
    [SettingRange(0, 600)]
    public float interstitialSeconds = 5f;

    /// <summary>Seconds a rewarded advertisement must be watched before it grants its reward.</summary>
    [SettingRange(0, 600)]
    public float rewardedSeconds = 6f;

    /// <summary>Seconds a rewarded advertisement stays up after granting its reward before it closes by itself.</summary>
    [SettingRange(0, 600)]
    public float rewardedLingerSeconds = 1.5f;

    /// <summary>Seconds between two paid impressions of a banner on screen.</summary>
    [SettingRange(1, 3600)]
    public float bannerRefreshSeconds = 30f;

    /// <summary>Revenue of one impression, in US dollars.</summary>
    [SettingRange(0, 1000)]
    public double interstitialPrice = 0.012;
    [SettingRange(0, 1000)]
    public double rewardedPrice = 0.025;
    [SettingRange(0, 1000)]
    public double bannerPrice = 0.0008;

    /// <summary>Height of the banner in interface units of a 1080 x 1920 screen.</summary>
    [SettingRange(0, 1920)]
    public float bannerHeight = 150f;

    /// <summary>The network the impressions are credited to.</summary>
    public string networkName = "Slidefire House Ads";

    /// <summary>Seed of the fill rolls; 0 rolls from the run's seed (a new one every run that has none).</summary>
    public int seed;
}
