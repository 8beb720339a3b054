namespace Slidefire.Engine;

/// <summary>
/// The waits an <c>async GameTask</c> routine can await. Every wait is checked once per frame
/// (or once per physics step with <see cref="LoopPhase.Physics"/>) and resumes the routine on
/// the main thread. A cancelled wait throws <see cref="OperationCanceledException"/> at the
/// await, unless the caller appends <see cref="GameTask.Quietly"/>, which makes the await yield
/// false instead. Waits are pooled: awaiting them allocates nothing in steady play.
/// </summary>
public static class Wait
{
    /// <summary>
    /// Resumes after <paramref name="milliseconds"/> of game time (stands still while the time
    /// scale is 0) or of real time. Always lasts at least until the next run of its phase.
    /// </summary>
    public static GameTask Delay(int milliseconds, bool realTime = false, LoopPhase phase = LoopPhase.Frame,
        CancellationToken ct = default)
    {
        var w = Make(WaitKind.Delay, phase, ct);
        w.RealTime = realTime;
        w.DueAt = AsyncRuntime.Clock(phase, realTime) + Math.Max(0, milliseconds) / 1000.0;
        return Register(w);
    }

    /// <summary>Resumes after <paramref name="seconds"/> of game or real time; see <see cref="Delay(int,bool,LoopPhase,CancellationToken)"/>.</summary>
    public static GameTask Seconds(float seconds, bool realTime = false, LoopPhase phase = LoopPhase.Frame,
        CancellationToken ct = default)
    {
        var w = Make(WaitKind.Delay, phase, ct);
        w.RealTime = realTime;
        w.DueAt = AsyncRuntime.Clock(phase, realTime) + Math.Max(0f, seconds);
        return Register(w);
    }

    /// <summary>Resumes in the next frame (or the next physics step).</summary>
    public static GameTask NextFrame(LoopPhase phase = LoopPhase.Frame, CancellationToken ct = default) =>
        Register(Make(WaitKind.NextStep, phase, ct));

    /// <summary>
    /// Resumes once <paramref name="condition"/> holds, tested once per run of the phase (starting
    /// with the next one), so a loop around the wait can never spin within one frame.
    /// A condition that throws fails the await.
    /// </summary>
    public static GameTask Until(Func<bool> condition, LoopPhase phase = LoopPhase.Frame, CancellationToken ct = default) =>
        Condition(WaitKind.Until, condition, phase, ct);

    /// <summary>Resumes once <paramref name="condition"/> no longer holds; tested like <see cref="Until"/>.</summary>
    public static GameTask While(Func<bool> condition, LoopPhase phase = LoopPhase.Frame, CancellationToken ct = default) =>
        Condition(WaitKind.While, condition, phase, ct);

    /// <summary>Resumes once the tween has ended; see <see cref="Tween.AsTask"/>.</summary>
    internal static GameTask ForTween(TweenCore tween, int version, LoopPhase phase, CancellationToken ct)
    {
        var w = Make(WaitKind.TweenEnd, phase, ct);
        w.Tween = tween;
        w.TweenVersion = version;
        return Register(w);
    }

    private static GameTask Condition(WaitKind kind, Func<bool> condition, LoopPhase phase, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var w = Make(kind, phase, ct);
        w.Condition = condition;
        return Register(w);
    }

    private static WaitPromise Make(WaitKind kind, LoopPhase phase, CancellationToken ct)
    {
        var w = WaitPromise.Rent();
        w.Kind = kind;
        w.Phase = phase;
        w.Cancellation = ct;
        w.RealTime = false;
        w.Stamp = AsyncRuntime.CurrentStamp(phase);
        return w;
    }

    private static GameTask Register(WaitPromise w)
    {
        AsyncRuntime.Add(w);
        return new GameTask(w, w.Version);
    }
}
