using Kestrova;
using Slidefire.Engine;

/// <summary>Shows and hides the upgrade panel when the upgrade area asks, and reports each change to analytics.</summary>
public class UpgradePanel : Behaviour
{
    public const string OPEN_TWEEN_ID = "OpenDoorUpgradePanel";
    public const string PANEL_STATUS_EVENT = "upgrade_panel_status";
    public const string PANEL_PARAMETER = "upgrade_panel";
    public const float FADE_SECONDS = 0.45f;

    public SceneObject? playerPanel;
    public FB_Init? fbInit;

    private UiImage? panelImage;
    private float rememberedAlpha = 1f;
    private Action restoreAlpha = null!;

    /// <summary>Times the panel was opened since the scene began.</summary>
    public int TimesOpened { get; private set; }

    public bool IsOpen => playerPanel is not null && playerPanel.ActiveSelf;

    protected override void OnCreate()
    {
        fbInit = FB_Init.Instance;
        restoreAlpha = RestoreAlpha;
        ActionManager.UpgradePanelStatus += DoorPanelStatus;
    }

    public void DoorPanelStatus(bool isActive)
    {
        // The kill gives the earlier fade's image its own alpha back before a new one is remembered.
        Tweens.Kill(OPEN_TWEEN_ID);
        if (playerPanel is not null)
        {
            if (isActive)
            {
                playerPanel.SetActive(true);
                TimesOpened++;
                panelImage ??= playerPanel.Get<UiImage>();
                if (panelImage is not null)
                {
                    rememberedAlpha = panelImage.Alpha;
                    Tweens.Fade(panelImage, panelImage.Alpha, FADE_SECONDS)
                        .Ease(Ease.Linear).Id(OPEN_TWEEN_ID).OnKill(restoreAlpha);
                }
            }
            else
            {
                playerPanel.SetActive(false);
            }
        }
        fbInit?.CustomEvent(PANEL_STATUS_EVENT, PrefManager.GetLevel, PANEL_PARAMETER, isActive);
    }

    private void RestoreAlpha()
    {
        if (panelImage.IsAlive()) panelImage!.SetColorAlpha(rememberedAlpha);
    }
}
