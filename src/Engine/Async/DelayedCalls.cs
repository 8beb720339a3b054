namespace Slidefire.Engine;

/// <summary>
/// Actions run once after a delay of game time (stands still while the time scale is 0) or of
/// real time, checked once per frame after the frame callbacks. Pending calls live in pooled
/// entries, so scheduling and waiting allocate nothing in steady play.
/// </summary>
public static class DelayedCalls
{
    private static readonly List<DelayedCallEntry> pending = new();
    private static readonly Stack<DelayedCallEntry> pool = new();

    /// <summary>Calls scheduled and neither run nor aborted.</summary>
    public static int PendingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < pending.Count; i++) if (pending[i].Action is not null) n++;
            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game (or real) time have passed.</summary>
    public static DelayedCall Run(float seconds, Action action, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = pool.Count > 0 ? pool.Pop() : new DelayedCallEntry();
        e.Action = action;
        e.RealTime = realTime;
        e.DueAt = (realTime ? GameTime.UnscaledNow : GameTime.Now) + Math.Max(0f, seconds);
        pending.Add(e);
        return new DelayedCall(e, e.Version);
    }

    /// <summary>Aborts every pending call.</summary>
    public static void AbortAll()
    {
        for (int i = 0; i < pending.Count; i++) pending[i].Abort();
    }

    internal static void Advance()
    {
        double now = GameTime.Now, realNow = GameTime.UnscaledNow;
        // Calls scheduled by a running call wait for the next frame.
        int count = pending.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var e = pending[i];
            if (e.Action is not null && (e.RealTime ? realNow : now) + AsyncRuntime.ClockSlack < e.DueAt)
            {
                pending[kept++] = e;
                continue;
            }
            var action = e.Action;
            e.Release();
            pool.Push(e);
            if (action is null) continue;
            try { action(); }
            catch (Exception ex) { EngineLog.Exception(ex, "delayed call"); }
        }
        int added = pending.Count - count;
        for (int i = 0; i < added; i++) pending[kept + i] = pending[count + i];
        pending.RemoveRange(kept + added, pending.Count - kept - added);
    }

    internal static void Reset()
    {
        for (int i = 0; i < pending.Count; i++) pending[i].Release();
        pending.Clear();
    }
}

/// <summary>One scheduled call; recycled after it ran or was aborted (the version tells).</summary>
internal sealed class DelayedCallEntry
{
    public Action? Action;
    public bool RealTime;
    public double DueAt;
    public int Version;

    public void Abort() => Action = null;

    public void Release()
    {
        Action = null;
        Version++;
    }
}

/// <summary>Handle of a delayed call; stays safe after the call ran and its entry was reused.</summary>
public readonly struct DelayedCall
{
    private readonly DelayedCallEntry? entry;
    private readonly int version;

    internal DelayedCall(DelayedCallEntry entry, int version)
    {
        this.entry = entry;
        this.version = version;
    }

    /// <summary>True while the call is scheduled and has neither run nor been aborted.</summary>
    public bool IsPending => entry is not null && entry.Version == version && entry.Action is not null;

    /// <summary>Cancels the call if it has not run yet; does nothing otherwise.</summary>
    public void Abort()
    {
        if (IsPending) entry!.Abort();
    }
}
