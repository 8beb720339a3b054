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
        var report = Execute(frames, options.Seed, options.Autoplay);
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
        return 0;
    }

    /// <summary>Boots the game, runs <paramref name="frames"/> frames and returns the report.</summary>
    public static RunReport Execute(int frames, int? seed, bool autoplay)
    {
        var driver = new HeadlessDriver(seed: seed);
        var simMs = new double[frames];
        var allocated = new long[frames];
        double startupMs = -1;
        bool played = false;
        var walker = autoplay ? new AutoplayWalker() : null;
        PublisherConnection.WaitReady();
        PublisherServiceState.Reset();
        PanelsShown.Reset();

        FightRecord.Reset();
        GameBoot.Start();
        var clock = new Stopwatch();
        var combat = new bool[frames];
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
            allocated[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            simMs[i] = clock.Elapsed.TotalMilliseconds;
            if (SceneLoader.LoadCount != lastLoads)
            {
                lastLoads = SceneLoader.LoadCount;
                lastLoadFrame = i;
            }
            // A frame of the fight: bullets in the air, once a (re)loaded scene has settled.
            combat[i] = Bullet.InFlight > 0 && i - lastLoadFrame > COMBAT_SETTLE_FRAMES;

            if (startupMs < 0 && IsGameScenePlayable())
            {
                // From the process start to the first frame of "Main".
                startupMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            }
            // The walker presses play through the interface, lets go a frame later, then walks.
            if (walker is null) continue;
            if (played) walker.AfterFrame();
            else played = walker.TapPlay();
        }

        // The save at exit belongs to the run: its failure counts among the run's errors.
        PreferenceStore.Save();
        var report = Build(frames, simMs, allocated, startupMs);
        AddCombat(report, simMs, allocated, combat);
        walker?.Contribute(report);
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

    private static RunReport Build(int frames, double[] simMs, long[] allocated, double startupMs)
    {
        var report = new RunReport();
        report.Set("frames", GameTime.FrameCount);
        report.Set("storedLevel", PrefManager.GetLevel);
        report.Set("partsInScene", World.FindAll<LevelPart>().Count);
        report.Set("gameStarted", World.FindFirst<GameManager>()?.IsGameStarted ?? false);
        report.Set("exceptions", EngineLog.ExceptionCount);
        report.Set("errorsLogged", EngineLog.ErrorCount + Log.ErrorCount);
        report.Set("saveProblems", SaveProblems.Count);
        report.Set("allocatedBytesPerFrame", MeanOfLastHalf(allocated));
        var sorted = (double[])simMs.Clone();
        Array.Sort(sorted);
        report.Set("simMsPerFrame", new RunReport()
            .Set("p50", Percentile(sorted, 0.50))
            .Set("p99", Percentile(sorted, 0.99))
            .Set("max", sorted.Length == 0 ? 0 : sorted[^1]));
        report.Set("enemiesKilled", FightRecord.EnemiesKilled);
        report.Set("levelsCompleted", FightRecord.LevelsCompleted);
        report.Set("deaths", FightRecord.Deaths);
        report.Set("bossesKilled", BossRecord.BossesKilled);
        report.Set("bossContacts", BossRecord.BossContacts);
        report.Set("bulletsFired", Bullet.Launched);
        report.Set("playerShots", FightRecord.PlayerShots);
        report.Set("bulletsCollected", BulletCollectable.Collected);
        report.Set("maxBulletsInFlight", Bullet.MaxInFlight);
        report.Set("poolSizes", PoolSizes());
        report.Set("startupMs", Math.Round(startupMs, 1));
        report.Set("panelsShown", PanelsShownReport());
        report.Set("networkPanels", NetworkPanelCount.Shown);
        report.Contribute();
        return report;
    }

    /// <summary>Frames after a scene load that still warm pools and code; the fight's figures leave them out.</summary>
    private const int COMBAT_SETTLE_FRAMES = 300;

    private static void AddCombat(RunReport report, double[] simMs, long[] allocated, bool[] combat)
    {
        var ms = new List<double>();
        double bytes = 0;
        for (int i = 0; i < combat.Length; i++)
        {
            if (!combat[i]) continue;
            ms.Add(simMs[i]);
            bytes += allocated[i];
        }
        var sorted = ms.ToArray();
        Array.Sort(sorted);
        report.Set("combatFrames", sorted.Length);
        report.Set("combatAllocatedBytesPerFrame", sorted.Length == 0 ? 0 : bytes / sorted.Length);
        report.Set("combatSimMsP99", Percentile(sorted, 0.99));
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

    private static double MeanOfLastHalf(long[] values)
    {
        if (values.Length == 0) return 0;
        int start = values.Length / 2;
        double sum = 0;
        for (int i = start; i < values.Length; i++) sum += values[i];
        return sum / (values.Length - start);
    }

    private static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0) return 0;
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }
}
