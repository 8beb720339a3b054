using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Economy;

/// <summary>Upgrades paid by rewarded advertisements, held to the remote allowance per level.</summary>
public sealed class RewardedAllowanceTests : IDisposable
{
    private readonly EconomyWorld world;
    private readonly PlayerUpgradeButton button;
    private readonly List<string> toasts = new();
    private int adsShown;

    /// <summary>
    /// The button gets its table before UpgradePanelStatus opens the panel, so the first display
    /// already uses these prices; two frames then let it settle.
    /// </summary>
    public RewardedAllowanceTests()
    {
        KestrovaRemoteConfig.Instance.Initialize(new RemoteParameters());
        world = new EconomyWorld(withData: true, withInterface: true);
        var sprites = new SpriteManager { upgradeButtonGray = "UpgradeButtonGray" };
        ActionManager.SpriteManager = () => sprites;
        button = world.Canvas!.GetAllInChildren<PlayerUpgradeButton>(includeInactive: true).First(b => b.GetUpgradeType() == UpgradeType.Range);
        // Four prices need five values: one for level 0 and one for the result of each purchase.
        button.upgradeScriptable = new UpgradePanelScriptable
        {
            upgradeType = UpgradeType.Range,
            costs = [30, 30, 30, 30],
            upgradeAttribute = [new UpgradeAttribute { name = "value", values = [4, 5, 6, 7, 8] }],
        };
        PrefManager.SetMoney(5);
        ActionManager.ShowToastMessage += toasts.Add;
        ActionManager.ShowRewardedAd = (ready, complete) =>
        {
            adsShown++;
            ready(true);
            complete(RewardedAdResult.Succeeded);
        };
        ActionManager.UpgradePanelStatus?.Invoke(true);
        world.Driver.Step(2);
    }

    /// <summary>
    /// The configuration outlives the world, so an allowance set by one test would otherwise carry
    /// over to the next.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        KestrovaRemoteConfig.Instance.Initialize(new RemoteParameters());
    }

    private int Level => button.upgradeScriptable!.GetLevel(ActionManager.GetData!()!);

    /// <summary>
    /// Null leaves the key out altogether, which is how the default is reached. Init follows
    /// Initialize so that the new values are the ones picked up.
    /// </summary>
    private static void UseRemoteValue(string? perLevel)
    {
        var values = new RemoteParameters();
        if (perLevel is not null) values.remoteParams.Add(new RemoteKey { key = RemoteManager.REWARDED_UPGRADES_PER_LEVEL, value = perLevel });
        KestrovaRemoteConfig.Instance.Initialize(values);
        RemoteManager.Instance.Init();
    }

    [Fact]
    public void SecondRewardedUpgradeInALevelIsRefusedAndAllowedAgainInTheNext()
    {
        button.Button!.Click();
        Assert.Equal(1, Level);
        Assert.Equal(1, RewardedUpgradeAllowance.UsedThisLevel);
        // Spent: the button shows the price on grey, with no advertisement on offer.
        Assert.False(button.adIcon!.ActiveSelf);
        Assert.Equal("30", button.moneyText!.Text);
        Assert.Equal("UpgradeButtonGray", button.buttonImage!.Sprite!.Name);

        // A second press in the same frame is ignored anyway, so without this step the refusal
        // would not be what is tested.
        world.Driver.Step(1);
        button.Button.Click();
        Assert.Equal(1, Level);
        Assert.Equal(1, adsShown);
        Assert.Equal([PlayerUpgradeButton.ALLOWANCE_USED_TEXT], toasts);
        // The refused press still answers the player, with a running tween besides the toast.
        Assert.True(Tweens.IsRunning(button.Identity));

        // A retry reloads the scene but stays in the level: still spent.
        Assert.False(RewardedUpgradeAllowance.CanWatch);
        PrefManager.IncrementLevel();
        Assert.True(RewardedUpgradeAllowance.CanWatch);
        world.Driver.Step(1);
        button.Button.Click();
        Assert.Equal(2, Level);
        Assert.Equal(2, adsShown);
    }

    [Theory]
    [InlineData(null, 1)]    // the default
    [InlineData("3", 3)]
    [InlineData("0", 0)]     // none at all
    [InlineData("lots", 1)]  // unreadable: the default
    public void TheRemoteValueSetsHowManyAdvertisementsPayInALevel(string? remote, int allowed)
    {
        UseRemoteValue(remote);
        // Five presses exceed every allowance in the table: with 3 allowed, presses one to three
        // pay and the last two are refused, leaving level 3.
        for (int i = 0; i < 5; i++)
        {
            world.Driver.Step(1);
            button.Button!.Click();
        }
        Assert.Equal(allowed, adsShown);
        Assert.Equal(allowed, Level);
    }

    [Fact]
    public void CoinsStillBuyOnceTheAllowanceIsSpent()
    {
        button.Button!.Click();
        // Exactly the price of the next level. DataUpdated makes the button read the new balance,
        // so the press spends coins, leaves 0 and shows no second advertisement.
        PrefManager.SetMoney(30);
        ActionManager.DataUpdated?.Invoke(ActionManager.GetData!()!, UpgradeType.Range);
        world.Driver.Step(1);
        button.Button.Click();
        Assert.Equal(2, Level);
        Assert.Equal(0, world.Money);
        Assert.Equal(1, adsShown);
    }
}
