using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.Autoplay;

/// <summary>
/// The autoplay in front of a full-screen advertisement: it plays nothing while one is up, lets an
/// interstitial run out, watches a rewarded one to its reward and then taps its close button, as
/// a person after the reward would.
/// </summary>
public sealed class AutoplayAds
{

    private readonly AutoplayTap tap = new(5);
    private int watchedAtLevel = int.MinValue / 2;

    /// <summary>
    /// Levels between two advertisements watched by choice: a person does not ask for one every
    /// level, and each one watched starts the interstitial countdown anew.
    /// </summary>
    private const int LEVELS_BETWEEN_CHOSEN_ADS = 4;

    /// <summary>Runs after each frame; true while an advertisement covers the screen.</summary>
    public bool AfterFrame()
    {
        if (tap.Release()) return true;
        if (!AdMediation.IsShowing) return false;
        if (AdMediation.IsShowingRewarded && AdScreen.CountdownText == "Reward earned!" &&
            AdScreen.CloseButton?.Owner.Get<UiRect>() is { } close)
        {
            tap.Press(close);
            AutoplayRecord.AdClosePresses.Add();
        }
        return true;
    }

    /// <summary>
    /// When the money pays for no upgrade, an upgrade to buy with a rewarded advertisement: the
    /// first one left that costs more than the money, once every few levels and only while an
    /// advertisement is ready (asking the button without one only shakes it). With
    /// <paramref name="only"/> just that upgrade, as often as it is needed.
    /// </summary>
    public PlayerUpgradeButton? RewardedUpgrade(List<PlayerUpgradeButton> buttons, UpgradeType? only = null)
    {
        int level = PrefManager.GetLevel;
        if ((level - watchedAtLevel < LEVELS_BETWEEN_CHOSEN_ADS && only is null) || !AdMediation.IsInitialized) return null;
        // Each advertisement watched puts the next interstitial a full countdown away: one by choice
        // comes early in a countdown, never when an interstitial is nearly or already due.
        if (only is null && World.FindFirst<InterstitialListener>() is { } listener &&
            (listener.IsDue || listener.InterCounter > listener.InterstitialWaitTime / 2)) return null;
        if (AppLovinMAXManager.Instance is not { } max || !max.IsRewardedVideoAvailable()) return null;
        // The level's allowance is spent: the button would only say so.
        if (!RewardedUpgradeAllowance.CanWatch) return null;
        var data = ActionManager.GetData?.Invoke();
        if (data is null) return null;
        int money = PrefManager.GetMoney;
        foreach (var b in buttons)
        {
            if (b.Button is not { Interactable: true } || b.upgradeScriptable is null || b.BuyMoney <= money) continue;
            if (only is { } wanted && b.GetUpgradeType() != wanted) continue;
            if (!b.upgradeScriptable.HasUpdate(b.upgradeScriptable.GetLevel(data))) continue;
            watchedAtLevel = level;
            AutoplayRecord.RewardedUpgradesAsked.Add();
            return b;
        }
        return null;
    }


    /// <summary>The report's "analyticsEvents": events each analytics service was given.</summary>
    public static RunReport AnalyticsReport()
    {
        var counts = new RunReport();
        foreach (var log in AnalyticsServices.Logs) counts.Set(log.Name, log.EventCount);
        return counts;
    }
}
