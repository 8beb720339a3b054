using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The game without a window, at a fixed 1/60 s frame time. (The game scene and report come with the game.)</summary>
public static class HeadlessRun
{
    public static int Run(Options options)
    {
        var driver = new HeadlessDriver(seed: options.Seed);
        driver.Step(options.Frames ?? 600);
        Console.WriteLine($"{{\"frames\": {GameTime.FrameCount}}}");
        return 0;
    }
}
