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

    public static int Run(Options options, RunSession session)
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
        var player = session.Player;
        var mixer = session.Mixer;
        // A seeded window run dresses the levels the same way each time, for comparing screenshots,
        // and meets its web answers on frames drawn from the seed (waiting a moment at most for one).
        if (player is null && options.Seed is int seed)
        {
            GameRandom.Seed(seed);
            WebRequests.Pacing = WebPacing.FromSeed(WINDOW_PATIENCE_SECONDS);
        }

        // A replay's input is in its recording, the autoplay's presses included.
        if (!options.Ads) Slidefire.Platform.AdMediation.Settings = HeadlessRun.WithoutFill(Slidefire.Platform.AdMediation.Settings);
        bool autoplay = options.Autoplay && player is null;
        AutoplayWalker? walker = null;
        var (width, height) = player?.Replay.Header.screen is [var w, var h, _] ? ((int)w, (int)h) : (options.WindowWidth, options.WindowHeight);
        var freeze = options.FreezeOn is { } moment ? new BossFreeze(moment) : null;
        bool tapped = false;
        var cpu = new ProcessorClock();
        var settings = new HostSettings
        {
            Width = width,
            Height = height,
            ScreenshotPath = options.Screenshot,
            ReferencePath = options.Reference,
            UpdateReference = options.UpdateReference,
            FixedStep = options.Screenshot is not null,
            Frames = options.Frames ?? (options.Screenshot is null ? null : 60),
            FpsReport = options.FpsReport,
            Uncapped = options.Uncapped,
            Device = options.Device,
            QuitNow = static () => Kestrova.LevelManager.FatalProblem is not null,
            ReplayFrame = player is null ? null : () => NextReplayFrame(player),
            AfterFrame = (frame, _) =>
            {
                mixer?.EndFrame();
                if (frame == DesktopHost.WarmUpFrames) cpu.Start(frame);
                if (Input.IsKeyDown(Key.F2)) ToggleNetwork();
                freeze?.AfterFrame();
                if (!autoplay) return;
                // Made once the first frame is shown: making it starts many of the game's types, which the window need not wait for.
                walker ??= NewWalker(options.Shop, freeze);
                if (!tapped) tapped = walker.TapPlay();
                else walker.AfterFrame();
            },
            OnQuit = () =>
            {
                if (options.FpsReport) cpu.Report();
                player?.CheckEnd();
            },
        };
        int code = DesktopHost.Run(settings, () =>
        {
            // Recording starts on the window's own screen, just before the game boots on it.
            player?.Start();
            session.Recorder?.Start();
            BuildScene(options.Scene, replaying: player is not null);
        });
        return code != 0 ? code : ContentProblem.ExitCode();
    }

    private static AutoplayWalker NewWalker(ShopPolicy shop, BossFreeze? freeze)
    {
        var walker = new AutoplayWalker(shop);
        if (freeze is { WantsContact: true }) walker.AvoidBosses = false;
        return walker;
    }

    /// <summary>F2: the network goes away (every request fails) or comes back, to see the blocking panels and their retry.</summary>
    private static void ToggleNetwork()
    {
        bool offline = !PublisherConnection.IsOffline;
        PublisherConnection.SetOffline(offline);
        Console.WriteLine(offline ? "Slidefire: network off (F2 brings it back)" : "Slidefire: network back (RETRY goes on)");
    }

    /// <summary>Frames played unseen per shown frame on the way to the frame a replay marks as worth watching.</summary>
    private const int FAST_FORWARD_FRAMES = 30;

    /// <summary>
    /// The next frame of a replay to show. Before the frame its header marks (a bug report's last
    /// minutes) the frames run unseen, many to each frame shown, so the window gets there soon.
    /// </summary>
    private static float? NextReplayFrame(ReplayPlayer player)
    {
        int watchFrom = player.Replay.Header.watchFrom;
        for (int i = 0; i < FAST_FORWARD_FRAMES && player.Played + 1 < watchFrom; i++) player.Step();
        return player.TryNextFrame(out float delta) ? delta : null;
    }

    /// <summary>How long a frame of the window waits for a web answer that is due, before the game goes on without it.</summary>
    private const float WINDOW_PATIENCE_SECONDS = 0.25f;

    private static void BuildScene(string scene, bool replaying)
    {
        if (scene == "gallery") GalleryBench.Open(GalleryBench.GALLERY_BUILD_INDEX, GalleryScene.Name, GalleryScene.Build);
        else if (TestSceneCatalog.Resolve(scene) is { } test) TestSceneCatalog.Open(test);
        else if (scene == "ragdoll") GalleryBench.Open(GalleryBench.GALLERY_BUILD_INDEX + 2, RagdollScene.Name, RagdollScene.Build);
        else
        {
            if (!replaying) PublisherConnection.WaitReady();
            GameBoot.Start(warmCode: true, templatesAfterFirstFrame: true);
        }
    }
}
