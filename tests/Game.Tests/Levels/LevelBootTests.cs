using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Levels;

public sealed class LevelBootTests : IDisposable
{
    /// <summary>
    /// ActionManager's handlers are static, so they are cleared here and again in Dispose. Scenes
    /// are registered after the reset, ready for the test to load one by name.
    /// </summary>
    public LevelBootTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    [Fact]
    public void The_game_scene_builds_its_parts_with_the_registry_decorations()
    {
        SceneLoader.LoadImmediately("Main");
        var managers = World.FindFirst<KestrovaManagers>()!;
        var levels = managers.LevelManager!;
        var home = World.FindFirst<HomeController>()!;

        Assert.Equal(3, home.levelParts.Count);
        Assert.NotNull(managers.PrefabManager);
        Assert.NotEmpty(managers.PrefabManager!.environments);
        // The level built last decorates itself from the registry's templates, not from nothing.
        Assert.Same(managers.PrefabManager, levels.activeLevel!.prefabManager);
        Assert.Same(managers.PrefabManager, levels.GetLevel(PrefManager.GetLevel)!.prefabManager);
    }

    [Fact]
    public void The_game_scene_loads_from_what_the_logo_got_ready_and_plays_the_same()
    {
        // Built the usual way, for comparison.
        SceneLoader.LoadImmediately("Main");
        var usual = Snapshot();
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();

        var stocker = new SceneObject("stocker").Add<GameSceneStocker>();
        var driver = new HeadlessDriver();
        driver.Step();
        Assert.True(stocker.WaitForReading(TimeSpan.FromSeconds(30)));
        Assert.True(driver.StepUntil(() => stocker.Done, 200));
        Assert.Equal(0, LevelLibrary.UnreadCount);
        var pools = PoolSettings.Load(MainScene.POOL_SETTINGS);
        foreach (var pool in pools) Assert.True(TemplateStock.Count(pool.prefab!) >= pool.size, pool.type + " not stocked");
        Assert.Empty(World.FindAll<PoolManager>(includeInactive: true));

        SceneLoader.LoadImmediately("Main");

        Assert.True(TemplateStock.Taken >= pools.Sum(p => p.size));
        Assert.Equal(usual, Snapshot());
    }

    /// <summary>What the loaded scene holds: its parts, its pools' idle copies, every object's name, activity and place.</summary>
    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        var pool = World.FindFirst<PoolManager>()!;
        foreach (var (key, queue) in pool.poolDictionary) lines.Add(key + " idle " + queue.Count);
        foreach (var part in World.FindFirst<HomeController>()!.levelParts) lines.Add(part.Owner.Name + " " + part.objects.Count + " " + part.enemyList.Count);
        void Walk(Transform t, int depth)
        {
            // Which decorations grow where is drawn afresh (from a new seed) by every build.
            if (t.Owner.Get<Decoration>() is not null) return;
            // Spawn names carry the copies' identifiers, which differ between two loads.
            lines.Add(new string(' ', depth) + new string(t.Owner.Name.Where(c => !char.IsDigit(c) && c != '-').ToArray()) + " " + t.Owner.ActiveSelf + " " + t.LocalPosition);
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), depth + 1);
        }
        foreach (var root in World.Roots) Walk(root.Transform, 0);
        return lines;
    }
}
