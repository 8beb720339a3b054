/*
 * Checks how stored numbers are read, changed and brought into range. Most tests write a value
 * through PreferenceStore, PrefManager or KestrovaUtil and read back what the game would see. Two
 * sets of rules meet here: PreferenceRanges corrects a file while it is loaded, whereas changes
 * made in play may take money below zero and stop only at the 32-bit limits. One test goes through
 * a real file in a temporary folder; the others rely on the constructor's reset to start from the
 * defaults.
 */
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Framework;

public sealed class PreferenceTests : IDisposable
{
    public PreferenceTests()
    {
        // The reset has to leave no stored values behind: the defaults test and the diamond tests
        // count on starting with 100 diamonds.
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
    }

    public void Dispose() => ActionManager.ClearActionManagerData();

    [Fact]
    public void FreshInstallDefaults()
    {
        Assert.Equal(1, PrefManager.GetLevel);
        Assert.Equal(0, PrefManager.GetMoney);
        Assert.Equal(100, PrefManager.GetDiamond);
        Assert.Equal(0, PrefManager.GetBulletCount);
        Assert.Equal((1, 1, 1), (PrefManager.GetSound, PrefManager.GetMusic, PrefManager.GetVibration));
        Assert.Equal(0, PrefManager.GetTutorialIndex);
        Assert.False(PrefManager.IsByPass);
        Assert.False(PrefManager.IsRateUsRequested());
    }

