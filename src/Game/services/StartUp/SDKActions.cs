using Slidefire.Engine;

/// <summary>
/// The start scene's own event hub. Each slot is an immutable handler list (null when nobody
/// listens), raised in the order the handlers were added.
/// </summary>
public static class SDKActions
{
    public static Action? OnSDKLogoAnimationCompleted { get; set; }
    public static Action? OnSDKNetworkConnectionFailed { get; set; }
    public static Action? OnSDKNetworkConnectionSuccess { get; set; }
    public static Action<string>? SDKToastMessage { get; set; }

    /// <summary>
    /// Shows a message on the start scene's toast. The scene must hold one; a scene without it gets
    /// an error line instead of a crash in the middle of a retry.
    /// </summary>
    public static void RaiseToast(string message)
    {
        if (SDKToastMessage is null)
        {
            EngineLog.Error("The start scene has no toast message line for \"" + message + "\".");
            return;
        }
        SDKToastMessage(message);
    }

    /// <summary>Empties every slot, for tests.</summary>
    public static void Clear()
    {
        OnSDKLogoAnimationCompleted = null;
        OnSDKNetworkConnectionFailed = null;
        OnSDKNetworkConnectionSuccess = null;
        SDKToastMessage = null;
    }
}
