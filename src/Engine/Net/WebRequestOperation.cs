using System.Runtime.CompilerServices;

namespace Slidefire.Engine;

/// <summary>
/// A web request in flight. It completes on the main thread, at the start of a frame, so the
/// game may touch scene objects from any completion path:
/// <code>
/// WebResponse r = await WebRequests.Get(url);           // inside an async GameTask routine
/// WebRequests.Get(url).OnCompleted(r => ...);           // callback style
/// var op = WebRequests.Get(url); ... if (op.IsDone) ... // polling style
/// </code>
/// </summary>
public sealed class WebRequestOperation
{
    private readonly CancellationTokenSource abort;
    private Action<WebResponse>? callbacks;
    private Action? continuations;

    internal WebRequestOperation(string url, CancellationTokenSource abort)
    {
        Url = url;
        this.abort = abort;
    }

    public string Url { get; }

    /// <summary>True once <see cref="Response"/> is set and the callbacks have run.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The outcome; null until <see cref="IsDone"/>.</summary>
    public WebResponse? Response { get; private set; }

    /// <summary>
    /// Runs <paramref name="callback"/> on the main thread when the request completes, or right
    /// away when it already has.
    /// </summary>
    public WebRequestOperation OnCompleted(Action<WebResponse> callback)
    {
        if (!IsDone) callbacks += callback;
        else Invoke(callback, Response!);
        return this;
    }

    private static void Invoke(Action<WebResponse> callback, WebResponse response)
    {
        try { callback(response); }
        catch (Exception e) { EngineLog.Exception(e, "web request callback"); }
    }

    /// <summary>Stops the request; it then completes as a connection error "Request aborted".</summary>
    public void Abort()
    {
        if (IsDone) return;
        try { abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Called on the main thread with the finished response.</summary>
    internal void Complete(WebResponse response)
    {
        if (IsDone) return;
        Response = response;
        IsDone = true;
        abort.Dispose();
        var toCall = callbacks;
        var toResume = continuations;
        callbacks = null;
        continuations = null;
        if (toCall is not null)
        {
            foreach (Action<WebResponse> callback in toCall.GetInvocationList()) Invoke(callback, response);
        }
        toResume?.Invoke();
    }

    private void AddContinuation(Action continuation)
    {
        // Completion only happens on the main thread; a continuation added there after completion
        // (or from another thread) is posted so it still resumes on the main thread.
        if (IsDone || !MainThread.IsCurrent) MainThread.Post(IsDone ? continuation : () => AddContinuation(continuation));
        else continuations += continuation;
    }

    /// <summary>Lets game routines <c>await</c> a request; the routine resumes on the main thread.</summary>
    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly WebRequestOperation operation;

        internal Awaiter(WebRequestOperation operation) => this.operation = operation;

        public bool IsCompleted => operation.IsDone;

        public WebResponse GetResult() =>
            operation.Response ?? throw new InvalidOperationException("The web request has not completed yet.");

        public void OnCompleted(Action continuation) => operation.AddContinuation(continuation);

        public void UnsafeOnCompleted(Action continuation) => operation.AddContinuation(continuation);
    }
}
