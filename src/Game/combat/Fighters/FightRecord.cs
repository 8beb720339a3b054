/// <summary>
/// Counts of the fight over a whole run, across scene reloads: what the headless report shows.
/// Plain counters, bumped where the things happen.
/// </summary>
public static class FightRecord
{
    public static int EnemiesKilled { get; internal set; }
    public static int LevelsCompleted { get; internal set; }
    public static int Deaths { get; internal set; }
    public static int PlayerShots { get; internal set; }

    public static void Reset()
    {
        EnemiesKilled = LevelsCompleted = Deaths = PlayerShots = 0;
        Bullet.ResetCounts();
        BulletCollectable.ResetCounts();
        BossRecord.Reset();
    }
}
