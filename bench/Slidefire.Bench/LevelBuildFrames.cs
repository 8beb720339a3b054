using System.Diagnostics;
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Slidefire.Bench;

/// <summary>
/// Frame times around level building, headless at 1/60 s: the boot that builds the home and the
/// first two levels in one go, and the frames that share their time with a slow build during
/// play (a cleared part, the player stepping into the next one), against the median frame.
/// dotnet run -c Release --project bench/Slidefire.Bench -- level-frames
/// </summary>
public static class LevelBuildFrames
{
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
        var times = new List<double>();
        var buildTimes = new List<double>();
        for (int round = 0; round < 5; round++)
        {
            // Clear the active part, walk into the next and let the next level build while frames run.
            ActionManager.LevelCompleted?.Invoke();
            var player = Player.Instance!.Transform;
            player.Position = home.GetActiveStartPos() + new Vector3(0f, 0f, 1.02f);
            ActionManager.MoveEnd?.Invoke();
            for (int f = 0; f < 120; f++)
            {
                bool building = LevelScriptable.SlowBuildsInProgress > 0;
                clock.Restart();
                driver.Step();
                double ms = clock.Elapsed.TotalMilliseconds;
                building |= LevelScriptable.SlowBuildsInProgress > 0;
                // The first round pays for compiling the build code; it is left out.
                if (round > 0) (building ? buildTimes : times).Add(ms);
            }
        }
        times.Sort();
        buildTimes.Sort();
        double median = times[times.Count / 2];
        double longest = buildTimes.Count == 0 ? 0 : buildTimes[^1];
        Console.WriteLine($"boot frame (home + 2 levels built in one go): {bootMs:F2} ms");
        Console.WriteLine($"median frame: {median:F3} ms over {times.Count} frames");
        Console.WriteLine($"slow-build frames: {buildTimes.Count}, longest {longest:F3} ms, median {(buildTimes.Count == 0 ? 0 : buildTimes[buildTimes.Count / 2]):F3} ms");
        Console.WriteLine($"longest build frame / median frame: {(median > 0 ? longest / median : 0):F2}");
        Console.WriteLine($"parts: {string.Join(", ", home.levelParts.Select(p => p.Owner.Name))}; stored level {PrefManager.GetLevel}");
    }
}
