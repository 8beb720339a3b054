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

    // One answer slot and its two delegates serve every check.
    private bool? answer;
    private Action<bool>? onAnswer;
    private Func<bool>? answered;

    protected override void OnCreate()
    {
        onAnswer = connected => answer = connected;
        answered = () => answer.HasValue;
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

    // The next check after the wait goes on under the same handle: starting a fresh task with a
    // fresh handle every few seconds would leave each old handle registered for the component's life.
    private async GameTask Listen(CancellationToken ct)
    {
        while (true)
        {
            answer = null;
            KestrovaNetworkConnection.CheckInternetConnection(onAnswer!);
            if (!await Wait.Until(answered!, ct: ct).Quietly()) return;
            hasInternetConnection = answer!.Value;
            if (!hasInternetConnection)
            {
                ActionManager.OnInternetConnectionFailed?.Invoke();
                return;
            }
            if (!await Wait.Seconds(wait, realTime: true, ct: ct).Quietly()) return;
            if (ct.IsCancellationRequested) return;
        }
    }
}
