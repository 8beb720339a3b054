namespace Slidefire.Engine;

/// <summary>
/// Collects garbage at the moments a load already costs the player a pause (the end of a
/// level's build, a loading screen), once enough has been allocated since the last collection
/// that the collector would soon choose a frame of play for it instead. Asking at every load
/// would move young objects on too early and end in more full collections; a scene load is left
/// alone, as its own frame is the dearest of all. Off unless a player's run turns it on: tests
/// build levels by the thousand.
/// </summary>
public static class LoadCollections
{
    /// <summary>Collections asked for at loads, over the run.</summary>
    public static readonly RunCounter Asked = new("gcAtLoads");

    /// <summary>Bytes allocated since the last collection above which a load collects.</summary>
    public const long THRESHOLD_BYTES = 2L * 1024 * 1024;

    private static int seenCollections = -1;
    private static long allocatedAtLast;

    public static bool Enabled { get; set; }

    /// <summary>Collections of generation 0 that this class asked for since start; a frame can tell its own from the collector's.</summary>
    public static int AskedSinceStart { get; private set; }

    /// <summary>A level has just been built.</summary>
    public static void AfterLevelBuild() => AtLoad();

    /// <summary>
    /// What a loading screen built ahead (copies waiting for the next scene) is moved on to the
    /// old generations now, one generation a call, while the screen shows: the first collection
    /// in play then has only that scene's own young objects to move.
    /// </summary>
    public static void Settle()
    {
        if (!Enabled) return;
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        AskedSinceStart++;
        Asked.Add();
        Collected(GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
    }

    private static void AtLoad()
    {
        if (!Enabled || !ShouldCollect(GC.CollectionCount(0), GC.GetTotalAllocatedBytes())) return;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        AskedSinceStart++;
        Asked.Add();
        Collected(GC.CollectionCount(0), GC.GetTotalAllocatedBytes());
    }

    /// <summary>Whether a load now should collect, given the collector's count and the bytes allocated so far.</summary>
    internal static bool ShouldCollect(int collections, long allocated)
    {
        if (collections != seenCollections)
        {
            // The collector ran since we last looked: count from now.
            Collected(collections, allocated);
        }
        return allocated - allocatedAtLast >= THRESHOLD_BYTES;
    }

    private static void Collected(int collections, long allocated)
    {
        seenCollections = collections;
        allocatedAtLast = allocated;
    }

    internal static void Reset()
    {
        Enabled = false;
        seenCollections = -1;
        allocatedAtLast = 0;
    }
}
