using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// One upgrade of the panel: its name, level out of maximum, a progress fill and the price of
/// the next level. A press buys the level with money or, when the money is short, offers a
/// rewarded advertisement that pays for it, as long as the level's allowance of such upgrades
/// lasts; past it the price stays on the grey background. At the maximum it shows "MAX" and takes no press.
/// </summary>
public class PlayerUpgradeButton : Behaviour
{
    public const string FREE_TEXT = "FREE";
    public const string MAX_TEXT = "MAX";
    public const string ALLOWANCE_USED_TEXT = "Collect coins for more upgrades!";
    public const string NOT_SAVED_TOAST = "Cannot save: nothing was bought";
    public static readonly Vector3 HandLocalPosition = new(200f, -14f, -450f);
    public const float BUY_PUNCH = 0.1f;
    public const float BUY_PUNCH_SECONDS = 0.1f;
    public const float SHAKE_SECONDS = 0.5f;
    public const float SHAKE_STRENGTH = 14f;
    public const int SHAKE_VIBRATO = 14;
    public const float SHAKE_RANDOMNESS = 0f;

    public UpgradePanelScriptable? upgradeScriptable;
    public int buyMoney;
    public SceneObject? checkmark;
    public SceneObject? adIcon;
    public UiText? moneyText;
    public UiText? levelText;
    public UiText? infoText;
    public UiImage? fillImage;
    public UiImage? buttonImage;
    public Sprite? graySprite;
    public Sprite? initialSprite;
    public UiButton? button;

    private Action<bool> adReady = null!;
    private Action<RewardedAdResult> adComplete = null!;
    private Action restoreScale = null!;
    private Action restorePosition = null!;
    private Func<bool> noData = null!;
    /// <summary>
    /// The kill callbacks read this and restingPosition when they run, not when they are built, so
    /// each must hold the untweened value before its tween starts.
    /// </summary>
    private Vector3 restingScale = Vector3.One;
    private Vector3 restingPosition;
    private int lastPurchaseFrame = -1;

    public int BuyMoney => buyMoney;

    public UiButton? Button => button;

    /// <summary>Levels bought through this button since the scene began (paid or by an advertisement).</summary>
    public int Purchases { get; private set; }

    private static readonly RunCounter purchasesRefused = new("purchasesRefused");

    /// <summary>Purchases of this run undone because they could not be saved.</summary>
    public static int PurchasesRefused => purchasesRefused.Value;

    /// <summary>The per-object hash its tweens carry as id.</summary>
    public int Identity => GetHashCode();

    public UpgradeType GetUpgradeType() => upgradeScriptable?.upgradeType ?? default;

    protected override void OnCreate()
    {
        adReady = AdReady;
        adComplete = AdComplete;
        restoreScale = () => Transform.LocalScale = restingScale;
        restorePosition = () => Transform.LocalPosition = restingPosition;
        noData = () => ActionManager.GetData?.Invoke() is null;

        button = Get<UiButton>();
        button?.AddClickHandler(ButtonClick);
        var sprites = ActionManager.SpriteManager?.Invoke();
        if (sprites is not null && !string.IsNullOrEmpty(sprites.UpgradeButtonGray)) graySprite = new Sprite(sprites.UpgradeButtonGray);
        // Taken before the first repaint can put the grey sprite on the image; any later, grey
        // could be remembered as the normal look.
        initialSprite = buttonImage?.Sprite;
        adIcon?.SetActive(false);
        ActionManager.DataUpdated += DataUpdated;
    }

    /// <summary>
    /// MoneyTransaction raises no DataUpdated, so enabling is when the button catches up with money
    /// gained or spent while it was disabled.
    /// </summary>
    protected override void OnEnabled() => RefreshWhenDataAsync().Forget();

    private async GameTask RefreshWhenDataAsync()
    {
        // Enabling may come before GetData has a handler or a record; the token ends the wait if
        // the button is destroyed first.
        await Wait.While(noData, ct: DestroyToken);
        var data = ActionManager.GetData?.Invoke();
        if (data is not null) DataUpdated(data, GetUpgradeType());
    }

    /// <summary>
    /// The type is not compared: buying another upgrade spends the same money and can leave this
    /// one unaffordable.
    /// </summary>
    public void DataUpdated(GameData gameData, UpgradeType type) => UpdateButton(gameData);

    private int shownLevel = -1, shownMax = -1;
    private string shownText = "";

    // The same "level/max" is shown again after every purchase of another upgrade: made only when it changes.
    private string LevelText(int level, int max)
    {
        if (level != shownLevel || max != shownMax)
        {
            shownLevel = level;
            shownMax = max;
            shownText = level + "/" + max;
        }
        return shownText;
    }

