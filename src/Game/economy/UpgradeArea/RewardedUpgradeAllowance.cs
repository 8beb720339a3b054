using Kestrova;
using Slidefire.Engine;

/// <summary>
/// How many upgrades rewarded advertisements have paid for in the stored level, against the
/// remote allowance. Kept in the preference store with the level it counts for, so a retry or
/// a restart does not hand out a fresh allowance; the next level starts from none.
/// </summary>
public static class RewardedUpgradeAllowance
{
    public const string PKEY_LEVEL = "rewarded_upgrade_level";
    public const string PKEY_COUNT = "rewarded_upgrade_count";

    /// <summary>Upgrades paid by advertisements in the current level.</summary>
    public static int UsedThisLevel =>
        PreferenceStore.GetInt(PKEY_LEVEL, 0) == PrefManager.GetLevel ? PreferenceStore.GetInt(PKEY_COUNT, 0) : 0;

    /// <summary>Whether one more upgrade may be paid by an advertisement in this level.</summary>
    public static bool CanWatch => UsedThisLevel < RemoteManager.Instance.RewardedUpgradesPerLevel;

    /// <summary>Counts an upgrade an advertisement has just paid for.</summary>
    public static void Count()
    {
        int used = UsedThisLevel;
        PreferenceStore.SetInt(PKEY_LEVEL, PrefManager.GetLevel);
        PreferenceStore.SetInt(PKEY_COUNT, PrefManager.AddSaturated(used, 1));
    }
}
