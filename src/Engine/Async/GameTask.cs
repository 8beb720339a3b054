using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;

namespace Slidefire.Engine;

/// <summary>
/// The game's awaitable routine. <c>async GameTask</c> methods and the waits of <see cref="Wait"/>
/// resume on the main thread from the engine's own queues, and their state lives in pooled
/// objects, so awaiting allocates nothing once the pools are warm. A task is awaited once (or
/// handed to <see cref="Forget"/>); after that its source is recycled.
/// </summary>
[AsyncMethodBuilder(typeof(GameTaskBuilder))]
public readonly struct GameTask
{
    private readonly IGameTaskSource? source;
    private readonly short token;

    internal GameTask(IGameTaskSource source, short token)
    {
        this.source = source;
        this.token = token;
    }

    /// <summary>An already finished task.</summary>
    public static GameTask CompletedTask => default;

    public static GameTask<T> FromResult<T>(T value) => new(value);

    public static GameTask FromException(Exception e)
    {
        var failed = FailedSource<bool>.Rent();
        failed.Fail(e);
        return new GameTask(failed, failed.Version);
    }

    public static GameTask FromCanceled(CancellationToken ct = default) => FromException(new OperationCanceledException(ct));

    public GameTaskStatus Status => source is null ? GameTaskStatus.Succeeded : source.GetStatus(token);

    public bool IsCompleted => Status != GameTaskStatus.Pending;

    /// <summary>
    /// Ends once every task has ended. Each task is awaited (so each is recycled and none of their
    /// failures goes unseen); the first failure or cancellation, in argument order, is rethrown.
    /// </summary>
    public static async GameTask WhenAll(params GameTask[] tasks)
    {
        ExceptionDispatchInfo? first = null;
        for (int i = 0; i < tasks.Length; i++)
        {
            try { await tasks[i]; }
            catch (Exception e) { first ??= ExceptionDispatchInfo.Capture(e); }
        }
        first?.Throw();
    }

    /// <summary>The results of every task, in argument order, once all have ended; see <see cref="WhenAll(GameTask[])"/>.</summary>
    public static async GameTask<T[]> WhenAll<T>(params GameTask<T>[] tasks)
    {
        var results = new T[tasks.Length];
        ExceptionDispatchInfo? first = null;
        for (int i = 0; i < tasks.Length; i++)
        {
            try { results[i] = await tasks[i]; }
            catch (Exception e) { first ??= ExceptionDispatchInfo.Capture(e); }
        }
        first?.Throw();
        return results;
    }

    internal IGameTaskSource? Source => source;
    internal short Token => token;

    public Awaiter GetAwaiter() => new(this);

    /// <summary>
    /// Lets the routine run on without anyone awaiting it. A failure is written to the engine
    /// log with its stack (the frame loop goes on); a cancellation ends it silently.
    /// </summary>
    public void Forget() => source?.Forget(token);

    /// <summary>
    /// Turns cancellation into a result: the await yields true when the task completed and false
    /// when it was cancelled, instead of throwing <see cref="OperationCanceledException"/>.
    /// </summary>
    public GameTask<bool> Quietly()
    {
        if (source is null) return new GameTask<bool>(true);
        if (source is IQuietable quiet) return quiet.MakeQuiet(token);
        return QuietWrap(this);
    }

    private static async GameTask<bool> QuietWrap(GameTask task)
    {
        try
        {
            await task;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly GameTask task;

        internal Awaiter(GameTask task) => this.task = task;

        public bool IsCompleted => task.IsCompleted;

        public void GetResult() => task.source?.GetResult(task.token);

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            if (task.source is null) continuation();
            else task.source.OnCompleted(continuation, task.token);
        }
    }
}

/// <summary>An awaitable routine with a result; see <see cref="GameTask"/>.</summary>
[AsyncMethodBuilder(typeof(GameTaskBuilder<>))]
public readonly struct GameTask<T>
{
    private readonly IGameTaskSource<T>? source;
    private readonly T result;
    private readonly short token;

    internal GameTask(IGameTaskSource<T> source, short token)
    {
        this.source = source;
        this.token = token;
        result = default!;
    }

    internal GameTask(T result)
    {
        source = null;
        token = 0;
        this.result = result;
    }

    public GameTaskStatus Status => source is null ? GameTaskStatus.Succeeded : source.GetStatus(token);

    public bool IsCompleted => Status != GameTaskStatus.Pending;

    public Awaiter GetAwaiter() => new(this);

    /// <summary>See <see cref="GameTask.Forget"/>.</summary>
    public void Forget() => source?.Forget(token);

    /// <summary>The same routine without its result.</summary>
    public GameTask AsGameTask() => source is null ? default : new GameTask(source, token);

    public static implicit operator GameTask(GameTask<T> task) => task.AsGameTask();

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly GameTask<T> task;

        internal Awaiter(GameTask<T> task) => this.task = task;

        public bool IsCompleted => task.IsCompleted;

        public T GetResult() => task.source is null ? task.result : task.source.GetValue(task.token);

        public void OnCompleted(Action continuation) => UnsafeOnCompleted(continuation);

        public void UnsafeOnCompleted(Action continuation)
        {
            if (task.source is null) continuation();
            else task.source.OnCompleted(continuation, task.token);
        }
    }
}

/// <summary>A source that can report cancellation as a false result instead of an exception.</summary>
internal interface IQuietable
{
    GameTask<bool> MakeQuiet(short token);
}

/// <summary>A task that failed before it could start; pooled like every other source.</summary>
internal sealed class FailedSource<T> : PooledPromise<T>
{
    [ThreadStatic] private static Stack<FailedSource<T>>? pool;

    public static FailedSource<T> Rent()
    {
        pool ??= new Stack<FailedSource<T>>();
        return pool.Count > 0 ? pool.Pop() : new FailedSource<T>();
    }

    public void Fail(Exception e) => SetException(e);

    protected override void ReturnToPool() => (pool ??= new Stack<FailedSource<T>>()).Push(this);
}
