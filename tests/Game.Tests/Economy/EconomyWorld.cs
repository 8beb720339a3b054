/*
 * Builds the engine state that the economy tests run in and takes it down again. The constructor
 * clears the static engine, hub, folder and preference state before it creates an object, then
 * takes one driver step so the world is running when a test gets it. Tests raise events on the
 * hub, move time on through Driver and read the recorded lists or the stored money. That state is
 * static, so two worlds must not be alive at once, and Dispose has to run to detach the hub and
 * the folder.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Economy;

/// <summary>
/// The economy on its own: a player, a real pool of coins and ghost texts, the game-data
/// controller on a temporary data folder, and (on request) the interface of the game scene.
/// Ghost texts and transactions are recorded as they are raised.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "slidefire-economy-" + Guid.NewGuid().ToString("N"));
    public readonly List<(Vector3 at, string text)> GhostTexts = new();
    public readonly List<(TransactionSourceType source, int amount)> Transactions = new();
    public readonly Player Player;
    public readonly PoolManager Pool;
    public CoinContainer? Container;
    public GameDataController? Data;
    public SceneObject? Canvas;

    public EconomyWorld(bool withData = false, bool withInterface = false, int coinPool = 4)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(Folder);
        DataFolder.Override(Folder);
        PreferenceStore.DeleteAll();
        Haptics.SetHapticsActive(true);
        Haptics.ResetCounts();
        GameBoot.RegisterScenes();

        // Subscribed after the hub was cleared, which would have dropped these handlers.
        ActionManager.CreateGhostText += (at, text) => GhostTexts.Add((at, text));
        ActionManager.OnMoneyTransaction += (source, amount) => Transactions.Add((source, amount));

        Player = new SceneObject("Player").Add<Player>();
        Pool = new SceneObject("PoolManager").Add<PoolManager>();
        Pool.pools.Add(new Pool(PoolType.Coin, PrefabLibrary.Get(nameof(PoolType.Coin)), coinPool));
        Pool.Initialize();

        if (withData)
        {
            // dataManager is set before the build scope closes, so the controller has its store by
            // then.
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
            // A bare container lets Drop work without the interface; with it, the container comes
            // from the built templates.
            Container = new SceneObject("CoinContainer").Add<CoinContainer>();
        }
        Driver.Step(1);
    }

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

    /// <summary>Kills an enemy at <paramref name="at"/> through the hub and hands back the coin it dropped.</summary>
    public Coin Drop(Vector3 at)
    {
        // Relies on the death event adding the coin before Invoke returns, at the end of the list.
        int before = Container!.coins.Count;
        ActionManager.EnemyDead?.Invoke(EnemyAt(at));
        Assert.Equal(before + 1, Container.coins.Count);
        return Container.coins[^1];
    }

    /// <summary>
    /// The float divisor keeps fractions: 350 gives 0.35 s, where integer division would give 0.
    /// </summary>
    public void StepMs(int ms) => Driver.StepSeconds(ms / 1000f);

    public int Money => PrefManager.GetMoney;

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        // The override is lifted before its folder is deleted. A file still held open raises
        // IOException, which must not fail the test.
        DataFolder.Override(null);
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
