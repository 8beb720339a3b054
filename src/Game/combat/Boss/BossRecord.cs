/// <summary>Counts of the bosses over a whole run, across scene reloads: what the headless report shows.</summary>
public static class BossRecord
{
    public static int BossesKilled { get; internal set; }

    /// <summary>Touches of a boss that cost the player health (each counted once, as the boss takes it).</summary>
    public static int BossContacts { get; internal set; }

    public static void Reset() => BossesKilled = BossContacts = 0;
}
