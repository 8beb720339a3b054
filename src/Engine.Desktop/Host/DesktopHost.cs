using System.Diagnostics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The game in a native window. Each frame: read input, run one engine frame with the real
/// frame time, then draw the world through the main camera and the interface on top, and let
/// sound sources play. Everything runs on the thread that called <see cref="Run"/>.
/// </summary>
public sealed class DesktopHost
{
    /// <summary>Frames at the start of a run left out of the figures: they load fonts, build meshes and warm the JIT.</summary>
    public const int WarmUpFrames = 10;

    private readonly HostSettings settings;
    private readonly FrameStats stats = new();
    private int width, height;
    private double firstFrameMs;
    private readonly FramePhases phases = new();

    private DesktopHost(HostSettings settings) => this.settings = settings;

    public CubeDrawMode CubeMode
    {
        get => settings.CubeMode;
        set => settings.CubeMode = value;
    }

    public FrameStats Stats => stats;

    /// <summary>Draw calls the level cubes took in the last frame.</summary>
    public int LastCubeDrawCalls { get; private set; }

    /// <summary>Opens the window, calls <paramref name="buildScene"/>, runs until closed; returns the process exit code.</summary>
    public static int Run(HostSettings settings, Action buildScene)
    {
        var host = new DesktopHost(settings);
        return host.RunLoop(buildScene);
    }

    public const string NO_DISPLAY = "no display: run with --headless, or under a virtual screen (xvfb-run)";

    /// <summary>
    /// Whether a window can open at all. On Linux the window library crashes the process inside
    /// its start-up when neither an X nor a Wayland display is named, so that is asked first.
    /// </summary>
    internal static bool HasDisplay(Func<string, string?> environment, bool isLinux) =>
        !isLinux || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private int RunLoop(Action buildScene)
    {
        if (!HasDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux()))
        {
            Console.Error.WriteLine("Slidefire: " + NO_DISPLAY);
            return 1;
        }
        MainThread.Claim();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Made while the window opens; the painter then only uploads them.
        var ahead = PainterAhead.Begin();
        if (!OpenWindow()) return 1;

        int exitCode = 0;
        var audio = new AudioOut();
        var painter = new ScenePainter(settings.AssetFolder, ahead);
        var input = new InputPump();
        var pacer = new FramePacer(60, Raylib.GetTime, static s => Thread.Sleep(TimeSpan.FromSeconds(s)));
        Action pollInput = input.PollBetweenFrames;
        var pad = new GamepadPump();
        SyncScreenSize();
        buildScene();

        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        int frame = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        int loadsBefore = SceneLoader.LoadCount;
        bool quit = false;
        while (!quit && !Raylib.WindowShouldClose())
        {
            long now = clock.ElapsedTicks;
            float dt = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (frame == 0) dt = 1f / 60f;
            else if (frame > WarmUpFrames)
            {
                stats.Add(dt);
                // A scene load builds a whole scene in one frame: a one-off, not what a frame costs.
                if (SceneLoader.LoadCount == loadsBefore) stats.AddAllocated(allocated - allocatedBefore);
            }
            allocatedBefore = allocated;
            loadsBefore = SceneLoader.LoadCount;

            SyncScreenSize();

            float step = settings.FixedStep ? 1f / 60f : MathF.Min(dt, 0.25f);
            if (settings.ReplayFrame is { } replay)
            {
                // A replay brings each frame's input and length with it; the window only shows it.
                if (replay() is not float recorded) break;
                step = recorded;
            }
            else
            {
                Device.SetFocus(Raylib.IsWindowFocused());
                input.Pump(height);
                pad.Pump();
            }
            long started = Stopwatch.GetTimestamp();
            GameLoop.RunFrame(step);
            long gameDone = Stopwatch.GetTimestamp();
            audio.Update();

            Raylib.BeginDrawing();
            painter.Draw(width, height, settings.CubeMode);
            long submitted = Stopwatch.GetTimestamp();
            LastCubeDrawCalls = painter.CubeDrawCalls;
            frame++;
            bool finalFrame = settings.Frames is int n && frame >= n;
            if (finalFrame && settings.ScreenshotPath is string shot && !Screenshot.Save(shot, settings.ReferencePath, settings.UpdateReference)) exitCode = 3;
            Raylib.EndDrawing();
            if (frame > WarmUpFrames) phases.Add(started, gameDone, submitted, Stopwatch.GetTimestamp());

            // From the process start to the first picture on screen: what a player waits for a window.
            if (frame == 1)
            {
                firstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                if (WindowLibraries.Outcome() is { } loadedAhead) EngineLog.Info(loadedAhead);
            }
            settings.AfterFrame?.Invoke(frame, this);
            if (finalFrame || settings.QuitNow?.Invoke() == true) quit = true;
            else if (!settings.Uncapped) pacer.WaitForNextFrame(pollInput);
        }

        settings.OnQuit?.Invoke();
        if (settings.FpsReport)
        {
            Console.WriteLine($"Slidefire: first frame {firstFrameMs:0} ms after the process started");
            Console.WriteLine($"Slidefire: {stats.Summarize()}");
            Console.WriteLine($"Slidefire: {phases.Summarize()}");
        }
        // GPU and audio resources go before the context and device that own them.
        painter.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    private bool OpenWindow()
    {
        // Multisampling on a software renderer costs more than the whole scene: leave it out there.
        if (!OpenWindow(antialias: settings.Antialias ?? !GraphicsRenderer.ExpectSoftware())) return false;
        // Escape is the game's back key, not a way out; closing the window quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host keeps the frame rate itself (FramePacer), reading input while it waits.
        Raylib.SetTargetFPS(0);
        return true;
    }

    private bool OpenWindow(bool antialias)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (antialias) flags |= ConfigFlags.Msaa4xHint;
        // No vertical sync: a swap that blocks for the screen would be a wait without input.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Slidefire: could not open a window (is there a display?).");
            return false;
        }
        return true;
    }

    private void SyncScreenSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w == width && h == height) return;
        width = w;
        height = h;
        // A replay keeps the screen it was recorded on: its layout decided where its presses landed.
        if (settings.ReplayFrame is null) ScreenInfo.SetSize(w, h, DeviceDensity.DpiFor(w, h, settings.Device));
    }
}
