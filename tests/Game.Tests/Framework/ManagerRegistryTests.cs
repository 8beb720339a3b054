/*
 * Checks how KestrovaManagers boots: reading Instance creates the registry, loads the manager
 * assets, fills the pool, wires the action hub and attaches the level events to the GameManager.
 * Each test works on its own temporary content folder, into which it writes small JSON assets
 * before the first read of Instance, because the boot happens on that read. The remaining tests
 * feed in missing, misnamed or unreadable assets and expect a logged line and a null manager, not
 * an exception.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class ManagerRegistryTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per test instance keeps tests from seeing each other's assets.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "slidefire-managers-" + Guid.NewGuid().ToString("N"));

    public ManagerRegistryTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        PublisherServiceState.Reset();
        Slidefire.Platform.AppEventsService.InitializeNow();
        Directory.CreateDirectory(Path.Combine(root, KestrovaManagers.MANAGERS_FOLDER));
        // Content is redirected only once the folder exists, and before any test reads Instance; a
        // later change would come after the assets are loaded.
        ContentStore.Root = root;
    }

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        // The redirection is dropped before the folder is deleted, so the static root does not
        // point at a missing directory.
        ContentStore.Root = null!;
        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The file name becomes the manager's name and the type field selects its class. The two are
    /// written separately so that tests can make them disagree.
    /// </summary>
    private void Asset(string fileName, string type) =>
        File.WriteAllText(Path.Combine(root, KestrovaManagers.MANAGERS_FOLDER, fileName + ".json"), "{ \"type\": \"" + type + "\" }");

    [Fact]
    public void TwoReadsBootOnceAndWireTheHubAndTheGameManager()
    {
        Asset("LevelManager", "LevelManager");
        Asset("SpriteManager", "SpriteManager");
        // The pool has to be in the scene before the registry boots, since the boot looks for it
        // and hooks it to the hub.
        var pool = new SceneObject("PoolManager").Add<PoolManager>();

        var first = KestrovaManagers.Instance;
        var second = KestrovaManagers.Instance;

        Assert.Same(first, second);
        Assert.Single(World.FindAll<KestrovaManagers>(includeInactive: true));
        Assert.True(first.Owner.Hidden);
        Assert.Equal(60, GameTime.TargetFrameRate);
        Assert.NotNull(ActionManager.GetItemFromPool);
        // The second read must not wire again; a doubled handler would take two copies from the
        // pool for one request.
        Assert.Single(ActionManager.GetItemFromPool!.GetInvocationList());
        Assert.Same(first.SpriteManager, ActionManager.SpriteManager?.Invoke());
        Assert.Same(GameManager.Instance, first.gameManager);
        // the state handler plus the level-start analytics
        Assert.Equal(2, first.gameManager!.GameStart!.GetInvocationList().Length);
        Assert.Same(pool, PoolManager.Instance);
    }

    // Records the registry's progress at the moment the pool makes its copies.
    private sealed class FillProbe : Behaviour, IPooledObject
    {
        /// <summary>
        /// Only the first callback is kept, through the null-coalescing assignment, so later copies
        /// cannot overwrite the state seen at the first fill.
        /// </summary>
        public static (bool GameManager, bool Audio, bool ManagerQueries)? AtFill;
        public void OnObjectInstantiate() => AtFill ??= (
            World.FindFirst<GameManager>(includeInactive: true) is not null,
            ActionManager.PlayAudio is not null,
            ActionManager.ParticleManager is not null);
        public void OnObjectGetFromPool() { }
        public void OnObjectReturnToPool() { }
        public void ReturnPool() { }
    }

    [Fact]
    public void ThePoolFillsFirstAndTheLevelEventsReadTheLevelWhenRaised()
    {
        Asset("AudioManager", "AudioManager");
        Asset("ParticleManager", "ParticleManager");
        var pool = new SceneObject("PoolManager").Add<PoolManager>();
        // One copy is enough: its instantiate callback fires while the pool fills and takes the
        // snapshot.
        pool.pools.Add(new Pool(PoolType.Coin, new Prefab("Coin", () =>
        {
            var o = new SceneObject("Coin template");
            o.Add<FillProbe>();
            return o;
        }), 1));
        // The field is static and keeps its first value, so an earlier snapshot has to be cleared
        // before the boot.
        FillProbe.AtFill = null;
        PrefManager.SetLevel(5);

        var gm = KestrovaManagers.Instance.gameManager!;

        // All three are false because the pool fills before the GameManager exists and before
        // audio and particles are on the hub. A pooled object must therefore not use them in
        // OnObjectInstantiate.
        Assert.Equal((false, false, false), FillProbe.AtFill);
        Assert.NotNull(ActionManager.PlayAudio);
        Assert.NotNull(ActionManager.ParticleManager?.Invoke());

        gm.GameStart?.Invoke();
        // The level changes between the events to show that each handler reads it when raised. Had
        // it been captured at boot, the log would say 5 three times.
        PrefManager.SetLevel(6);
        gm.GameFail?.Invoke();
        gm.GameWin?.Invoke();
        var events = File.ReadAllLines(Slidefire.Platform.AppEventsService.Log.FilePath)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("event").GetString() + " " + e.GetProperty("params").GetProperty("level").GetInt32());
        Assert.Equal(new[] { "level_started 5", "level_failed 6", "level_completed 6" }, events);
    }

    [Fact]
    public void MissingLevelManagerIsReportedAndTheBootGoesOn()
    {
        var lines = new List<string>();
        Log.DevelopmentSink = (_, l) => lines.Add(l);
        try
        {
            var managers = KestrovaManagers.Instance;
            Assert.Null(managers.LevelManager);
            Assert.Contains("<color=red>Level Manager Scriptable not found!</color>", lines);
            Assert.NotNull(managers.gameManager);
        }
        finally { Log.DevelopmentSink = null; }
    }

    [Fact]
    public void ManagersAreMatchedByTheFullPropertyNameFirstInLoadOrder()
    {
        // Both names contain LevelManager, so load order decides and the A asset wins. The asset
        // with the unknown type is dropped on loading, which leaves three managers of four files.
        Asset("A LevelManager", "LevelManager");
        Asset("B LevelManager", "LevelManager");
        Asset("SystemControlManager", "SystemControlManager");
        Asset("Broken", "NotAManager");

        var managers = KestrovaManagers.Instance;

        Assert.Equal("A LevelManager", managers.LevelManager?.Name);
        Assert.Equal("SystemControlManager", managers.SystemControlManager?.Name);
        Assert.Null(managers.ColorManager);
        Assert.Null(managers.MaterialManager);
        Assert.Equal(3, managers.managers.Length);
    }

    [Fact]
    public void AssetOfTheWrongClassUnderAMatchingNameIsNotTaken()
    {
        // Both the name and the class must fit. This asset fails AudioManager by its class and
        // ColorManager by its name, so neither property takes it.
        Asset("AudioManager", "ColorManager");
        var managers = KestrovaManagers.Instance;
        Assert.Null(managers.AudioManager);
        Assert.Null(managers.ColorManager);
    }

    /// <summary>
    /// The rows are, in order: JSON that breaks off, a root that is not an object, a missing type,
    /// a type that is not a manager, and a field of the wrong value type.
    /// </summary>
    [Theory]
    [InlineData("{ \"type\": \"DataManager\", \"PASSWORD\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"PASSWORD\": \"Zumbalt\" }")]
    [InlineData("{ \"type\": \"Console\" }")]
    [InlineData("{ \"type\": \"DataManager\", \"PASSWORD\": 7 }")]
    public void AnAssetThatDoesNotReadIsOneLineNamingItAndIsLeftOut(string text)
    {
        var lines = new List<string>();
        EngineLog.Sink = (_, l) => lines.Add(l);
        try
        {
            File.WriteAllText(Path.Combine(root, KestrovaManagers.MANAGERS_FOLDER, "DataManager.json"), text);
            Asset("ColorManager", "ColorManager");

            var loaded = ManagerAssets.LoadAll(KestrovaManagers.MANAGERS_FOLDER);

            // The good asset beside the bad one still loads, so one failure does not end the pass
            // over the folder.
            Assert.Equal(new[] { "ColorManager" }, loaded.Select(m => m.Name));
            Assert.Single(lines, l => l.Contains("ScriptableManagers/DataManager"));
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void ABrokenPoolSettingsAssetGivesNoPoolsAndOneLine()
    {
        var lines = new List<string>();
        EngineLog.Sink = (_, l) => lines.Add(l);
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Pools"));
            // The text stops in the middle of an entry. The result is an empty list, not the
            // entries read so far and not null.
            File.WriteAllText(Path.Combine(root, "Pools", "PoolManager.json"), "{ \"pools\": [ { \"type\": \"Coin\", ");
            Assert.Empty(PoolSettings.Load(MainScene.POOL_SETTINGS));
            Assert.Single(lines, l => l.Contains("Pools/PoolManager"));
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void ShippedAssetsGiveEveryManager()
    {
        // Undoes the constructor's redirection, so this test reads the assets that ship with the
        // game.
        ContentStore.Root = null!;
        var managers = KestrovaManagers.Instance;
        Assert.NotNull(managers.AudioManager);
        Assert.NotNull(managers.ColorManager);
        Assert.Equal("Zumbalt", managers.DataManager?.PASSWORD);
        Assert.NotNull(managers.LevelManager);
        Assert.NotNull(managers.ParticleManager);
        Assert.NotNull(managers.PrefabManager);
        Assert.NotNull(managers.SpriteManager);
        Assert.NotNull(managers.SystemControlManager);
        Assert.NotNull(managers.MaterialManager);
    }
}
