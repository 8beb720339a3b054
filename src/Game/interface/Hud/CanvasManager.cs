using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The interface canvas of the game scene: the level label, the confetti of a win, the money area
/// and the strip kept free for the banner advertisement.
/// </summary>
public class CanvasManager : Singleton<CanvasManager>
{
    public const float BANNER_HEIGHT_TABLET = 67f;
    public const float BANNER_HEIGHT_TALL_PHONE = 160f;
    public const float BANNER_HEIGHT_PHONE = 150f;

    public UiText? levelText, moneyText;
    public SceneObject? confetti;
    public SceneObject? moneyArea;
    public UiRect? bannerArea;
    public bool confettiOnGameWin = true;

    /// <summary>Keep the banner strip from the start (no banner shows over the play surface otherwise).</summary>
    public bool bannerAreaOnStart;

    private int shownLevel = int.MinValue;
    private int bannerScreenVersion = -1;

    protected override void OnStart()
    {
        InitializeLevelTexts();
        if (confettiOnGameWin) GameManager.Instance.GameWin += Confetti;
        if (bannerAreaOnStart) BannerAreaAppLovin();
    }

    /// <summary>
    /// The stored level moves on within a run as parts are cleared; the label follows it, and
    /// its text is rebuilt only when the number changes. A shown banner strip is resized when the
    /// window turns into another device class.
    /// </summary>
    protected override void OnFrame()
    {
        if (levelText is not null && PrefManager.GetLevel != shownLevel) ShowLevel();
        if (bannerArea is not null && bannerScreenVersion >= 0 && bannerScreenVersion != ScreenInfo.Version) SizeBannerArea();
    }

    public void InitializeLevelTexts()
    {
        if (levelText is not null) ShowLevel();
        if (moneyText is not null) moneyText.Text = "$" + PrefManager.GetMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Confetti() => confetti?.SetActive(true);

    public void ActivateMoneyArea(bool active) => moneyArea?.SetActive(active);

    public void BannerAreaIronSource() => SizeBannerArea();

    public void BannerAreaAppLovin() => SizeBannerArea();

    /// <summary>The banner height of the screen's device class, in canvas units.</summary>
    public static float BannerHeight(SystemControlManager? system)
    {
        if (system is null) return BANNER_HEIGHT_PHONE;
        if (system.IsIpad) return BANNER_HEIGHT_TABLET;
        return system.AboveIphone8 ? BANNER_HEIGHT_TALL_PHONE : BANNER_HEIGHT_PHONE;
    }

    private void SizeBannerArea()
    {
        if (bannerArea is null) return;
        bannerArea.Owner.SetActive(true);
        var size = bannerArea.SizeDelta;
        bannerArea.SizeDelta = new System.Numerics.Vector2(size.X, BannerHeight(KestrovaManagers.Instance.SystemControlManager));
        bannerScreenVersion = ScreenInfo.Version;
    }

    private void ShowLevel()
    {
        shownLevel = PrefManager.GetLevel;
        levelText!.Text = "Lv." + CounterText.Format(shownLevel);
    }
}
