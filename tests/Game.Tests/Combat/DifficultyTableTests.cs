using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>The difficulty curve as a designer writes it: bands, the pass rule, and bad tables.</summary>
public sealed class DifficultyTableTests
{
    // Two bands covering 4 levels; past them the bands repeat, hardened once per pass.
    private const string FIXTURE = """
    {
      "bands": [
        { "from": 1, "to": 2,
          "enemy":   { "health": 3,  "damage": 1, "fireInterval": 1.5, "radar": 3.5 },
          "boss":    { "health": 12, "damage": 1, "fireInterval": 2.4, "radar": 5, "bullets": 3, "coins": 4 },
          "bigBoss": { "health": 30, "damage": 1, "fireInterval": 2.4, "radar": 5.5, "bullets": 5, "coins": 8 } },
        { "from": 3, "to": 4,
          "enemy":   { "health": 6,  "damage": 2, "fireInterval": 1.0, "radar": 4.5 },
          "boss":    { "health": 20, "damage": 2, "fireInterval": 2.0, "radar": 5, "bullets": 4, "coins": 5 },
          "bigBoss": { "health": 50, "damage": 2, "fireInterval": 2.0, "radar": 5.5, "bullets": 6, "coins": 10 } }
      ],
      "pass": { "healthPerPass": 0.5, "damagePerPass": 0.5, "fireIntervalPerPass": -0.25, "fireIntervalMin": 0.8,
                "radarPerPass": 0.5, "radarMax": 5, "bulletsPerPass": 1, "bulletsMax": 5, "coinsPerPass": 1 }
    }
    """;

    private static DifficultyTable Fixture()
    {
        var table = DifficultyTable.Parse(FIXTURE, out string? problem);
        Assert.Null(problem);
        return table;
    }

    [Theory]
    // level, kind, health, damage, interval, radar, bullets, coins
    [InlineData(1, CharacterKind.Enemy, 3, 1f, 1.5f, 3.5f, 0, 1)]
    [InlineData(2, CharacterKind.Boss, 12, 1f, 2.4f, 5f, 3, 4)]
    [InlineData(3, CharacterKind.Enemy, 6, 2f, 1.0f, 4.5f, 0, 1)]
    [InlineData(4, CharacterKind.BigBoss, 50, 2f, 2.0f, 5.5f, 6, 10)]
    // Second pass: band 1 again, health and damage +50 %, interval -25 %, radar +0.5, one more bullet and coin.
    [InlineData(5, CharacterKind.Enemy, 5, 1.5f, 1.125f, 4f, 0, 2)]
    [InlineData(6, CharacterKind.Boss, 18, 1.5f, 1.8f, 5f, 4, 5)]
    // Band 2 on the second pass: the interval stops at the minimum; a big boss's radar above the
    // maximum and its bullets above theirs stay as the band has them (the rule only hardens).
    [InlineData(7, CharacterKind.Enemy, 9, 3f, 0.8f, 5f, 0, 2)]
    [InlineData(8, CharacterKind.BigBoss, 75, 3f, 1.5f, 5.5f, 6, 11)]
    // Tenth pass (levels 37-40): health goes on growing in a straight line.
    [InlineData(37, CharacterKind.Enemy, 17, 5.5f, 0.8f, 5f, 0, 10)]
    // A level below 1 plays level 1.
    [InlineData(0, CharacterKind.Enemy, 3, 1f, 1.5f, 3.5f, 0, 1)]
    public void BandsAndPassesGiveTheValuesOfEachLevel(int level, CharacterKind kind, int health, float damage, float interval, float radar, int bullets, int coins)
    {
        var s = Fixture().For(level, kind);
        Assert.Equal(health, s.Health);
        Assert.Equal(damage, s.Damage, 3);
        Assert.Equal(interval, s.FireInterval, 3);
        Assert.Equal(radar, s.Radar, 3);
        Assert.Equal(bullets, s.Bullets);
        Assert.Equal(coins, s.Coins);
    }

