using Slidefire.Engine;

namespace Slidefire.App;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "levels") return LevelsCommand.Run(args.AsSpan(1).ToArray());

        var options = Options.Parse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine($"Slidefire: {error}");
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        if (options.Verbose)
        {
            EngineLog.Sink = VerboseLines.Write;
            Kestrova.Log.DevelopmentSink = VerboseLines.Write;
        }
        DataFolder.Override(options.DataDir);
        // A run without a window must not start a browser.
        if (options.Headless) Device.UrlOpener = Device.LoggingUrlOpener;
        int exitCode = options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
        PreferenceStore.Save();
        return exitCode;
    }
}
