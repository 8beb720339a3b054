namespace Slidefire.Engine;

internal enum WaitKind : byte
{
    Delay = 0,
    NextStep = 1,
    Until = 2,
    While = 3,
    TweenEnd = 4,
}

/// <summary>
/// One pending wait of <see cref="Wait"/>. Checked by <see cref="AsyncRuntime"/> once per run of
/// its phase; completes with true, or on cancellation with an exception (false when quiet).
/// </summary>
internal sealed class WaitPromise : PooledPromise<bool>, IQuietable
{
    private static readonly Stack<WaitPromise> pool = new();

    public WaitKind Kind;
    public LoopPhase Phase;
    public bool RealTime;
    public bool Quiet;
    public double DueAt;
    public long Stamp;
    public Func<bool>? Condition;
    public TweenCore? Tween;
    public int TweenVersion;
    public CancellationToken Cancellation;

    public static WaitPromise Rent() => pool.Count > 0 ? pool.Pop() : new WaitPromise();

    public GameTask<bool> MakeQuiet(short token)
    {
        Quiet = true;
        return new GameTask<bool>(this, token);
    }

    /// <summary>Ends the wait if it is due; true when it ended (the continuation has run).</summary>
    public bool Poll(long run)
    {
        if (Cancellation.IsCancellationRequested)
        {
            if (Quiet) SetResult(false);
            else SetException(new OperationCanceledException(Cancellation));
            return true;
        }
        bool done;
        switch (Kind)
        {
            case WaitKind.Delay:
                done = run > Stamp && AsyncRuntime.Clock(Phase, RealTime) + AsyncRuntime.ClockSlack >= DueAt;
                break;
            case WaitKind.NextStep:
                done = run > Stamp;
                break;
            case WaitKind.TweenEnd:
                // The version moves on when the tween ends, so a recycled tween cannot keep us waiting.
                done = Tween!.Version != TweenVersion || !Tween.IsActive;
                break;
            default:
                try
                {
                    done = Condition!() == (Kind == WaitKind.Until);
                }
                catch (Exception e)
                {
                    SetException(e);
                    return true;
                }
                break;
        }
        if (done) SetResult(true);
        return done;
    }

    protected override void ReturnToPool()
    {
        Condition = null;
        Tween = null;
        Cancellation = default;
        Quiet = false;
        pool.Push(this);
    }
}
