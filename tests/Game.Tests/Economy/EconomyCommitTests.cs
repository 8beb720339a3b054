using System.Numerics;
using System.Text.Json;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

/// <summary>
/// A kill -9 leaves on disk exactly what the atomic writes had put there: these tests read the
/// files right after the moments that matter and start again from them.
/// </summary>
public sealed class EconomyCommitTests
{
    private static UpgradePanelScriptable Table(UpgradeType type, params int[] costs) => new()
    {
        upgradeType = type,
        costs = costs,
        upgradeAttribute = [new UpgradeAttribute { name = "value", values = Enumerable.Range(0, costs.Length + 1).Select(i => (float)i).ToArray() }],
    };

    /// <summary>The preferences as a kill right now would leave them.</summary>
    private static Dictionary<string, int> OnDisk()
    {
        var values = new Dictionary<string, int>();
        if (!File.Exists(PreferenceStore.FilePath)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllText(PreferenceStore.FilePath));
        foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.GetInt32();
        return values;
    }

    private static int Get(Dictionary<string, int> d, string key, int fallback = 0) => d.TryGetValue(key, out int v) ? v : fallback;

    private static PlayerUpgradeButton OpenPanel(EconomyWorld world, UpgradePanelScriptable table, int money)
    {
        PrefManager.SetMoney(money);
        PreferenceStore.Save();
        var sprites = new SpriteManager { upgradeButtonGray = "UpgradeButtonGray" };
        ActionManager.SpriteManager = () => sprites;
        var button = world.Canvas!.GetAllInChildren<PlayerUpgradeButton>(includeInactive: true).First(b => b.GetUpgradeType() == table.upgradeType);
        button.upgradeScriptable = table;
        ActionManager.UpgradePanelStatus?.Invoke(true);
        world.Driver.Step(2);
        return button;
    }

    /// <summary>A new scene's record, read from the files as they are now (a restart after a kill).</summary>
    private static GameData Restarted(EconomyWorld world)
    {
        PreferenceStore.Load();
        GameData? published = null;
        ActionManager.DataInitialized += d => published = d;
        using (World.BeginBuild())
        {
            var controller = new SceneObject("GameDataController2").Add<GameDataController>();
            controller.dataManager = new DataManager { Name = "DataManager" };
        }
        world.Driver.Step(1);
        return published!;
    }

    [Fact]
    public void A_purchase_is_on_disk_with_its_price_in_the_frame_it_is_made()
    {
        using var world = new EconomyWorld(withData: true, withInterface: true);
        PrefManager.SetTutorialIndex(100);
        var button = OpenPanel(world, Table(UpgradeType.Range, 30, 60), money: 50);

        button.Button!.Click();

        // Killed before the next frame: the price and the level are both there, or neither.
        var disk = OnDisk();
        Assert.Equal(20, Get(disk, KestrovaUtil.PKEY_MONEY));
        Assert.Equal(1, Get(disk, UpgradeRecordKeys.PREFIX + "playerRange"));
        // Even when the record's own file is one purchase behind, the restart keeps the upgrade.
        File.Delete(Path.Combine(world.Folder, "GameData.json"));
        Assert.Equal(1, Restarted(world).playerRange);
        Assert.Equal(20, PrefManager.GetMoney);
    }

    [Theory]
    [InlineData(false)]  // paid with money
    [InlineData(true)]   // paid by an advertisement
    public void A_purchase_that_cannot_be_saved_is_refused_with_a_toast_and_takes_nothing(bool byAdvertisement)
    {
        using var world = new EconomyWorld(withData: true, withInterface: true);
        PrefManager.SetTutorialIndex(100);
        var toasts = new List<string>();
        ActionManager.ShowToastMessage += toasts.Add;
        var updates = 0;
        ActionManager.DataUpdated += (_, _) => updates++;
        var button = OpenPanel(world, Table(UpgradeType.Range, 30, 60), money: 50);
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device : '/x'");

        if (byAdvertisement) button.SuccessBuy(true);
        else button.Button!.Click();

        Assert.Equal(50, PrefManager.GetMoney);
        Assert.Equal(0, ActionManager.GetData!()!.playerRange);
        Assert.Equal([PlayerUpgradeButton.NOT_SAVED_TOAST], toasts);
        Assert.Equal(0, updates);
        Assert.Equal(0, button.Purchases);
        Assert.Equal("0/2", button.levelText!.Text);
        Assert.False(File.Exists(Path.Combine(world.Folder, "GameData.json")));

        // Nothing changed waits to be written either: once the disk has room, a restart finds the same state.
        AtomicFile.FaultBeforeRename = null;
        Assert.True(PreferenceStore.Save(force: true));
        var restarted = Restarted(world);
        Assert.Equal((50, 0), (PrefManager.GetMoney, restarted.playerRange));
    }

