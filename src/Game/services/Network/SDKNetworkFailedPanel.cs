/*
 * Shows the panel when KestrovaCore's first check fails, and hides it once a retry connects. The
 * success event raised after that runs KestrovaCore.Initialize, which was subscribed just before
 * the failure was raised.
 */
using Kestrova;
using Slidefire.Engine;

/// <summary>The start scene's blocking panel: the start-up waits behind it until a retry finds the network.</summary>
public sealed class SDKNetworkFailedPanel : Behaviour
{
    public SceneObject? dimeBG;
    public SceneObject? panelGO;
    public UiButton? retryConnectionButton;

    public bool IsShown => panelGO?.ActiveSelf ?? false;

    protected override void OnCreate()
    {
        retryConnectionButton?.AddClickHandler(OnRetryConnectionButtonClick);
        SDKActions.OnSDKNetworkConnectionFailed += OnSDKNetworkConnectionFailed;
    }

    public void OnSDKNetworkConnectionFailed() => ControlPanel(true);

    public void ControlPanel(bool active)
    {
        // Counts each call with true, even if the panel is already up; NetworkErrorPanel counts
        // only when its pause hold returns true.
        if (active) NetworkPanelCount.Shown.Add();
        dimeBG?.SetActive(active);
        panelGO?.SetActive(active);
    }

    public void OnRetryConnectionButtonClick() => NetworkRetry.Run(this, retryConnectionButton, Reconnected, SDKActions.RaiseToast);

    private void Reconnected()
    {
        ControlPanel(false);
        SDKActions.OnSDKNetworkConnectionSuccess?.Invoke();
    }
}
