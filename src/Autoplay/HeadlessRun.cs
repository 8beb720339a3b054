using System.Diagnostics;
using System.Reflection;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;
using Slidefire.TestScenes;

namespace Slidefire.Autoplay;

/// <summary>How a headless run is played: what <see cref="HeadlessRun.Execute(RunPlan)"/> is given.</summary>
public sealed class RunPlan
{
    public int Frames { get; init; } = 600;
    public int? Seed { get; init; }
    public bool Autoplay { get; init; }
    public string Scene { get; init; } = "game";

    /// <summary>The start scene's frames keep the pace of a window (the --headless command's own run).</summary>
    public bool RealTimeLogo { get; init; }

    /// <summary>Records the run (started before its first frame); the caller writes it out.</summary>
    public ReplayRecorder? Recorder { get; init; }

    /// <summary>Plays a recording instead of the seed and the autoplay: its frames, input and web answers.</summary>
    public ReplayPlayer? Replay { get; init; }

    /// <summary>Mixes the run's sound to a file, after every frame.</summary>
    public SoundMixer? Mixer { get; init; }

    /// <summary>Called after every frame with its number from 0, for a test watching the run.</summary>
    public Action<int>? AfterFrame { get; init; }

    /// <summary>
    /// Called after every frame with its number and the bytes the frame itself allocated on the
    /// game's thread (the autoplay's own steps between frames left out), for a test watching the run.
    /// </summary>
    public Action<int, long>? FrameAllocated { get; init; }

    /// <summary>What the autoplay pays upgrades with.</summary>
    public ShopPolicy Shop { get; init; }

    /// <summary>False gives the advertisements no fill for the run.</summary>
    public bool Ads { get; init; } = true;
}

/// <summary>
/// The game without a window at a fixed 1/60 s frame time. Measures each frame's simulation time
/// and allocations, and returns the run report: the measurements, then every figure of the run
/// record. With autoplay the play surface is tapped (a press through the interface) after the
/// first frame of the game scene, and the walker plays from there.
/// </summary>
public static class HeadlessRun
{
    /// <summary>Frames after a scene load that still warm pools and code; the fight's figures leave them out.</summary>
    private const int COMBAT_SETTLE_FRAMES = 300;

    /// <summary>Whether the last run came as far as the game scene (a staged fight always does).</summary>
    public static bool ReachedGame { get; private set; }

    /// <summary>
    /// Boots the game, runs <paramref name="frames"/> frames and returns the report. With
    /// <paramref name="realTimeLogo"/> the start scene's frames keep the pace of a window, so
    /// "startupMs" is what a player waits; without it (tests) no frame waits on the wall clock.
    /// The autoplay pays upgrades as <paramref name="shop"/> says; <paramref name="ads"/> false
    /// gives the advertisements no fill for this run.
    /// </summary>
    public static RunReport Execute(int frames, int? seed, bool autoplay, string scene = "game", bool realTimeLogo = false,
        ShopPolicy shop = ShopPolicy.All, bool ads = true) =>
        Execute(new RunPlan { Frames = frames, Seed = seed, Autoplay = autoplay, Scene = scene, RealTimeLogo = realTimeLogo, Shop = shop, Ads = ads });

    /// <summary>
    /// Boots the game and runs it as <paramref name="plan"/> says: recorded, replayed from a
    /// recording (its frames, input and web answers; no autoplay then), with its mix written out.
    /// </summary>
    public static RunReport Execute(RunPlan plan)
    {
        try
        {
            return Run(plan);
        }
        finally
        {
            // The next run reads its own settings again.
            if (!plan.Ads) AdMediation.Settings = null!;
        }
    }

    /// <summary>The same settings with no advertisement ever found.</summary>
    public static AdMediationSettings WithoutFill(AdMediationSettings settings)
    {
        var none = JsonRecords.FromJson<AdMediationSettings>(JsonRecords.ToJson(settings)) ?? new AdMediationSettings();
        none.interstitialFillRate = none.rewardedFillRate = none.bannerFillRate = 0;
        return none;
    }

