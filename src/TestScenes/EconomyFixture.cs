using Kestrova;
using Slidefire.Engine;
using System.Numerics;

namespace Slidefire.TestScenes;

/// <summary>
/// The economy on its own, as the tests build it: a player, a real pool of coins and ghost
/// texts, the game-data controller (on request) and the interface of the game scene (on
/// request). Ghost texts and transactions are recorded as they are raised. Build it on a fresh
/// engine with the game's templates registered and a data folder of its own.
/// </summary>
public sealed class EconomyFixture
{
    public List<(Vector3 at, string text)> GhostTexts { get; } = new();
    public List<(TransactionSourceType source, int amount)> Transactions { get; } = new();
    public Player Player { get; }
    public PoolManager Pool { get; }
    public CoinContainer? Container { get; }
    public GameDataController? Data { get; }
    public SceneObject? Canvas { get; }

    public EconomyFixture(bool withData = false, bool withInterface = false, int coinPool = 4)
    {
        ActionManager.CreateGhostText += (at, text) => GhostTexts.Add((at, text));
        ActionManager.OnMoneyTransaction += (source, amount) => Transactions.Add((source, amount));

        Player = new SceneObject("Player").Add<Player>();
        Pool = new SceneObject("PoolManager").Add<PoolManager>();
        Pool.pools.Add(new Pool(PoolType.Coin, PrefabLibrary.Get(nameof(PoolType.Coin)), coinPool));
        Pool.pools.Add(new Pool(PoolType.GhostText, PrefabLibrary.Get(nameof(PoolType.GhostText)), 4));
        Pool.Initialize();

        if (withData)
        {
            using (World.BeginBuild())
            {
                Data = new SceneObject("GameDataController").Add<GameDataController>();
                Data.dataManager = new DataManager { Name = "DataManager" };
            }
        }
        if (withInterface)
        {
            Canvas = new SceneObject("Canvas") { Layer = Layers.UI };
            Canvas.Add<Canvas>();
            EconomyTemplates.Build(Canvas.Transform);
            Container = World.FindFirst<CoinContainer>();
        }
        else
        {
            Container = new SceneObject("CoinContainer").Add<CoinContainer>();
        }
    }

    /// <summary>A fighter that only stands somewhere, for a death raised through the hub.</summary>
    public sealed class Enemy : ControlBase
    {
        public override void Dead() { }
    }

    public static Enemy EnemyAt(Vector3 at)
    {
        var enemy = new SceneObject("Enemy").Add<Enemy>();
        enemy.Transform.Position = at;
        return enemy;
    }
}
