using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>What the autoplay did in the run, in the run record beside the game's own figures.</summary>
public static class AutoplayRecord
{
    /// <summary>Levels retried after a death.</summary>
    public static readonly RunCounter Retries = new("retries");

    /// <summary>Swipe commands the character received.</summary>
    public static readonly RunCounter Swipes = new("swipes");

    /// <summary>Frames the game's clock ran on with the settings panel open (must stay 0).</summary>
    public static readonly RunCounter FramesRunningUnderSettings = new("framesRunningUnderSettings");

    /// <summary>Levels restarted from the settings panel because nothing had happened in them for a minute.</summary>
    public static readonly RunCounter Restarts = new("restarts");

    /// <summary>Retry and next presses on the win and fail panels.</summary>
    public static readonly RunCounter EndPanelPresses = new("endPanelPresses");

    /// <summary>Store review prompts the walker answered with stars.</summary>
    public static readonly RunCounter ReviewsRated = new("reviewsRated");

    /// <summary>Coins booked as money (singly or at a level completion).</summary>
    public static readonly RunCounter CoinsCollected = new("coinsCollected");

    /// <summary>Upgrade levels bought, by kind.</summary>
    public static readonly RunTally UpgradesBought = new("upgradesBought", PanelUpgradeNames());

    /// <summary>RETRY presses on the blocking network panels.</summary>
    public static readonly RunCounter NetworkRetries = new("networkRetries");

    /// <summary>Taps on RETRY of the panel that stops play while progress cannot be saved.</summary>
    public static readonly RunCounter SaveRetries = new("saves.autoplayRetries");

    /// <summary>Close taps on a rewarded advertisement after its reward.</summary>
    public static readonly RunCounter AdClosePresses = new("adClosePresses");

    /// <summary>Upgrade presses the walker made to be paid by a rewarded advertisement.</summary>
    public static readonly RunCounter RewardedUpgradesAsked = new("rewardedUpgradesAsked");

    private static string[] PanelUpgradeNames()
    {
        var names = new string[EconomyTemplates.PanelUpgrades.Length];
        for (int i = 0; i < names.Length; i++) names[i] = EconomyTemplates.PanelUpgrades[i].ToString();
        return names;
    }
}
