/// <summary>The game's sounds; Default means no sound.</summary>
public enum AudioType
{
    Default = 0,
    PlayerGun = 1,
    EnemyGun = 2,
    BossGun = 3,
}