    private static RunReport Run(RunPlan plan)
    {
        var player = plan.Replay;
        int frames = player?.Replay.FrameCount ?? plan.Frames;
        string scene = plan.Scene;
        bool realTimeLogo = plan.RealTimeLogo;
        var driver = new HeadlessDriver(seed: player is null ? plan.Seed : null);
        player?.Start();
        plan.Recorder?.Start();
        DeclareFigures();
        var record = RunRecord.Begin();
        Bullet.ResetInFlight();
        var walker = plan.Autoplay && player is null ? new AutoplayWalker(plan.Shop) : null;
        PublisherConnection.WaitReady();
        PublisherServiceState.Reset();
        if (!plan.Ads) AdMediation.Settings = WithoutFill(AdMediation.Settings);
        // The game's log counts for the whole process (the engine's restarts with the driver): this run counts from 0.
        Log.ResetErrorCount();
        using var tutorial = new AutoplayTutorial();
        // The start scene comes before any level is built: an earlier run's problem must not end this one.
        LevelManager.ClearFatalProblem();
        StoreReviewSettings.Reset();

        bool fighters = TestSceneCatalog.Resolve(scene) == TestSceneCatalog.FIGHTERS;
        // The first scene is built before the first frame, which is its first frame all the same:
        // that frame counts as its load.
        int loadsBefore = SceneLoader.LoadCount;
        if (TestSceneCatalog.Resolve(scene) is { } test) TestSceneCatalog.Open(test);
        else GameBoot.Start(warmCode: realTimeLogo);
        var frameCost = new FrameCost(frames, realTimeLogo, loadsBefore, plan.FrameAllocated);
        bool played = false;
        for (int i = 0; i < frames; i++)
        {
            frameCost.Step(player is null ? driver.Step : () => player.Step(), i);
            plan.Mixer?.EndFrame();
            plan.AfterFrame?.Invoke(i);
            // The road cannot be built: the run ends here and says why.
            if (LevelManager.FatalProblem is not null) break;
            if (walker is null) continue;
            // The walker presses play through the interface, lets go a frame later, then walks.
            if (played) walker.AfterFrame();
            else played = walker.TapPlay();
        }

        // The save at exit belongs to the run: its failure counts among the run's errors.
        PreferenceStore.Save();
        walker?.RecordEnd(record);
        tutorial.RecordEnd(record);
        RecordEnd(record, fighters);
        ReachedGame = fighters || frameCost.ReachedGame;
        return Write(frameCost, record, plan);
    }

    private static bool figuresDeclared;

    /// <summary>
    /// Every figure the game, the publisher services and the autoplay declare, so that one never
    /// touched in the run still shows, at 0.
    /// </summary>
    private static void DeclareFigures()
    {
        // A declaration lasts for the process: the scan is needed once, not for every run.
        if (figuresDeclared) return;
        figuresDeclared = true;
        foreach (var assembly in new[] { typeof(RunRecord).Assembly, typeof(AdMediation).Assembly, typeof(GameBoot).Assembly, typeof(HeadlessRun).Assembly })
            foreach (var type in assembly.GetTypes())
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (typeof(RunFigure).IsAssignableFrom(field.FieldType))
                    {
                        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                        break;
                    }
    }

