using Kestrova;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The --headless run: the report goes to the file given, or to standard output.</summary>
public static class HeadlessCommand
{
    public static int Run(Options options, RunSession? session = null)
    {
        MainThread.Claim();
        if (options.Device is DeviceKind device) DeviceDensity.ApplyToScreen(device);
        DevelopmentTrigger.ShowPanel = options.ShowPanel;
        var plan = new RunPlan
        {
            Frames = options.Frames ?? 600, Seed = options.Seed, Autoplay = options.Autoplay, Scene = options.Scene, RealTimeLogo = !options.Unpaced, Shop = options.Shop, Ads = options.Ads,
            Recorder = session?.Recorder, Replay = session?.Player, Mixer = session?.Mixer,
        };
        string json = HeadlessRun.Execute(plan).ToJson();
        if (options.ReportFile is not { } file)
        {
            Console.WriteLine(json);
            return ExitCode();
        }
        try { File.WriteAllText(file, json + Environment.NewLine); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Slidefire: cannot write the report to \"{file}\": {e.Message}");
            return 1;
        }
        return ExitCode();
    }

    private static int ExitCode()
    {
        int content = ContentProblem.ExitCode();
        if (content != 0 || HeadlessRun.ReachedGame) return content;
        string why = KestrovaNetworkConnection.LastFailure is { } failure ? "the time check failed: " + failure : "the start scene did not hand over in the frames given";
        Console.Error.WriteLine("Slidefire: the run ended before the game scene was reached; " + why);
        return ExitCodes.GameNotReached;
    }
}

/// <summary>A road that could not be built ends the run with its own exit code.</summary>
public static class ContentProblem
{
    /// <summary>Says in one line why the road could not be built, and gives the exit code for it (0 when it could).</summary>
    public static int ExitCode()
    {
        if (LevelManager.FatalProblem is not { } problem) return 0;
        Console.Error.WriteLine("Slidefire: " + problem);
        return ExitCodes.BrokenContent;
    }
}
