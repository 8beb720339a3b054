using System.Numerics;
using Game.Tests.Levels;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class PickupHealthTests : IDisposable
{
    private const float Spacing = 1.02f;
    private readonly FightWorld world = new();
    private readonly List<Vector3> points = new();
    private int ways;

    public PickupHealthTests()
    {
        ActionManager.AddBulletPos += p => points.Add(p);
        ActionManager.StartBulletWay += () => ways++;
        world.PlayerObject!.Transform.Position = new Vector3(0f, 0f, -20f);
    }

    public void Dispose() => world.Dispose();

    private BulletCollectable Pickup(Vector3 at) => ActionManager.GetItemFromPool!(PoolType.CollectableBullet, at, null)!.Get<BulletCollectable>()!;

    // A lone pickup lays a path of its own position only and gives its bullets.
    [Fact]
    public void ASinglePickupLaysAOnePointPathAndGivesItsBullets()
    {
        var pickup = Pickup(new Vector3(0f, 0f, 2f));
        world.Driver.StepSeconds(1.1f);
        Assert.Empty(pickup.neighbour);
        pickup.OnPlayerEnter();
        Assert.Equal([new Vector3(0f, 0f, 2f)], points);
        Assert.Equal(1, ways);
        Assert.Equal(CombatTemplates.PICKUP_BULLETS, PrefManager.GetBulletCount);
        Assert.Equal(1, world.Collects);
    }

    // Four in a row, entered at one end: four points in chain order and one path.
    [Fact]
    public void AChainEnteredAtAnEndLaysItsPointsInOrder()
    {
        var chain = Enumerable.Range(0, 4).Select(i => Pickup(new Vector3(0f, 0f, 2f + i * Spacing))).ToList();
        var apart = Pickup(new Vector3(1.02f, 0f, 2f + 5 * Spacing));
        world.Driver.StepSeconds(1.1f);
        Assert.Empty(apart.neighbour);

        chain[0].OnPlayerEnter();
        Assert.Equal(chain.Select(c => c.PathPoint), points);
        Assert.Equal(1, ways);
        Assert.All(chain, c => Assert.True(c.isPass));
        ActionManager.MoveEnd!.Invoke();
        Assert.All(chain, c => Assert.False(c.isPass));
    }

    // A collected pickup is a plain cube: it lays no path and gives nothing; it shows again in the
    // first frame the stored count is 0, not before. Its shadow goes and comes back with it.
    [Fact]
    public void ACollectedPickupGivesNothingAndReturnsOnceTheBulletsAreGone()
    {
        var pickup = Pickup(new Vector3(0f, 0f, 2f));
        world.Driver.StepSeconds(1.1f);
        bool Shadowed() => Enumerable.Range(0, ContactShadow.All.Count).Any(i => ContactShadow.All[i].IsVisible && ContactShadow.All[i].Transform.IsChildOf(pickup.Transform));
        Assert.True(Shadowed());
        pickup.OnPlayerEnter();
        Assert.False(Shadowed());
        ActionManager.MoveEnd!.Invoke();
        pickup.OnPlayerEnter();
        Assert.Equal(1, ways);
        Assert.Equal(CombatTemplates.PICKUP_BULLETS, PrefManager.GetBulletCount);
        Assert.False(pickup.meshRenderer!.ActiveSelf);

        PrefManager.SetBulletCount(1);
        world.Driver.Step(3);
        Assert.False(pickup.meshRenderer.ActiveSelf);
        PrefManager.SetBulletCount(0);
        world.Driver.Step();
        Assert.True(pickup.meshRenderer.ActiveSelf);
        Assert.True(Shadowed());
    }

    // A path laid from a fresh pickup stops before a collected one: it would lead the character
    // back over cubes that give nothing.
    [Fact]
    public void APathStopsBeforeACollectedPickupOfItsChain()
    {
        var chain = Enumerable.Range(0, 3).Select(i => Pickup(new Vector3(0f, 0f, 2f + i * Spacing))).ToList();
        world.Driver.StepSeconds(1.1f);
        chain[0].BulletStop();

        chain[2].OnPlayerEnter();

        Assert.Equal([chain[2].PathPoint, chain[1].PathPoint], points);
        Assert.False(chain[0].isPass);
    }

    // Back from the pool somewhere else, a pickup forgets its old chain and its old wait.
    [Fact]
    public void APickupTakenAgainFromThePoolStartsAfresh()
    {
        var a = Pickup(new Vector3(0f, 0f, 2f));
        var b = Pickup(new Vector3(0f, 0f, 2f + Spacing));
        world.Driver.StepSeconds(1.1f);
        Assert.Equal([b], a.neighbour);
        a.OnPlayerEnter();
        Assert.False(a.meshRenderer!.ActiveSelf);

        a.ReturnPool();
        b.ReturnPool();
        world.Driver.Step();
        // The pool hands out first in, first out: take until the old one comes round.
        BulletCollectable again = Pickup(new Vector3(30f, 0f, 30f));
        for (int i = 1; i < 6 && !ReferenceEquals(again, a); i++) again = Pickup(new Vector3(30f + 3f * i, 0f, 30f));
        Assert.Same(a, again);
        Assert.Empty(again.neighbour);
        Assert.True(again.meshRenderer!.ActiveSelf);
        Assert.False(again.isPass);
    }

    // A level still being built when its pickups link is moved into place afterwards: the path
    // goes where the pickups stand then, at their resting height, not where they were built.
    [Fact]
    public void ThePathFollowsAPickupWhoseLevelMovedAfterItLinked()
    {
        var level = new SceneObject("Bullets");
        var obj = ActionManager.GetItemFromPool!(PoolType.CollectableBullet, new Vector3(0f, 0f, 2f), level.Transform)!;
        var pickup = obj.Get<BulletCollectable>()!;
        world.Driver.StepSeconds(1.3f);
        level.Transform.Position += new Vector3(10f, 0f, 40f);
        world.Driver.StepSeconds(0.3f);
        pickup.OnPlayerEnter();
        Assert.Single(points);
        LevelWorld.AssertNear(new Vector3(10f, 0f, 42f), points[0]);
    }

    // The player touching a pickup takes it through the physics.
    [Fact]
    public void ThePlayerWalkingIntoAPickupTakesIt()
    {
        var pickup = Pickup(new Vector3(0f, 0f, 2f));
        world.Driver.StepSeconds(1.1f);
        world.PlayerObject!.Transform.Position = new Vector3(0f, 0f, 2f);
        world.Driver.Step(2);
        Assert.Equal(1, world.Collects);
        Assert.False(pickup.meshRenderer!.ActiveSelf);
    }

    /// <summary>
    /// A slide into a chain runs it to its far end and stays there, at every pace the speed
    /// table allows: at the fastest, the run used to reach its last point in the same step as
    /// it touched that pickup, which laid the chain again and carried the player back.
    /// </summary>
    [Theory]
    [InlineData(6f)]
    [InlineData(11f)]
    [InlineData(16f)]
    [InlineData(24f)]
    public void A_chain_run_ends_on_its_far_end_at_any_speed(float speed)
    {
        for (int k = 0; k <= 7; k++) FightWorld.Cube(new Vector3(0f, 0f, k * Spacing));
        var chain = Enumerable.Range(2, 4).Select(k => Pickup(new Vector3(0f, 0f, k * Spacing))).ToList();
        world.Driver.StepSeconds(1.1f);
        var movement = world.Movement;
        world.PlayerObject!.Transform.Position = Vector3.Zero;
        world.Driver.Step(2);
        movement.movementSpeed = speed;

        movement.SwipeCommand(SwipeDirection.Up);
        world.Driver.StepUntil(() => movement.moveType == MoveType.CanMove && ways > 0, 600);
        world.Driver.Step(30);

        Assert.Equal(MoveType.CanMove, movement.moveType);
        Assert.Equal(1, ways);
        LevelWorld.AssertNear(chain[^1].PathPoint with { Y = 0f }, world.PlayerObject.Transform.Position with { Y = 0f });
        // The next slide on up leaves the chain behind, and the marks go with its end.
        movement.SwipeCommand(SwipeDirection.Up);
        world.Driver.StepUntil(() => movement.moveType == MoveType.CanMove, 600);
        LevelWorld.AssertNear(new Vector3(0f, 0f, 7 * Spacing), world.PlayerObject.Transform.Position with { Y = 0f });
        Assert.All(chain, c => Assert.False(c.isPass));
    }

    // A bar shows while changes come at most 3.5 s apart, then shrinks back into its pool.
    [Fact]
    public void TheBarStaysUntilThreeAndAHalfSecondsAfterTheLastChange()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.Step();
        var health = enemy.healthInfo!;
        health.health = health.currentHealth = 10;
        health.Damage(1f);
        var bar = health.healthCanvas;
        Assert.NotNull(bar);
        world.Driver.StepSeconds(1f);
        health.Damage(1f);
        Assert.Same(bar, health.healthCanvas);
        world.Driver.StepSeconds(3.3f);
        Assert.Same(bar, health.healthCanvas);
        world.Driver.StepSeconds(0.6f);
        Assert.Null(health.healthCanvas);
        Assert.False(bar!.Owner.ActiveSelf);
    }

    // Health at exactly 0: the bar goes back at once; healing stops at the maximum; an enemy
    // from the pool starts full.
    [Fact]
    public void HealthEndsAtZeroHealsUpToTheMaximumAndAReusedEnemyStartsFull()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.Step();
        var health = enemy.healthInfo!;
        health.Damage(1f);
        health.Heal(50f);
        Assert.Equal(CombatTemplates.ENEMY_HEALTH, health.currentHealth);
        health.Damage(CombatTemplates.ENEMY_HEALTH);
        Assert.False(health.HasHealth());
        Assert.Null(health.healthCanvas);

        enemy.Owner.SetActive(false);
        ActionManager.ReturnItemToPool!(enemy.Owner, PoolType.Enemy);
        for (int i = 0; i < 3; i++)
        {
            var again = world.Enemy(new Vector3(i * 3f, 0f, 30f));
            Assert.Equal(CombatTemplates.ENEMY_HEALTH, again.healthInfo!.currentHealth);
        }
    }

    // Every upgrade re-reads the player's maximum and fills it up.
    [Fact]
    public void AnyUpgradeRefillsThePlayersHealthToTheNewMaximum()
    {
        world.Driver.Step();
        var health = world.Player!.healthInfo!;
        health.Damage(4f);
        world.Data.playerHealth = 2;
        ActionManager.DataUpdated!.Invoke(world.Data, UpgradeType.Damage);
        Assert.Equal(14, health.health);
        Assert.Equal(14, health.currentHealth);
    }
}
