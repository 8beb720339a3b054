/*
 * Checks how fighters pick targets and how bullets fly, hit and go back to their pools. Each test
 * runs in a FightWorld of its own, built with the test object and disposed after it. A test places
 * enemies, steps the driver so that physics and bullets advance, then reads radar lists, health or
 * bullet positions. Bullets come either from a gun's Fire, found afterwards with LiveBullets, or
 * from Launch, which skips the gun.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class RadarGunTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    private Radar PlayerRadar => world.Player!.radar!;

    // Equal distances keep the one that entered first; a death takes the enemy out at once.
    [Fact]
    public void TheNearestTargetKeepsTheEarlierOfEqualsAndADeadEnemyIsDroppedAtOnce()
    {
        var left = world.Enemy(new Vector3(-2f, 0f, 30f));
        var right = world.Enemy(new Vector3(2f, 0f, 30f));
        world.Driver.Step();
        // Entered in the reverse of the spawn order, so a tie broken by creation order would fail.
        // The second entry of right must not list it twice.
        PlayerRadar.EnterEnemy(right);
        PlayerRadar.EnterEnemy(left);
        PlayerRadar.EnterEnemy(right);
        Assert.Equal(2, PlayerRadar.controlBases.Count);
        // Both stand exactly 2 units from the radar, which leaves the order of entry as the only
        // thing to decide between them.
        left.Transform.Position = PlayerRadar.Transform.Position + new Vector3(-2f, 0f, 0f);
        right.Transform.Position = PlayerRadar.Transform.Position + new Vector3(2f, 0f, 0f);
        Assert.Same(right.Transform, PlayerRadar.GetNearestEnemy());

        // No step runs between the death and the next query, so the radar has to drop the enemy
        // within the call itself.
        right.KillEnemy();
        Assert.Same(left.Transform, PlayerRadar.GetNearestEnemy());
        Assert.Equal(1, FightRecord.EnemiesKilled.Value);
    }

    // Through the physics: the player's radar lists the enemy in range once, an enemy's radar
    // lists the player and never another enemy.
    [Fact]
    public void RadarsListOnlyTheOtherSide()
    {
        var near = world.Enemy(new Vector3(0f, 0f, 3f));
        var neighbour = world.Enemy(new Vector3(1.02f, 0f, 3f));
        world.Driver.StepSeconds(0.1f);

        // Sorted by X, 0 before 1.02, because the order in which the physics reports the two is
        // not part of the rule.
        Assert.Equal([near, neighbour], PlayerRadar.controlBases.OrderBy(c => c.Transform.Position.X).ToList());
        // The cast throws if the list holds anything but a PlayerController, so another enemy in
        // it fails the test here.
        Assert.Equal([world.Player!], near.radar!.controlBases.Cast<PlayerController>().ToList());
    }

    [Fact]
    public void TheRangeUpgradeWidensThePlayersSphereAtOnce()
    {
        world.Driver.Step();
        var sphere = PlayerRadar.Get<SphereCollider>()!;
        Assert.Equal(4f, sphere.Radius);
        var table = UpgradeAssets.Load(UpgradeType.Range)!;
        // The range level is set to the table's upgrade count, and the expected radius is read
        // from the same table at that level.
        world.Data.playerRange = table.GetUpgradeCount();
        // The event is raised by hand and the radius read without a step, so the handler itself
        // must resize the collider.
        ActionManager.DataUpdated!.Invoke(world.Data, UpgradeType.Range);
        Assert.Equal(table.GetValue(0, table.GetUpgradeCount()), sphere.Radius);
        Assert.True(sphere.Radius > 4f);
    }

    // A normal gun aims half a unit above the target point: level with the fire point, the bullet climbs.
    [Fact]
    public void ANormalShotAimsHalfAUnitAboveTheTarget()
    {
        world.Driver.Step();
        var gun = world.Player!.gun!;
        var target = new SceneObject("Target").Transform;
        // Level with the fire point and 6 units ahead, so any climb comes from the aim alone.
        target.Position = gun.FirePoint.Position + new Vector3(0f, 0f, 6f);
        gun.Fire(target, 1f);
        var bullet = LiveBullets(PoolType.PlayerBullet).Single();
        world.Driver.StepSeconds(0.2f);
        var moved = bullet.Transform.Position - gun.FirePoint.Position;
        Assert.True(moved.Y > 0f);
        // The slope is the rise over the run, 0.5 / 6 or about 0.083. A ratio holds whatever the
        // bullet's speed or the time flown.
        Assert.Equal(0.5f / 6f, moved.Y / moved.Z, 3);
    }

    // A fan of four at ten degrees leaves at -15, -5, +5 and +15 degrees about the vertical axis.
    [Fact]
    public void AnAreaGunFansItsBulletsSymmetrically()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 40f));
        world.Driver.Step();
        var gun = enemy.gun!;
        gun.gunType = GunType.Area;
        gun.areaCount = 4;
        gun.angleBullet = 10f;
        var target = new SceneObject("Target").Transform;
        target.Position = gun.FirePoint.Position + new Vector3(0f, -0.5f, -8f);
        gun.Fire(target, 1f);
        var bullets = LiveBullets(PoolType.EnemyBullet);
        Assert.Equal(4, bullets.Count);
        world.Driver.StepSeconds(0.2f);
        var angles = bullets.Select(b =>
        {
            var d = b.Transform.Position - gun.FirePoint.Position;
            // Zero degrees lies along -Z, towards the target. Only X and Z count, so a difference
            // in height does not alter the angle.
            return MathF.Atan2(d.X, -d.Z) * 180f / MathF.PI;
        }).OrderBy(a => a).ToList();
        // Four bullets span three gaps of 10 degrees, 30 in all, so the outer ones sit at 15 to
        // either side and none flies straight at the target.
        float[] expected = [-15f, -5f, 5f, 15f];
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], angles[i], 1);
    }

    // A bullet with no direction has nowhere to fly: it goes back to its pool at once.
    [Fact]
    public void ABulletLaunchedWithoutDirectionReturnsAtOnce()
    {
        var obj = ActionManager.GetItemFromPool!(PoolType.PlayerBullet, Vector3.Zero, null)!;
        obj.Get<Bullet>()!.Init(Vector3.Zero, 1f, true);
        Assert.False(obj.ActiveSelf);
        Assert.Equal(0, Bullet.InFlight);
        // Normalising a zero vector gives NaN, which would spread into the position; the finite
        // check catches that.
        Assert.All(new[] { obj.Transform.Position.X, obj.Transform.Position.Y, obj.Transform.Position.Z }, v => Assert.True(float.IsFinite(v)));
    }

    // Enemy bullets pass through enemies; a bullet that reaches two fighters in one step hits one.
    [Fact]
    public void BulletsHitOnlyTheOtherSideAndOnlyOnce()
    {
        // The shield stands at z = 5, in the path of the enemy bullet that flies from z = 9 down
        // to the player.
        var shield = world.Enemy(new Vector3(0f, 0f, 5f));
        var twinA = world.Enemy(new Vector3(6f, 0f, 5f));
        var twinB = world.Enemy(new Vector3(6.3f, 0f, 5f));
        world.Driver.Step();
        int shieldHealth = shield.healthInfo!.currentHealth;
        int playerHealth = world.Player!.healthInfo!.currentHealth;

        Launch(PoolType.EnemyBullet, new Vector3(0f, 1.5f, 9f), -Vector3.UnitZ);
        // x = 6.15 is midway between the twins at 6 and 6.3, so the bullet reaches both together.
        Launch(PoolType.PlayerBullet, new Vector3(6.15f, 1.5f, 8f), -Vector3.UnitZ);
        world.Driver.StepSeconds(1.5f);

        Assert.Equal(shieldHealth, shield.healthInfo.currentHealth);
        Assert.Equal(playerHealth - 1, world.Player.healthInfo.currentHealth);
        // Adds up what both twins lost, since either may be the one hit. Two hits by this bullet
        // of damage 1 would give 2.
        int lost = 2 * CombatTemplates.ENEMY_HEALTH - twinA.healthInfo!.currentHealth - twinB.healthInfo!.currentHealth;
        Assert.Equal(1, lost);
    }

    // A bullet sent back by a hit gets its first scale back.
    [Fact]
    public void ABulletReturnedByAHitGetsItsFirstScaleBack()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 5f));
        world.Driver.Step();
        var bullet = Launch(PoolType.PlayerBullet, new Vector3(0f, 1.5f, 1f), Vector3.UnitZ);
        var first = bullet.initialScale;
        // Tripled in flight, so that a return without a reset would show.
        bullet.Transform.LocalScale = first * 3f;
        world.Driver.StepSeconds(1f);
        Assert.False(bullet.Owner.ActiveSelf);
        Assert.Equal(first, bullet.Transform.LocalScale);
        // The lost health shows that the bullet ended in a hit and did not merely run out.
        Assert.True(enemy.healthInfo!.currentHealth < CombatTemplates.ENEMY_HEALTH);
    }

    /// <summary>
    /// Takes a bullet from the pool at the given point and starts it with damage 1. The pool type
    /// also decides the side passed to Init, so the two cannot disagree. It needs the world's
    /// ObjectManager for the parent.
    /// </summary>
    private static Bullet Launch(PoolType type, Vector3 at, Vector3 direction)
    {
        var obj = ActionManager.GetItemFromPool!(type, at, ObjectManager.Instance!.BulletParent)!;
        var bullet = obj.Get<Bullet>()!;
        bullet.Init(direction, 1f, type == PoolType.PlayerBullet);
        return bullet;
    }

    /// <summary>
    /// Bullets waiting in the pool are inactive and are filtered out, so this gives only those in
    /// flight.
    /// </summary>
    private static List<Bullet> LiveBullets(PoolType type) =>
        World.FindAll<Bullet>().Where(b => b.poolType == type && b.Owner.ActiveInHierarchy).ToList();
}
