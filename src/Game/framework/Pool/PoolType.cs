/// <summary>Pooled kinds. Their names are the pools' keys and the names of the pools' parent nodes.</summary>
public enum PoolType
{
    Default = 0,
    PlayerBullet = 1,
    EnemyBullet = 2,
    GhostText = 3,
    Coin = 4,
    Wall = 5,
    Way = 6,
    StartPoint = 7,
    Enemy = 8,
    EnemyWay = 9,
    DungeonPoint = 10,
    CollectableBullet = 11,
    UpgradeTrigger = 12,
    Boss = 13,
    BigBoss = 14,
    AreaText = 15,
    EnemyHealthCanvas = 16,
    PlayerHealthCanvas = 17,
}
