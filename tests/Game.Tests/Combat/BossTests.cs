using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class BossTests : IDisposable
{
    private const float Spacing = 1.02f;
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    private PlayerController Player => world.Player!;

    /// <summary>A boss from its pool on the cube at the origin, with a line of cubes to its right only.</summary>
    private (BossMovementController Movement, EnemyController Fighter, BossController Contact) BossOnALine(PoolType type = PoolType.Boss, int cubes = 5)
    {
        for (int i = 0; i <= cubes; i++) FightWorld.Cube(new Vector3(i * Spacing, 0f, 0f));
        var obj = ActionManager.GetItemFromPool!(type, Vector3.Zero, null)!;
        return (obj.Get<BossMovementController>()!, obj.Get<EnemyController>()!, obj.GetInChildren<BossController>()!);
    }

    private void PlacePlayer(Vector3 at) => world.PlayerObject!.Transform.Position = at;

    private void StepsUntil(Func<bool> condition, int maxSteps, string failure) =>
        Assert.True(world.Driver.StepUntil(condition, maxSteps), failure);

    // Just inside 25 units (and far outside its radar) the boss finds its way and slides after a
    // pause of 2 to 4 seconds; at 25 units it stays where it is.
    [Theory]
    [InlineData(24.9f, true)]
    [InlineData(25f, false)]
    public void ABossRoamsOnlyWhileThePlayerIsWithin25Units(float distance, bool roams)
    {
        var (boss, _, _) = BossOnALine();
        // Ahead of the line, so the slide does not carry the boss out of range.
        PlacePlayer(new Vector3(distance, 0f, 0f));
        world.Driver.Step();
        Assert.Equal(roams, boss.PlayerInRange());

        if (!roams)
        {
            world.Driver.StepSeconds(6f);
            Assert.False(boss.tweenWait);
            Assert.Equal(Vector3.Zero, boss.Transform.Position);
            return;
        }
        StepsUntil(() => boss.tweenWait, 300, "the boss never found its way");
        float waitStarted = GameTime.Now;
        Assert.False(boss.IsMoving());
        Assert.Equal(Vector3.Zero, boss.Transform.Position);
        StepsUntil(() => boss.IsMoving(), 300, "the slide never started");
        float pause = GameTime.Now - waitStarted;
        Assert.InRange(pause, BossMovementController.START_DELAY_MIN - 0.05f, BossMovementController.START_DELAY_MAX + 0.05f);
        // It slides level towards the end of the line, looking along it.
        StepsUntil(() => !boss.tweenWait, 300, "the slide never ended");
        Assert.Equal(new Vector3(5 * Spacing, 0f, 0f), boss.Transform.Position);
        Assert.False(boss.IsMoving());
    }

    // Leaving the range stops a slide at once where it is, and the boss is idle again.
    [Fact]
    public void ThePlayerLeavingTheRangeStopsASlideWhereItIs()
    {
        var (boss, _, _) = BossOnALine();
        PlacePlayer(new Vector3(0f, 0f, -20f));
        StepsUntil(() => boss.IsMoving(), 600, "the slide never started");
        world.Driver.StepSeconds(0.2f);
        PlacePlayer(new Vector3(0f, 0f, -30f));
        world.Driver.Step();
        var stoppedAt = boss.Transform.Position;
        Assert.False(boss.IsMoving());
        Assert.False(boss.tweenWait);
        Assert.InRange(stoppedAt.X, 0.1f, 5 * Spacing - 0.1f);
        world.Driver.StepSeconds(1f);
        Assert.Equal(stoppedAt, boss.Transform.Position);
    }

    // A bullet stops a sliding boss where it is; it flinches, and does not roam while the clip plays.
    [Fact]
    public void ABulletStopsASlidingBossAndItDoesNotRoamDuringItsHitClip()
    {
        var (boss, fighter, _) = BossOnALine();
        PlacePlayer(new Vector3(0f, 0f, -20f));
        StepsUntil(() => boss.IsMoving(), 600, "the slide never started");
        world.Driver.StepSeconds(0.2f);
        int healthBefore = fighter.healthInfo!.currentHealth;

        var bullet = ActionManager.GetItemFromPool!(PoolType.PlayerBullet, boss.Transform.Position, null)!.Get<Bullet>()!;
        bullet.Init(Vector3.UnitY, 1f, true);
        fighter.OnBulletHit(bullet.ReturnPool, bullet);
        var hitAt = boss.Transform.Position;

        Assert.Equal(healthBefore - 1, fighter.healthInfo.currentHealth);
        Assert.False(boss.IsMoving());
        Assert.False(boss.tweenWait);
        Assert.True(fighter.IsHit);
        while (fighter.IsHit)
        {
            world.Driver.Step();
            Assert.False(boss.tweenWait);
            Assert.Equal(hitAt, boss.Transform.Position);
        }
        // Once the clip has played it roams again.
        StepsUntil(() => boss.tweenWait, 300, "the boss never roamed again");
    }

    // No direction, or a first cube farther than 1.8, gives no way: the boss stays idle that step.
    [Fact]
    public void NoneOrABlockedDirectionLeavesTheBossIdle()
    {
        var (boss, _, _) = BossOnALine();
        FightWorld.Cube(new Vector3(0f, 0f, 2f));
        PlacePlayer(new Vector3(0f, 0f, -30f));
        world.Driver.Step();
        int calls = 0;
        Action<Vector3> found = _ => calls++;
        boss.FindWay(KestrovaEnum.GetDirection(SwipeDirection.None), found);
        boss.FindWay(KestrovaEnum.GetDirection(SwipeDirection.Up), found);
        boss.FindWay(KestrovaEnum.GetDirection(SwipeDirection.Left), found);
        Assert.Equal(0, calls);
        boss.FindWay(KestrovaEnum.GetDirection(SwipeDirection.Right), found);
        Assert.Equal(1, calls);

        // Over many idle steps, a pick of a blocked way or of None never starts a wait by itself.
        PlacePlayer(new Vector3(0f, 0f, -20f));
        int idleSteps = 0;
        var directionsSeen = new HashSet<Vector3>();
        while (!boss.tweenWait && idleSteps < 500)
        {
            world.Driver.Step();
            if (!boss.tweenWait)
            {
                idleSteps++;
                directionsSeen.Add(boss.lastDirection);
                Assert.NotEqual(Vector3.UnitX, boss.lastDirection);
            }
        }
        Assert.True(boss.tweenWait);
        Assert.Equal(Vector3.UnitX, boss.lastDirection);
    }

    // The way ending under the boss (less than 0.5 away) is no slide; a cube away is.
    [Fact]
    public void ATargetWithinHalfAUnitIsNoSlide()
    {
        var (boss, _, _) = BossOnALine();
        PlacePlayer(new Vector3(0f, 0f, -30f));
        world.Driver.Step();
        boss.Move(new Vector3(0.4f, 0f, 0.2f));
        Assert.False(boss.tweenWait);
        Assert.False(Tweens.IsRunning(boss.id));
        boss.Move(new Vector3(Spacing, 0.7f, 0f));
        Assert.True(boss.tweenWait);
        Assert.True(Tweens.IsRunning(boss.id));
        Assert.StartsWith(BossMovementController.MOVE_TWEEN_ID, boss.id);
        boss.StopMovement();
        Assert.False(Tweens.IsRunning(boss.id));
    }

    // The combat step sets speed 1 in every physics step; the roaming runs after it and keeps 0.66
    // through the wait and the slide, although the template adds the roaming first.
    [Fact]
    public void TheRoamingAnimationSpeedHoldsThroughARoam()
    {
        var (boss, fighter, _) = BossOnALine();
        PlacePlayer(new Vector3(0f, 0f, -20f));
        var animator = fighter.animator!.Animator!;
        StepsUntil(() => boss.tweenWait, 300, "the boss never found its way");
        bool slid = false;
        while (boss.tweenWait)
        {
            world.Driver.Step();
            slid |= boss.IsMoving();
            Assert.Equal(BossMovementController.ROAM_ANIMATION_SPEED, animator.Speed);
        }
        Assert.True(slid);
        Assert.Equal(AnimationType.Runnning, fighter.animator.activeAnimationType);
    }

    // A touch costs 5 health once, shakes the camera hard and flashes; the boss takes no touch
    // again until the player has been more than 3 units away. It stays in radars the whole time.
    [Fact]
    public void ATouchCostsFiveOnceAndCountsAgainOnlyAfterThreeUnits()
    {
        var (_, fighter, contact) = BossOnALine();
        world.Data.playerHealth = 6;
        Player.healthInfo!.DataInit(world.Data);
        int full = Player.healthInfo.currentHealth;
        var shakes = new List<CameraShakeStrenght>();
        ActionManager.CameraShake += shakes.Add;
        PlacePlayer(new Vector3(2 * Spacing, 0f, 0f));
        world.Driver.Step(3);
        Assert.True(Player.radar!.HasController());

        PlacePlayer(Vector3.Zero);
        world.Driver.Step(2);
        Assert.Equal(full - 5, Player.healthInfo.currentHealth);
        Assert.Equal([CameraShakeStrenght.Hard], shakes);
        Assert.Equal(1, BossRecord.BossContacts.Value);
        Assert.False(contact.col!.Enabled);

        // Staying, then backing off to 2.9 units: no second touch.
        world.Driver.Step(20);
        PlacePlayer(new Vector3(0f, 0f, -2.9f));
        world.Driver.Step(5);
        PlacePlayer(Vector3.Zero);
        world.Driver.Step(5);
        Assert.Equal(full - 5, Player.healthInfo.currentHealth);
        Assert.True(Player.radar.HasController());
        Assert.Contains(fighter, Player.radar.controlBases);

        PlacePlayer(new Vector3(0f, 0f, -3.1f));
        world.Driver.Step(2);
        Assert.True(contact.col.Enabled);
        PlacePlayer(Vector3.Zero);
        world.Driver.Step(2);
        Assert.Equal(full - 10, Player.healthInfo.currentHealth);
        Assert.Equal(2, BossRecord.BossContacts.Value);
    }

    // The player is thrown back against its last swipe; a touch that takes its last health fails
    // the level and throws nobody back.
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void ATouchThrowsThePlayerBackUnlessItKilledIt(int healthLeft, bool survives)
    {
        BossOnALine();
        for (int i = 1; i <= 4; i++) FightWorld.Cube(new Vector3(0f, 0f, -i * Spacing));
        Player.healthInfo!.Damage(Player.healthInfo.currentHealth - healthLeft);
        int fails = 0;
        world.Game.GameFail += () => fails++;
        world.Driver.Step();
        world.Movement.lastDirection = SwipeDirection.Up;

        PlacePlayer(Vector3.Zero);
        world.Driver.Step(2);
        Assert.Equal(survives, Player.healthInfo.HasHealth());
        Assert.Equal(survives ? 0 : 1, fails);
        Assert.Equal(survives, Tweens.IsRunning(PlayerMovementController.JUMP_TWEEN_ID));
        if (!survives) return;
        world.Driver.StepSeconds(1f);
        Assert.Equal(new Vector3(0f, 0f, -4 * Spacing), world.PlayerObject!.Transform.Position);
    }

    // With the player in its radar the boss stands and fires its pattern: a burst one bullet after
    // another, a big boss's fan all at once.
    [Theory]
    [InlineData(PoolType.Boss)]
    [InlineData(PoolType.BigBoss)]
    public void InItsRadarABossStandsAndFiresItsPattern(PoolType type)
    {
        var (boss, fighter, _) = BossOnALine(type);
        var tuning = type == PoolType.Boss ? BossTemplates.Boss : BossTemplates.BigBoss;
        PlacePlayer(new Vector3(0f, 0f, -3f * Spacing));
        PrefManager.SetBulletCount(0);
        world.Driver.Step(2);
        Assert.True(fighter.radar!.HasController());
        int before = FightRecord.BulletsFired.Value;
        var launches = new List<int>();
        int frames = (int)(fighter.fireRate * 60f) + 20;
        for (int f = 0; f < frames; f++)
        {
            int n = FightRecord.BulletsFired.Value;
            world.Driver.Step();
            if (FightRecord.BulletsFired.Value > n) launches.Add(FightRecord.BulletsFired.Value - n);
            Assert.False(boss.tweenWait);
        }
        Assert.Equal(Vector3.Zero, boss.Transform.Position);
        Assert.Equal(tuning.Bullets, FightRecord.BulletsFired.Value - before);
        if (tuning.Gun == GunType.Area) Assert.Equal([tuning.Bullets], launches);
        else Assert.Equal(Enumerable.Repeat(1, tuning.Bullets), launches);
    }

    // Roaming (waits, slides, turns) and fighting (bursts or fans, flinches, bars): once the pools
    // are warm a boss makes no garbage in either.
    [Theory]
    [InlineData(PoolType.Boss)]
    [InlineData(PoolType.BigBoss)]
    public void AWarmBossAllocatesNothingWhileItRoamsAndFires(PoolType type)
    {
        var (boss, fighter, _) = BossOnALine(type);
        fighter.healthInfo!.health = fighter.healthInfo.currentHealth = 100_000;
        Player.healthInfo!.health = Player.healthInfo.currentHealth = 100_000;
        PrefManager.SetBulletCount(10_000);
        world.BookBullets = false;
        int slides = 0;

        long Phase(float seconds)
        {
            PlacePlayer(new Vector3(0f, 0f, -20f));
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < (int)(seconds * 60f); f++)
            {
                bool was = boss.IsMoving();
                world.Driver.Step();
                if (!was && boss.IsMoving()) slides++;
            }
            // In its radar: it stands and fires.
            PlacePlayer(boss.Transform.Position + new Vector3(0f, 0f, -3f * Spacing));
            world.Driver.StepSeconds(seconds);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Every pooled copy used once (its own materials are made on its first use): the bar hides
        // in each roam and comes back from its pool, one copy after another.
        for (int i = 0; i < 4; i++) Phase(12f);
        slides = 0;
        int launched = FightRecord.BulletsFired.Value;
        long bytes = Phase(10f);

        Assert.True(slides > 0, "the boss never slid");
        Assert.True(FightRecord.BulletsFired.Value - launched > 2 * BossTemplates.Boss.Bullets, "the boss hardly fired");
        Assert.True(fighter.healthInfo.currentHealth < 100_000, "the boss was never hit");
        Assert.Equal(0, bytes);
    }
}
