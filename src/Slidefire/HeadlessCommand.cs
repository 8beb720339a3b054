using Kestrova;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.App;

/// <summary>The --headless run: the report goes to the file given, or to standard output.</summary>
public static class HeadlessCommand
{
    public static int Run(Options options)
    {
        MainThread.Claim();
        if (options.Device is DeviceKind device) DeviceDensity.ApplyToScreen(device);
        DevelopmentTrigger.ShowPanel = options.ShowPanel;
        string json = HeadlessRun.Execute(options.Frames ?? 600, options.Seed, options.Autoplay, options.Scene, realTimeLogo: true).ToJson();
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
