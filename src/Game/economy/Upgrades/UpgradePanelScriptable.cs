using Kestrova;

/// <summary>
/// The design data of one upgradeable property: what each level costs and what it buys.
/// Every consumer reads row 0 at the player's current level.
/// </summary>
[Serializable]
public class UpgradePanelScriptable
{
    public UpgradeType upgradeType;

    /// <summary><c>costs[i]</c> is the price of going from level i to i + 1; its length is the maximum level.</summary>
    public int[] costs = [];

    public UpgradeAttribute[] upgradeAttribute = [];

    /// <summary>
    /// The price of the level after <paramref name="level"/>. A level outside the table (a record
    /// edited by hand) logs once and costs the nearest level's price, as the values take the
    /// nearest value: never 0, which the button would offer as the tutorial's free level.
    /// </summary>
    public int GetPrice(int level)
    {
        if ((uint)level < (uint)costs.Length) return costs[level];
        if (!priceRangeLogged) Log.WarningMessage("Upgrade level " + level + " of " + upgradeType + " has no price");
        priceRangeLogged = true;
        if (costs.Length == 0) return 0;
        return level < 0 ? costs[0] : costs[^1];
    }

    [NonSerialized] private bool priceRangeLogged;

    public int GetUpgradeCount() => costs.Length;

    public bool HasUpdate(int level) => level < costs.Length;

    public int GetLevel(GameData gameData)
    {
        if (gameData.TryGetLevel(upgradeType, out int level)) return level;
        Log.Message("Type Not Found", Colors.magenta);
        return 0;
    }

    /// <summary>
    /// Row <paramref name="index"/> at <paramref name="level"/>. A level beyond the row (a record
    /// written against a longer table) logs and takes the row's last value rather than failing.
    /// </summary>
    public float GetValue(int index, int level)
    {
        if ((uint)index >= (uint)upgradeAttribute.Length || upgradeAttribute[index].values.Length == 0)
        {
            Log.ErrorMessage("Upgrade row missing");
            return 0f;
        }
        float[] values = upgradeAttribute[index].values;
        if ((uint)level < (uint)values.Length) return values[level];
        Log.ErrorMessage("Upgrade level out of range");
        return level < 0 ? values[0] : values[^1];
    }

    /// <summary>Authoring check: true when some row does not hold exactly one value per level (costs + 1).</summary>
    public bool ShowErrorMessage()
    {
        foreach (var row in upgradeAttribute)
            if (row.values.Length != costs.Length + 1) return true;
        return false;
    }
}
