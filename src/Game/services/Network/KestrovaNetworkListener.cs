using Slidefire.Engine;

/// <summary>
/// Checks the network during play, one check every <see cref="listeningWaitTime"/> seconds of real
/// time; a failed check raises <c>OnInternetConnectionFailed</c> and stops the checks until a
/// successful retry restarts them.
/// </summary>
public sealed class KestrovaNetworkListener : Behaviour
{
    public float listeningWaitTime = 5f;
    private bool hasInternetConnection;
    private float wait;
    private CancellationTokenSource? networkListenerCoroutine;

    public bool HasInternetConnection => hasInternetConnection;

    protected override void OnCreate()
    {
        wait = listeningWaitTime;
        ActionManager.OnInternetConnectionSuccess += OnInternetConnectionSuccess;
        StartListening();
    }

    public void OnInternetConnectionSuccess()
    {
        StopAllTasks();
        StartListening();
    }

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused)
        {
            StopAllTasks();
            return;
        }
        // Without a connection the error panel is up and waits for the player's retry.
        if (!hasInternetConnection) return;
        StopAllTasks();
        StartListening();
    }

    protected override void OnDestroyed() => StopAllTasks();

    private void StartListening()
    {
        networkListenerCoroutine = CancellationTokenSource.CreateLinkedTokenSource(DestroyToken);
        Listen(networkListenerCoroutine.Token).Forget();
    }

    private void StopAllTasks()
    {
        var running = networkListenerCoroutine;
        networkListenerCoroutine = null;
        if (running is null) return;
        running.Cancel();
        running.Dispose();
    }

    private async GameTask Listen(CancellationToken ct)
    {
        bool? answer = null;
        KestrovaNetworkConnection.CheckInternetConnection(connected => answer = connected);
        if (!await Wait.Until(() => answer.HasValue, ct: ct).Quietly()) return;
        hasInternetConnection = answer!.Value;
        if (!hasInternetConnection)
        {
            ActionManager.OnInternetConnectionFailed?.Invoke();
            return;
        }
        if (!await Wait.Seconds(wait, realTime: true, ct: ct).Quietly()) return;
        if (ct.IsCancellationRequested) return;
        StartListening();
    }
}
