using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Levels;

/// <summary>
/// A fresh engine on a scratch data folder with the level pieces of <see cref="LevelFixture"/>
/// (which `--scene test:level` opens in the window), for building level parts in tests.
/// </summary>
public sealed class LevelWorld : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "slidefire-levels-" + Guid.NewGuid().ToString("N"));

    public LevelWorld(bool withPlayer = true)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(dataDir);
        DataFolder.Override(dataDir);
        // The run's figures start from nothing for each test.
        RunRecord.Begin();
        PublisherServiceState.Reset();
        Slidefire.Platform.AppEventsService.InitializeNow();
        LevelPieceTemplates.RegisterAll();
        Driver = new HeadlessDriver(seed: 7);

        Fixture = new LevelFixture(withPlayer);
    }

    public LevelFixture Fixture { get; }
    public HeadlessDriver Driver { get; }
    public PoolManager Pool => Fixture.Pool;
    public MaterialManager Materials => Fixture.Materials;
    public LevelManager Levels => Fixture.Levels;
    public Player? Player => Fixture.Player;

    public static LevelScriptable Level(string name, params string[] map)
    {
        bool home = name == "Home";
        string json = "{ \"isHome\": " + (home ? "true" : "false") + ", \"levelMap\": true, \"map\": ["
                      + string.Join(",", map.Select(l => "\"" + l + "\"")) + "] }";
        var level = LevelAsset.Read(name, json).ToLevel();
        Assert.NotNull(level);
        return level;
    }

    /// <summary>A grid given row by row as it is stored: string i is row i, character j its column j.</summary>
    public static LevelScriptable Grid(string name, params string[] rows)
    {
        var level = new LevelScriptable { Name = name, isHome = name == "Home", levelMap = new LevelMap() };
        foreach (string codes in rows)
        {
            var row = new RowData();
            foreach (char c in codes)
            {
                Assert.True(LevelCellCodes.TryGetType(c, out var type));
                row.cellDatas.Add(new CellData(type));
            }
            level.mapDatas.Add(row);
        }
        return level;
    }

    /// <summary>Builds in one go; the build completes before the call returns.</summary>
    public static SceneObject Build(LevelScriptable level)
    {
        var task = level.SpawnLevel(false);
        Assert.True(task.IsCompleted);
        var root = task.GetAwaiter().GetResult();
        Assert.NotNull(root);
        return root;
    }

    /// <summary>The root a finished build yielded.</summary>
    public static SceneObject? ResultOf(GameTask<SceneObject?> task) => task.GetAwaiter().GetResult();

    /// <summary>Builds the home, opens its door and lets its first frame run, so it listens to the hub.</summary>
    public HomeController BuildHome(LevelScriptable home)
    {
        var controller = Build(home).Get<HomeController>()!;
        controller.levelManager = Levels;
        controller.Init();
        Driver.Step(1);
        return controller;
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }

    public static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
