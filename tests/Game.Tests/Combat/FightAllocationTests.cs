using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class FightAllocationTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    // Both sides shooting, hitting, flashing, popping bars and raising texts: once the pools are
    // warm, the fight itself must not make garbage. (The stored count is left alone: saving it
    // is the preference store's business.)
    [Fact]
    public void AWarmFightAllocatesNothing()
    {
        PrefManager.SetBulletCount(10_000);
        world.BookBullets = false;
        var enemy = world.Enemy(new Vector3(0f, 0f, 3f));
        enemy.healthInfo!.health = enemy.healthInfo.currentHealth = 100_000;
        world.Player!.healthInfo!.health = world.Player.healthInfo.currentHealth = 100_000;
        // Long enough for every pooled copy to have been used once (a copy is created on its first use).
        world.Driver.StepSeconds(30f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Driver.StepSeconds(6f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(FightRecord.PlayerShots.Value > 10, "the player did not fire");
        Assert.True(enemy.healthInfo.currentHealth < 100_000, "the enemy was never hit");
        Assert.Equal(0, bytes);
    }

    // A fight's busiest moment puts every bullet of both pools in the air under one parent (and
    // every coin of a boss level under the coins' holder): the parent is given room for them all
    // when the scene starts, so no new peak grows its child list in play.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_parent_given_room_for_the_pools_takes_every_copy_at_once_without_growing(bool room)
    {
        world.Driver.Step(2);
        var warmUnder = new SceneObject("Warm").Transform;
        warmUnder.ReserveChildren(64);
        var parent = new SceneObject("Bullets").Transform;
        if (room) PoolManager.ReserveRoom(parent, PoolType.PlayerBullet, PoolType.EnemyBullet);
        var taken = new List<SceneObject>(64);
        var types = new[] { PoolType.PlayerBullet, PoolType.EnemyBullet };
        int each = world.Pool.pools.Find(p => p.type == PoolType.PlayerBullet)!.size;
        long AllOut(Transform under)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < each; i++)
                foreach (var type in types) taken.Add(ActionManager.GetItemFromPool!(type, Apart(i, type), under)!);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(2 * each, taken.Count);
            Assert.All(taken, b => Assert.Same(under, b.Transform.Parent));
            world.Driver.Step(1);
            for (int i = 0; i < taken.Count; i++) ActionManager.ReturnItemToPool!(taken[i], types[i % 2]);
            taken.Clear();
            world.Driver.Step(1);
            return bytes;
        }
        // Every copy out and back once first: a copy's own first use is not the parent's cost.
        AllOut(warmUnder);

        long bytes = AllOut(parent);

        if (room) Assert.Equal(0, bytes);
        else Assert.True(bytes > 0, "a parent without room should grow (or the case shows nothing)");
    }

    // High above the fight and apart, so the bullets touch nothing, not even each other.
    private static Vector3 Apart(int i, PoolType type) => new(3f * i, 50f, type == PoolType.PlayerBullet ? 0f : 3f);
}