    public void UpdateButton(GameData gameData)
    {
        if (upgradeScriptable is not { } asset) return;
        int level = asset.GetLevel(gameData);
        int max = asset.GetUpgradeCount();
        if (infoText is not null) infoText.Text = asset.upgradeType.ToDescription();
        if (levelText is not null) levelText.Text = LevelText(level, max);
        if (fillImage is not null) fillImage.FillAmount = max > 0 ? level / (float)max : 1f;

        bool hasNext = asset.HasUpdate(level);
        checkmark?.SetActive(!hasNext);
        if (buttonImage is not null) buttonImage.Owner.SetActive(hasNext);
        if (!hasNext)
        {
            if (button is not null) button.Interactable = false;
            if (levelText is not null) levelText.Text = MAX_TEXT;
            adIcon?.SetActive(false);
            return;
        }

        buyMoney = asset.GetPrice(level);
        int money = PrefManager.GetMoney;
        bool adOffer = money < buyMoney && RewardedUpgradeAllowance.CanWatch;
        adIcon?.SetActive(adOffer);
        if (buyMoney <= 0)
        {
            // A free level is the tutorial's: its hand points at this button.
            var hand = ActionManager.GetHand?.Invoke();
            if (hand is not null)
            {
                hand.SetActive(true);
                hand.Transform.SetParent(Transform, keepWorld: false);
                hand.Transform.LocalPosition = HandLocalPosition;
            }
            if (moneyText is not null) moneyText.Text = FREE_TEXT;
        }
        else if (moneyText is not null)
        {
            moneyText.Text = buyMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (buttonImage is not null) buttonImage.Sprite = initialSprite;
        // Short of money: the price stays in sight, the advertisement badge beside it offers to pay
        // while the level's allowance of such upgrades lasts.
        if (money < buyMoney && buttonImage is not null) buttonImage.Sprite = graySprite ?? initialSprite;
    }

    public void ButtonClick()
    {
        if (PrefManager.GetMoney >= buyMoney)
        {
            SuccessBuy(false);
            return;
        }
        if (ActionManager.ShowRewardedAd is not { } showAd) return;
        if (!RewardedUpgradeAllowance.CanWatch)
        {
            ActionManager.ShowToastMessage?.Invoke(ALLOWANCE_USED_TEXT);
            Shake();
            return;
        }
        showAd(adReady, adComplete);
    }

    private void AdReady(bool hasAd)
    {
        // The answer can come after a reload took the button away.
        if (IsDestroyed) return;
        if (hasAd)
        {
            // Locked while the advertisement runs; AdComplete unlocks it whatever the result.
            if (button is not null) button.Interactable = false;
            return;
        }
        ActionManager.ShowToastMessage?.Invoke(KestrovaUtil.TOAST_MESSAGE_AD);
        Shake();
    }

    private void AdComplete(RewardedAdResult result)
    {
        if (IsDestroyed) return;
        if (result == RewardedAdResult.Succeeded)
        {
            // Counted first: the purchase refreshes every button, which must see the allowance spent.
            RewardedUpgradeAllowance.Count();
            SuccessBuy(true);
        }
        else ActionManager.ShowToastMessage?.Invoke(KestrovaUtil.TOAST_MESSAGE_AD_FAIL);
        if (button is not null) button.Interactable = true;
    }

    public void SuccessBuy(bool isFree)
    {
        // Two presses in one frame are one purchase: the second would book again before the panel shows the new price.
        int frame = GameTime.FrameCount;
        if (frame == lastPurchaseFrame) return;
        lastPurchaseFrame = frame;

        var type = GetUpgradeType();
        var source = KestrovaEnum.GetTransactionSourceType(type);
        // The price and the level reach the disk in one write, or the purchase is undone.
        EconomyCommit.Begin();
        if (!isFree) ActionManager.OnMoneyTransaction?.Invoke(source, -buyMoney);
        ActionManager.UpdateData?.Invoke(type);
        if (!EconomyCommit.End(undo: true))
        {
            purchasesRefused.Add();
            ActionManager.ShowToastMessage?.Invoke(NOT_SAVED_TOAST);
            if (ActionManager.GetData?.Invoke() is { } record) UpdateButton(record);
            Shake();
            return;
        }
        LevelPlays.Bought(byAdvertisement: isFree);
        Purchases++;
        BuyAnimation();
    }

    private void BuyAnimation()
    {
        // Killing first lets restoreScale undo a running punch; otherwise a scale caught halfway,
        // say 1.05, would be stored as the resting one.
        Tweens.Kill(Identity);
        restingScale = Transform.LocalScale;
        // From scale 1 it grows by 0.1 to 1.1, and the second, reversed loop brings it back: 0.2
        // seconds in all.
        Tweens.Scale(Transform, restingScale * BUY_PUNCH, BUY_PUNCH_SECONDS)
            .Relative().Loops(2, LoopKind.Yoyo).Id(Identity).OnKill(restoreScale);
    }

    public void Shake()
    {
        // The id is shared with the purchase punch, so either animation ends the other, and the
        // position is noted only after an earlier shake is undone.
        Tweens.Kill(Identity);
        restingPosition = Transform.LocalPosition;
        Tweens.ShakePosition(Transform, SHAKE_SECONDS, SHAKE_STRENGTH, SHAKE_VIBRATO, SHAKE_RANDOMNESS, snapping: false, fadeOut: true)
            .Id(Identity).OnKill(restorePosition);
    }
}
