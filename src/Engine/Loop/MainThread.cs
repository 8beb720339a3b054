using System.Collections.Concurrent;

namespace Slidefire.Engine;

/// <summary>
/// The one door from other threads back into the game: work posted here runs on the main
/// thread at the start of the next frame's frame phase (web request completions, for example).
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> posted = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsCurrent => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Queues <paramref name="work"/> to run on the main thread. Safe from any thread.</summary>
    public static void Post(Action work) => posted.Enqueue(work);

    /// <summary>
    /// Declares the calling thread the main thread (the host does this once at start-up) and gives it
    /// the context that brings awaits of real tasks back here.
    /// </summary>
    public static void Claim()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        MainThreadContext.Install();
    }

    public static int PendingCount => posted.Count;

    internal static void RunPosted()
    {
        // Only what was queued before this pass, so work that re-posts itself waits a frame.
        int n = posted.Count;
        for (int i = 0; i < n && posted.TryDequeue(out var work); i++)
        {
            try { work(); }
            catch (Exception e) { EngineLog.Exception(e, "main-thread work"); }
        }
    }

    internal static void Reset()
    {
        while (posted.TryDequeue(out _)) { }
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}
