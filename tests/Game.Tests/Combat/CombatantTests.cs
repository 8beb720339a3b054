using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class CombatantTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    private PlayerController Player => world.Player!;

    // A shot is due in the step whose gathered time reaches the interval, never before, and the
    // time beyond it is dropped: with 0.1 s and 0.02 s steps, shots in steps 5, 10 and 15.
    [Fact]
    public void ThePlayerFiresInTheStepThatReachesTheIntervalAndSpendsOneBulletAShot()
    {
        world.Driver.Step();
        Player.fireRate = 0.1f;
        PrefManager.SetBulletCount(3);
        var shotSteps = new List<int>();
        for (int step = 1; step <= 16; step++)
        {
            int before = FightRecord.PlayerShots.Value;
            Player.Fire();
            if (FightRecord.PlayerShots.Value > before) shotSteps.Add(step);
        }
        Assert.Equal([5, 10, 15], shotSteps);
        Assert.Equal(0, PrefManager.GetBulletCount);
        Assert.Equal(0, world.NoBullets);
    }

    // Without bullets: no shot, and the message once per fire interval.
    [Fact]
    public void WithoutBulletsThePlayerSaysSoOncePerInterval()
    {
        world.Driver.Step();
        Player.fireRate = 0.1f;
        PrefManager.SetBulletCount(0);
        for (int i = 0; i < 12; i++) Player.Fire();
        Assert.Equal(0, FightRecord.PlayerShots.Value);
        Assert.Equal(2, world.NoBullets);
        Assert.Equal([PlayerController.NO_BULLET_MESSAGE, PlayerController.NO_BULLET_MESSAGE], world.Toasts);
    }

    // The timer gathers only while a target is in range and keeps what it has when the target leaves.
    [Fact]
    public void TheFireTimerRunsOnlyWithATargetInRange()
    {
        PrefManager.SetBulletCount(100);
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.StepSeconds(1f);
        Assert.Equal(0f, Player.fireTime);

        enemy.Transform.Position = new Vector3(0f, 0f, 3f);
        world.Driver.StepSeconds(0.3f);
        Assert.True(Player.radar!.HasController());
        float gathered = Player.fireTime;
        Assert.True(gathered > 0f);

        enemy.Transform.Position = new Vector3(0f, 0f, 30f);
        world.Driver.StepSeconds(1f);
        Assert.False(Player.radar.HasController());
        Assert.Equal(0, FightRecord.PlayerShots.Value);
        Assert.InRange(Player.fireTime, gathered, gathered + 0.05f);
    }

    // Drawn where a level arms it, so that the pools' sizes leave the game's dice alone.
    [Fact]
    public void EachEnemyDrawsItsFireIntervalAroundItsLevelsValueWhenTheLevelArmsIt()
    {
        var stats = new FighterStats(3, 1f, CombatTemplates.ENEMY_FIRE_RATE, 4f, 0, 1);
        var rates = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            var enemy = world.Enemy(new Vector3(i * 3f, 0f, 40f));
            Assert.Equal(CombatTemplates.ENEMY_FIRE_RATE, enemy.fireRate);
            enemy.Arm(stats);
            rates.Add(enemy.fireRate);
        }
        foreach (float r in rates) Assert.InRange(r, CombatTemplates.ENEMY_FIRE_RATE * 0.8f, CombatTemplates.ENEMY_FIRE_RATE * 1.2f);
        Assert.True(rates.Distinct().Count() > 1);
    }

    // A standing fighter that is hit stops fighting until its hit clip has played once; a second
    // hit during it restarts the clip and extends the pause.
    [Fact]
    public void AHitPausesAStandingFighterForItsClipAndASecondHitExtendsIt()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        world.Driver.Step();
        enemy.Damage(1f);
        Assert.True(enemy.IsHit);
        world.Driver.StepSeconds(0.3f);
        enemy.Damage(1f);
        world.Driver.StepSeconds(0.45f);
        Assert.True(enemy.IsHit, "the second hit did not extend the pause");
        world.Driver.StepSeconds(0.3f);
        Assert.False(enemy.IsHit);
    }

    // A moving player flashes white but does not pause; the flash puts the material back as it was.
    [Fact]
    public void AMovingPlayerFlashesWithoutPausingAndTheFlashRestoresTheMaterial()
    {
        world.Driver.Step();
        world.Movement.moveType = MoveType.Moving;
        var original = Player.originalMaterial!;
        var colour = original.EmissionColor();
        bool keyword = original.IsEmissionActive();

        Player.Damage(1f);
        var material = Player.flashRenderer[0].SharedMaterial!;
        Assert.NotSame(original, material);

        Assert.False(Player.IsHit);
        Assert.Equal(Color.White, material.EmissionColor());
        Assert.True(material.IsEmissionActive());
        world.Driver.StepSeconds(0.5f);
        Assert.Equal(colour, material.EmissionColor());
        Assert.Equal(keyword, material.IsEmissionActive());
    }

    // Two fighters flash their own materials, not the template's shared one.
    [Fact]
    public void AFlashLightsOnlyTheFighterThatWasHit()
    {
        var a = world.Enemy(new Vector3(0f, 0f, 30f));
        var b = world.Enemy(new Vector3(5f, 0f, 30f));
        world.Driver.Step();
        a.Flash(0.2f, 1, true);
        Assert.Equal(Color.White, a.flashRenderer[0].SharedMaterial!.EmissionColor());
        Assert.NotEqual(Color.White, b.flashRenderer[0].SharedMaterial!.EmissionColor());
        Assert.NotEqual(Color.White, a.originalMaterial!.EmissionColor());
    }

    [Theory]
    [InlineData(1.9f, 9, "-1.9")]
    [InlineData(2.5f, 8, "-2.5")]
    [InlineData(0.5f, 10, "-0.5")]
    [InlineData(3f, 7, "-3")]
    public void DamageIsCutToWholePointsAndTheTextShowsItInFull(float damage, int left, string text)
    {
        world.Driver.Step();
        Assert.Equal(10, Player.healthInfo!.currentHealth);
        Player.Damage(damage);
        Assert.Equal(left, Player.healthInfo.currentHealth);
        Assert.Contains(text, world.GhostTexts);
    }

    [Fact]
    public void ThePlayersDeathDropsItAndFailsTheLevel()
    {
        world.Driver.Step();
        int fails = 0;
        world.Game.GameFail += () => fails++;
        Player.Damage(10f);
        Assert.False(world.PlayerObject!.ActiveSelf);
        Assert.Equal(1, fails);
        Assert.True(world.Game.IsGameFinish);
        Assert.Equal(1, FightRecord.Deaths.Value);
    }

    [Fact]
    public void ASlideEndsTheHitPauseAndACompletedLevelRestoresFullHealth()
    {
        world.Driver.Step();
        Player.Damage(3f);
        Assert.True(Player.IsHit);
        ActionManager.MoveStart!.Invoke();
        Assert.False(Player.IsHit);

        ActionManager.LevelCompleted!.Invoke();
        Assert.Equal(10, Player.healthInfo!.currentHealth);
    }

    // The body capsule never meets the fighter's own radar and gun.
    [Fact]
    public void TheCapsuleIgnoresEveryColliderOfItsOwnFighter()
    {
        var enemy = world.Enemy(new Vector3(0f, 0f, 30f));
        Assert.True(PhysicsWorld.IsPairIgnored(enemy.capsuleCollider, enemy.radar!.Get<SphereCollider>()));
        Assert.True(PhysicsWorld.IsPairIgnored(Player.capsuleCollider, Player.radar!.Get<SphereCollider>()));
    }

    // A fighter built without a gun, radar or animator stands, says so and never throws.
    [Fact]
    public void AFighterWithoutItsPiecesStandsWithoutFailing()
    {
        var bare = new SceneObject("Bare");
        using (World.BeginBuild())
        {
            bare.Add(new CapsuleCollider { IsTrigger = true });
            bare.Add<EnemyController>();
        }
        bare.Transform.Position = new Vector3(0f, 0f, 2f);
        world.Driver.StepSeconds(1f);
        var enemy = bare.Get<EnemyController>()!;
        enemy.Fire();
        enemy.Damage(5f);
        enemy.HitAnim();
        world.Driver.StepSeconds(1f);
        Assert.True(bare.ActiveSelf);
        Assert.Equal(0, EngineLog.ExceptionCount);
    }
}
