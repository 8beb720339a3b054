using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// Reports every paid advertisement impression to the event-analytics service, twice: as
/// "ad_impression" and as "custom_ad_impression", with the same six parameters.
/// </summary>
public sealed class ControllerFirebase : Behaviour
{
    public const string AD_PLATFORM = "applovin_max";

    private readonly Action<string, AdInfo> onInterstitial;
    private readonly Action<string, AdInfo> onRewarded;
    private readonly Action<string, AdInfo> onBanner;

    public ControllerFirebase()
    {
        onInterstitial = (_, info) => OnAdRevenuePaidEvent(info, "Interstitial");
        onRewarded = (_, info) => OnAdRevenuePaidEvent(info, "Rewarded");
        onBanner = (_, info) => OnAdRevenuePaidEvent(info, "Banner");
    }

    protected override void OnCreate()
    {
        AdMediation.OnInterstitialRevenuePaid += onInterstitial;
        AdMediation.OnRewardedRevenuePaid += onRewarded;
        AdMediation.OnBannerRevenuePaid += onBanner;
    }

    // The mediation outlives the scene: a reloaded scene's controller must not report each impression once more.
    protected override void OnDestroyed()
    {
        AdMediation.OnInterstitialRevenuePaid -= onInterstitial;
        AdMediation.OnRewardedRevenuePaid -= onRewarded;
        AdMediation.OnBannerRevenuePaid -= onBanner;
    }

    // Written out before the call returns, so one array serves every impression.
    private static readonly AnalyticsParameter[] parameters = new AnalyticsParameter[6];

    public static void OnAdRevenuePaidEvent(AdInfo info, string format)
    {
        parameters[0] = new("ad_platform", AD_PLATFORM);
        parameters[1] = new("ad_source", info.NetworkName);
        parameters[2] = new("ad_unit_name", info.AdUnitIdentifier);
        parameters[3] = new("ad_format", format);
        parameters[4] = new("value", info.Revenue);
        parameters[5] = new("currency", "USD");
        EventAnalyticsService.LogEvent("ad_impression", parameters);
        EventAnalyticsService.LogEvent("custom_ad_impression", parameters);
    }
}
