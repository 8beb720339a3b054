namespace Slidefire.Engine;

/// <summary>
/// Handle of a running tween, with the fluent settings. The handle remembers the version of the
/// tween it was made for: once that tween has completed or been killed (and its object recycled
/// for another tween) every call on the handle does nothing and <see cref="IsActive"/> is false.
/// Settings take effect when the tween starts, so set them right after creating it.
/// </summary>
public readonly struct Tween
{
    private readonly TweenCore? core;
    private readonly int version;

    internal Tween(TweenCore core)
    {
        this.core = core;
        version = core.Version;
    }

    private TweenCore? Live => core is not null && core.Version == version && core.IsActive ? core : null;

    /// <summary>True until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;

    /// <summary>True once the delay is over and the tween has read its start value.</summary>
    public bool HasStarted => Live?.Started ?? false;

    /// <summary>Easing of each cycle; <paramref name="overshoot"/> tunes the back (overshoot) and elastic (amplitude) families.</summary>
    public Tween Ease(Ease ease, float overshoot = float.NaN)
    {
        if (Live is { } c)
        {
            c.Ease = ease;
            c.Overshoot = overshoot;
        }
        return this;
    }

    /// <summary>
    /// Tags the tween for <see cref="Tweens.Kill(object, bool)"/> and <see cref="Tweens.IsRunning(object)"/>.
    /// Ids compare with Equals: strings by text, integers by value.
    /// </summary>
    public Tween Id(object id)
    {
        if (id is int n) return Id(n);
        if (Live is { } c)
        {
            c.IdRef = id;
            c.HasNumberId = false;
        }
        return this;
    }

    /// <summary>An integer id (a hash code, say); kept unboxed.</summary>
    public Tween Id(int id)
    {
        if (Live is { } c)
        {
            c.IdNumber = id;
            c.HasNumberId = true;
            c.IdRef = null;
        }
        return this;
    }

    /// <summary>Number of cycles (-1: endless) and how they repeat.</summary>
    public Tween Loops(int count, LoopKind kind = LoopKind.Restart)
    {
        if (Live is { } c)
        {
            c.Loops = count < 0 ? -1 : count;
            c.LoopKind = kind;
        }
        return this;
    }

    /// <summary>Seconds to wait (on the tween's own clock) before it starts.</summary>
    public Tween Delay(float seconds)
    {
        if (Live is { } c && !c.Started) c.DelayLeft = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>The target is a change added to the start value rather than an end value.</summary>
    public Tween Relative(bool relative = true)
    {
        if (Live is { } c && !c.Started) c.Relative = relative;
        return this;
    }

    /// <summary>Advances with the frame (default) or with every fixed physics step.</summary>
    public Tween Phase(LoopPhase phase)
    {
        if (Live is { } c) c.Phase = phase;
        return this;
    }

    /// <summary>Runs on real time, ignoring the time scale (also while the game is paused).</summary>
    public Tween Unscaled(bool unscaled = true)
    {
        if (Live is { } c) c.Unscaled = unscaled;
        return this;
    }

    /// <summary>Path tweens: face along the path, looking at the point this fraction of the path ahead.</summary>
    public Tween LookAhead(float fraction)
    {
        if (Live is { } c) c.Path.LookAhead = MathF.Max(0f, fraction);
        return this;
    }

    /// <summary>Called once, when the delay is over and the tween starts.</summary>
    public Tween OnStart(Action callback)
    {
        if (Live is { } c) c.StartCallback = callback;
        return this;
    }

    /// <summary>Called when the last cycle ends, or on a kill that asks for completion; not on a plain kill.</summary>
    public Tween OnComplete(Action callback)
    {
        if (Live is { } c) c.CompleteCallback = callback;
        return this;
    }

    /// <summary>Called whenever the tween ends: killed, or completed (after the completion callback).</summary>
    public Tween OnKill(Action callback)
    {
        if (Live is { } c) c.KillCallback = callback;
        return this;
    }

    internal void SetProperty(string property)
    {
        if (Live is { } c) c.Property = property;
    }

    /// <summary>
    /// A task that ends once this tween has ended (completed or killed), tested once per run of
    /// <paramref name="phase"/>; a tween that has already ended gives a finished task.
    /// </summary>
    public GameTask AsTask(LoopPhase phase = LoopPhase.Frame, CancellationToken ct = default) =>
        Live is { } c ? Wait.ForTween(c, version, phase, ct) : GameTask.CompletedTask;

    /// <summary>Stops the tween where it is (or at its end with <paramref name="complete"/>); the kill callback runs.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is not { } c) return;
        if (complete) c.CompleteNow();
        else c.Kill();
    }

    /// <summary>Jumps to the end and completes.</summary>
    public void Complete() => Live?.CompleteNow();
}
