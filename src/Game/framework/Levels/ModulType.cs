/// <summary>The kind of one grid cell of a level map.</summary>
public enum ModulType
{
    Wall = 0,
    Way = 1,
    Start = 2,
    Enemy = 3,
    Dungeon = 4,
    Bullet = 5,
    UpgradeTrigger = 6,
    Boss = 7,
    BigBoss = 8,
    AreaText = 9,
}

/// <summary>What a pooled level piece is.</summary>
public enum LevelObjectType
{
    Wall = 0,
    Way = 1,
    Enemy = 2,
    StartPos = 3,
    Dungeon = 4,
    Bullet = 5,
}
