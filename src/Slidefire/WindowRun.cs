using Slidefire.Platform;
using Slidefire.Autoplay;
using Slidefire.Desktop;
using Slidefire.Engine;
using Slidefire.TestScenes;

namespace Slidefire.App;

/// <summary>The game in a native window (see <see cref="DesktopHost"/>), or one of the host's test scenes.</summary>
public static class WindowRun
{
    /// <summary>The exit code of a screenshot that could not be made or missed its reference.</summary>
    public const int ScreenshotFailedExitCode = 3;

    public static int Run(Options options)
    {
        // Refused before the window opens: the run would end without its picture.
        foreach (var (picture, what) in (ReadOnlySpan<(string?, string)>)[(options.Screenshot, "screenshot"), (options.UpdateReference ? options.Reference : null, "reference picture")])
        {
            if (picture is null || PictureFile.FolderProblem(picture) is not { } problem) continue;
            Console.Error.WriteLine($"Slidefire: cannot write the {what}: {problem}.");
            return ScreenshotFailedExitCode;
        }
        if (options.Bench is { } bench)
        {
            return GalleryBench.Run(bench, options.Frames, new HostSettings
            {
                Width = options.WindowWidth,
                Height = options.WindowHeight,
                ScreenshotPath = options.Screenshot,
                ReferencePath = options.Reference,
                UpdateReference = options.UpdateReference,
            });
        }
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
        if (scene == "gallery") GalleryBench.Open(GalleryBench.GALLERY_BUILD_INDEX, GalleryScene.Name, GalleryScene.Build);
        else if (TestSceneCatalog.Resolve(scene) is { } test) TestSceneCatalog.Open(test);
        else if (scene == "ragdoll") GalleryBench.Open(GalleryBench.GALLERY_BUILD_INDEX + 2, RagdollScene.Name, RagdollScene.Build);
        else
        {
            PublisherConnection.WaitReady();
            GameBoot.Start(warmCode: true);
        }
    }
}
