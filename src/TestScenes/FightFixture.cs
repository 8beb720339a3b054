using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.TestScenes;

/// <summary>
/// The fight as the tests build it: the game's own fighter, bullet, pickup, bar and text
/// templates pooled, a started game and the player's character. The stored bullets and ghost
/// texts are booked by small stand-ins of the data controller, which count what they hear.
/// Build it on a fresh engine with the game's templates registered.
/// </summary>
public sealed class FightFixture
{
    public PoolManager Pool { get; }
    public GameManager Game { get; }
    public SceneObject? PlayerObject { get; }
    public PlayerController? Player { get; }
    public HashSet<string> GhostTexts { get; } = new();
    public List<string> Toasts { get; } = new();
    public int NoBullets { get; private set; }
    public int Collects { get; private set; }
    public int BulletChanges { get; private set; }

    /// <summary>False leaves the stored count alone (endless ammunition without the store's file writes).</summary>
    public bool BookBullets { get; set; } = true;
    public GameData Data { get; set; } = new();

    public FightFixture(bool withPlayer = true, bool start = true)
    {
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

    /// <summary>An enemy from the pool at <paramref name="position"/>.</summary>
    public EnemyController Enemy(Vector3 position)
    {
        var obj = ActionManager.GetItemFromPool!(PoolType.Enemy, position, null)!;
        return obj.Get<EnemyController>()!;
    }

    /// <summary>A cube of the road to stand and slide on (a collider, nothing drawn).</summary>
    public static SceneObject Cube(Vector3 position)
    {
        var cube = new SceneObject("Cube") { Layer = Layers.Way };
        cube.Add(new BoxCollider { Size = Vector3.One });
        cube.Transform.Position = position;
        return cube;
    }
}
