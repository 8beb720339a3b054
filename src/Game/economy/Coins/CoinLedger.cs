using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Coins a finished level has earned but that are still on their way to the player: the level is
/// stored the moment its last enemy dies, the coins are booked a little later, and a quit in
/// between must not lose them. They are stored as owed in the same write as the finished level,
/// every booking pays them off in the same write as the money, and a later start books what was
/// still owed.
/// </summary>
public static class CoinLedger
{
    public const string PKEY_COINS_OWED = "CoinsOwed";

    // Dropped at the level being played and not booked yet.
    private static int unbooked;
    private static int unbookedLevel;

    /// <summary>Coins of finished levels not booked yet (what a quit now would leave owed).</summary>
    public static int Owed => Math.Max(0, PreferenceStore.GetInt(PKEY_COINS_OWED, 0));

    /// <summary>A coin worth <paramref name="amount"/> has dropped; the level it belongs to, for <see cref="Booking"/>.</summary>
    public static int Dropped(int amount = 1)
    {
        int level = PrefManager.GetLevel;
        if (level != unbookedLevel)
        {
            unbooked = 0;
            unbookedLevel = level;
        }
        unbooked = PrefManager.AddSaturated(unbooked, amount);
        return level;
    }

    /// <summary>
    /// <paramref name="count"/> coins dropped at <paramref name="dropLevel"/> are booked now;
    /// called in the frame that books them, before the money changes.
    /// </summary>
    public static void Booking(int dropLevel, int count)
    {
        if (count <= 0) return;
        if (dropLevel == unbookedLevel && dropLevel == PrefManager.GetLevel)
        {
            unbooked = Math.Max(0, unbooked - count);
            return;
        }
        int owed = Owed;
        if (owed > 0) PreferenceStore.SetInt(PKEY_COINS_OWED, Math.Max(0, owed - count));
    }

    /// <summary>The level being played is finished: its coins still on their way become owed. Inside the level's commit.</summary>
    public static void LevelFinishing()
    {
        if (unbookedLevel == PrefManager.GetLevel && unbooked > 0)
            PreferenceStore.SetInt(PKEY_COINS_OWED, PrefManager.AddSaturated(Owed, unbooked));
        unbooked = 0;
        unbookedLevel = 0;
    }

    /// <summary>A new game scene: coins of the last one are gone, and what finished levels were still owed is booked now.</summary>
    public static void StartScene()
    {
        unbooked = 0;
        unbookedLevel = 0;
        int owed = PreferenceStore.GetInt(PKEY_COINS_OWED, 0);
        if (owed == 0) return;
        EconomyCommit.Begin();
        PreferenceStore.SetInt(PKEY_COINS_OWED, 0);
        if (owed > 0) PrefManager.ChangeMoney(owed);
        else EngineLog.Error($"The preference \"{PKEY_COINS_OWED}\" is {owed}, below 0; taken as 0.");
        EconomyCommit.End(undo: false);
        if (owed > 0) EngineLog.Info($"{owed} coin{(owed == 1 ? "" : "s")} of a finished level, still on their way when the game last stopped, booked now.");
    }
}
