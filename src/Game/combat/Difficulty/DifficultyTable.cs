using System.Globalization;
using Slidefire.Engine;

/// <summary>What one kind of opponent brings to a level: its health, its shots, its reach and its coins.</summary>
public sealed class FighterDifficulty
{
    public int health = 1;
    public float damage = 1f;
    public float fireInterval = 1f;
    public float radar = 3.5f;
    /// <summary>Bullets of a burst or a fan; 0 keeps the gun as it was built (an ordinary enemy fires one).</summary>
    public int bullets;
    public int coins = 1;
}

/// <summary>A run of level numbers and what each kind of opponent brings to them.</summary>
public sealed class DifficultyBand
{
    public int from;
    public int to;
    public FighterDifficulty? enemy;
    public FighterDifficulty? boss;
    public FighterDifficulty? bigBoss;
}

/// <summary>
/// How the bands harden on each pass past the levels they cover. A pass plays the bands from
/// <see cref="repeatFrom"/> to the last again, so the gentle first bands need not come back. The
/// "PerPass" values are fractions of the band's own value added per pass (health 0.3: the second
/// pass has 130 %); radar and bullets grow by a step; the minimum and maximum stop a value running away.
/// </summary>
public sealed class DifficultyPass
{
    public int repeatFrom = 1;
    public float healthPerPass;
    public float damagePerPass;
    public float damageMax = 1_000f;
    public float fireIntervalPerPass;
    public float fireIntervalMin = 0.2f;
    public float radarPerPass;
    public float radarMax = 10f;
    public int bulletsPerPass;
    public int bulletsMax = 9;
    public int coinsPerPass;
}

/// <summary>The values an opponent is armed with in one level, resolved from the table.</summary>
public readonly record struct FighterStats(int Health, float Damage, float FireInterval, float Radar, int Bullets, int Coins);

/// <summary>
/// The designers' difficulty curve, read from "Difficulty" in the content folder: bands of level
/// numbers from 1 up, with one set of values per kind of opponent, and a rule for each pass past
/// the last band (level 21 plays band 1 on its second pass when the bands cover 20 levels).
/// </summary>
public sealed class DifficultyTable
{
    public const string CONTENT_PATH = "Difficulty";

    // A value that grows every pass is cut here, so a very long run never overflows.
    private const int HEALTH_CAP = 1_000_000;
    private const float DAMAGE_CAP = 1_000f;

    public List<DifficultyBand> bands = new();
    public DifficultyPass pass = new();

    /// <summary>Levels the bands cover.</summary>
    public int PassLength => bands.Count == 0 ? 0 : bands[^1].to;

    /// <summary>Levels of each pass after the bands: those from the rule's first repeated level to the last band's end.</summary>
    public int RepeatLength => PassLength - Math.Clamp(pass.repeatFrom, 1, Math.Max(PassLength, 1)) + 1;

    /// <summary>The level of the bands that <paramref name="level"/> plays, and how many passes past them it lies.</summary>
    public int SlotOf(int level, out int passes)
    {
        int length = PassLength;
        int n = Math.Max(level, 1);
        passes = 0;
        if (n <= length) return n;
        int span = RepeatLength, past = n - length - 1;
        passes = 1 + past / span;
        return length - span + 1 + past % span;
    }

    /// <summary>The values of <paramref name="kind"/> in level <paramref name="level"/> (levels below 1 play level 1).</summary>
    public FighterStats For(int level, CharacterKind kind)
    {
        var band = BandOf(SlotOf(level, out int passes));
        var values = Pick(band, kind);
        var rule = pass;

        double health = values.health * (1.0 + (double)rule.healthPerPass * passes);
        double damage = values.damage * (1.0 + (double)rule.damagePerPass * passes);
        // Past the top of the player's tables only the opponents grow: damage stops at its limit, or
        // a late pass becomes a wall no purchase can answer.
        if (rule.damagePerPass > 0f) damage = Math.Min(damage, Math.Max(values.damage, rule.damageMax));
        float interval = (float)(values.fireInterval * (1.0 + (double)rule.fireIntervalPerPass * passes));
        // A rule never makes a band easier than it is written, only harder up to its limit.
        if (rule.fireIntervalPerPass < 0f) interval = Math.Max(interval, Math.Min(values.fireInterval, rule.fireIntervalMin));
        float radar = values.radar + rule.radarPerPass * passes;
        if (rule.radarPerPass > 0f) radar = Math.Min(radar, Math.Max(values.radar, rule.radarMax));
        long bullets = values.bullets == 0 ? 0 : values.bullets + (long)rule.bulletsPerPass * passes;
        if (values.bullets > 0 && rule.bulletsPerPass > 0) bullets = Math.Min(bullets, Math.Max(values.bullets, rule.bulletsMax));
        long coins = values.coins + (long)rule.coinsPerPass * passes;

        return new FighterStats(
            (int)Math.Clamp(Math.Round(health, MidpointRounding.AwayFromZero), 1, HEALTH_CAP),
            (float)Math.Clamp(damage, 0, DAMAGE_CAP),
            interval,
            radar,
            (int)Math.Clamp(bullets, 0, 1000),
            (int)Math.Clamp(coins, 0, 1000));
    }

