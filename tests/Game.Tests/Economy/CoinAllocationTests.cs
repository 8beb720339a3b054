using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

public sealed class CoinAllocationTests
{
    private static readonly Vector3 Far = new(30f, 0f, 0f);

    // A level's kills drop coins, the coins are picked up on the way or flown into the player at
    // its end, the money is booked and saved, and a text rises: once the pools, routines and texts
    // are warm, a level's coins make no garbage.
    [Theory]
    [InlineData("completion")]
    [InlineData("picked up")]
    public void A_levels_coins_make_no_garbage_once_warm(string how)
    {
        using var world = new EconomyWorld(withData: true, coinPool: 8);
        world.GhostTexts.Capacity = 1024;
        world.Transactions.Capacity = 1024;
        var enemies = new EconomyFixture.Enemy[3];
        for (int i = 0; i < enemies.Length; i++) enemies[i] = EconomyWorld.EnemyAt(Far + new Vector3(i * 2f, 0f, 0f));
        var dropped = new Coin[16];

        void Level()
        {
            for (int i = 0; i < enemies.Length; i++) ActionManager.EnemyDead?.Invoke(enemies[i]);
            if (how == "completion") ActionManager.LevelCompleted?.Invoke();
            else
            {
                int count = world.Container!.coins.Count;
                for (int i = 0; i < count; i++) dropped[i] = world.Container.coins[i];
                for (int i = 0; i < count; i++)
                {
                    world.Player.Transform.Position = dropped[i].Transform.Position + new Vector3(1f, 0f, 0f);
                    world.Driver.Step(1);
                }
            }
            world.StepMs(4000);
        }
        for (int i = 0; i < 6; i++) Level();
        int money = world.Money;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) Level();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(money + 3 * enemies.Length, world.Money);
        Assert.Empty(world.Container!.coins);
        Assert.Equal(0, allocated);
    }
}