    [Theory]
    // damageMax, level, kind, damage
    [InlineData(2f, 5, CharacterKind.Enemy, 1.5f)]
    [InlineData(2f, 13, CharacterKind.Enemy, 2f)]
    [InlineData(2f, 37, CharacterKind.BigBoss, 2f)]
    // A band written above the limit keeps its own damage (band 2 deals 2): the rule never makes a band easier.
    [InlineData(1.5f, 3, CharacterKind.Enemy, 2f)]
    [InlineData(1.5f, 7, CharacterKind.Enemy, 2f)]
    public void DamageStopsAtItsLimitWhileHealthGoesOnGrowing(float damageMax, int level, CharacterKind kind, float damage)
    {
        string json = FIXTURE.Replace("\"coinsPerPass\": 1", "\"coinsPerPass\": 1, \"damageMax\": " + damageMax.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var table = DifficultyTable.Parse(json, out string? problem);
        Assert.Null(problem);
        var capped = table.For(level, kind);
        Assert.Equal(damage, capped.Damage, 3);
        Assert.Equal(Fixture().For(level, kind).Health, capped.Health);
    }

    [Fact]
    public void AVeryLongRunNeitherOverflowsNorLosesItsLimits()
    {
        var s = Fixture().For(int.MaxValue, CharacterKind.Boss);
        Assert.InRange(s.Health, 20, 1_000_000);
        Assert.True(float.IsFinite(s.Damage));
        Assert.Equal(0.8f, s.FireInterval, 3);
        Assert.Equal(5, s.Bullets);
    }

    [Theory]
    [InlineData("", "missing or empty")]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("""{ "bands": [], "pass": {} }""", "no bands")]
    [InlineData("""{ "bands": [ { "from": 2, "to": 4, "enemy": {}, "boss": {}, "bigBoss": {} } ], "pass": {} }""", "should start at level 1")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": {}, "boss": {}, "bigBoss": {} }, { "from": 4, "to": 5, "enemy": {}, "boss": {}, "bigBoss": {} } ], "pass": {} }""", "should start at level 3")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": {}, "boss": {} } ], "pass": {} }""", "bigBoss is missing")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": { "fireInterval": 0 }, "boss": {}, "bigBoss": {} } ], "pass": {} }""", "fireInterval must be above 0")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": { "health": 0 }, "boss": {}, "bigBoss": {} } ], "pass": {} }""", "health must be at least 1")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": {}, "boss": {}, "bigBoss": {} } ], "pass": { "healthPerPass": -1 } }""", "must not lower")]
    [InlineData("""{ "bands": [ { "from": 1, "to": 2, "enemy": {}, "boss": {}, "bigBoss": {} } ], "pass": { "damageMax": 0 } }""", "damageMax must be above 0")]
    public void ABadTableSaysWhyAndPlaysTheBuiltInValues(string json, string why)
    {
        var table = DifficultyTable.Parse(json, out string? problem);
        Assert.Contains(why, problem);
        var builtIn = DifficultyTable.BuiltIn();
        foreach (int level in new[] { 1, 7, 55 })
        {
            Assert.Equal(builtIn.For(1, CharacterKind.Enemy), table.For(level, CharacterKind.Enemy));
            Assert.Equal(builtIn.For(1, CharacterKind.BigBoss), table.For(level, CharacterKind.BigBoss));
        }
        Assert.Equal(new FighterStats(CombatTemplates.ENEMY_HEALTH, CombatTemplates.ENEMY_DAMAGE, CombatTemplates.ENEMY_FIRE_RATE, CombatTemplates.ENEMY_RADAR, 0, 1),
            table.For(9, CharacterKind.Enemy));
    }

    [Fact]
    public void TheShippedTableIsPlayableKeepsTheFirstLevelsAsForgivingAsTheTemplatesAndNeverEases()
    {
        var shipped = DifficultyTable.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Difficulty.json")), out string? problem);
        Assert.Null(problem);
        var builtIn = DifficultyTable.BuiltIn();
        foreach (var kind in new[] { CharacterKind.Enemy, CharacterKind.Boss, CharacterKind.BigBoss })
        {
            var first = builtIn.For(1, kind);
            for (int level = 1; level <= 5; level++)
            {
                var s = shipped.For(level, kind);
                Assert.Equal((first.Health, first.Damage, first.FireInterval, first.Radar, first.Bullets), (s.Health, s.Damage, s.FireInterval, s.Radar, s.Bullets));
            }
            // The same slot of each later pass is never easier than the one before it.
            for (int level = shipped.pass.repeatFrom; level <= 200; level++)
            {
                var now = shipped.For(level, kind);
                var next = shipped.For(level + shipped.RepeatLength, kind);
                Assert.True(next.Health >= now.Health && next.Damage >= now.Damage && next.FireInterval <= now.FireInterval && next.Radar >= now.Radar,
                    $"{kind} of level {level + shipped.RepeatLength} is easier than that of level {level}");
            }
            // Past the authored levels no level is softer than the last of them: the curve goes on up
            // (a replayed band's radar may be a little shorter while its health is more than double).
            var last = shipped.For(shipped.PassLength, kind);
            for (int level = shipped.PassLength + 1; level <= 500; level++)
            {
                var s = shipped.For(level, kind);
                Assert.True(s.Health > last.Health && s.Damage >= last.Damage,
                    $"{kind} of level {level} is softer than that of level {shipped.PassLength}");
            }
        }
    }

    // Past the bands only the later two levels come back, one pass per two levels.
    private const string REPEATING = """
    {
      "bands": [
        { "from": 1, "to": 2, "enemy": { "health": 3 }, "boss": { "health": 12 }, "bigBoss": { "health": 30 } },
        { "from": 3, "to": 4, "enemy": { "health": 6 }, "boss": { "health": 20 }, "bigBoss": { "health": 50 } }
      ],
      "pass": { "repeatFrom": 3, "healthPerPass": 0.5, "coinsPerPass": 2 }
    }
    """;

    [Theory]
    // level, slot of the bands it plays, passes, enemy health, coins, bullets a pickup gives (times)
    [InlineData(1, 1, 0, 3, 1, 1.0)]
    [InlineData(4, 4, 0, 6, 1, 1.0)]
    [InlineData(5, 3, 1, 9, 3, 1.5)]
    [InlineData(6, 4, 1, 9, 3, 1.5)]
    [InlineData(7, 3, 2, 12, 5, 2.0)]
    [InlineData(10, 4, 3, 15, 7, 2.5)]
    public void LaterPassesPlayTheBandsFromTheRepeatedLevelOn(int level, int slot, int passes, int health, int coins, double ammunition)
    {
        var table = DifficultyTable.Parse(REPEATING, out string? problem);
        Assert.Null(problem);
        Assert.Equal(2, table.RepeatLength);
        Assert.Equal(slot, table.SlotOf(level, out int p));
        Assert.Equal(passes, p);
        var s = table.For(level, CharacterKind.Enemy);
        Assert.Equal(health, s.Health);
        Assert.Equal(coins, s.Coins);
        Assert.Equal(ammunition, table.AmmunitionFactor(level), 6);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void ARepeatedLevelOutsideTheBandsIsABadTable(int repeatFrom)
    {
        string json = REPEATING.Replace("\"repeatFrom\": 3", "\"repeatFrom\": " + repeatFrom);
        DifficultyTable.Parse(json, out string? problem);
        Assert.Contains("repeatFrom must be a level of the bands, 1 to 4", problem);
    }
}
