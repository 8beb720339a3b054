namespace Slidefire.Engine;

/// <summary>
/// One frame of the game, in a fixed order:
///   1. scene loads requested during the last frame take effect;
///   2. input is latched for this frame;
///   3. behaviours created since the last frame get OnStart;
///   4. as many fixed physics steps as the accumulated game time asks (none while the time scale is 0):
///      OnPhysicsStep callbacks, physics-phase awaits and tweens, then trigger detection;
///   5. work posted from other threads, then OnFrame callbacks;
///   6. frame-phase awaits, delayed calls and delayed destructions;
///   7. frame-phase tweens, then animators, particles, trails and sound sources;
///   8. OnLateFrame callbacks;
///   9. drawing, by whoever hosts the loop (window or headless driver).
///
/// Within each pass of callbacks (physics steps, frame, late) behaviours run by the run order of
/// their class, lowest first ([RunOrder(n)], default 0), and within one order in the order they
/// were enabled. The order is explicit where it matters, never the order components were added:
///   0    everything by default, the fighters' combat step among it;
///   100  a boss's roaming (BossMovementController), so its slower roaming animation speed
///        overrules the speed the combat step set in the same physics step.
/// </summary>
public static class GameLoop
{
    private static float accumulator;
    private static float frameNow;

    /// <summary>Most physics steps one frame may run, so a long stall cannot spiral.</summary>
    public const int MaxStepsPerFrame = 8;

    /// <summary>True while <see cref="RunFrame"/> runs; waits made between frames may end in the next one.</summary>
    internal static bool InFrame { get; private set; }

    /// <summary>Physics steps run in the last frame.</summary>
    public static int StepsLastFrame { get; private set; }

    /// <summary>Runs one frame that lasted <paramref name="realDelta"/> real seconds.</summary>
    public static void RunFrame(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        FeedTap.Listener?.OnFrame(realDelta);
        InFrame = true;
        SceneLoader.ApplyPending();
        GamePause.DropDeadHolders();

        GameTime.UnscaledDelta = realDelta;
        GameTime.UnscaledNow += realDelta;
        GameTime.FrameDelta = realDelta * GameTime.Scale;

        Input.BeginFrame();
        World.RunPendingStarts();

        RunPhysicsSteps();

        frameNow += GameTime.FrameDelta;
        GameTime.Now = frameNow;
        World.RunPendingStarts();
        WebRequests.DeliverDue();
        MainThread.RunPosted();
        World.RunFrameCallbacks();

        AsyncRuntime.RunPhase(LoopPhase.Frame);
        DelayedCalls.Advance();
        World.RunDelayedDestroys();

        TweenEngine.Advance(LoopPhase.Frame);
        Presentation.Advance();

        World.RunLateCallbacks();
        World.CompactRunning();
        GameTime.FrameCount++;
        InFrame = false;
    }

    private static void RunPhysicsSteps()
    {
        StepsLastFrame = 0;
        if (GameTime.Scale <= 0f) return;
        accumulator += GameTime.FrameDelta;
        float step = GameTime.FixedDelta;
        // A tiny epsilon keeps 0.02-second frames from drifting to 0 or 2 steps through rounding.
        while (accumulator + 1e-6f >= step)
        {
            if (StepsLastFrame == MaxStepsPerFrame)
            {
                accumulator = 0f;
                break;
            }
            accumulator -= step;
            if (accumulator < 0f) accumulator = 0f;
            GameTime.InPhysicsStep = true;
            GameTime.Now = GameTime.PhysicsNow;
            World.RunPendingStarts();
            World.RunPhysicsCallbacks();
            AsyncRuntime.RunPhase(LoopPhase.Physics);
            TweenEngine.Advance(LoopPhase.Physics);
            PhysicsWorld.Step();
            GameTime.PhysicsNow += step;
            GameTime.InPhysicsStep = false;
            StepsLastFrame++;
        }
    }

    internal static void Reset()
    {
        accumulator = 0f;
        frameNow = 0f;
        InFrame = false;
        StepsLastFrame = 0;
    }
}
