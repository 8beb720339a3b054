/*
 * Blocks play while the connection is gone: a failed check opens the panel and holds the pause,
 * and the retry button repeats the check through NetworkRetry. Only a connected answer closes it,
 * and the success event then makes KestrovaNetworkListener start checking again.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game scene's blocking panel for a lost connection: it stops the game (through the pause
/// owner) until a retry finds the network again.
/// </summary>
public sealed class NetworkErrorPanel : Behaviour
{
    public const string PAUSE_NAME = "No internet connection";

    public SceneObject? dimeBG;
    public SceneObject? panelGO;
    public UiButton? retryConnectionButton;
    private Vector3 panelDefaultScale = Vector3.One;

    public bool IsShown => panelGO?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        // Read before any opening sets the scale to zero, so each later opening has the true size
        // to grow back to.
        if (panelGO is not null) panelDefaultScale = panelGO.Transform.LocalScale;
        retryConnectionButton?.AddClickHandler(OnRetryConnectionButtonClick);
        ActionManager.OnInternetConnectionFailed += OnInternetConnectionFailed;
    }

    public void OnInternetConnectionFailed() => ControlPanel(true);

    public void ControlPanel(bool active)
    {
        dimeBG?.SetActive(active);
        panelGO?.SetActive(active);
        // Ends an opening still running; otherwise a close within its 0.4 seconds would leave the
        // tween writing over the restored scale.
        Tweens.Kill(GetHashCode());
        if (active)
        {
            if (GamePause.Hold(this, PAUSE_NAME)) NetworkPanelCount.Shown.Add();
            if (panelGO is null) return;
            panelGO.Transform.LocalScale = Vector3.Zero;
            Tweens.Scale(panelGO.Transform, panelDefaultScale, 0.4f).Ease(Ease.OutBack).Unscaled().Id(GetHashCode());
        }
        else
        {
            GamePause.Release(this);
            if (panelGO is not null) panelGO.Transform.LocalScale = panelDefaultScale;
        }
    }

    public void OnRetryConnectionButtonClick() => NetworkRetry.Run(this, retryConnectionButton, Reconnected,
        static text => ActionManager.ShowToastMessage?.Invoke(text));

    /// <summary>
    /// The pause is released before the event, so its handlers run with this panel's hold gone.
    /// </summary>
    private void Reconnected()
    {
        ControlPanel(false);
        ActionManager.OnInternetConnectionSuccess?.Invoke();
    }
}
