using System.Runtime.ExceptionServices;

namespace Slidefire.Engine;

public enum GameTaskStatus
{
    Pending = 0,
    Succeeded = 1,
    Faulted = 2,
    Canceled = 3,
}

/// <summary>
/// What stands behind a pending <see cref="GameTask"/>: a pooled routine box or a pooled wait.
/// The token is the version the task was handed out with, so a recycled source cannot be
/// mistaken for the one a stale task points at.
/// </summary>
internal interface IGameTaskSource
{
    GameTaskStatus GetStatus(short token);
    void OnCompleted(Action continuation, short token);

    /// <summary>Ends the await: rethrows a failure and hands the source back to its pool.</summary>
    void GetResult(short token);

    /// <summary>Nobody will await: log a failure when it comes and recycle on completion.</summary>
    void Forget(short token);
}

internal interface IGameTaskSource<out T> : IGameTaskSource
{
    T GetValue(short token);
}

/// <summary>
/// The completion state every pooled source shares. Main thread only: completions run from the
/// engine's queues, so no locking is needed.
/// </summary>
internal abstract class PooledPromise<T> : IGameTaskSource<T>
{
    private Action? continuation;
    private T result = default!;
    private ExceptionDispatchInfo? error;
    private GameTaskStatus status;
    private bool forgotten;

    public short Version { get; private set; }

    /// <summary>Puts this source back in its pool; the version is already bumped.</summary>
    protected abstract void ReturnToPool();

    /// <summary>Invalidates every task handed out so far and recycles the source.</summary>
    private void Recycle()
    {
        Version = unchecked((short)(Version + 1));
        continuation = null;
        result = default!;
        error = null;
        status = GameTaskStatus.Pending;
        forgotten = false;
        ReturnToPool();
    }

    public bool IsPending => status == GameTaskStatus.Pending;

    public void SetResult(T value)
    {
        if (status != GameTaskStatus.Pending) return;
        result = value;
        status = GameTaskStatus.Succeeded;
        Signal();
    }

    public void SetException(Exception e)
    {
        if (status != GameTaskStatus.Pending) return;
        error = ExceptionDispatchInfo.Capture(e);
        status = e is OperationCanceledException ? GameTaskStatus.Canceled : GameTaskStatus.Faulted;
        Signal();
    }

    private void Signal()
    {
        if (forgotten)
        {
            ReportForgotten();
            return;
        }
        var c = continuation;
        continuation = null;
        c?.Invoke();
    }

    private void ReportForgotten()
    {
        // A cancelled routine that nobody awaits ended the normal way; only real failures are news.
        if (status == GameTaskStatus.Faulted) EngineLog.Exception(error!.SourceException, "routine");
        Recycle();
    }

    public GameTaskStatus GetStatus(short token)
    {
        Check(token);
        return status;
    }

    public void OnCompleted(Action next, short token)
    {
        Check(token);
        if (status != GameTaskStatus.Pending) { next(); return; }
        if (continuation is not null) throw new InvalidOperationException("A game task can be awaited only once.");
        continuation = next;
    }

    public void GetResult(short token) => GetValue(token);

    public T GetValue(short token)
    {
        Check(token);
        if (status == GameTaskStatus.Pending) throw new InvalidOperationException("The game task has not completed yet.");
        var e = error;
        var value = result;
        Recycle();
        e?.Throw();
        return value;
    }

    public void Forget(short token)
    {
        Check(token);
        if (status == GameTaskStatus.Pending) forgotten = true;
        else ReportForgotten();
    }

    private void Check(short token)
    {
        if (token != Version) throw new InvalidOperationException("The game task was already awaited; its source has been recycled.");
    }
}