    [Fact]
    public void Coins_still_on_their_way_when_a_level_is_finished_are_stored_with_it_and_paid_off_as_they_are_booked()
    {
        using var world = new EconomyWorld(withData: true);
        PrefManager.SetLevel(4);
        PrefManager.SetMoney(10);
        PreferenceStore.Save();
        world.Player.Transform.Position = new Vector3(50f, 0f, 50f);
        var first = world.Drop(new Vector3(0f, 0f, 0f));
        world.Drop(new Vector3(3f, 0f, 0f));
        world.Drop(new Vector3(6f, 0f, 0f));
        // One coin is picked up singly and is still on its way when the level ends.
        world.Player.Transform.Position = first.Transform.Position;
        world.Driver.Step(2);
        world.Player.Transform.Position = new Vector3(50f, 0f, 50f);

        EconomyCommit.Begin();
        CoinLedger.LevelFinishing();
        PrefManager.IncrementLevel();
        Assert.True(EconomyCommit.End(undo: false));
        ActionManager.LevelCompleted?.Invoke();

        var disk = OnDisk();
        Assert.Equal((5, 10, 3), (Get(disk, KestrovaUtil.PKEY_LEVEL), Get(disk, KestrovaUtil.PKEY_MONEY), Get(disk, CoinLedger.PKEY_COINS_OWED)));

        // Every booking pays off what is owed in the same state: money + owed stays 13 all the way.
        for (int ms = 0; ms < 1200; ms += 20)
        {
            world.StepMs(20);
            Assert.Equal(13, PrefManager.GetMoney + CoinLedger.Owed);
        }
        Assert.Equal((13, 0), (PrefManager.GetMoney, CoinLedger.Owed));
    }

    [Fact]
    public void Coins_owed_by_a_finished_level_are_booked_once_at_the_next_start()
    {
        using var world = new EconomyWorld(withData: true);
        PreferenceStore.SetInt(CoinLedger.PKEY_COINS_OWED, 7);
        PrefManager.SetMoney(5);
        PreferenceStore.Save();

        Restarted(world);
        Assert.Equal((12, 0), (PrefManager.GetMoney, CoinLedger.Owed));
        Assert.Equal(0, Get(OnDisk(), CoinLedger.PKEY_COINS_OWED));
        Restarted(world);
        Assert.Equal(12, PrefManager.GetMoney);
    }

    [Fact]
    public void Lost_preferences_never_take_back_a_paid_upgrade()
    {
        using var world = new EconomyWorld(withData: true);
        File.WriteAllText(Path.Combine(world.Folder, "GameData.json"),
            "{ \"name\": [ { \"playerDamage\": 4, \"playerFireRate\": 0, \"playerHealth\": 0, \"playerMovementSpeed\": 0, \"playerRange\": 2 } ] }");
        File.WriteAllText(PreferenceStore.FilePath, "{ \"Level\": 9, ");

        var record = Restarted(world);

        // The tutorial starts over, as the preferences say it never ended; the paid levels stay.
        Assert.Equal(0, PrefManager.GetTutorialIndex);
        Assert.Equal((4, 2), (record.playerDamage, record.playerRange));
        ActionManager.UpdateData!(UpgradeType.Range);
        var store = new DataManager { Name = "DataManager" };
        Assert.Equal((4, 3), (store.ReadJson<GameData>(false, false)![0].playerDamage, store.ReadJson<GameData>(false, false)![0].playerRange));
    }
}
