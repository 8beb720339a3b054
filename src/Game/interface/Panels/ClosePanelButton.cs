using Slidefire.Engine;

/// <summary>The upgrade panel's close button: closes the panel and lets the player move again.</summary>
public class ClosePanelButton : Behaviour
{
    protected override void OnStart() => Get<UiButton>()?.AddClickHandler(Close);

    private static void Close() => ActionManager.UpgradePanelStatus?.Invoke(false);
}
