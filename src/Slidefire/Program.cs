using Slidefire.Platform;
using Slidefire.Engine;
using Slidefire.Desktop;

namespace Slidefire.App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window's native libraries load while the command line is read and the session opens.
        // Told before the line is parsed, by a look at its words: a guess wrong the other way only
        // loads them for nothing on a helper thread.
        if (MayOpenWindow(args)) WindowLibraries.BeginLoading();
        var tree = new CommandTree(Console.Out, Console.Error) { Play = Play };
        return tree.Run(args);
    }

    /// <summary>Whether a command line plays in the window: no tool named first and no --headless.</summary>
    internal static bool MayOpenWindow(IReadOnlyList<string> args) =>
        (args.Count == 0 || args[0].StartsWith('-')) && !args.Contains("--headless");

    /// <summary>A run of the game, in the window or headless, in its data folder.</summary>
    private static int Play(Options options)
    {
        Replay? replay = null;
        if (options.ReplayFile is { } replayFile && (replay = RunSession.LoadReplay(replayFile, out string? problem)) is null)
        {
            Console.Error.WriteLine($"Slidefire: cannot replay \"{replayFile}\": {problem}");
            return ExitCodes.ReplayUnusable;
        }
        DataFolder.Override(options.DataDir);
        // A replay plays in a scratch folder of its own unless told otherwise: it must not save over the player's game.
        if (replay is null) DataFolder.UsePlayerFolder();
        // One game per data folder: a second would save over the first's files.
        if (!DataFolderLock.TryTake(DataFolder.Path, out var folderLock, out bool heldByOther) && heldByOther)
        {
            Console.Error.WriteLine($"Slidefire: another Slidefire is already using the data folder \"{DataFolder.Path}\"; close it first, or start this one with its own --data-dir.");
            return ExitCodes.FolderInUse;
        }
        using (folderLock)
        using (var logFile = LogFile.Open(DataFolder.Path))
        {
            EngineLog.Sink = options.Verbose
                ? (severity, line) => { logFile.Write(severity, line); VerboseLines.Write(severity, line); }
                : logFile.Write;
            if (options.Verbose) Kestrova.Log.DevelopmentSink = VerboseLines.Write;
            // The shipped data the start-up needs is read while the window opens.
            if (options.Bench is null) GameBoot.BeginReading();
            EngineLog.Info($"Slidefire started in \"{DataFolder.Path}\"");
            using var session = RunSession.Open(options, replay);
            options = session.Options;
            if (options.Language is not null) Device.LanguageOverride = options.Language;
            // A run without a window must not start a browser.
            if (options.Headless) Device.UrlOpener = Device.LoggingUrlOpener;
            // The in-process backend starts beside the window's own start-up; the start scene waits for it.
            // A replay has every answer in its recording and talks to no backend.
            if (replay is null) PublisherConnection.Open(options.Publisher, options.Offline);
            int exitCode;
            try
            {
                exitCode = options.Headless ? HeadlessCommand.Run(options, session) : WindowRun.Run(options, session);
                exitCode = session.Finish(exitCode);
            }
            finally
            {
                // The last batch would otherwise wait for a timer that no longer runs.
                if (replay is null && !PublisherConnection.IsOffline) AnalyticsUploader.DrainAtExit(TimeSpan.FromSeconds(2));
                PublisherConnection.Close();
            }
            // Files the writer thread still holds reach the disk before the process ends.
            BackgroundWrites.FinishAll();
            // The last changes of the run; a failure here is progress lost, so the run does not end as a success.
            if (!PreferenceStore.Save() && exitCode == 0) exitCode = ExitCodes.NotSaved;
            // A failure repeated since its line was logged gets its count now.
            AtomicFile.EndRepeats();
            EngineLog.Info($"Slidefire ended with exit code {exitCode}");
            EngineLog.Sink = null;
            return exitCode;
        }
    }
}

/// <summary>The exit codes a script can act on.</summary>
public static class ExitCodes
{
    public const int BadArguments = 2;
    public const int FolderInUse = 4;
    public const int NotSaved = 5;
    public const int BrokenContent = 6;
    public const int GameNotReached = 7;
    public const int ReplayDiverged = 8;
    public const int ReplayUnusable = 9;
}
