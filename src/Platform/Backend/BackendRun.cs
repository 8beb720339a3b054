using System.Diagnostics;
using System.Globalization;

namespace Slidefire.Platform;

/// <summary>What "backend" was asked to do, as its command line gives it.</summary>
public sealed record BackendRunOptions(int Port, string RemoteValues, string? Hosting, string? DataDir, string? Database, int? Synthetic,
    int? LoadSeconds, string LoadTarget, int Clients);

/// <summary>
/// The publisher backend run on its own: it serves until Ctrl+C or SIGTERM, or, with a load,
/// starts on a free port, runs the load against its time check or its collector, prints the rate
/// and stops. What it says goes to standard output, its problems to standard error.
/// </summary>
public static class BackendRun
{
    /// <summary>Serves until Ctrl+C or SIGTERM, or runs the load and stops; the exit code of the command.</summary>
    public static int Serve(BackendRunOptions o)
    {
        string? scratch = o.LoadSeconds is not null && o.DataDir is null ? Directory.CreateTempSubdirectory("slidefire-load").FullName : null;
        try { return Serve(o, o.DataDir ?? scratch ?? Slidefire.Engine.DataFolder.UserDataDirectory()); }
        finally
        {
            if (scratch is not null) Directory.Delete(scratch, recursive: true);
        }
    }

    private static int Serve(BackendRunOptions o, string dataDir)
    {
        int port = o.Port;
        string file = o.RemoteValues;
        string? hosting = o.Hosting;
        var settings = new BackendSettings
        {
            Port = o.LoadSeconds is null ? port : 0,
            RemoteValuesFile = file,
            HostingFolder = hosting,
            HostingToken = Environment.GetEnvironmentVariable(BackendSettings.HostingTokenVariable),
            DataFolder = Path.GetFullPath(dataDir),
            Database = o.Database,
            // The load's clients are there to be fast; everyone else gets the usual share.
            CollectorLimits = o.LoadSeconds is null ? new CollectorLimitSettings() : new CollectorLimitSettings { BurstRequests = 1e9, RequestsPerSecond = 1e9, BurstBytes = 1e12, BytesPerSecond = 1e12 },
            OnProblem = problem => Console.Error.WriteLine("[backend] " + problem),
        };
        using var backend = PublisherBackend.Start(settings, out string? error);
        if (backend is null)
        {
            Console.Error.WriteLine("Slidefire backend: " + error);
            return 1;
        }
        if (o.Synthetic is int events)
        {
            var fill = Stopwatch.StartNew();
            long stored = SyntheticPlayers.Fill(backend.Collector.Database, events, seed: 31, new DateTimeOffset(DateTime.UtcNow.Date.AddDays(-14), TimeSpan.Zero).ToUnixTimeMilliseconds());
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Stored {stored} events of simulated players in {fill.Elapsed.TotalSeconds:0.0} s."));
        }
        if (o.LoadSeconds is int seconds)
        {
            if (o.LoadTarget == "time") return Load(backend, seconds, o.Clients);
            var result = CollectorLoad.Run(backend.BaseUrl, TimeSpan.FromSeconds(seconds), o.Clients);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Collector load on {backend.Collector.Database.Description}: {result.Events} events in {result.Batches} batches stored, {result.Failures} failures, {o.Clients} clients, {result.Seconds:0.00} s: {result.EventsPerSecond:0} events/s"));
            return result.Failures == 0 ? 0 : 1;
        }

        Console.WriteLine($"Publisher backend on {backend.BaseUrl} (time check {TimeEndpoint.PATH}, remote values {RemoteConfigEndpoint.PATH} from \"{file}\"). Ctrl+C or SIGTERM stops it.");
        Console.WriteLine($"Analytics collector {AnalyticsCollectorEndpoint.PATH}, events in {backend.Collector.Database.Description}; dashboard: {backend.BaseUrl}{DashboardPages.PATH}");
        if (hosting is not null)
        {
            bool token = !string.IsNullOrEmpty(settings.HostingToken);
            Console.WriteLine($"Hosting from \"{hosting}\": file manager {HostingFiles.FETCH_PATH}, download {HostingFiles.DOWNLOAD_PATH}, version file {HostingFiles.VERSION_PATH}" +
                (token ? "; the token is set." : $"; no token in {BackendSettings.HostingTokenVariable}, so the file manager and the download turn everyone away."));
        }
        StopSignal.Wait();
        Console.WriteLine($"Publisher backend stopped after {backend.RequestCount} requests.");
        return 0;
    }

    private static int Load(PublisherBackend backend, int seconds, int clients)
    {
        var load = TimeCheckLoad.Run(backend, seconds, clients);
        Console.WriteLine(load.Summary);
        return load.Failures == 0 ? 0 : 1;
    }
}
