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
}
