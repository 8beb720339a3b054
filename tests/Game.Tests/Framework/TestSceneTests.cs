/*
 * Opens the catalogue's test scenes by name in a headless engine and checks what they contain once
 * they have run. The constructor clears engine and action state, points the data folder at a
 * temporary directory and begins a run record, in that order, and Dispose undoes the shared part.
 * The scene tests create a driver with seed 3, open a scene, step it and then look objects up
 * through World. A zero exception count at the end catches errors that were logged instead of
 * thrown.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

/// <summary>The scenes the window opens with "--scene test:NAME" hold what their fixtures hold, and play.</summary>
public sealed class TestSceneTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("slidefire-test-scene").FullName;

    public TestSceneTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(folder);
        Slidefire.Engine.RunRecord.Begin();
    }

    /// <summary>
    /// The override is lifted before the directory goes, so the shared data folder no longer points
    /// at a deleted path.
    /// </summary>
    public void Dispose()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        DataFolder.Override(null);
        // An IOException, such as one from a file still open, is swallowed so that cleanup does
        // not fail a finished test.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The "test:" prefix is stripped from a known name. Bare "fighters" is accepted too, while
    /// bare "fight", an unknown name and null resolve to null.
    /// </summary>
    [Theory]
    [InlineData("test:fight", "fight")]
    [InlineData("test:economy", "economy")]
    [InlineData("test:level", "level")]
    [InlineData("test:fighters", "fighters")]
    [InlineData("fighters", "fighters")]
    [InlineData("test:nothing", null)]
    [InlineData("fight", null)]
    [InlineData("game", null)]
    [InlineData(null, null)]
    public void A_scene_option_names_a_test_scene_only_in_its_own_form(string? option, string? expected) =>
        Assert.Equal(expected, TestSceneCatalog.Resolve(option));

    [Fact]
    public void The_fight_scene_plays_its_fight()
    {
        var driver = new HeadlessDriver(seed: 3);
        TestSceneCatalog.Open("fight");
        Assert.Equal(3, World.FindAll<EnemyController>().Count(e => e.Owner.ActiveInHierarchy));
        Assert.NotNull(World.FindFirst<PlayerController>());
        Assert.NotNull(World.FindFirst<Camera>());

        // The limit is 60 * 30 = 1800 steps, thirty seconds at sixty steps a second; stepping ends
        // early at the first kill.
        Assert.True(driver.StepUntil(() => FightRecord.EnemiesKilled.Value > 0, 60 * 30), "nobody fell in 30 seconds");
        Assert.True(FightRecord.PlayerShots.Value > 0);
        // The shots came from the clip it was given and were not written back.
        Assert.Equal(TestSceneCatalog.FIGHT_BULLETS, PrefManager.GetBulletCount);
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void The_economy_scene_shows_the_open_upgrade_panel_and_its_dropped_coins()
    {
        var driver = new HeadlessDriver(seed: 3);
        TestSceneCatalog.Open("economy");
        driver.Step(2);
        var coins = World.FindFirst<CoinContainer>()!;
        Assert.Equal(3, coins.coins.Count);
        var buttons = World.FindAll<PlayerUpgradeButton>();
        Assert.NotEmpty(buttons);
        Assert.All(buttons, b => Assert.True(b.Owner.ActiveInHierarchy));
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void The_level_scene_builds_its_home_part()
    {
        var driver = new HeadlessDriver(seed: 3);
        TestSceneCatalog.Open("level");
        driver.Step(10);
        var home = World.FindFirst<HomeController>();
        Assert.NotNull(home);
        Assert.True(home!.Owner.GetAllInChildren<BoxCollider>().Count >= 20, "the part's cubes are missing");
        Assert.Equal(0, EngineLog.ExceptionCount);
        Assert.Equal(0, EngineLog.ErrorCount);
    }
}
