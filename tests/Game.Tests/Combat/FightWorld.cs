using System.Numerics;
using Game.Tests.Levels;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Combat;

/// <summary>
/// A fresh engine with the game's own fighter, bullet, pickup, bar and text templates pooled,
/// the bullet parent, a started game and the player's character, for fights in tests. The
/// stored bullets and ghost texts are booked by small stand-ins of the data controller.
/// </summary>
public sealed class FightWorld : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "slidefire-fight-" + Guid.NewGuid().ToString("N"));

    public readonly HeadlessDriver Driver;
    public readonly PoolManager Pool;
    public readonly GameManager Game;
    public SceneObject? PlayerObject;
    public PlayerController? Player;
    public readonly HashSet<string> GhostTexts = new();
    public readonly List<string> Toasts = new();
    public int NoBullets, Collects, BulletChanges;

    /// <summary>False leaves the stored count alone (endless ammunition without the store's file writes).</summary>
    public bool BookBullets = true;
    public GameData Data = new();

    public FightWorld(bool withPlayer = true, bool start = true)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(dataDir);
        DataFolder.Override(dataDir);
        GameBoot.RegisterScenes();
        Slidefire.Engine.RunRecord.Begin();
        Bullet.ResetInFlight();
        Driver = new HeadlessDriver(seed: 11);

        new SceneObject(nameof(ObjectManager)).Add<ObjectManager>();
        Pool = new SceneObject(nameof(PoolManager)).Add<PoolManager>();
        foreach (var (type, size) in new[]
                 {
                     (PoolType.Way, 16), (PoolType.Wall, 4), (PoolType.EnemyWay, 4), (PoolType.Enemy, 3),
                     (PoolType.CollectableBullet, 4), (PoolType.PlayerBullet, 16), (PoolType.EnemyBullet, 16),
                     (PoolType.GhostText, 16), (PoolType.EnemyHealthCanvas, 3), (PoolType.PlayerHealthCanvas, 1),
                     (PoolType.AreaText, 1), (PoolType.UpgradeTrigger, 1), (PoolType.Boss, 1), (PoolType.BigBoss, 1),
                 })
        {
            Pool.pools.Add(new Pool(type, PrefabLibrary.Get(type.ToString()), size));
        }
        Pool.Initialize();
        ActionManager.MaterialManager = () => new MaterialManager();
        ActionManager.GetData = () => Data;
        ActionManager.AddBullet += n =>
        {
            BulletChanges++;
            if (BookBullets) PrefManager.SetBulletCount(PrefManager.GetBulletCount + n);
        };
        ActionManager.NoBullet += () => NoBullets++;
        ActionManager.ShowToastMessage += t => Toasts.Add(t);
        ActionManager.OnBulletCollect += () => Collects++;
        ActionManager.CreateGhostText += (at, text) =>
        {
            GhostTexts.Add(text);
            ActionManager.GetItemFromPool?.Invoke(PoolType.GhostText, at, null)?.Get<GhostText>()?.Initialize(at, text, Color.White);
        };

        Game = GameManager.Instance;
        if (withPlayer)
        {
            PlayerObject = PlayerPrefab.Build();
            CombatTemplates.ArmPlayer(PlayerObject);
            Player = PlayerObject.Get<PlayerController>();
            PlayerObject.Get<PlayerMovementController>()!.movementSpeed = 6f;
        }
        if (start) Game.GameStart?.Invoke();
    }

    public PlayerMovementController Movement => PlayerObject!.Get<PlayerMovementController>()!;

    /// <summary>An enemy from the pool at <paramref name="position"/>.</summary>
    public EnemyController Enemy(Vector3 position)
    {
        var obj = ActionManager.GetItemFromPool!(PoolType.Enemy, position, null)!;
        return obj.Get<EnemyController>()!;
    }

    public static SceneObject Cube(Vector3 position) => MovementCube(position);

    private static SceneObject MovementCube(Vector3 position)
    {
        var cube = new SceneObject("Cube") { Layer = Layers.Way };
        cube.Add(new BoxCollider { Size = Vector3.One });
        cube.Transform.Position = position;
        return cube;
    }

    public static LevelScriptable Level(string name, params string[] map) => LevelWorld.Level(name, map);

    public void Dispose()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
    }
}
