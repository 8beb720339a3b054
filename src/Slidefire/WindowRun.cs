using Slidefire.Platform;
using Slidefire.Autoplay;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The game in a native window (see <see cref="DesktopHost"/>), or one of the host's test scenes.</summary>
public static class WindowRun
{
    private const int GalleryBuildIndex = 100;
    private const int BenchFrames = 600;

    public static int Run(Options options)
    {
        if (options.Bench is { } bench) return RunBench(options, bench);
        DevelopmentTrigger.KeysEnabled = options.DevKeys;
        DevelopmentTrigger.ShowPanel = options.ShowPanel;
        var walker = options.Autoplay ? new AutoplayWalker() : null;
        var freeze = options.FreezeOn is { } moment ? new BossFreeze(moment) : null;
        if (walker is not null && freeze is { WantsContact: true }) walker.AvoidBosses = false;
        bool tapped = false;
        var cpu = new ProcessorClock();
        var settings = new HostSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            ScreenshotPath = options.Screenshot,
            ReferencePath = options.Reference,
            UpdateReference = options.UpdateReference,
            FixedStep = options.Screenshot is not null,
            Frames = options.Frames ?? (options.Screenshot is null ? null : 60),
            FpsReport = options.FpsReport,
            Uncapped = options.Uncapped,
            Device = options.Device,
            QuitNow = static () => Kestrova.LevelManager.FatalProblem is not null,
            AfterFrame = (frame, _) =>
            {
                if (frame == DesktopHost.WarmUpFrames) cpu.Start(frame);
                if (Input.IsKeyDown(Key.F2)) ToggleNetwork();
                freeze?.AfterFrame();
                if (walker is null) return;
                if (!tapped) tapped = walker.TapPlay();
                else walker.AfterFrame();
            },
            OnQuit = options.FpsReport ? cpu.Report : null,
        };
        // A seeded window run dresses the levels the same way each time, for comparing screenshots.
        if (options.Seed is int seed) GameRandom.Seed(seed);
        int code = DesktopHost.Run(settings, () => BuildScene(options.Scene));
        return code != 0 ? code : ContentProblem.ExitCode();
    }

    /// <summary>F2: the network goes away (every request fails) or comes back, to see the blocking panels and their retry.</summary>
    private static void ToggleNetwork()
    {
        bool offline = !PublisherConnection.IsOffline;
        PublisherConnection.SetOffline(offline);
        Console.WriteLine(offline ? "Slidefire: network off (F2 brings it back)" : "Slidefire: network back (RETRY goes on)");
    }

    private static void BuildScene(string scene)
    {
        if (scene == "gallery") Open(GalleryBuildIndex, GalleryScene.Name, GalleryScene.Build);
        else if (scene == "fighters") FightersScene.Open();
        else if (scene == "ragdoll") Open(GalleryBuildIndex + 2, RagdollScene.Name, RagdollScene.Build);
        else
        {
            PublisherConnection.WaitReady();
            GameBoot.Start();
        }
    }

    /// <summary>
    /// Processor time of the whole process per frame, every thread counted (a software renderer
    /// draws on threads of its own): on a shared machine it says what a frame costs better than
    /// the wall clock, which also counts the time spent waiting for a turn.
    /// </summary>
    private sealed class ProcessorClock
    {
        private TimeSpan start;
        private int startFrame = -1;

        public void Start(int frame)
        {
            start = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            startFrame = frame;
        }

        public void Report()
        {
            if (startFrame < 0) return;
            int frames = Math.Max(1, GameTime.FrameCount - startFrame);
            double ms = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - start).TotalMilliseconds / frames;
            Console.WriteLine($"Slidefire: {ms:0.00} ms of processor time per frame over {frames} frames (all threads)");
        }
    }

    /// <summary>The staged fight, with the game's templates and effects registered first.</summary>
    private static void Open(int index, string name, Action build)
    {
        SceneLoader.Register(index, name, build);
        SceneLoader.LoadImmediately(name);
    }

    /// <summary>
    /// Runs a test scene without a frame cap and prints its frame figures. The cube field is
    /// measured twice in one run: merged per material first, then one draw call per cube.
    /// </summary>
    private static int RunBench(Options options, string bench)
    {
        int frames = options.Frames ?? BenchFrames;
        int warm = DesktopHost.WarmUpFrames;
        bool cubes = bench == "cubes";
        var settings = new HostSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Uncapped = true,
            ScreenshotPath = options.Screenshot,
            ReferencePath = options.Reference,
            UpdateReference = options.UpdateReference,
            FixedStep = options.Screenshot is not null,
            Frames = cubes ? 2 * (frames + warm) : frames + warm,
            AfterFrame = (frame, host) =>
            {
                if (frame == frames + warm || frame == 2 * (frames + warm))
                {
                    string what = !cubes ? "gallery" : host.CubeMode == CubeDrawMode.Batched ? "cubes, merged per material" : "cubes, one draw call per cube";
                    Console.WriteLine($"Slidefire bench ({what}, {options.WindowWidth}x{options.WindowHeight}, {host.LastCubeDrawCalls} cube draw calls): {host.Stats.Summarize()}");
                }
                if (cubes && frame == frames + warm) host.CubeMode = CubeDrawMode.OneCallPerCube;
                // The first frames after the switch upload nothing new but are left out all the same.
                if (cubes && frame == frames + 2 * warm) host.Stats.Clear();
            },
        };
        return DesktopHost.Run(settings, () =>
        {
            if (cubes) Open(GalleryBuildIndex + 1, CubeFieldScene.Name, CubeFieldScene.Build);
            else Open(GalleryBuildIndex, GalleryScene.Name, GalleryScene.Build);
        });
    }
}
