/*
 * Checks two limits of the economy: how many bullets can be stored, and into how many coin objects
 * a fallen fighter's reward is split. The tests drive an EconomyWorld through the ActionManager
 * hub, as the game does, and read back the stored count, the dropped coins and the money.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

/// <summary>The stored bullets stop at the cap; a boss drops a ring of coins.</summary>
public sealed class BulletCapAndBossCoinTests : IDisposable
{
    /// <summary>
    /// Starts with 2 pooled coins, fewer than the larger drops below ask for.
    /// </summary>
    private readonly EconomyWorld world = new(withData: true, coinPool: 2);

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(0, 10, 10)]
    [InlineData(GameDataController.BULLET_CAP - 5, 10, GameDataController.BULLET_CAP)]
    [InlineData(GameDataController.BULLET_CAP, 10, GameDataController.BULLET_CAP)]
    [InlineData(GameDataController.BULLET_CAP, -1, GameDataController.BULLET_CAP - 1)]
    [InlineData(1, -1, 0)]
    public void APickupFillsTheGunUpToTheCap(int stored, int change, int after)
    {
        PrefManager.SetBulletCount(stored);
        // No stored count is -1, so a match proves that ChangeBullet was raised, even in the row
        // where a full store stays the same.
        int shown = -1;
        ActionManager.ChangeBullet += n => shown = n;
        ActionManager.AddBullet!(change);
        Assert.Equal(after, PrefManager.GetBulletCount);
        Assert.Equal(after, shown);
    }

    [Fact]
    public void AStoreAboveTheCapIsBroughtDownToItAtStart()
    {
        // Written straight to the store, past AddBullet and its cap.
        PrefManager.SetBulletCount(8200);
        int shown = -1;
        ActionManager.ChangeBullet += n => shown = n;
        // The next scene's controller finds the old store.
        using (World.BeginBuild())
            new SceneObject("GameDataController").Add<GameDataController>().dataManager = new DataManager { Name = "DataManager" };
        world.Driver.Step(1);
        Assert.Equal(GameDataController.BULLET_CAP, PrefManager.GetBulletCount);
        Assert.Equal(GameDataController.BULLET_CAP, shown);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(0, 0)]
    [InlineData(20, CoinContainer.MAX_COINS_PER_FIGHTER)] // a handful of coins, together worth all 20
    public void AFallenFighterDropsItsCoinsOnItsCube(int coins, int objects)
    {
        var boss = new SceneObject("Boss").Add<BossStandIn>();
        boss.coins = coins;
        var at = new Vector3(3f, 0f, 7f);
        boss.Transform.Position = at;
        ActionManager.EnemyDead!(boss);

        var dropped = world.Container!.coins;
        Assert.Equal(objects, dropped.Count);
        // The pool must not hand out one coin twice within a drop.
        Assert.Equal(objects, dropped.Distinct().Count());
        Assert.Equal(coins, dropped.Sum(c => c.value));
        // The worth is shared evenly, so two coins differ by 1 at most. Max throws on an empty
        // list, hence the guard for the row without coins.
        if (objects > 0) Assert.InRange(dropped.Max(c => c.value) - dropped.Min(c => c.value), 0, 1);
        foreach (var coin in dropped)
        {
            var p = coin.Transform.Position;
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(at.X, at.Z)), 0f, 0.5f);
            Assert.Equal(world.Container.coinHeight, p.Y);
        }
    }

    [Fact]
    public void EveryCoinOfABossIsBookedWhenTheLevelIsCleared()
    {
        var boss = new SceneObject("Boss").Add<BossStandIn>();
        boss.coins = 17;
        boss.Transform.Position = new Vector3(0f, 0f, 40f);
        ActionManager.EnemyDead!(boss);
        ActionManager.LevelCompleted!();
        // Waits out both delays of the level's end, with 100 ms to spare.
        world.StepMs(CoinContainer.LEVEL_COMPLETED_FIRST_WAIT_MS + CoinContainer.LEVEL_COMPLETED_BOOK_WAIT_MS + 100);
        Assert.Equal(17, world.Money);
        // The total appears as a single text, not only coin by coin.
        Assert.Contains(world.GhostTexts, g => g.text == "+17");
    }

    /// <summary>
    /// Dead does nothing here, so the tests raise EnemyDead themselves.
    /// </summary>
    private sealed class BossStandIn : EnemyController
    {
        public override void Dead() { }
    }
}