    /// <summary>
    /// How many times a pickup's bullets level <paramref name="level"/> gives: the opponents' health
    /// grows with each pass while the player's damage stops at the top of its table, so the
    /// ammunition of a level grows as its health does, or a late level cannot be shot empty at all.
    /// </summary>
    public double AmmunitionFactor(int level)
    {
        if (PassLength == 0) return 1.0;
        SlotOf(level, out int passes);
        return Math.Clamp(1.0 + (double)pass.healthPerPass * passes, 1.0, 100.0);
    }

    private DifficultyBand BandOf(int level)
    {
        for (int i = 0; i < bands.Count; i++)
            if (level <= bands[i].to) return bands[i];
        return bands[^1];
    }

    private static FighterDifficulty Pick(DifficultyBand band, CharacterKind kind) => kind switch
    {
        CharacterKind.Boss => band.boss!,
        CharacterKind.BigBoss => band.bigBoss!,
        _ => band.enemy!,
    };

    /// <summary>What is wrong with the table, or null when it can be played: bands from 1 without gaps, every kind in every band, sound values.</summary>
    public string? Problem()
    {
        if (bands is null || bands.Count == 0) return "it has no bands";
        if (pass is null) return "it has no pass rule";
        int next = 1;
        foreach (var band in bands)
        {
            string where = "band " + band.from.ToString(CultureInfo.InvariantCulture) + ".." + band.to.ToString(CultureInfo.InvariantCulture);
            if (band.from != next) return where + " should start at level " + next.ToString(CultureInfo.InvariantCulture);
            if (band.to < band.from) return where + " ends before it starts";
            string? bad = Problem(band.enemy, "enemy") ?? Problem(band.boss, "boss") ?? Problem(band.bigBoss, "bigBoss");
            if (bad is not null) return where + ": " + bad;
            next = band.to + 1;
        }
        if (float.IsNaN(pass.healthPerPass) || float.IsNaN(pass.damagePerPass) || float.IsNaN(pass.fireIntervalPerPass) || float.IsNaN(pass.radarPerPass))
            return "the pass rule has a value that is not a number";
        if (pass.repeatFrom < 1 || pass.repeatFrom > PassLength)
            return "the pass rule's repeatFrom must be a level of the bands, 1 to " + PassLength.ToString(CultureInfo.InvariantCulture);
        if (!(pass.fireIntervalMin > 0f)) return "the pass rule's fireIntervalMin must be above 0";
        if (!(pass.damageMax > 0f)) return "the pass rule's damageMax must be above 0";
        if (pass.healthPerPass < 0f || pass.damagePerPass < 0f) return "the pass rule must not lower health or damage";
        return null;
    }

    private static string? Problem(FighterDifficulty? values, string kind)
    {
        if (values is null) return kind + " is missing";
        if (values.health < 1) return kind + " health must be at least 1";
        if (!(values.damage >= 0f) || float.IsInfinity(values.damage)) return kind + " damage must be 0 or more";
        if (!(values.fireInterval > 0f) || float.IsInfinity(values.fireInterval)) return kind + " fireInterval must be above 0";
        if (!(values.radar > 0f) || float.IsInfinity(values.radar)) return kind + " radar must be above 0";
        if (values.bullets < 0) return kind + " bullets must be 0 or more";
        if (values.coins < 0) return kind + " coins must be 0 or more";
        return null;
    }

    /// <summary>
    /// The table read from <paramref name="json"/>; when the text is not a playable table, the
    /// built-in values (the same for every level), with <paramref name="problem"/> saying why.
    /// </summary>
    public static DifficultyTable Parse(string? json, out string? problem)
    {
        if (!JsonRecords.TryFromJson(json, out DifficultyTable? table))
        {
            problem = string.IsNullOrWhiteSpace(json) ? "the table is missing or empty" : "the table is not valid JSON";
            return BuiltIn();
        }
        problem = table.Problem();
        return problem is null ? table : BuiltIn();
    }

    /// <summary>The shipped table; a missing or bad one logs a line and plays the built-in values.</summary>
    public static DifficultyTable Load()
    {
        string? text = ContentStore.Exists(CONTENT_PATH) ? ContentStore.LoadText(CONTENT_PATH) : null;
        var table = Parse(text, out string? problem);
        if (problem is not null)
            EngineLog.Error($"The difficulty table \"{CONTENT_PATH}\" cannot be used ({problem}); every level plays the built-in values.");
        return table;
    }

    /// <summary>The values the fighters' templates are built with, for every level alike.</summary>
    public static DifficultyTable BuiltIn() => new()
    {
        bands =
        [
            new DifficultyBand
            {
                from = 1,
                to = 1,
                enemy = new FighterDifficulty
                {
                    health = CombatTemplates.ENEMY_HEALTH, damage = CombatTemplates.ENEMY_DAMAGE,
                    fireInterval = CombatTemplates.ENEMY_FIRE_RATE, radar = CombatTemplates.ENEMY_RADAR, bullets = 0, coins = 1,
                },
                boss = Of(BossTemplates.Boss),
                bigBoss = Of(BossTemplates.BigBoss),
            },
        ],
        pass = new DifficultyPass(),
    };

    private static FighterDifficulty Of(BossTemplates.Tuning t) => new()
    {
        health = t.Health, damage = t.Damage, fireInterval = t.FireRate, radar = t.Radar, bullets = t.Bullets, coins = 1,
    };
}
