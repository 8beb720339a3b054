namespace Slidefire.Engine;

/// <summary>
/// Keeps the running tweens and advances them once per frame or once per physics step. New
/// tweens wait in an intake list until the next advance of any phase, so their fluent settings
/// (phase, delay, ids) are all in place before they are sorted into their phase. Finished tweens
/// stay in their list until the next pass of that list returns them to the pool, which keeps a
/// kill from inside a callback from disturbing the pass.
/// </summary>
public static class TweenEngine
{
    private static readonly List<TweenCore> intake = new();
    private static readonly List<TweenCore> frameTweens = new();
    private static readonly List<TweenCore> physicsTweens = new();
    private static readonly Stack<TweenCore> pool = new();

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public static int ActiveCount => CountActive(intake) + CountActive(frameTweens) + CountActive(physicsTweens);

    /// <summary>
    /// Makes tweens up front until <paramref name="count"/> can run at once without making one:
    /// the pool is the process's, so a game reserves what its busiest moment needs once, at boot.
    /// </summary>
    public static void Reserve(int count, int paths = 0)
    {
        TweenPath.Reserve(paths);
        int have = pool.Count + intake.Count + frameTweens.Count + physicsTweens.Count;
        for (int i = have; i < count; i++) pool.Push(new TweenCore());
        intake.EnsureCapacity(count);
        frameTweens.EnsureCapacity(count);
        physicsTweens.EnsureCapacity(count);
    }

    internal static TweenCore Rent(TweenKind kind, float duration)
    {
        var c = pool.Count > 0 ? pool.Pop() : new TweenCore();
        c.Init(kind, duration);
        intake.Add(c);
        return c;
    }

    internal static void Advance(LoopPhase phase)
    {
        SortIntake();
        if (phase == LoopPhase.Physics)
        {
            // A physics step stands for FixedDelta of game time, which is FixedDelta / Scale of real time.
            float scaled = GameTime.FixedDelta;
            float unscaled = GameTime.Scale > 0f ? GameTime.FixedDelta / GameTime.Scale : 0f;
            Pass(physicsTweens, LoopPhase.Physics, scaled, unscaled, unscaledOnly: false);
        }
        else
        {
            Pass(frameTweens, LoopPhase.Frame, GameTime.FrameDelta, GameTime.UnscaledDelta, unscaledOnly: false);
            // No physics steps run while the game is paused; unscaled physics tweens keep moving with the frame.
            if (GameTime.Scale <= 0f)
                Pass(physicsTweens, LoopPhase.Physics, 0f, GameTime.UnscaledDelta, unscaledOnly: true);
        }
    }

    private static void SortIntake()
    {
        for (int i = 0; i < intake.Count; i++)
        {
            var c = intake[i];
            if (!c.IsActive) Recycle(c);
            else (c.Phase == LoopPhase.Physics ? physicsTweens : frameTweens).Add(c);
        }
        intake.Clear();
    }

    private static void Pass(List<TweenCore> list, LoopPhase phase, float scaled, float unscaled, bool unscaledOnly)
    {
        int kept = 0;
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.IsActive && c.Phase != phase)
            {
                // Its phase changed after it was sorted in: move it over for the other phase's next pass.
                (phase == LoopPhase.Physics ? frameTweens : physicsTweens).Add(c);
                continue;
            }
            if (c.IsActive && (!unscaledOnly || c.Unscaled)) c.Advance(c.Unscaled ? unscaled : scaled);
            if (c.IsActive) list[kept++] = c;
            else Recycle(c);
        }
        list.RemoveRange(kept, count - kept);
    }

    private static void Recycle(TweenCore c)
    {
        c.Clear();
        pool.Push(c);
    }

    private static int CountActive(List<TweenCore> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++) if (list[i].IsActive) n++;
        return n;
    }

    /// <summary>Visits every live tween; stops early when <paramref name="visit"/> returns false.</summary>
    internal static void ForEachActive<TState>(ref TState state, VisitTween<TState> visit)
    {
        if (!Visit(intake, ref state, visit)) return;
        if (!Visit(frameTweens, ref state, visit)) return;
        Visit(physicsTweens, ref state, visit);
    }

    internal delegate bool VisitTween<TState>(TweenCore tween, ref TState state);

    private static bool Visit<TState>(List<TweenCore> list, ref TState state, VisitTween<TState> visit)
    {
        // Killing from a visit runs callbacks that may add tweens; those land in the intake, after the scan.
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActive && !visit(c, ref state)) return false;
        }
        return true;
    }

    internal static void Reset()
    {
        ResetList(intake);
        ResetList(frameTweens);
        ResetList(physicsTweens);
    }

    private static void ResetList(List<TweenCore> list)
    {
        // Handles still held by the game must go stale, but no callbacks run on a reset.
        for (int i = 0; i < list.Count; i++)
        {
            list[i].Version++;
            Recycle(list[i]);
        }
        list.Clear();
    }
}
