using Slidefire.Engine;

/// <summary>
/// The upgrade levels also live in the preferences, so that a purchase and its price are one
/// write of one file. "GameData.json" is still written after each purchase and still read: it
/// carries the record of older versions, and it stands in when the preferences are lost.
/// </summary>
public static class UpgradeRecordKeys
{
    public const string PREFIX = "GameData.";

    private static readonly (UpgradeType type, string key)[] keys =
    [
        (UpgradeType.Damage, PREFIX + nameof(GameData.playerDamage)),
        (UpgradeType.FireRate, PREFIX + nameof(GameData.playerFireRate)),
        (UpgradeType.MaxHP, PREFIX + nameof(GameData.playerHealth)),
        (UpgradeType.MovementSpeed, PREFIX + nameof(GameData.playerMovementSpeed)),
        (UpgradeType.Range, PREFIX + nameof(GameData.playerRange)),
    ];

    public static void Store(GameData record)
    {
        foreach (var (type, key) in keys)
        {
            record.TryGetLevel(type, out int level);
            PreferenceStore.SetInt(key, level);
        }
    }

    /// <summary>The record kept in the preferences, or null when they hold none (older versions, lost preferences).</summary>
    public static GameData? Load()
    {
        GameData? record = null;
        foreach (var (type, key) in keys)
        {
            if (!PreferenceStore.HasKey(key)) continue;
            record ??= new GameData();
            record.TrySetLevel(type, PreferenceStore.GetInt(key));
        }
        return record;
    }

    /// <summary>
    /// Each level the higher of the two records: one of them may have been lost, put aside or
    /// be one purchase behind, and a paid level is never taken back.
    /// </summary>
    public static GameData Merge(GameData? fromPreferences, GameData? fromFile)
    {
        if (fromPreferences is null) return fromFile ?? new GameData();
        if (fromFile is null) return fromPreferences;
        foreach (var (type, _) in keys)
        {
            fromPreferences.TryGetLevel(type, out int a);
            fromFile.TryGetLevel(type, out int b);
            fromPreferences.TrySetLevel(type, Math.Max(a, b));
        }
        return fromPreferences;
    }
}
