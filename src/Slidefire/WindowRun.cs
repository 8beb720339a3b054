using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The game in a window. (Until the desktop host lands this runs one quiet frame and quits.)</summary>
public static class WindowRun
{
    public static int Run(Options options)
    {
        new HeadlessDriver().Step(options.Frames ?? 1);
        Console.WriteLine("Slidefire: the window host is not built yet; ran the loop headless.");
        return 0;
    }
}