    /// <summary>What the run ended with, read once at its end.</summary>
    private static void RecordEnd(RunRecord record, bool fighters)
    {
        // A file still on its way to the disk counts for the run that wrote it.
        BackgroundWrites.FinishAll();
        record.Snapshot("storedLevel", PrefManager.GetLevel);
        record.Snapshot("partsInScene", World.FindAll<LevelPart>().Count);
        record.Snapshot("levelBootBuildMs", Math.Round(LevelManager.BootBuildMilliseconds, 2));
        var parts = new List<string>();
        if (World.FindFirst<HomeController>() is { } home)
            foreach (var part in home.levelParts) parts.Add(part.Owner.Name);
        record.Snapshot("levelParts", parts);
        record.Snapshot("poolSizes", PoolSizes());
        // Sources and effect copies the pools made: they stay bounded however long the fight goes on.
        var managers = World.FindFirst<KestrovaManagers>();
        record.Snapshot("soundSourcesMade", managers?.AudioManager?.CreatedCount ?? 0);
        record.Snapshot("particleCopiesMade", managers?.ParticleManager?.CreatedCount ?? 0);
        var events = new OrderedDictionary<string, int>();
        foreach (var log in AnalyticsServices.Logs) events[log.Name] = log.EventCount;
        record.Snapshot("analyticsEvents", events);
        // Taken by the collector during play, and still waiting in the outbox when the run ended.
        record.Snapshot("analyticsDelivered", AnalyticsUploader.Delivered);
        record.Snapshot("analyticsWaiting", AnalyticsUploader.PendingCount);
        if (fighters && World.FindFirst<FightersShow>() is { } show)
        {
            // What the staged fight did: fighters aiming, shots, and the copies its own pools made.
            record.Snapshot("fighters", World.FindAll<RigController>().Count);
            record.Snapshot("shots", show.Launches);
            record.Snapshot("effectsPlayed", show.EffectsPlayed);
            record.Snapshot("particleCopiesMade", show.Particles?.CreatedCount ?? 0);
            record.Snapshot("soundSourcesMade", show.Audio?.CreatedCount ?? 0);
        }
    }

