/*
 * Presses upgrade buttons in a simulated world and checks their display, the money booked and the
 * handling of advertisements. Most tests go through Panel, which prepares balance, table and level
 * and only then opens the upgrade panel. From there a test clicks, or raises
 * ActionManager.DataUpdated to make the buttons refresh, and reads the result from the widgets,
 * the game record and the list of transactions. The ActionManager slots are static, so a test
 * replaces them after the world is built.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

public sealed class UpgradeButtonTests
{
    /// <summary>
    /// Gives one value more than there are prices, counting up from 0: two prices make the values
    /// 0, 1, 2 and a highest level of 2.
    /// </summary>
    private static UpgradePanelScriptable Table(UpgradeType type, params int[] costs) => new()
    {
        upgradeType = type,
        costs = costs,
        upgradeAttribute = [new UpgradeAttribute { name = "value", values = Enumerable.Range(0, costs.Length + 1).Select(i => (float)i).ToArray() }],
    };

    /// <summary>
    /// Owns the world for one test and must be disposed with it; Button is the one whose type
    /// matches the table.
    /// </summary>
    private sealed class Panel : IDisposable
    {
        public readonly EconomyWorld World;
        public readonly PlayerUpgradeButton Button;

        /// <summary>
        /// The order matters: the world supplies the record that UpdateData raises, one level per
        /// call, and both level and table must be in place before the panel opens and the button
        /// draws itself. The last two frames let that drawing finish.
        /// </summary>
        public Panel(int money, UpgradePanelScriptable table, int level = 0)
        {
            World = new EconomyWorld(withData: true, withInterface: true);
            PrefManager.SetMoney(money);
            var sprites = new SpriteManager { upgradeButtonGray = "UpgradeButtonGray" };
            ActionManager.SpriteManager = () => sprites;
            for (int i = 0; i < level; i++) ActionManager.UpdateData?.Invoke(table.upgradeType);
            Button = Buttons().First(b => b.GetUpgradeType() == table.upgradeType);
            Button.upgradeScriptable = table;
            ActionManager.UpgradePanelStatus?.Invoke(true);
            World.Driver.Step(2);
        }

        /// <summary>
        /// Inactive buttons are included because the constructor searches before it opens the
        /// panel.
        /// </summary>
        public IEnumerable<PlayerUpgradeButton> Buttons() => World.Canvas!.GetAllInChildren<PlayerUpgradeButton>(includeInactive: true);

        public int Level => Button.upgradeScriptable!.GetLevel(ActionManager.GetData!()!);

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(30, 30, 0, "30", false, false, false)]   // affordable
    [InlineData(29, 30, 0, "30", true, true, false)]     // short of money: the price, and an advertisement to pay it
    [InlineData(100, 30, 1, "60", false, false, false)]  // halfway: the bar is half full
    [InlineData(0, 30, 2, null, false, false, true)]     // fully upgraded
    [InlineData(0, 0, 0, "FREE", false, false, false)]   // a free level
    public void ShowsOneOfItsDisplays(int money, int price, int level, string? priceText, bool adIcon, bool grey, bool max)
    {
        // The first price varies and the second is always 60, so level 1 shows 60 and level 2 is
        // the maximum, with nothing left to price.
        var table = Table(UpgradeType.Range, price, 60);
        using var panel = new Panel(money, table, level);
        var b = panel.Button;

        Assert.Equal("Shoot Range", b.infoText!.Text);
        Assert.Equal(max ? "MAX" : level + "/2", b.levelText!.Text);
        // Levels 0, 1 and 2 fill the bar to 0, 0.5 and 1; dividing by a float keeps the half from
        // being cut to 0.
        Assert.Equal(level / 2f, b.fillImage!.FillAmount);
        Assert.Equal(max, b.checkmark!.ActiveSelf);
        Assert.Equal(!max, b.buttonImage!.Owner.ActiveSelf);
        Assert.Equal(!max, b.Button!.Interactable);
        Assert.Equal(adIcon, b.adIcon!.ActiveSelf);
        if (priceText is not null) Assert.Equal(priceText, b.moneyText!.Text);
        if (!max) Assert.Equal(grey ? "UpgradeButtonGray" : "UpgradeButton", b.buttonImage.Sprite!.Name);
    }

    [Fact]
    public void PurchaseBooksThePriceRaisesTheLevelAndRefreshesEveryButton()
    {
        using var panel = new Panel(30, Table(UpgradeType.Range, 30, 60));
        // This button keeps the table it came with. It must start with a real price, since a free
        // level would carry no advertisement badge at a balance of 0.
        var other = panel.Buttons().First(b => b.GetUpgradeType() == UpgradeType.FireRate);
        Assert.NotEqual("FREE", other.moneyText!.Text);

        panel.Button.Button!.Click();

        Assert.Equal(0, panel.World.Money);
        Assert.Equal(1, panel.Level);
        Assert.Equal((TransactionSourceType.PlayerRangeUpgrade, -30), panel.World.Transactions[^1]);
        Assert.Equal("1/2", panel.Button.levelText!.Text);
        Assert.Equal("60", panel.Button.moneyText!.Text);
        // The other buttons read the new balance of 0 at once: their prices stay, each with the advertisement badge.
        Assert.Equal(other.BuyMoney.ToString(System.Globalization.CultureInfo.InvariantCulture), other.moneyText.Text);
        Assert.True(other.adIcon!.ActiveSelf);
        var badge = other.adIcon.Get<UiRect>()!.GetScreenRect();
        var price = other.moneyText.Owner.Get<UiRect>()!.GetScreenRect();
        // The two must lie side by side: one has to end before the other begins, in either order,
        // with half a unit allowed for rounding.
        Assert.True(badge.XMax <= price.X + 0.5f || price.XMax <= badge.X + 0.5f, $"the badge {badge} covers the price {price}");
    }

    [Fact]
    public void TwoPressesInOneFrameBuyOnce()
    {
        using var panel = new Panel(100, Table(UpgradeType.Range, 30, 30));
        // The first press leaves 70. If the second counted as well, the balance would already be
        // 40 and the level 2.
        panel.Button.Button!.Click();
        panel.Button.Button.Click();
        Assert.Equal(70, panel.World.Money);
        Assert.Equal(1, panel.Level);

        // One frame later the button accepts a press again, which takes the balance from 70 to 40.
        panel.World.Driver.Step(1);
        panel.Button.Button.Click();
        Assert.Equal(40, panel.World.Money);
        Assert.Equal(2, panel.Level);
    }

    [Fact]
    public void FreeLevelCarriesTheTutorialHandAndBooksZero()
    {
        using var panel = new Panel(0, Table(UpgradeType.Damage, 0, 10), 0);
        var hand = new SceneObject("Hand");
        hand.SetActive(false);
        ActionManager.GetHand = () => hand;
        // The hand was supplied after the panel had opened, so the button must be told to refresh
        // before it asks for it.
        ActionManager.DataUpdated?.Invoke(ActionManager.GetData!()!, UpgradeType.Damage);

        Assert.True(hand.ActiveSelf);
        // The button takes the hand as its own child and places it at a fixed offset, so the hand
        // moves along with the button.
        Assert.Same(panel.Button.Transform, hand.Transform.Parent);
        Assert.Equal(new Vector3(200f, -14f, -450f), hand.Transform.LocalPosition);

        panel.Button.Button!.Click();
        // A free purchase is still recorded, with an amount of 0.
        Assert.Equal((TransactionSourceType.PlayerSpeedUpgrade, 0), panel.World.Transactions[^1]);
        Assert.Equal(1, panel.Level);
    }

    [Fact]
    public void FreeLevelWithoutAHandShowsFree()
    {
        // No tutorial answers for the hand: the slot is there but gives nothing.
        using var panel = new Panel(0, Table(UpgradeType.Damage, 0, 10));
        ActionManager.GetHand = () => null;
        ActionManager.DataUpdated?.Invoke(ActionManager.GetData!()!, UpgradeType.Damage);
        Assert.Equal("FREE", panel.Button.moneyText!.Text);
    }

    [Fact]
    public void ShortOfMoneyWithNoAdvertisementServiceDoesNothing()
    {
        // One coin short of the price, so the press turns to the advertisement path, where no
        // service has been registered.
        using var panel = new Panel(29, Table(UpgradeType.Range, 30, 60));
        Assert.Null(ActionManager.ShowRewardedAd);
        panel.Button.Button!.Click();
        Assert.Equal(29, panel.World.Money);
        Assert.Equal(0, panel.Level);
        Assert.True(panel.Button.Button.Interactable);
    }

    [Fact]
    public void RewardedAdvertisementPaysForTheLevel()
    {
        using var panel = new Panel(29, Table(UpgradeType.Range, 30, 60));
        var toasts = new List<string>();
        ActionManager.ShowToastMessage += toasts.Add;
        Action<bool>? ready = null;
        Action<RewardedAdResult>? complete = null;
        // Keeps both callbacks instead of calling them, so the test can look at the button while
        // the advertisement is still playing.
        ActionManager.ShowRewardedAd = (r, c) => (ready, complete) = (r, c);

        panel.Button.Button!.Click();
        // Being told that an advertisement is ready locks the button; the result unlocks it again.
        ready!(true);
        Assert.False(panel.Button.Button.Interactable);
        // Presses while it plays are ignored.
        panel.Button.Button.Click();
        complete!(RewardedAdResult.Succeeded);

        Assert.True(panel.Button.Button.Interactable);
        Assert.Equal(1, panel.Level);
        Assert.Equal(29, panel.World.Money);
        // An entry of 0 for this upgrade is acceptable, but one that moves money is not, because
        // the advertisement paid.
        Assert.DoesNotContain(panel.World.Transactions, t => t.amount != 0 && t.source == TransactionSourceType.PlayerRangeUpgrade);
        Assert.Empty(toasts);
    }

    /// <summary>
    /// A null result means that complete is not called at all, as when there is no advertisement to
    /// show. Skipped and Failed end in the same message.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Ad is not ready!")]
    [InlineData(true, RewardedAdResult.Skipped, "Ad is not completed!")]
    [InlineData(true, RewardedAdResult.Failed, "Ad is not completed!")]
    public void AdvertisementThatDoesNotPayTellsWhy(bool hasAd, RewardedAdResult? result, string toast)
    {
        using var panel = new Panel(29, Table(UpgradeType.Range, 30, 60));
        var toasts = new List<string>();
        ActionManager.ShowToastMessage += toasts.Add;
        ActionManager.ShowRewardedAd = (ready, complete) =>
        {
            ready(hasAd);
            if (result is { } r) complete(r);
        };

        panel.Button.Button!.Click();

        Assert.Equal([toast], toasts);
        Assert.Equal(0, panel.Level);
        Assert.True(panel.Button.Button.Interactable);
        // Checked for the missing advertisement alone; the other two cases make no claim about the
        // tween.
        if (!hasAd) Assert.True(Tweens.IsRunning(panel.Button.Identity));
    }

    [Fact]
    public void AdvertisementResultAfterTheButtonWentDoesNothing()
    {
        using var panel = new Panel(29, Table(UpgradeType.Range, 30, 60));
        Action<RewardedAdResult>? complete = null;
        // Holds on to the completion callback so that it can arrive after the button is gone.
        ActionManager.ShowRewardedAd = (ready, c) => { ready(true); complete = c; };
        panel.Button.Button!.Click();

        // Destroying the canvas takes the button with it, so the late success reaches a dead
        // component: it must neither raise the level nor throw.
        SceneObject.Destroy(panel.World.Canvas);
        complete!(RewardedAdResult.Succeeded);

        Assert.Equal(0, panel.Button.upgradeScriptable!.GetLevel(panel.World.Data!.Data));
        Assert.Equal(0, EngineLog.ExceptionCount);
    }

    [Fact]
    public void ButtonWaitsForTheRecordWhenEnabled()
    {
        using var world = new EconomyWorld(withData: true, withInterface: true);
        // Kept so that it can be put back; with the slot empty the panel opens before there is a
        // record to read.
        var getData = ActionManager.GetData;
        ActionManager.GetData = null;
        ActionManager.UpgradePanelStatus?.Invoke(true);
        world.Driver.Step(3);
        var button = world.Canvas!.GetAllInChildren<PlayerUpgradeButton>()[0];
        Assert.Equal("0/0", button.levelText!.Text);

        // The button has to notice the record by itself within two frames, as nothing raises
        // DataUpdated here.
        ActionManager.GetData = getData;
        world.Driver.Step(2);
        Assert.Matches(@"^\d+/\d+$", button.levelText.Text);
        Assert.NotEqual("0/0", button.levelText.Text);
    }

    [Fact]
    public void HandEditedNegativeLevelGivesANeutralPriceAndOneLogLine()
    {
        var table = Table(UpgradeType.Range, 30, 60);
        // The capture spans the life of the panel, so a repeat of the message on any refresh would
        // be counted.
        var lines = LogLines.During(() =>
        {
            using var panel = new Panel(100, table);
            // The table has no price at -1, so the first price, 30, is shown. DataUpdated is then
            // raised twice to prove that the second refresh adds no log line.
            panel.World.Data!.Data.playerRange = -1;
            ActionManager.DataUpdated?.Invoke(panel.World.Data.Data, UpgradeType.Range);
            ActionManager.DataUpdated?.Invoke(panel.World.Data.Data, UpgradeType.Range);
            Assert.Equal("30", panel.Button.moneyText!.Text);
            Assert.Equal(0, EngineLog.ExceptionCount);
        });
        Assert.Single(lines, l => l.line.Contains("has no price"));
    }
}
