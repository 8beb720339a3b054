using System.Diagnostics;
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// Frame times around level building, headless at 1/60 s: the boot that builds the home and the
/// first two levels in one go, and the frames that share their time with a slow build during
/// play (a cleared part, the player stepping into the next one), against the median frame.
/// The same rounds run twice in one process: first with the game idle behind its play button
/// (the figure this bench always gave), then with the game started and the player sliding,
/// one arrow-key swipe through the input feed whenever it can move, so that the median is a
/// frame of real play.
/// dotnet run -c Release --project bench/Slidefire.Bench -- level-frames
/// </summary>
public static class LevelBuildFrames
{
    private const int ROUNDS = 5;
    private const int FRAMES_PER_ROUND = 120;

    private static readonly Key[] swipeKeys = [Key.UpArrow, Key.LeftArrow, Key.UpArrow, Key.RightArrow, Key.DownArrow];

    public static void Run()
    {
        MainThread.Claim();
        DataFolder.Override(Path.Combine(Path.GetTempPath(), "slidefire-bench-" + Guid.NewGuid().ToString("N")));
        var driver = new HeadlessDriver(seed: 1);
        GameBoot.Start();
        var clock = new Stopwatch();
        double bootMs = 0;
        while (World.FindFirst<HomeController>() is null && GameTime.FrameCount < 2000)
        {
            clock.Restart();
            driver.Step();
            bootMs = clock.Elapsed.TotalMilliseconds;
        }
        var home = World.FindFirst<HomeController>()!;
        Console.WriteLine($"boot frame (home + 2 levels built in one go): {bootMs:F2} ms");

        var idle = Measure(driver, home, sliding: null);
        idle.Print("idle (game not started)");

        if (!StartGame(driver))
        {
            Console.WriteLine("play: the game did not start; no sliding figures");
            return;
        }
        var slider = new Slider();
        var play = Measure(driver, home, slider);
        play.Print("play (player sliding)");
        Console.WriteLine($"play: {slider.Swipes} swipes, player moving in {play.MovingFrames} of {play.Frames.Count + play.BuildFrames.Count} frames, game running {GameManager.Instance.ExecuteGame}");
        Console.WriteLine($"parts: {string.Join(", ", home.levelParts.Select(p => p.Owner.Name))}; stored level {PrefManager.GetLevel}");
    }

    private sealed class Figures
    {
        public readonly List<double> Frames = new();
        public readonly List<double> BuildFrames = new();
        public int MovingFrames;

        public void Print(string title)
        {
            Frames.Sort();
            BuildFrames.Sort();
            double median = Frames.Count == 0 ? 0 : Frames[Frames.Count / 2];
            double longest = BuildFrames.Count == 0 ? 0 : BuildFrames[^1];
            double buildMedian = BuildFrames.Count == 0 ? 0 : BuildFrames[BuildFrames.Count / 2];
            Console.WriteLine($"{title}:");
            Console.WriteLine($"  median frame: {median:F3} ms over {Frames.Count} frames");
            Console.WriteLine($"  slow-build frames: {BuildFrames.Count}, longest {longest:F3} ms, median {buildMedian:F3} ms");
            Console.WriteLine($"  longest build frame / median frame: {(median > 0 ? longest / median : 0):F2}");
        }
    }

    private static Figures Measure(HeadlessDriver driver, HomeController home, Slider? sliding)
    {
        var figures = new Figures();
        var clock = new Stopwatch();
        for (int round = 0; round < ROUNDS; round++)
        {
            // A slide under way would carry the player off the cube it is put on.
            if (sliding is not null) sliding.Settle(driver);
            // Clear the active part, walk into the next and let the next level build while frames run.
            ActionManager.LevelCompleted?.Invoke();
            var player = Player.Instance!.Transform;
            player.Position = home.GetActiveStartPos() + new Vector3(0f, 0f, 1.02f);
            ActionManager.MoveEnd?.Invoke();
            for (int f = 0; f < FRAMES_PER_ROUND; f++)
            {
                sliding?.BeforeFrame();
                bool building = LevelScriptable.SlowBuildsInProgress > 0;
                clock.Restart();
                driver.Step();
                double ms = clock.Elapsed.TotalMilliseconds;
                building |= LevelScriptable.SlowBuildsInProgress > 0;
                // The first round pays for compiling the build code; it is left out.
                if (round == 0) continue;
                (building ? figures.BuildFrames : figures.Frames).Add(ms);
                if (sliding is not null && sliding.PlayerMoving) figures.MovingFrames++;
            }
        }
        return figures;
    }

    /// <summary>Presses the play surface for one frame, as a finger would, and waits for the game to run.</summary>
    private static bool StartGame(HeadlessDriver driver)
    {
        var centre = new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f);
        for (int attempt = 0; attempt < 10 && !GameManager.Instance.ExecuteGame; attempt++)
        {
            InputFeed.TouchDown(0, centre);
            driver.Step();
            InputFeed.TouchUp(0);
            driver.Step(5);
        }
        return GameManager.Instance.ExecuteGame;
    }

    /// <summary>
    /// Slides the player like an impatient person: an arrow key goes down for one frame whenever
    /// the character can move, cycling through the directions so that it keeps crossing its part.
    /// </summary>
    private sealed class Slider
    {
        private Key held;
        private int next;

        public int Swipes { get; private set; }

        public bool PlayerMoving => Movement is { } m && m.IsMoving();

        private static PlayerMovementController? Movement => World.FindFirst<PlayerMovementController>();

        public void BeforeFrame()
        {
            if (held != Key.None)
            {
                InputFeed.SetKey(held, false);
                held = Key.None;
                return;
            }
            if (Movement is not { moveType: MoveType.CanMove }) return;
            held = swipeKeys[next];
            next = (next + 1) % swipeKeys.Length;
            InputFeed.SetKey(held, true);
            Swipes++;
        }

        /// <summary>Lets go of the key and runs frames until the slide under way has ended.</summary>
        public void Settle(HeadlessDriver driver)
        {
            if (held != Key.None) InputFeed.SetKey(held, false);
            held = Key.None;
            for (int i = 0; i < 600 && PlayerMoving; i++) driver.Step();
        }
    }
}
