/*
 * Builds a disposable test world around the economy fixture. The constructor resets the engine and
 * the static hub, moves the data folder to a new scratch directory, then builds the fixture and
 * steps one frame. Tests raise events on the hub, step the driver and read the outcome through the
 * properties. Engine, hub and data folder are static state, so two worlds cannot run side by side.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Game.Tests.Economy;

/// <summary>
/// A fresh engine on a scratch data folder with the economy of <see cref="EconomyFixture"/>
/// (which `--scene test:economy` opens in the window).
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    public readonly HeadlessDriver Driver = new();
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "slidefire-economy-" + Guid.NewGuid().ToString("N"));
    public readonly EconomyFixture Fixture;

    public EconomyWorld(bool withData = false, bool withInterface = false, int coinPool = 4)
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(Folder);
        // The redirect precedes the wipe below, so that preferences are deleted in the scratch
        // folder.
        DataFolder.Override(Folder);
        PreferenceStore.DeleteAll();
        Haptics.SetHapticsActive(true);
        Haptics.ResetCounts();
        GameBoot.RegisterScenes();
        Fixture = new EconomyFixture(withData, withInterface, coinPool);
        Driver.Step(1);
    }

    public List<(Vector3 at, string text)> GhostTexts => Fixture.GhostTexts;
    public List<(TransactionSourceType source, int amount)> Transactions => Fixture.Transactions;
    public Player Player => Fixture.Player;
    public PoolManager Pool => Fixture.Pool;
    public CoinContainer? Container => Fixture.Container;
    public GameDataController? Data => Fixture.Data;
    public SceneObject? Canvas => Fixture.Canvas;

    public static EconomyFixture.Enemy EnemyAt(Vector3 at) => EconomyFixture.EnemyAt(at);

    /// <summary>Kills an enemy at <paramref name="at"/> through the hub and hands back the coin it dropped.</summary>
    public Coin Drop(Vector3 at)
    {
        // Container must not be null here. The count check makes sure the last coin is the new
        // one.
        int before = Container!.coins.Count;
        ActionManager.EnemyDead?.Invoke(EnemyAt(at));
        Assert.Equal(before + 1, Container.coins.Count);
        return Container.coins[^1];
    }

    public void StepMs(int ms) => Driver.StepSeconds(ms / 1000f);

    public int Money => PrefManager.GetMoney;

    public void Dispose()
    {
        ActionManager.ClearActionManagerData();
        DataFolder.Override(null);
        // A folder that cannot be deleted is left behind instead of failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
