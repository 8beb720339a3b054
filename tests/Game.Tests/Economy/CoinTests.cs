/*
 * Checks how coins on the ground become booked money, either one by one when the player comes near
 * or together when the level is completed. Each test builds its own EconomyWorld, drops coins,
 * moves the player and steps simulated time, then reads the transactions and ghost texts the world
 * has recorded. On both ways a coin leaves the container's list as it starts to fly, before its
 * money is booked, and the tests check that no coin is booked twice.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

public sealed class CoinTests
{
    /// <summary>
    /// About 28 units from the origin, so a player standing there is well outside the collect
    /// distance of 1.5.
    /// </summary>
    private static readonly Vector3 Far = new(20f, 0f, 20f);

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.49f, true)]
    public void CollectsOnlyStrictlyInsideTheDistance(float distance, bool collected)
    {
        using var world = new EconomyWorld();
        var coin = world.Drop(Far);
        Assert.Equal(1.5f, coin.collectDistance);
        Assert.Equal(0.65f, coin.Transform.Position.Y, 4);
        // Measured from the coin's real position, including its resting height of 0.65, so the
        // whole distance lies along X.
        world.Player.Transform.Position = coin.Transform.Position + new Vector3(distance, 0f, 0f);

        world.Driver.Step(1);

        Assert.Equal(collected, coin.IsCollected);
        Assert.Equal(collected ? 0 : 1, world.Container!.coins.Count);
    }

    [Fact]
    public void SingleCoinFliesIntoThePlayerAndBooksOneAfter400Ms()
    {
        using var world = new EconomyWorld();
        var coin = world.Drop(Far);
        world.Player.Transform.Position = coin.Transform.Position + new Vector3(1f, 0f, 0f);
        world.Driver.Step(1);
        Assert.True(coin.IsCollected);
        Assert.True(coin.constraint!.Active);

        // Brackets the booking at 400 ms: nothing after 300 ms, one coin after 500 ms.
        world.StepMs(300);
        Assert.Empty(world.Transactions);
        world.StepMs(200);

        Assert.Equal([(TransactionSourceType.CollectMoney, 1)], world.Transactions);
        var ghost = Assert.Single(world.GhostTexts);
        Assert.Equal("+1", ghost.text);
        Assert.Equal(world.Player.Transform.Position + new Vector3(0f, 2f, 0f), ghost.at);
        // The slide has ended: the coin is back in its pool with its constraint off.
        Assert.False(coin.Owner.ActiveSelf);
        Assert.False(coin.constraint.Active);
    }

    [Fact]
    public void LevelCompletionBooksAllCoinsOnTheGroundInOneTransaction()
    {
        using var world = new EconomyWorld();
        for (int i = 0; i < 3; i++) world.Drop(Far + new Vector3(i * 2f, 0f, 0f));

        ActionManager.LevelCompleted?.Invoke();
        // At 200 ms the coins still lie there, at 300 ms they are flying but unpaid, and at 850 ms
        // the sum is booked, as 250 + 500 = 750 has passed.
        world.StepMs(200);
        Assert.Equal(3, world.Container!.coins.Count);
        world.StepMs(100);
        // Sent flying at 250 ms, booked 500 ms later.
        Assert.Empty(world.Container.coins);
        Assert.Empty(world.Transactions);
        world.StepMs(550);

        Assert.Equal([(TransactionSourceType.CollectMoney, 3)], world.Transactions);
        Assert.Equal("+3", Assert.Single(world.GhostTexts).text);
        Assert.Equal(3, world.Container.CoinsBookedAtCompletion);
    }

    [Fact]
    public void CoinCollectedDuringTheFirstWaitIsBookedSinglyAndNotAgain()
    {
        using var world = new EconomyWorld();
        var coins = new[] { world.Drop(Far), world.Drop(Far + new Vector3(3f, 0f, 0f)), world.Drop(Far + new Vector3(6f, 0f, 0f)) };

        ActionManager.LevelCompleted?.Invoke();
        world.StepMs(100);
        // The player stands 0.5 from the first coin and 2.5 and 5.5 from the others, so only the
        // first is within reach.
        world.Player.Transform.Position = coins[0].Transform.Position + new Vector3(0.5f, 0f, 0f);
        world.Driver.Step(1);
        world.StepMs(1200);

        // A coin booked both singly and with the rest would make this 4.
        Assert.Equal(3, world.Transactions.Sum(t => t.amount));
        // Both sides are sorted by amount, so the test does not depend on which booking comes
        // first.
        Assert.Equal(
            new[] { (TransactionSourceType.CollectMoney, 2), (TransactionSourceType.CollectMoney, 1) }.OrderBy(t => t.Item2),
            world.Transactions.OrderBy(t => t.amount));
        Assert.Equal(["+1", "+2"], world.GhostTexts.Select(g => g.text).OrderBy(t => t));
    }

    [Fact]
    public void CompletionRaisedAgainInsideItselfBooksTheCoinsOnce()
    {
        using var world = new EconomyWorld();
        for (int i = 0; i < 3; i++) world.Drop(Far + new Vector3(i * 2f, 0f, 0f));
        // The home raises the completion again from inside its own handler when the next part is already empty.
        bool again = true;
        ActionManager.LevelCompleted += () =>
        {
            if (!again) return;
            // Cleared before the nested call, or the handler would raise the event without end.
            again = false;
            ActionManager.LevelCompleted?.Invoke();
        };

        ActionManager.LevelCompleted?.Invoke();
        world.StepMs(1500);

        Assert.Equal([(TransactionSourceType.CollectMoney, 3)], world.Transactions);
        Assert.Single(world.GhostTexts);
    }

    [Fact]
    public void CompletionWithoutCoinsBooksNothing()
    {
        using var world = new EconomyWorld();
        ActionManager.LevelCompleted?.Invoke();
        world.StepMs(1000);
        Assert.Empty(world.Transactions);
        Assert.Empty(world.GhostTexts);
    }

    [Fact]
    public void CoinTakenAgainAfterAFlightStartsFresh()
    {
        // With a pool of one coin, the second drop has to hand out the same object.
        using var world = new EconomyWorld(coinPool: 1);
        var coin = world.Drop(Far);
        var start = coin.startRotation;
        world.Player.Transform.Position = coin.Transform.Position;
        world.Driver.Step(1);
        // Outlasts the flight of 400 ms, so the coin is back in the pool before it is dropped
        // again.
        world.StepMs(600);
        Assert.False(coin.Owner.ActiveSelf);

        world.Player.Transform.Position = Vector3.Zero;
        var again = world.Drop(Far + new Vector3(4f, 0f, 0f));

        Assert.Same(coin, again);
        Assert.False(again.IsCollected);
        Assert.False(again.constraint!.Active);
        Assert.Equal(start, again.Transform.Rotation);
        // The new place is 20 + 4 = 24 along X, with the height raised from 0 to 0.65 again.
        Assert.Equal(new Vector3(24f, 0.65f, 20f), again.Transform.Position);
    }
}
