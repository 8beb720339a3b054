using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The retry button of a blocking network panel: the button waits while the check runs; the
/// network back calls <c>reconnected</c>, still gone puts up the "Internet connection failed!"
/// toast through <c>toast</c>. A panel destroyed meanwhile hears nothing.
/// </summary>
public static class NetworkRetry
{
    public static void Run(Behaviour panel, UiButton? button, Action reconnected, Action<string> toast)
    {
        if (button is not null) button.Interactable = false;
        KestrovaNetworkConnection.CheckInternetConnection(connected =>
        {
            if (panel.IsDestroyed) return;
            if (connected) reconnected();
            else toast(KestrovaUtil.INTERNET_CONNECTION_FAILED);
            if (button is not null) button.Interactable = true;
        });
    }
}
