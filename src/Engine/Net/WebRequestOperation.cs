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
    private CancellationTokenSource? abort;
    private int abortAsked;
    private Action<WebResponse>? callbacks;
    private Action? continuations;
    private Outgoing outgoing;

    internal WebRequestOperation(string url) => Url = url;

    /// <summary>What the network thread needs to make and send the request.</summary>
    internal struct Outgoing
    {
        public HttpMethod Method;
        public Uri Address;
        public byte[]? Body;
        public int BodyLength;
        public string? ContentType;
        public IEnumerable<KeyValuePair<string, string>>? Headers;
        public WebTransport? Transport;
        public float Seconds;
        public int Limit;
        public CancellationToken Generation;
        public int Stamp;
        public object? Slot;
        public int Number;
    }

    internal void Prepare(in Outgoing request) => outgoing = request;

    internal Outgoing TakeOutgoing()
    {
        var o = outgoing;
        outgoing = default;
        return o;
    }

    /// <summary>On the network thread: the request can be stopped from now on (at once, if that was asked already).</summary>
    internal void Arm(CancellationTokenSource source)
    {
        Volatile.Write(ref abort, source);
        if (Volatile.Read(ref abortAsked) != 0) source.Cancel();
    }

    /// <summary>On the network thread, before the answer is handed over: the source is going away.</summary>
    internal void Disarm() => Interlocked.Exchange(ref abort, null);

    public string Url { get; private set; }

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
        Interlocked.Exchange(ref abortAsked, 1);
        try { Volatile.Read(ref abort)?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public Awaiter GetAwaiter() => new(this);

    /// <summary>Called on the main thread with the finished response.</summary>
    internal void Complete(WebResponse response)
    {
        if (IsDone) return;
        Response = response;
        IsDone = true;
        var toCall = callbacks;
        var toResume = continuations;
        callbacks = null;
        continuations = null;
        // One callback is the usual case; the list of several is made only when there are several.
        if (toCall is not null && toCall.HasSingleTarget) Invoke(toCall, response);
        else if (toCall is not null)
        {
            foreach (Action<WebResponse> callback in toCall.GetInvocationList()) Invoke(callback, response);
        }
        toResume?.Invoke();
    }

    private void AddContinuation(Action continuation)
    {
        // Completion only happens on the main thread; a continuation added there after completion
        // (or from another thread) is posted so it still resumes on the main thread.
        if (IsDone) MainThread.Post(continuation);
        else if (!MainThread.IsCurrent) PostAdding(continuation);
        else continuations += continuation;
    }

    // Apart, so the closure is made only on the rare path that needs it, not on every await.
    private void PostAdding(Action continuation) => MainThread.Post(() => AddContinuation(continuation));

    /// <summary>
    /// A finished operation made ready for a new request to <paramref name="url"/>: a sender that
    /// asks again and again (the network check, the analytics batches) keeps one instead of
    /// making one per request. False while it is still on its way.
    /// </summary>
    internal bool TryRestart(string url)
    {
        if (!IsDone) return false;
        Url = url;
        IsDone = false;
        Response = null;
        abortAsked = 0;
        abort = null;
        callbacks = null;
        continuations = null;
        return true;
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
