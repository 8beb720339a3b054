/// <summary>The game's sounds; Default means no sound.</summary>
public enum AudioType
{
    Default = 0,
    PlayerGun = 1,
    EnemyGun = 2,
    BossGun = 3,
    /// <summary>A bullet strikes a fighter.</summary>
    Hit = 4,
    /// <summary>A bullet pickup is collected.</summary>
    Pickup = 5,
    /// <summary>Collected money is booked.</summary>
    Coin = 6,
}
