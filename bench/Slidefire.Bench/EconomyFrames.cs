using System.Diagnostics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// The economy's busy moments against a quiet frame, headless at 1/60 s with the layout refreshed
/// each frame: 20 coins dropped and flown into the player at a level completion (with the money
/// icons to the counter after them), and the upgrade panel opening and closing. Each moment runs
/// once to warm the pools, then is measured: its longest frame against the median of quiet play,
/// and the bytes allocated per frame while it lasts.
/// dotnet run -c Release --project bench/Slidefire.Bench -- economy-frames
/// </summary>
public static class EconomyFrames
{
    private const int QUIET_FRAMES = 600;
    private const int MOMENT_FRAMES = 120;
    private const int COINS = 20;

    public static void Run()
    {
        var driver = PlayingGame.Start();
        driver.Step(60);

        var quiet = Frames(driver, QUIET_FRAMES, null, out double quietBytes);
        double median = Percentile(quiet, 0.5);
        Console.WriteLine($"quiet play: median frame {median:F3} ms, longest {quiet.Max():F3} ms, {quietBytes:F1} bytes per frame");

        var coins = World.FindFirst<CoinContainer>()!;
        var enemies = World.FindAll<EnemyController>();
        Action dropAndFly = () =>
        {
            // Coins drop where enemies stand, as at their deaths, and the completion sends them all off.
            for (int i = 0; i < COINS; i++) ActionManager.EnemyDead?.Invoke(enemies[i % enemies.Count]);
            coins.LevelCompleted();
        };
        Report("20 coins flying in, money icons to the counter", driver, dropAndFly, median);
        Report("upgrade panel opening", driver, () => ActionManager.UpgradePanelStatus?.Invoke(true), median);
        Report("upgrade panel closing", driver, () => ActionManager.UpgradePanelStatus?.Invoke(false), median);
    }

    private static void Report(string what, HeadlessDriver driver, Action start, double median)
    {
        start();
        Frames(driver, MOMENT_FRAMES, null, out _);
        var times = Frames(driver, MOMENT_FRAMES, start, out double bytesPerFrame);
        double longest = times.Max();
        Console.WriteLine($"{what}: longest frame {longest:F3} ms = {longest / median:F1}x the quiet median, {bytesPerFrame:F1} bytes per frame");
    }

    /// <summary>Runs <paramref name="frames"/> frames, the first after <paramref name="start"/>; their times in ms.</summary>
    private static List<double> Frames(HeadlessDriver driver, int frames, Action? start, out double bytesPerFrame)
    {
        var times = new List<double>(frames);
        var clock = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Restart();
            if (i == 0) start?.Invoke();
            driver.Step();
            clock.Stop();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        return times;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
