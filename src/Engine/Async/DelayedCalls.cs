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
            for (int i = 0; i < pending.Count; i++) if (pending[i].Live) n++;
            return n;
        }
    }

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of game (or real) time have passed.</summary>
    public static DelayedCall Run(float seconds, Action action, bool realTime = false) => Schedule(seconds, action, null, realTime);

    /// <summary>
    /// Runs <paramref name="action"/> for <paramref name="owner"/>: the call is dropped if the owner
    /// is destroyed first (a scene load included), and <see cref="AbortAll(EngineObject)"/> aborts
    /// every call of one owner.
    /// </summary>
    public static DelayedCall Run(float seconds, Action action, EngineObject owner, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(owner);
        return Schedule(seconds, action, owner, realTime);
    }

    private static DelayedCall Schedule(float seconds, Action action, EngineObject? owner, bool realTime)
    {
        ArgumentNullException.ThrowIfNull(action);
        var e = pool.Count > 0 ? pool.Pop() : new DelayedCallEntry();
        e.Action = action;
        e.Owner = owner;
        e.RealTime = realTime;
        e.DueAt = (realTime ? GameTime.UnscaledNow : GameTime.Now) + Math.Max(0f, seconds);
        pending.Add(e);
        return new DelayedCall(e, e.Version);
    }

    /// <summary>Aborts every pending call of <paramref name="owner"/>; returns how many.</summary>
    public static int AbortAll(EngineObject owner)
    {
        int n = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (!e.Live || !ReferenceEquals(e.Owner, owner)) continue;
            e.Abort();
            n++;
        }
        return n;
    }

    /// <summary>Aborts, in one pass, every pending call whose owner is <paramref name="root"/>'s object or anything under it (or a part of one); returns how many.</summary>
    public static int AbortAllUnder(Transform root)
    {
        int n = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var e = pending[i];
            if (!e.Live) continue;
            var node = e.Owner switch
            {
                Component part => part.Transform,
                SceneObject obj => obj.Transform,
                _ => null,
            };
            if (node is null || !node.IsChildOf(root)) continue;
            e.Abort();
            n++;
        }
        return n;
    }

    /// <summary>True while <paramref name="owner"/> has a call that has neither run nor been aborted.</summary>
    public static bool HasPending(EngineObject owner)
    {
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].Live && ReferenceEquals(pending[i].Owner, owner)) return true;
        }
        return false;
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
            if (e.Owner is not null && e.Owner.IsDestroyed) e.Abort();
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
    public EngineObject? Owner;
    public bool RealTime;
    public double DueAt;
    public int Version;

    /// <summary>Still to run: neither run, aborted, nor left behind by a destroyed owner.</summary>
    public bool Live => Action is not null && (Owner is null || !Owner.IsDestroyed);

    public void Abort()
    {
        Action = null;
        Owner = null;
    }

    public void Release()
    {
        Action = null;
        Owner = null;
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

    /// <summary>True while the call is scheduled and has neither run nor been aborted (nor lost its owner).</summary>
    public bool IsPending => entry is not null && entry.Version == version && entry.Live;

    /// <summary>Cancels the call if it has not run yet; does nothing otherwise.</summary>
    public void Abort()
    {
        if (IsPending) entry!.Abort();
    }
}
