using System.ComponentModel;
using System.Runtime.CompilerServices;

namespace Slidefire.Engine;

/// <summary>
/// Builds <c>async GameTask</c> methods. A method that finishes without suspending costs
/// nothing; one that suspends moves its state machine into a pooled box on its first await,
/// and the box goes back to the pool when the caller takes the result.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public struct GameTaskBuilder
{
    private PooledPromise<bool>? box;
    private Exception? syncError;

    public static GameTaskBuilder Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => box?.SetResult(true);

    public void SetException(Exception exception)
    {
        if (box is null) syncError = exception;
        else box.SetException(exception);
    }

    public GameTask Task
    {
        get
        {
            if (box is not null) return new GameTask(box, box.Version);
            return syncError is null ? default : GameTask.FromException(syncError);
        }
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(RoutineBox<TStateMachine, bool>.For(ref box, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(RoutineBox<TStateMachine, bool>.For(ref box, ref stateMachine));
}

/// <summary>Builds <c>async GameTask&lt;T&gt;</c> methods; see <see cref="GameTaskBuilder"/>.</summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public struct GameTaskBuilder<T>
{
    private PooledPromise<T>? box;
    private Exception? syncError;
    private T result;

    public static GameTaskBuilder<T> Create() => default;

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine =>
        stateMachine.MoveNext();

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult(T value)
    {
        if (box is null) result = value;
        else box.SetResult(value);
    }

    public void SetException(Exception exception)
    {
        if (box is null) syncError = exception;
        else box.SetException(exception);
    }

    public GameTask<T> Task
    {
        get
        {
            if (box is not null) return new GameTask<T>(box, box.Version);
            if (syncError is null) return new GameTask<T>(result);
            var failed = FailedSource<T>.Rent();
            failed.Fail(syncError);
            return new GameTask<T>(failed, failed.Version);
        }
    }

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.OnCompleted(RoutineBox<TStateMachine, T>.For(ref box, ref stateMachine));

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine =>
        awaiter.UnsafeOnCompleted(RoutineBox<TStateMachine, T>.For(ref box, ref stateMachine));
}

/// <summary>
/// Holds a suspended routine's state machine. Its one continuation delegate is made with the
/// box and reused for every await, and it steps the routine only on the main thread: an await of
/// a foreign task that completes on a pool thread is posted back through <see cref="MainThread"/>.
/// </summary>
internal sealed class RoutineBox<TStateMachine, T> : PooledPromise<T> where TStateMachine : IAsyncStateMachine
{
    private static readonly Stack<RoutineBox<TStateMachine, T>> pool = new();

    private TStateMachine stateMachine = default!;
    private readonly Action step;

    private RoutineBox() => step = Step;

    /// <summary>The continuation for the current await; moves the state machine into a box on the first one.</summary>
    public static Action For(ref PooledPromise<T>? slot, ref TStateMachine machine)
    {
        if (slot is RoutineBox<TStateMachine, T> existing) return existing.step;
        var box = pool.Count > 0 ? pool.Pop() : new RoutineBox<TStateMachine, T>();
        // The builder inside the machine must know its box before the machine is copied into it.
        slot = box;
        box.stateMachine = machine;
        return box.step;
    }

    private void Step()
    {
        if (!MainThread.IsCurrent)
        {
            MainThread.Post(step);
            return;
        }
        stateMachine.MoveNext();
    }

    protected override void ReturnToPool()
    {
        stateMachine = default!;
        pool.Push(this);
    }
}
