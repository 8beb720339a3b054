using Kestrova;
using Slidefire.Engine;

/// <summary>
/// One level as it was played: from the moment it became the level in play (play started in it,
/// or the door before it opened) to its own door opening, across deaths and retries.
/// </summary>
public sealed class LevelPlay : IRunRow
{
    public int level;
    /// <summary>Game seconds of play until the door opened; null while it has not (or when the level was skipped).</summary>
    public double? seconds;
    public int deaths, kills, bosses, coins, moneyAtStart, buys, adBuys, minHealth;

    internal double played;
    internal float? since;
    internal bool closed;

    public void WriteFields(OrderedDictionary<string, object?> f)
    {
        f["level"] = level;
        f["seconds"] = seconds is { } s ? Math.Round(s, 2) : null;
        f["deaths"] = deaths;
        f["kills"] = kills;
        f["bosses"] = bosses;
        f["coins"] = coins;
        f["moneyAtStart"] = moneyAtStart;
        f["buys"] = buys;
        f["adBuys"] = adBuys;
        f["minHealth"] = minHealth;
    }
}

/// <summary>
/// The run record's "perLevel": a row per level played, filled where things happen (a kill, a
/// coin, a purchase, a death, a door). Rows are made at a door or a start, never per frame.
/// </summary>
public static class LevelPlays
{
    public static readonly RunRows PerLevel = new("perLevel");

    // The player's health as last seen, so a new row starts from it.
    private static int playerMaxHealth = 10;

    private static LevelPlay? Open => PerLevel.Last is LevelPlay { closed: false } row ? row : null;

    /// <summary>Play began (the play tap, also after a retry): the level in play is the stored one.</summary>
    public static void Started()
    {
        int level = PrefManager.GetLevel;
        var row = Open;
        if (row is not null && row.level != level)
        {
            // Skipped from the fail panel: its door never opened.
            row.closed = true;
            row = null;
        }
        row ??= Begin(level);
        row.since = GameTime.Now;
    }

    /// <summary>The door of the level in play opened: its row closes and the next level's opens.</summary>
    public static void DoorOpened()
    {
        var row = Open;
        if (row is null) return;
        Pause(row);
        row.seconds = row.played;
        row.closed = true;
        Begin(row.level + 1).since = GameTime.Now;
    }

    public static void Died()
    {
        if (Open is not { } row) return;
        row.deaths++;
        row.minHealth = 0;
        Pause(row);
    }

    public static void Killed(CharacterKind kind)
    {
        if (Open is not { } row) return;
        row.kills++;
        if (kind is CharacterKind.Boss or CharacterKind.BigBoss) row.bosses++;
    }

    /// <summary>Coins booked in play.</summary>
    public static void CoinsBooked(int n)
    {
        if (Open is { } row) row.coins += n;
    }

    /// <summary>The coins a level left on the ground, booked just after its door opened: they are that level's.</summary>
    public static void CompletionCoinsBooked(int n)
    {
        var rows = PerLevel.Rows;
        if (rows.Count >= 2 && rows[^1] is LevelPlay { closed: false } && rows[^2] is LevelPlay cleared) cleared.coins += n;
        else CoinsBooked(n);
    }

    public static void Bought(bool byAdvertisement)
    {
        if (Open is not { } row) return;
        row.buys++;
        if (byAdvertisement) row.adBuys++;
    }

    /// <summary>The player's health after a hit, a heal or a new maximum.</summary>
    public static void PlayerHealth(int current, int max)
    {
        playerMaxHealth = max;
        if (Open is { } row && current < row.minHealth) row.minHealth = Math.Max(current, 0);
    }

    private static LevelPlay Begin(int level)
    {
        var row = new LevelPlay { level = level, moneyAtStart = PrefManager.GetMoney, minHealth = playerMaxHealth };
        PerLevel.Add(row);
        return row;
    }

    private static void Pause(LevelPlay row)
    {
        if (row.since is { } t) row.played += Math.Max(0f, GameTime.Now - t);
        row.since = null;
    }
}
