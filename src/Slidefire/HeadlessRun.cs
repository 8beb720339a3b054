using Slidefire.Desktop;
using System.Diagnostics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>
/// The game without a window at a fixed 1/60 s frame time. Measures each frame's simulation
/// time and allocations and writes one JSON report at the end. With --autoplay the play
/// surface is tapped (a press through the interface) after the first frame of the game scene.
/// </summary>
public static class HeadlessRun
{
    public static int Run(Options options)
    {
        MainThread.Claim();
        int frames = options.Frames ?? 600;
        if (options.Device is Slidefire.Desktop.DeviceKind device)
        {
            var (w, h) = Slidefire.Desktop.DeviceDensity.ScreenFor(device);
            ScreenInfo.SetSize(w, h, Slidefire.Desktop.DeviceDensity.DpiFor(w, h, device));
        }
        DevelopmentTrigger.ShowPanel = options.ShowPanel;
        var report = Execute(frames, options.Seed, options.Autoplay, options.Scene);
        string json = report.ToJson();
        if (options.ReportFile is { } file)
        {
            try { File.WriteAllText(file, json + Environment.NewLine); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Slidefire: cannot write the report to \"{file}\": {e.Message}");
                return 1;
            }
        }
        else
        {
            Console.WriteLine(json);
        }
        return ContentExitCode();
    }

    /// <summary>Says in one line why the road could not be built, and gives the exit code for it (0 when it could).</summary>
    public static int ContentExitCode()
    {
        if (LevelManager.FatalProblem is not { } problem) return 0;
        Console.Error.WriteLine("Slidefire: " + problem);
        return ExitCodes.BrokenContent;
    }

    /// <summary>Boots the game, runs <paramref name="frames"/> frames and returns the report.</summary>
    public static RunReport Execute(int frames, int? seed, bool autoplay, string scene = "game")
    {
        var driver = new HeadlessDriver(seed: seed);
        // Bounded memory for any frame count: a histogram of the frame times, and a running sum
        // of the allocations over the second half of the run.
        var sim = new FrameStats();
        long allocatedLate = 0;
        int lateFrom = frames / 2;
        double startupMs = -1;
        bool played = false;
        var walker = autoplay ? new AutoplayWalker() : null;
        PublisherConnection.WaitReady();
        PublisherServiceState.Reset();
        // The game's log counts for the whole process (the engine's restarts with the driver): this run counts from 0.
        Log.ResetErrorCount();
        PanelsShown.Reset();
        using var tutorial = new AutoplayTutorial();
        // The start scene comes before any level is built: an earlier run's problem must not end this one.
        LevelManager.ClearFatalProblem();
        RateUsRequest.ResetCount();
        Slidefire.Platform.StoreReviewSettings.Reset();

        FightRecord.Reset();
        bool fighters = scene == "fighters";
        if (fighters) WindowRun.OpenFighters();
        else GameBoot.Start();
        var clock = new Stopwatch();
        var combatSim = new FrameStats();
        long combatBytes = 0;
        int lastLoads = SceneLoader.LoadCount, lastLoadFrame = 0;
        var pace = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            // The start scene runs at the pace of a window: its logo lasts as long as a player sees it,
            // so "startupMs" is the time a player waits, and the network answers arrive in the same frames.
            if (startupMs < 0) PaceFrame(pace, i, driver.FrameTime);
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            driver.Step();
            clock.Stop();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (i >= lateFrom) allocatedLate += frameBytes;
            sim.Add((float)clock.Elapsed.TotalSeconds);
            if (SceneLoader.LoadCount != lastLoads)
            {
                lastLoads = SceneLoader.LoadCount;
                lastLoadFrame = i;
            }
            // A frame of the fight: bullets in the air, once a (re)loaded scene has settled.
            if (Bullet.InFlight > 0 && i - lastLoadFrame > COMBAT_SETTLE_FRAMES)
            {
                combatSim.Add((float)clock.Elapsed.TotalSeconds);
                combatBytes += frameBytes;
            }

            if (startupMs < 0 && IsGameScenePlayable())
            {
                // From the process start to the first frame of "Main".
                startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            // The walker presses play through the interface, lets go a frame later, then walks.
            // The road cannot be built: the run ends here and says why.
            if (LevelManager.FatalProblem is not null) break;
            if (walker is null) continue;
            if (played) walker.AfterFrame();
            else played = walker.TapPlay();
        }

        // The save at exit belongs to the run: its failure counts among the run's errors.
        PreferenceStore.Save();
        double allocatedPerFrame = frames - lateFrom > 0 ? allocatedLate / (double)(frames - lateFrom) : 0;
        var report = Build(sim, allocatedPerFrame, startupMs, Log.ErrorCount);
        AddFight(report, combatSim, combatBytes);
        walker?.Contribute(report);
        tutorial.Contribute(report);
        if (fighters) AddFightersFields(report);
        return report;
    }

    private static void PaceFrame(Stopwatch pace, int frame, float frameTime)
    {
        double due = frame * (double)frameTime;
        double ahead = due - pace.Elapsed.TotalSeconds;
        if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    private static bool IsGameScenePlayable() =>
        SceneLoader.Current?.Name == KestrovaUtil.MAIN_SCENE && !SceneLoader.IsLoadPending && World.FindFirst<KestrovaManagers>() is not null;

    private static RunReport Build(FrameStats sim, double allocatedPerFrame, double startupMs, int gameErrors)
    {
        var report = new RunReport();
        report.Set("frames", GameTime.FrameCount);
        report.Set("storedLevel", PrefManager.GetLevel);
        report.Set("partsInScene", World.FindAll<LevelPart>().Count);
        report.Set("gameStarted", World.FindFirst<GameManager>()?.IsGameStarted ?? false);
        report.Set("exceptions", EngineLog.ExceptionCount);
        report.Set("errorsLogged", EngineLog.ErrorCount + gameErrors);
        report.Set("saveProblems", SaveProblems.Count);
        report.Set("allocatedBytesPerFrame", allocatedPerFrame);
        report.Set("simMsPerFrame", new RunReport()
            .Set("p50", Milliseconds(sim.Percentile(0.50)))
            .Set("p99", Milliseconds(sim.Percentile(0.99)))
            .Set("max", Milliseconds(sim.Max)));
        report.Set("poolSizes", PoolSizes());
        report.Set("startupMs", Math.Round(startupMs, 1));
        // Sources and effect copies the pools made: they stay bounded however long the fight goes on.
        var managers = World.FindFirst<KestrovaManagers>();
        report.Set("soundSourcesMade", managers?.AudioManager?.CreatedCount ?? 0);
        report.Set("particleCopiesMade", managers?.ParticleManager?.CreatedCount ?? 0);
        report.Set("panelsShown", PanelsShownReport());
        report.Set("networkPanels", NetworkPanelCount.Shown);
        report.Set("ads", AutoplayAds.Report());
        report.Set("analyticsEvents", AutoplayAds.AnalyticsReport());
        report.Set("reviewRequested", RateUsRequest.RequestsMade > 0);
        report.Contribute();
        return report;
    }

    /// <summary>Frames after a scene load that still warm pools and code; the fight's figures leave them out.</summary>
    private const int COMBAT_SETTLE_FRAMES = 300;

    /// <summary>The fight over the whole run (across reloads), and its cost in the frames with bullets in the air.</summary>
    private static void AddFight(RunReport report, FrameStats combatSim, long combatBytes)
    {
        report.Set("enemiesKilled", FightRecord.EnemiesKilled);
        report.Set("levelsCompleted", FightRecord.LevelsCompleted);
        report.Set("deaths", FightRecord.Deaths);
        report.Set("bossesKilled", BossRecord.BossesKilled);
        report.Set("bossContacts", BossRecord.BossContacts);
        report.Set("bulletsFired", Bullet.Launched);
        report.Set("playerShots", FightRecord.PlayerShots);
        report.Set("bulletsCollected", BulletCollectable.Collected);
        report.Set("maxBulletsInFlight", Bullet.MaxInFlight);
        report.Set("combatFrames", combatSim.Count);
        report.Set("combatAllocatedBytesPerFrame", combatSim.Count == 0 ? 0 : combatBytes / (double)combatSim.Count);
        report.Set("combatSimMsP99", Milliseconds(combatSim.Percentile(0.99)));
    }

    /// <summary>What the staged fight did: fighters aiming, shots, effects from the pools and how many each pool made.</summary>
    private static void AddFightersFields(RunReport report)
    {
        var show = World.FindFirst<FightersShow>();
        if (show is null) return;
        report.Set("fighters", World.FindAll<RigController>().Count);
        report.Set("shots", show.Launches);
        report.Set("effectsPlayed", show.EffectsPlayed);
        report.Set("particleCopiesMade", show.Particles?.CreatedCount ?? 0);
        report.Set("soundSourcesMade", show.Audio?.CreatedCount ?? 0);
    }

    /// <summary>Times each panel opened in the run, by name ("fail", "win", "settings").</summary>
    private static RunReport PanelsShownReport()
    {
        var shown = new RunReport();
        foreach (var (name, count) in PanelsShown.Counts) shown.Set(name, count);
        return shown;
    }

    private static RunReport PoolSizes()
    {
        var sizes = new RunReport();
        var pool = World.FindFirst<PoolManager>();
        if (pool is null) return sizes;
        foreach (var entry in pool.pools) sizes.Set(entry.type.ToString(), entry.size);
        return sizes;
    }

    private static double Milliseconds(float seconds) => Math.Round(seconds * 1000.0, 4);
}
