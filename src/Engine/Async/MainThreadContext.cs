namespace Slidefire.Engine;

/// <summary>
/// Installed on the main thread by <see cref="MainThread.Claim"/>, so that an await of a real Task
/// (a web request, file I/O) in any async method comes back to the main thread through
/// <see cref="MainThread.Post"/> instead of a pool thread. GameTask routines do not depend on it:
/// they step their state machine only on the main thread and post themselves back otherwise.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    public static readonly MainThreadContext Instance = new();

    private MainThreadContext() { }

    public override void Post(SendOrPostCallback d, object? state) => MainThread.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThread.IsCurrent) d(state);
        else throw new InvalidOperationException("Synchronous calls into the main thread would stall it; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the context of the calling thread (the main thread).</summary>
    public static void Install()
    {
        if (Current != Instance) SetSynchronizationContext(Instance);
    }
}
