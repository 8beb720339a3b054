using Slidefire.Engine;

/// <summary>The fight's figures in the run record: over a whole run, across scene reloads.</summary>
public static class FightRecord
{
    public static readonly RunCounter EnemiesKilled = new("enemiesKilled");
    public static readonly RunCounter LevelsCompleted = new("levelsCompleted");
    public static readonly RunCounter Deaths = new("deaths");
    public static readonly RunCounter BulletsFired = new("bulletsFired");
    public static readonly RunCounter PlayerShots = new("playerShots");
    public static readonly RunCounter BulletsCollected = new("bulletsCollected");
    public static readonly RunCounter MaxBulletsInFlight = new("maxBulletsInFlight");
}
