/*
 * Shows one message at a time and hides it after a timed wait. Message cancels the wait in
 * progress, sets the text and position, then starts Close with a new token source. Destroying the
 * component cancels the wait too.
 */
using System.Numerics;
using Slidefire.Engine;

/// <summary>The start scene's short message line: shown for half a second of real time; a new message starts the time again.</summary>
public sealed class SDKToastMessage : Behaviour
{
    public const float SHOW_SECONDS = 0.5f;

    public UiText? toastMessageText;
    public SceneObject? toastMessageGO;
    private CancellationTokenSource? toastCoroutine;
    private Vector3 defaultToastPos;

    protected override void OnCreate()
    {
        if (toastMessageGO?.Get<UiRect>() is { } rect) defaultToastPos = rect.AnchoredPosition3D;
        // Assigned, not added: this component replaces any handler set before it.
        SDKActions.SDKToastMessage = Message;
    }

    protected override void OnDestroyed() => Stop();

    public void Message(string toastInfo)
    {
        Stop();
        if (toastMessageText is not null) toastMessageText.Text = toastInfo;
        if (toastMessageGO is null) return;
        if (toastMessageGO.Get<UiRect>() is { } rect) rect.AnchoredPosition3D = defaultToastPos;
        toastMessageGO.SetActive(true);
        toastCoroutine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Close(toastCoroutine.Token).Forget();
    }

    private void Stop()
    {
        var running = toastCoroutine;
        toastCoroutine = null;
        if (running is null) return;
        running.Cancel();
        running.Dispose();
    }

    private async GameTask Close(CancellationToken ct)
    {
        // A cancelled wait returns here without hiding anything. With a second message at 0.3 s,
        // the first wait ends unused and the line is hidden at 0.8 s, not 0.5 s.
        if (!await Wait.Seconds(SHOW_SECONDS, realTime: true, ct: ct).Quietly()) return;
        toastMessageGO?.SetActive(false);
    }
}
