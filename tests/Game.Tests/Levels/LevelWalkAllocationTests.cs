using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Levels;

/// <summary>
/// The walk from part to part happens in frames of play: dropping the part behind, the wait,
/// the next level's slow build (its copy, its pieces, its decorations, its name) and putting
/// the dropped part away must make no garbage once the game has been through a few levels.
/// </summary>
public sealed class LevelWalkAllocationTests
{
    private static PrefabManager Decorations()
    {
        EnvironmentTemplates.RegisterAll();
        MovingPropTemplates.RegisterAll();
        string[] names = ["Rock", "Boulders", "Bush", "Crate", "Tree", .. MovingPropTemplates.Names];
        return new PrefabManager { environments = [.. names.Select(n => PrefabLibrary.Get(n)!)] };
    }

    /// <summary>Grows the test's small pools to what a game scene holds from its start.</summary>
    private static void GrowPools()
    {
        (PoolType Type, int Count)[] sizes =
        [
            (PoolType.Way, 700), (PoolType.Wall, 40), (PoolType.EnemyWay, 40), (PoolType.Enemy, 40), (PoolType.Boss, 6),
            (PoolType.BigBoss, 2), (PoolType.CollectableBullet, 60), (PoolType.UpgradeTrigger, 4), (PoolType.AreaText, 6),
        ];
        var taken = new List<SceneObject>();
        foreach (var (type, count) in sizes)
        {
            for (int i = 0; i < count; i++) taken.Add(ActionManager.GetItemFromPool!(type, Vector3.Zero, null)!);
            foreach (var obj in taken) ActionManager.ReturnItemToPool!(obj, type);
            taken.Clear();
        }
    }

    /// <summary>Clears the active part and ends a move one cube into the next one; then lets the drop, the build and the put-away run.</summary>
    private static long WalkOn(LevelWorld world, HomeController home)
    {
        var active = home.activeLevel!;
        active.KillEnemies();
        // The test's fighters and pickups do not send themselves back as the game's do.
        foreach (var piece in active.objects)
            if (piece is PoolableObject p && PooledAs(p.Owner.Name) is { } type) ActionManager.ReturnItemToPool!(p.Owner, type);
        var next = home.activeLevel!;
        Assert.NotSame(active, next);
        world.Player!.Transform.Position = next.GetStartPos() + new Vector3(0f, 0f, 1.02f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ActionManager.MoveEnd!.Invoke();
        world.Driver.StepSeconds(2.5f);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static PoolType? PooledAs(string name)
    {
        foreach (var type in (PoolType[])[PoolType.Enemy, PoolType.Boss, PoolType.BigBoss, PoolType.CollectableBullet])
            if (name.StartsWith(type + " :", StringComparison.Ordinal)) return type;
        return null;
    }

    [Theory]
    [InlineData(3)]    // authored levels, each a new number
    [InlineData(18)]   // from the last authored levels into generated ones
    [InlineData(24)]   // generated levels only
    public void Once_warm_the_walk_to_each_next_level_allocates_nothing(int stored)
    {
        using var world = new LevelWorld();
        LevelCopies.Clear();
        GrowPools();
        // As the game's boot does: the decorations' motions come from the tweens' pool.
        TweenEngine.Reserve(512, paths: 128);
        world.Levels.Decorations = Decorations();
        PrefManager.SetLevel(stored);
        world.Levels.Initialize();
        var home = World.FindFirst<HomeController>()!;
        home.levelManager = world.Levels;
        world.Driver.Step(1);

        var bytes = new List<long>();
        for (int round = 0; round < 9; round++) bytes.Add(WalkOn(world, home));

        Assert.Equal(stored + 9, PrefManager.GetLevel);
        Assert.Equal(3, home.levelParts.Count);
        Assert.Equal("Level - " + (stored + 10), home.levelParts[2].Owner.Name);
        Assert.Equal("Area-" + (stored + 10), home.levelParts[2].areaText!.areaText!.Text);
        Assert.Equal([0L, 0L, 0L, 0L], bytes.Skip(5));
    }

    [Fact]
    public void A_scene_that_closes_hands_its_copies_and_decorations_back_for_the_next()
    {
        using var world = new LevelWorld();
        LevelCopies.Clear();
        var decorations = Decorations();
        world.Levels.Decorations = decorations;
        PrefManager.SetLevel(12);
        world.Levels.Initialize();
        int keptAtStart = decorations.KeptCount;
        int copiesWaiting = LevelCopies.IdleCount;
        Assert.Equal(PrefabManager.KEPT_EACH * decorations.environments.Length, keptAtStart + StandingDecorations());
        Assert.True(StandingDecorations() > 0);

        SceneLoader.Register(5, "Closing", () => { });
        SceneLoader.LoadImmediately("Closing");

        // Everything the parts held is kept again, out of the world, renewed.
        Assert.Equal(PrefabManager.KEPT_EACH * decorations.environments.Length, decorations.KeptCount);
        Assert.Equal(copiesWaiting + 2, LevelCopies.IdleCount);
        Assert.Equal(0, LevelCopies.LentCount);
        Assert.Empty(World.FindAll<LevelPart>(includeInactive: true));
        var kept = World.FindAll<Decoration>(includeInactive: true);
        Assert.Equal(decorations.KeptCount, kept.Count);
        Assert.All(kept, d => Assert.Equal(PrefabManager.KEPT_NAME, d.Transform.Parent!.Owner.Name));
        Assert.All(kept, d => Assert.False(d.Owner.ActiveInHierarchy));
    }

    private static int StandingDecorations() =>
        World.FindAll<Decoration>(includeInactive: true).Count(d => d.Owner.ActiveInHierarchy);
}