    /// <summary>The report: the run's own state and cost first, then the record's figures in one pass.</summary>
    private static RunReport Write(FrameCost cost, RunRecord record, RunPlan plan)
    {
        var report = new RunReport();
        report.Set("frames", cost.Stepped);
        report.Set("reachedGame", cost.ReachedGame);
        report.Set("seed", plan.Replay?.Replay.Header.seed ?? plan.Seed);
        report.Set("stateHash", StateHash.Compute().ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
        report.Set("gameStarted", World.FindFirst<GameManager>()?.IsGameStarted ?? false);
        report.Set("exceptions", EngineLog.ExceptionCount);
        report.Set("errorsLogged", EngineLog.ErrorCount + Log.ErrorCount);
        report.Set("saveProblems", SaveProblems.Count);
        cost.WriteTo(report);
        foreach (var (name, value) in record.Fields()) report.SetPath(name, value);
        return report;
    }

    private static OrderedDictionary<string, int> PoolSizes()
    {
        var sizes = new OrderedDictionary<string, int>();
        if (World.FindFirst<PoolManager>() is { } pool)
            foreach (var entry in pool.pools) sizes[entry.type.ToString()] = entry.size;
        return sizes;
    }

    /// <summary>
    /// What the frames cost: simulation time and allocations per frame, the start-up time, and the
    /// fight's frames (bullets in the air, once a loaded scene has settled). Bounded memory for any
    /// frame count: histograms of the times, running sums of the bytes.
    /// </summary>
    private sealed class FrameCost
    {
        private readonly FrameStats sim = new();
        private readonly FrameStats combatSim = new();
        private readonly Stopwatch clock = new();
        private readonly Stopwatch pace = Stopwatch.StartNew();
        private readonly int lateFrom;
        private readonly int frames;
        private readonly bool realTimeLogo;
        private readonly int[] collectionsAtStart = new int[GC.MaxGeneration + 1];
        private float longestPlayFrame, longestSceneLoad;
        private bool answersHeld;
        private long allocatedLate;
        private long answerWait;
        private int playCollections;
        private long combatBytes;
        private double startupMs = -1;
        private int lastLoads, lastLoadFrame;

        private readonly Action<int, long>? allocated;

        public FrameCost(int frames, bool realTimeLogo, int loadsBefore, Action<int, long>? allocated = null)
        {
            lastLoads = loadsBefore;
            this.allocated = allocated;
            this.frames = frames;
            this.realTimeLogo = realTimeLogo;
            lateFrom = frames / 2;
            for (int g = 0; g < collectionsAtStart.Length; g++) collectionsAtStart[g] = GC.CollectionCount(g);
        }

        /// <summary>Whether the game scene came up and was ready to play at some frame.</summary>
        public bool ReachedGame => startupMs >= 0;

        /// <summary>Frames this run stepped (the engine's own count goes on across runs in one process).</summary>
        public int Stepped { get; private set; }

        public void Step(Action step, int i)
        {
            Stepped++;
            // The start scene may run at the pace of a window: its logo lasts as long as a player sees it,
            // so "startupMs" is the time a player waits, and the network answers arrive in the same frames.
            // Only the start scene: a scene opened without it (the staged fight) is never paced.
            bool starting = startupMs < 0 && SceneLoader.Current?.BuildIndex == 0;
            if (starting && realTimeLogo) PaceFrame(i, HeadlessDriver.DefaultFrameTime);
            // Unpaced, the start scene's frames wait for the network's answers instead of the clock.
            else if (starting && !answersHeld) answersHeld = !WebRequests.WaitForAnswers(AnswerWait);
            long before = GC.GetAllocatedBytesForCurrentThread();
            long waitedBefore = WebRequests.AnswerWaitTicks;
            int collectionsBefore = GC.CollectionCount(0) - LoadCollections.AskedSinceStart;
            clock.Restart();
            step();
            clock.Stop();
            long frameBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated?.Invoke(i, frameBytes);
            if (i >= lateFrom) allocatedLate += frameBytes;
            // A seeded frame waits for the network's answers due on it; a window's frame never does.
            long waited = WebRequests.AnswerWaitTicks - waitedBefore;
            answerWait += waited;
            float seconds = (float)Math.Max(0.0, (clock.ElapsedTicks - waited) / (double)Stopwatch.Frequency);
            sim.Add(seconds);
            if (SceneLoader.LoadCount != lastLoads)
            {
                lastLoads = SceneLoader.LoadCount;
                lastLoadFrame = i;
                longestSceneLoad = MathF.Max(longestSceneLoad, seconds);
            }
            else
            {
                longestPlayFrame = MathF.Max(longestPlayFrame, seconds);
                // Every collection counts in generation 0: one the collector chose (not asked for at a load) paused this frame of play.
                if (GC.CollectionCount(0) - LoadCollections.AskedSinceStart != collectionsBefore) playCollections++;
            }
            if (Bullet.InFlight > 0 && i - lastLoadFrame > COMBAT_SETTLE_FRAMES)
            {
                combatSim.Add(seconds);
                combatBytes += frameBytes;
            }
            // From the process start to the first frame of "Main".
            if (startupMs < 0 && IsGameScenePlayable())
                startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }

        public void WriteTo(RunReport report)
        {
            report.Set("allocatedBytesPerFrame", frames - lateFrom > 0 ? allocatedLate / (double)(frames - lateFrom) : 0);
            report.Set("simMsPerFrame", new RunReport()
                .Set("p50", Milliseconds(sim.Percentile(0.50)))
                .Set("p99", Milliseconds(sim.Percentile(0.99)))
                .Set("max", Milliseconds(sim.Max)));
            report.Set("startupMs", Math.Round(startupMs, 1));
            report.Set("combatFrames", combatSim.Count);
            report.Set("combatAllocatedBytesPerFrame", combatSim.Count == 0 ? 0 : combatBytes / (double)combatSim.Count);
            report.Set("combatSimMsP99", Milliseconds(combatSim.Percentile(0.99)));
            report.Set("longestPlayFrameMs", Milliseconds(longestPlayFrame));
            report.Set("longestSceneLoadMs", Milliseconds(longestSceneLoad));
            report.Set("answerWaitMs", Math.Round(answerWait * 1000.0 / Stopwatch.Frequency, 1));
            var collections = new OrderedDictionary<string, int>();
            for (int g = 0; g < collectionsAtStart.Length; g++) collections["gen" + g] = GC.CollectionCount(g) - collectionsAtStart[g];
            report.Set("gcCollections", collections);
            report.Set("gcInPlayFrames", playCollections);
        }

        private void PaceFrame(int frame, float frameTime)
        {
            double due = frame * (double)frameTime;
            double ahead = due - pace.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }

        // A request held without an answer (a test's held transport) costs this much once, not every frame.
        private static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(2);

        private static bool IsGameScenePlayable() =>
            SceneLoader.Current?.Name == KestrovaUtil.MAIN_SCENE && !SceneLoader.IsLoadPending && World.FindFirst<KestrovaManagers>() is not null;

        private static double Milliseconds(float seconds) => Math.Round(seconds * 1000.0, 4);
    }
}