    // (key, stored, read after the check)
    [Theory]
    [InlineData("Money", -1000000, 0)]
    [InlineData("diamond", -5, 0)]
    [InlineData("BulletCount", int.MinValue, 0)]
    [InlineData("Level", 0, 1)]
    [InlineData("Sound", 7, 1)]
    [InlineData("Vibration", -1, 1)]
    [InlineData("tutorial_index", -100, 0)]
    [InlineData("CoinsOwed", -3, 0)]
    public void A_stored_value_no_play_can_make_is_brought_into_range_at_load_with_a_line(string key, int stored, int expected)
    {
        string folder = Path.Combine(Path.GetTempPath(), "slidefire-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Must come before FilePath is used, so that the test writes into its own folder and not
        // into the player's data.
        DataFolder.Override(folder);
        try
        {
            // In the "Money" row the key appears twice with the same value, so it does not matter
            // which one the reader takes. In the other rows 12 is a valid neighbour that the
            // correction must leave alone.
            File.WriteAllText(PreferenceStore.FilePath, "{ \"" + key + "\": " + stored + ", \"Money\": " + (key == "Money" ? stored : 12) + " }");
            var lines = new List<string>();
            EngineLog.Sink = (_, l) => lines.Add(l);

            // The ranges have to be installed before the load, since the load does the correcting.
            // Check then returns 0 because nothing is left to correct.
            PreferenceRanges.Install();
            PreferenceStore.Load();
            Assert.Equal(0, PreferenceRanges.Check());

            Assert.Equal(expected, PreferenceStore.GetInt(key));
            // Exactly one log line must hold both the quoted key and the value that was replaced.
            Assert.Single(lines, l => l.Contains("\"" + key + "\"") && l.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            if (key != "Money") Assert.Equal(12, PrefManager.GetMoney);
        }
        finally
        {
            DataFolder.Override(null);
            // A file still held open must not fail the test or hide its real result, so an
            // IOException is swallowed here.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void ChangeMoneyStoresWithoutFloorAndNotifiesOnceAfterStoring()
    {
        PrefManager.SetMoney(20);
        var seen = new List<int>();
        // The listener reads the store while it is being called, so it sees -10 (20 - 30) only if
        // the value was stored first. A single entry in the list proves a single call.
        ActionManager.OnMoneyChanged += () => seen.Add(PrefManager.GetMoney);
        PrefManager.ChangeMoney(-30);
        Assert.Equal(new[] { -10 }, seen);
        Assert.Equal(-10, PreferenceStore.GetInt("Money"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void BypassIsSetOnlyByTheValueOne(int stored, bool expected)
    {
        PreferenceStore.SetInt("Bypass", stored);
        Assert.Equal(expected, PrefManager.IsByPass);
    }

    /// <summary>
    /// A price equal to the balance is affordable. The Diamond row rests on the default of 100, and
    /// a type without a balance is never enough, even at price 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.Gold, 50, 50, true, 50)]
    [InlineData(CurrencyType.Gold, 50, 51, false, 50)]
    [InlineData(CurrencyType.Diamond, 0, 100, true, 100)]
    [InlineData(CurrencyType.None, 0, 0, false, 0)]
    [InlineData(CurrencyType.MenuXP, 0, 0, false, 0)]
    public void CurrencyQueries(CurrencyType type, int money, int price, bool enough, int amount)
    {
        PrefManager.SetMoney(money);
        Assert.Equal(enough, KestrovaUtil.HasEnoughCurrency(type, price));
        Assert.Equal(amount, KestrovaUtil.GetCurrency(type));
    }

    [Fact]
    public void ChangeCurrencyAndListenersGoToTheMatchingValue()
    {
        int diamondCalls = 0;
        // Held in a variable so that the same delegate is added and later removed.
        Action listener = () => diamondCalls++;
        KestrovaUtil.AddCurrencyListener(CurrencyType.Diamond, listener);
        KestrovaUtil.ChangeCurrency(CurrencyType.Diamond, -40);
        KestrovaUtil.ChangeCurrency(CurrencyType.None, 5);
        KestrovaUtil.RemoveCurrencyListener(CurrencyType.Diamond, listener);
        KestrovaUtil.ChangeCurrency(CurrencyType.Diamond, 1);

        // 100 - 40 + 1 = 61. The listener heard only the -40, as it was removed before the +1, and
        // the change to None reached neither balance.
        Assert.Equal(61, PrefManager.GetDiamond);
        Assert.Equal(0, PrefManager.GetMoney);
        Assert.Equal(1, diamondCalls);
    }

    [Theory]
    [InlineData(CurrencyGiftType.Gold, CurrencyType.Gold)]
    [InlineData(CurrencyGiftType.Diamond, CurrencyType.Diamond)]
    [InlineData((CurrencyGiftType)7, CurrencyType.None)]
    public void GiftTypesMapToCurrencies(CurrencyGiftType gift, CurrencyType expected) =>
        Assert.Equal(expected, KestrovaUtil.GetCurrencyType(gift));

    [Fact]
    public void LevelPathsKeepTheBlankBeforeTheNumber()
    {
        Assert.Equal("Levels/Level 12", KestrovaUtil.LEVELS_PATH + 12);
        Assert.Equal("Levels/Home", KestrovaUtil.LEVELS_HOME_PATH);
    }

    /// <summary>
    /// A plain addition would wrap: int.MaxValue + 14 turns negative. The last row shows that zero
    /// is no limit, as 20 - 30 gives -10.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 14, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 1, int.MaxValue)]
    [InlineData(int.MinValue, -5, int.MinValue)]
    [InlineData(20, -30, -10)]
    public void MoneyAndDiamondChangesStopAtThe32BitLimits(int stored, int change, int expected)
    {
        PrefManager.SetMoney(stored);
        PrefManager.SetDiamond(stored);
        PrefManager.ChangeMoney(change);
        PrefManager.ChangeDiamond(change);
        Assert.Equal((expected, expected), (PrefManager.GetMoney, PrefManager.GetDiamond));
    }

    [Theory]
    [InlineData(-100, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(12, 12)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void AStoredLevelBelowOneReadsAsTheFirst(int stored, int expected)
    {
        // Written straight to the store, because the rule under test is applied when the level is
        // read.
        PreferenceStore.SetInt("Level", stored);
        Assert.Equal(expected, PrefManager.GetLevel);
        PrefManager.IncrementLevel();
        // The increment starts from the level as read: -100 reads as 1 and becomes 2, not -99. At
        // int.MaxValue the level stays put, and the condition also keeps the test's own expected +
        // 1 from overflowing.
        Assert.Equal(expected == int.MaxValue ? int.MaxValue : expected + 1, PrefManager.GetLevel);
    }
}
