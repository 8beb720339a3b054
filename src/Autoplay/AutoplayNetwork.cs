using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// The autoplay's hand on the blocking panels (no network, progress that cannot be saved): while
/// one is up it taps RETRY about once a second, through a touch, as a person waiting would.
/// </summary>
public sealed class AutoplayNetwork
{
    private const int RETRY_EVERY_FRAMES = 60;

    private int sceneLoad = -1;
    private SDKNetworkFailedPanel? startPanel;
    private NetworkErrorPanel? gamePanel;
    private SaveFailedPanel? savePanel;
    private bool retryingSave;
    private readonly AutoplayTap tap = new(4);
    private int waited;

    /// <summary>Runs after each frame; true while a network panel is up and nothing else may be played.</summary>
    public bool AfterFrame()
    {
        if (tap.Release()) return true;
        var button = ShownRetryButton();
        if (button is null)
        {
            waited = 0;
            return false;
        }
        if (!button.Interactable || ++waited < RETRY_EVERY_FRAMES) return true;
        waited = 0;
        if (button.Owner.Get<UiRect>() is not { } rect) return true;
        tap.Press(rect);
        if (retryingSave) AutoplayRecord.SaveRetries.Add();
        else AutoplayRecord.NetworkRetries.Add();
        return true;
    }

    private UiButton? ShownRetryButton()
    {
        if (sceneLoad != SceneLoader.LoadCount)
        {
            // The panels are looked up once per scene, not every frame.
            sceneLoad = SceneLoader.LoadCount;
            startPanel = World.FindFirst<SDKNetworkFailedPanel>();
            gamePanel = World.FindFirst<NetworkErrorPanel>();
            savePanel = World.FindFirst<SaveFailedPanel>();
        }
        // The save panel draws over the network panel, so it is the one a touch reaches.
        retryingSave = savePanel is { IsShown: true } && !savePanel.IsDestroyed;
        if (retryingSave) return savePanel!.retryButton;
        if (startPanel is { IsShown: true } && !startPanel.IsDestroyed) return startPanel.retryConnectionButton;
        if (gamePanel is { IsShown: true } && !gamePanel.IsDestroyed) return gamePanel.retryConnectionButton;
        return null;
    }
}
