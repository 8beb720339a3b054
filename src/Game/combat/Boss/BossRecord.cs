using Slidefire.Engine;

/// <summary>The bosses' figures in the run record, across scene reloads.</summary>
public static class BossRecord
{
    public static readonly RunCounter BossesKilled = new("bossesKilled");

    /// <summary>Touches of a boss that cost the player health (each counted once, as the boss takes it).</summary>
    public static readonly RunCounter BossContacts = new("bossContacts");
}
