using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>A built level arms its opponents from the difficulty table; a part ahead sleeps until it is active.</summary>
public sealed class LevelArmingTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose()
    {
        LevelArming.Table = null!;
        world.Dispose();
    }

    private static DifficultyTable TwoBands() => DifficultyTable.Parse("""
    {
      "bands": [
        { "from": 1, "to": 1,
          "enemy":   { "health": 3,  "damage": 1, "fireInterval": 1.5, "radar": 3.5 },
          "boss":    { "health": 12, "damage": 1, "fireInterval": 2.4, "radar": 5, "bullets": 3, "coins": 4 },
          "bigBoss": { "health": 30, "damage": 1, "fireInterval": 2.4, "radar": 5.5, "bullets": 5, "coins": 8 } },
        { "from": 2, "to": 2,
          "enemy":   { "health": 7,  "damage": 2, "fireInterval": 1.0, "radar": 4.5, "coins": 2 },
          "boss":    { "health": 25, "damage": 3, "fireInterval": 2.0, "radar": 5, "bullets": 5, "coins": 6 },
          "bigBoss": { "health": 60, "damage": 3, "fireInterval": 2.0, "radar": 5.5, "bullets": 7, "coins": 12 } }
      ],
      "pass": { "healthPerPass": 1 }
    }
    """, out _);

    private LevelPart PartWith(params ControlBase[] enemies)
    {
        var part = new SceneObject("Level").Add<LevelPart>();
        foreach (var e in enemies) part.SetEnemy(e);
        return part;
    }

    private EnemyController Boss(Vector3 at) => ActionManager.GetItemFromPool!(PoolType.Boss, at, null)!.Get<EnemyController>()!;

    [Theory]
    [InlineData(1, 3, 1f, 1.5f, 3.5f, 3, 12, 1)]
    [InlineData(2, 7, 2f, 1.0f, 4.5f, 5, 25, 2)]
    [InlineData(4, 14, 2f, 1.0f, 4.5f, 5, 50, 2)] // the second pass of band 2: twice the health
    public void EachLevelArmsItsOpponentsWithItsOwnValues(int level, int health, float damage, float interval, float radar, int burst, int bossHealth, int coins)
    {
        LevelArming.Table = TwoBands();
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        var boss = Boss(new Vector3(5f, 0f, 30f));
        // An enemy that died in an earlier level comes back from the pool hurt: the level makes it whole.
        enemy.healthInfo!.currentHealth = 1;

        LevelArming.Arm(PartWith(enemy, boss), level);
        float factor = enemy.FireRateFactor;

        Assert.Equal(health, enemy.healthInfo.health);
        Assert.Equal(health, enemy.healthInfo.currentHealth);
        Assert.Equal(damage, enemy.damage);
        Assert.Equal(interval * factor, enemy.fireRate, 4);
        Assert.InRange(factor, EnemyController.FIRE_RATE_MIN_FACTOR, EnemyController.FIRE_RATE_MAX_FACTOR);
        Assert.Equal(radar, enemy.radar!.Get<SphereCollider>()!.Radius);
        Assert.Equal(coins, enemy.coins);
        Assert.Equal(bossHealth, boss.healthInfo!.currentHealth);
        Assert.Equal(burst, boss.gun!.burstCount);
        Assert.Equal(CharacterKind.Boss, boss.kind);
    }

    // The factor is drawn where a level places the enemy, so the game's dice do not depend on how
    // many copies the pools made or kept; each placement draws anew, one number per enemy.
    [Fact]
    public void Each_arming_draws_the_enemy_a_factor_of_its_own_and_making_copies_draws_none()
    {
        LevelArming.Table = TwoBands();
        long before = GameRandom.Draws;
        var enemyPool = world.Pool.pools.Find(p => p.type == PoolType.Enemy)!;
        int made = enemyPool.size;
        var a = world.Enemy(new Vector3(0f, 0f, 30f));
        var b = world.Enemy(new Vector3(2f, 0f, 30f));
        // Past the pool's size: the pool makes copies in play.
        for (int i = 0; i < 3; i++) world.Enemy(new Vector3(4f + 2f * i, 0f, 30f));
        Assert.True(enemyPool.size > made);
        Assert.Equal(before, GameRandom.Draws);

        LevelArming.Arm(PartWith(a, b), 1);
        Assert.Equal(before + 2, GameRandom.Draws);
        Assert.NotEqual(a.FireRateFactor, b.FireRateFactor);
        float first = a.FireRateFactor;

        LevelArming.Arm(PartWith(a), 2);
        Assert.NotEqual(first, a.FireRateFactor);
        Assert.Equal(1.0f * a.FireRateFactor, a.fireRate, 5);
    }

    [Fact]
    public void AnEnemyOfAPartAheadNeitherSeesNorIsSeenUntilItsPartWakes()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 3f));
        // A boss ahead, near enough to roam were it awake (it sees nobody in its radar).
        var boss = Boss(new Vector3(0f, 0f, 12f));
        var part = PartWith(enemy, boss);
        part.SetFightersAwake(false);
        world.Driver.StepSeconds(3f);

        Assert.False(boss.movementBase!.Enabled);
        Assert.False(boss.movementBase.IsMoving());
        Assert.False(boss.IsAwake);

        Assert.False(world.Player!.radar!.HasController());
        Assert.False(enemy.radar!.HasController());
        Assert.Equal(world.Player.healthInfo!.health, world.Player.healthInfo.currentHealth);

        part.SetFightersAwake(true);
        world.Driver.StepSeconds(0.1f);
        Assert.True(world.Player.radar.HasController());
        Assert.True(enemy.radar.HasController());
        Assert.True(boss.IsAwake);
        Assert.True(boss.movementBase.Enabled);
    }

    // Health grows every pass while the player's damage stops at the top of its table: the
    // level's pickups grow with the health, or a late level cannot be shot empty at all.
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]   // the second pass: twice the health, twice the bullets
    [InlineData(6, 3)]
    public void A_late_pass_gives_its_pickups_bullets_in_step_with_the_health(int level, int factor)
    {
        LevelArming.Table = TwoBands();
        var part = PartWith();
        var pickup = ActionManager.GetItemFromPool!(PoolType.CollectableBullet, new Vector3(0f, 0f, 30f), null)!.Get<BulletCollectable>()!;
        part.AddObject(pickup);

        LevelArming.Arm(part, level);

        Assert.Equal(CombatTemplates.PICKUP_BULLETS * factor, pickup.bulletAmount);
        Assert.Equal(factor, LevelArming.Table.AmmunitionFactor(level));
    }
}
