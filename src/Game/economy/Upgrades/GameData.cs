/// <summary>
/// The player's upgrade levels: how many purchases were made of each property. One live record
/// per game scene, owned by <see cref="GameDataController"/>; everyone else only reads it.
/// The field names are the keys of the saved file, so they stay as they are.
/// </summary>
[Serializable]
public sealed class GameData
{
    public int playerDamage;
    public int playerFireRate;
    public int playerHealth;
    public int playerMovementSpeed;
    public int playerRange;

    /// <summary>The level field that belongs to <paramref name="type"/>; false for a type outside the five.</summary>
    internal bool TryGetLevel(UpgradeType type, out int level)
    {
        switch (type)
        {
            case UpgradeType.Damage: level = playerDamage; return true;
            case UpgradeType.FireRate: level = playerFireRate; return true;
            case UpgradeType.MaxHP: level = playerHealth; return true;
            case UpgradeType.MovementSpeed: level = playerMovementSpeed; return true;
            case UpgradeType.Range: level = playerRange; return true;
            default: level = 0; return false;
        }
    }

    /// <summary>One more purchase of <paramref name="type"/>; false (nothing changed) for a type outside the five.</summary>
    internal bool TryIncrement(UpgradeType type, out int newLevel)
    {
        switch (type)
        {
            case UpgradeType.Damage: newLevel = ++playerDamage; return true;
            case UpgradeType.FireRate: newLevel = ++playerFireRate; return true;
            case UpgradeType.MaxHP: newLevel = ++playerHealth; return true;
            case UpgradeType.MovementSpeed: newLevel = ++playerMovementSpeed; return true;
            case UpgradeType.Range: newLevel = ++playerRange; return true;
            default: newLevel = 0; return false;
        }
    }

    /// <summary>Sets the level field of <paramref name="type"/>; false for a type outside the five.</summary>
    internal bool TrySetLevel(UpgradeType type, int level)
    {
        switch (type)
        {
            case UpgradeType.Damage: playerDamage = level; return true;
            case UpgradeType.FireRate: playerFireRate = level; return true;
            case UpgradeType.MaxHP: playerHealth = level; return true;
            case UpgradeType.MovementSpeed: playerMovementSpeed = level; return true;
            case UpgradeType.Range: playerRange = level; return true;
            default: return false;
        }
    }

    /// <summary>Takes all five levels of <paramref name="other"/>.</summary>
    internal void CopyFrom(GameData other)
    {
        playerDamage = other.playerDamage;
        playerFireRate = other.playerFireRate;
        playerHealth = other.playerHealth;
        playerMovementSpeed = other.playerMovementSpeed;
        playerRange = other.playerRange;
    }
}
