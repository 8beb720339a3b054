/*
 * Loads the game's "Main" scene on a reset engine and checks that three level parts stand in it
 * and that the levels take their decorations from the one PrefabManager held by KestrovaManagers.
 */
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
}
