namespace Slidefire.Engine;

/// <summary>Start-up and reset of the whole engine layer.</summary>
public static class EngineRuntime
{
    /// <summary>Grows with each <see cref="Reset"/>: what was left for later in an earlier run is not this run's.</summary>
    public static int Generation { get; private set; }

    /// <summary>
    /// Returns the engine to its just-started state: no objects, clocks at zero, no pending
    /// awaits, tweens, delayed calls, scene loads or input. Tests call it before each case.
    /// </summary>
    public static void Reset()
    {
        // A write still on its way belongs to the run that asked for it.
        BackgroundWrites.FinishAll();
        Generation++;
        TemplateStock.Reset();
        KeptCopies.Reset();
        LoadCollections.Reset();
        World.Reset();
        SceneLoader.Reset();
        TweenEngine.Reset();
        AsyncRuntime.Reset();
        DelayedCalls.Reset();
        PhysicsWorld.Reset();
        RigidBodySimulation.Reset();
        Input.Reset();
        FeedTap.Reset();
        Accessibility.Reset();
        Presentation.Reset();
        MainThread.Reset();
        GameLoop.Reset();
        GameTime.Reset();
        GamePause.Reset();
        GameRandom.Reset();
        ParticleEmitter.ResetSeeds();
        DataFolder.Reset();
        PreferenceStore.Reset();
        SaveProblems.Reset();
        AtomicFile.Reset();
        ScreenNotice.Reset();
        ContentStore.Reset();
        WebRequests.Reset();
        Device.Reset();
        EngineLog.ResetCounters();
        RunRecord.Begin();
    }
}
