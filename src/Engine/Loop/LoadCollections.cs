namespace Slidefire.Engine;

/// <summary>
/// Collects garbage at the moments a load already costs the player a pause, so that the
/// collector does not choose a frame of play for it: between two scenes (the old one gone, the
/// new one not built yet, so little is alive to move and much is free) and at the end of a
/// level's build, each once enough has been allocated since the last collection, and on a
/// loading screen. Asking at every load would move young objects on too early and end in more
/// full collections. Off unless a player's run turns it on: tests load scenes by the thousand.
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

    /// <summary>The scene before is taken down and the next one is not built yet: both young generations go, if enough piled up.</summary>
    public static void BetweenScenes() => AtLoad(1);

    /// <summary>A level has just been built.</summary>
    public static void AfterLevelBuild() => AtLoad(0);

    /// <summary>
    /// What a loading screen built ahead (copies waiting for the next scene) is moved on to the
    /// old generations now, one generation a call, while the screen shows: the first collection
    /// in play then has only that scene's own young objects to move.
    /// </summary>
    public static void Settle()
    {
        if (Enabled) Collect(1);
    }

    private static void AtLoad(int generation)
    {
        if (Enabled && ShouldCollect(GC.CollectionCount(0), GC.GetTotalAllocatedBytes())) Collect(generation);
    }

    private static void Collect(int generation)
    {
        GC.Collect(generation, GCCollectionMode.Forced, blocking: true);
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
