using System.Numerics;
using Game.Tests.Levels;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

public sealed class FightTests : IDisposable
{
    private readonly FightWorld world = new();

    public void Dispose() => world.Dispose();

    // Home, then a level: the slide up takes the two pickups (a chain of two) and stops beside
    // the enemy; the player shoots it dead without help, and its death opens the level's door.
    [Fact]
    public void AHeadlessFightInASmallLevelEndsWithTheDoorOpen()
    {
        var home = LevelWorld.Build(LevelWorld.Grid("Home", "...", "DWS", "...")).Get<HomeController>()!;
        home.Init();
        world.Driver.Step(1);
        var levelRoot = LevelWorld.Build(LevelWorld.Grid("Level 1", "DWBBS", "....L", ".E..."));
        var level = levelRoot.Get<LevelPart>()!;
        Assert.Single(level.enemyList);
        world.PlayerObject!.Transform.Position = home.GetStartPos();
        world.Driver.StepSeconds(1.2f);

        world.Movement.KeyCommand(SwipeDirection.Up);
        Assert.True(world.Driver.StepUntil(() => !level.dungeonCube!.Owner.ActiveSelf, 60 * 20), "the door never opened");

        Assert.True(level.dungeonWayCube!.Owner.ActiveSelf);
        Assert.Equal(1, FightRecord.EnemiesKilled.Value);
        Assert.Equal(1, FightRecord.LevelsCompleted.Value);
        Assert.Equal(2, world.Collects);
        Assert.Equal(2 * CombatTemplates.PICKUP_BULLETS - FightRecord.PlayerShots.Value, PrefManager.GetBulletCount);
        Assert.True(FightRecord.PlayerShots.Value >= CombatTemplates.ENEMY_HEALTH);
        Assert.Contains("-1", world.GhostTexts);
        Assert.True(world.PlayerObject.ActiveSelf);
    }
}
