using Slidefire.Engine;

/// <summary>
/// The shipped upgrade tables, one per property, in the content folder "Upgrades" under the
/// property's name ("Upgrades/MovementSpeed"). Components that need a table are handed it when
/// their scene is built, as a designer would wire it.
/// </summary>
public static class UpgradeAssets
{
    public const string FOLDER = "Upgrades";

    /// <summary>The table of <paramref name="type"/>; null, with a log line, when it is missing or unreadable.</summary>
    public static UpgradePanelScriptable? Load(UpgradeType type)
    {
        var asset = ContentStore.LoadRecord<UpgradePanelScriptable>(FOLDER + "/" + type.ToString());
        if (asset is not null && asset.upgradeType != type)
        {
            EngineLog.Error($"The upgrade table \"{type}\" describes {asset.upgradeType}.");
            return null;
        }
        return asset;
    }
}
