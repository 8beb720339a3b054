using Slidefire.Engine;

/// <summary>
/// Arms the opponents of a freshly built level with the values of its number. The table is read
/// at each game scene's start, so a designer's edit shows from the next start or retry on.
/// </summary>
public static class LevelArming
{
    private static DifficultyTable? table;

    /// <summary>The table in use; read on first need.</summary>
    public static DifficultyTable Table
    {
        get => table ??= DifficultyTable.Load();
        set => table = value;
    }

    /// <summary>Reads the shipped table again.</summary>
    public static void Reload() => table = DifficultyTable.Load();

    /// <summary>
    /// Gives every opponent of <paramref name="part"/> the values of level <paramref name="level"/>;
    /// they sleep unless the part is already the active one (its home wakes them once the player
    /// stands in it).
    /// </summary>
    public static void Arm(LevelPart part, int level)
    {
        var home = HomeController.FindInScene();
        part.SetFightersAwake(home is null || home.activeLevel == part);
        var t = Table;
        var enemies = part.enemyList;
        for (int i = 0; i < enemies.Count; i++)
        {
            if (enemies[i] is not EnemyController enemy) continue;
            enemy.Arm(t.For(level, enemy.kind));
        }
        int perPickup = (int)Math.Round(CombatTemplates.PICKUP_BULLETS * t.AmmunitionFactor(level), MidpointRounding.AwayFromZero);
        var objects = part.objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i] is BulletCollectable pickup) pickup.bulletAmount = perPickup;
    }
}
