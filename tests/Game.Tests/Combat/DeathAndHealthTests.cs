/*
 * Runs kills and hits against fighters in a FightWorld, which xUnit builds anew for each case and
 * Dispose tears down. The death tests call KillEnemy directly and read the counters in FightRecord
 * and BossRecord; the health test works on an enemy's healthInfo alone.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>A death counts once and for the right side; a full heal after any hit gives exactly the maximum back.</summary>
public sealed class DeathAndHealthTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_killed_enemy_leaves_the_road_and_is_counted_once(int kills)
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.Step();
        int heard = 0;
        // Filters by reference so that only this enemy's death is heard.
        ActionManager.EnemyDead += dead => { if (ReferenceEquals(dead, enemy)) heard++; };

        for (int i = 0; i < kills; i++) enemy.KillEnemy();

        Assert.False(enemy.Owner.ActiveSelf);
        Assert.Equal(1, FightRecord.EnemiesKilled.Value);
        // The event is raised on each KillEnemy call, even on a dead enemy; only the record above
        // stays at 1.
        Assert.Equal(kills, heard);
        Assert.Equal(0, BossRecord.BossesKilled.Value);
    }

    public enum Who { Enemy, Boss }

    [Theory]
    [InlineData(Who.Enemy, 0)]
    [InlineData(Who.Boss, 1)]
    public void Only_a_bosss_death_counts_as_a_boss_kill(Who who, int bossKills)
    {
        FightWorld.Cube(Vector3.Zero);
        var boss = ActionManager.GetItemFromPool!(PoolType.Boss, Vector3.Zero, null)!.Get<EnemyController>()!;
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.Step();

        (who == Who.Boss ? boss : enemy).KillEnemy();
        world.Driver.Step();

        Assert.Equal(bossKills, BossRecord.BossesKilled.Value);
        // A boss's death also counts as an enemy killed, so this is 1 in both cases.
        Assert.Equal(1, FightRecord.EnemiesKilled.Value);
        // Killing the enemy must leave the boss active.
        Assert.Equal(who == Who.Boss, !boss.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(10, 0f)]
    [InlineData(10, 4f)]
    [InlineData(10, 10f)]      // exactly dead
    [InlineData(10, 25f)]      // overkill: health far below 0
    [InlineData(10, 12.7f)]    // a part of a point is not taken
    [InlineData(1, 1000f)]
    public void A_full_heal_after_any_hit_restores_exactly_the_maximum(int maximum, float damage)
    {
        var info = world.Enemy(new Vector3(0f, 0f, 30f)).healthInfo!;
        info.health = maximum;
        info.currentHealth = maximum;
        info.Damage(damage);
        // The cast drops the fraction: 12.7 takes 12 and leaves -2. Health is not clamped at 0, so
        // 25 leaves -15.
        Assert.Equal(maximum - (int)damage, info.currentHealth);
        Assert.Equal(maximum - (int)damage > 0, info.HasHealth());

        // Must set health rather than add to it: from -15, adding 10 would give only -5.
        info.FullHP();

        Assert.Equal(maximum, info.currentHealth);
        Assert.True(info.HasHealth());
    }
}
