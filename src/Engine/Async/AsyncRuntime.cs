namespace Slidefire.Engine;

/// <summary>
/// Resumes waiting routines on the main thread. Each phase keeps its pending waits in
/// registration order; one run per frame (or per physics step) checks every wait that was
/// pending before the run began, so a routine that waits again inside its continuation is
/// looked at in the next run, never twice in one.
/// </summary>
public static class AsyncRuntime
{
    private static readonly List<WaitPromise> frameWaits = new();
    private static readonly List<WaitPromise> physicsWaits = new();
    private static long frameRuns;
    private static long physicsRuns;
    private static bool physicsRanThisStep;
    private static float physicsRunAt = -1f;
    private static int frameRunFrame = -1;

    /// <summary>Waits not yet ended, in both phases.</summary>
    public static int PendingCount => frameWaits.Count + physicsWaits.Count;

    internal static void RunPhase(LoopPhase phase)
    {
        if (phase == LoopPhase.Physics)
        {
            physicsRuns++;
            physicsRanThisStep = true;
            physicsRunAt = GameTime.PhysicsNow;
            Run(physicsWaits, physicsRuns);
        }
        else
        {
            frameRuns++;
            frameRunFrame = GameTime.FrameCount;
            Run(frameWaits, frameRuns);
        }
    }

    private static void Run(List<WaitPromise> waits, long run)
    {
        int count = waits.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var w = waits[i];
            bool ended;
            try
            {
                ended = w.Poll(run);
            }
            catch (Exception e)
            {
                // A continuation that throws outside any routine (a bare awaiter); keep the loop alive.
                EngineLog.Exception(e, "await continuation");
                ended = true;
            }
            if (!ended) waits[kept++] = w;
        }
        // Waits registered by the continuations above sit after the old end; close the gap.
        int added = waits.Count - count;
        for (int i = 0; i < added; i++) waits[kept + i] = waits[count + i];
        waits.RemoveRange(kept + added, waits.Count - kept - added);
    }

    /// <summary>
    /// The run index a new wait must pass before it may end: a wait made in a phase ends at the
    /// earliest in the next run of that phase.
    /// </summary>
    internal static long CurrentStamp(LoopPhase phase)
    {
        // Inside a frame whose run has not come yet, that run belongs to the frame the wait was made in.
        if (phase == LoopPhase.Frame)
            return GameLoop.InFrame && frameRunFrame != GameTime.FrameCount ? frameRuns + 1 : frameRuns;
        // Inside a physics step whose run has not come yet, that run belongs to this step.
        bool stepRunPending = GameTime.InPhysicsStep && !(physicsRanThisStep && physicsRunAt == GameTime.PhysicsNow);
        return stepRunPending ? physicsRuns + 1 : physicsRuns;
    }

    /// <summary>The clocks add up float frame times; this much drift still counts as on time.</summary>
    internal const double ClockSlack = 1e-5;

    internal static double Clock(LoopPhase phase, bool realTime)
    {
        if (realTime) return GameTime.UnscaledNow;
        return phase == LoopPhase.Physics ? GameTime.PhysicsNow : GameTime.Now;
    }

    internal static void Add(WaitPromise wait) =>
        (wait.Phase == LoopPhase.Physics ? physicsWaits : frameWaits).Add(wait);

    internal static void Reset()
    {
        // Routines still waiting are dropped with their waits; they never resume.
        frameWaits.Clear();
        physicsWaits.Clear();
        frameRuns = physicsRuns = 0;
        physicsRanThisStep = false;
        physicsRunAt = -1f;
        frameRunFrame = -1;
    }
}
