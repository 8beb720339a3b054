using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Slidefire.Platform;

namespace Slidefire.App;

/// <summary>
/// <c>Slidefire backend</c>: the publisher backend on its own, until Ctrl+C; or, with --load, a
/// bounded load loop against its time check that prints the requests per second and stops by itself.
/// </summary>
public static class BackendCommand
{
    public const int DEFAULT_PORT = 8765;

    /// <summary>Runs "backend ARGS" through the command tree.</summary>
    public static int Run(IReadOnlyList<string> args) => new CommandTree(Console.Out, Console.Error).Run(["backend", .. args]);

    public static Command Build()
    {
        var backend = new Command("backend", "run the publisher backend alone, until Ctrl+C; or, with --load, a bounded load loop against its time check");
        var port = OptionValues.Whole("--port", "N", "loopback port to listen on (default 8765; 0 takes a free one)",
            "--port needs a port number from 0 to 65535", 0, 65535);
        var values = OptionValues.Text("--remote-values", "FILE",
            "the JSON object of remote keys and text values to serve (default: the one shipped next to the program)",
            "--remote-values needs a file name");
        var hosting = OptionValues.One<string>("--hosting", "DIR",
            "serve DIR as the publisher's hosting account: the control panel's file manager and the download (both behind the token in the " +
            BackendSettings.HostingTokenVariable + " environment variable) and the web server's version file from DIR/www",
            "--hosting needs a folder that exists", d => Directory.Exists(d) ? Path.GetFullPath(d) : null);
        var load = OptionValues.Whole("--load", "SECONDS",
            "start a backend on a free port, hit its time check from --clients parallel clients for SECONDS (1 to 60), print the requests per second, then stop",
            "--load needs a number of seconds from 1 to 60", 1, 60);
        var clients = OptionValues.Whole("--clients", "N", "parallel clients of --load (default 16, at most 256)",
            "--clients needs a number from 1 to 256", 1, 256);
        foreach (var option in new Option[] { port, values, hosting, load, clients }) backend.Add(option);
        backend.SetAction(r => Serve(r.GetValue(port) ?? DEFAULT_PORT,
            r.GetValue(values) is { } file ? Path.GetFullPath(file) : BackendSettings.DefaultRemoteValuesFile,
            r.GetValue(hosting), r.GetValue(load), r.GetValue(clients) ?? 16));
        return backend;
    }

    private static int Serve(int port, string file, string? hosting, int? loadSeconds, int clients)
    {
        var settings = new BackendSettings
        {
            Port = loadSeconds is null ? port : 0,
            RemoteValuesFile = file,
            HostingFolder = hosting,
            HostingToken = Environment.GetEnvironmentVariable(BackendSettings.HostingTokenVariable),
            OnProblem = problem => Console.Error.WriteLine("[backend] " + problem),
        };
        using var backend = PublisherBackend.Start(settings, out string? error);
        if (backend is null)
        {
            Console.Error.WriteLine("Slidefire backend: " + error);
            return 1;
        }
        if (loadSeconds is int seconds) return Load(backend, seconds, clients);

        Console.WriteLine($"Publisher backend on {backend.BaseUrl} (time check {TimeEndpoint.PATH}, remote values {RemoteConfigEndpoint.PATH} from \"{file}\"). Ctrl+C or SIGTERM stops it.");
        if (hosting is not null)
        {
            bool token = !string.IsNullOrEmpty(settings.HostingToken);
            Console.WriteLine($"Hosting from \"{hosting}\": file manager {HostingFiles.FETCH_PATH}, download {HostingFiles.DOWNLOAD_PATH}, version file {HostingFiles.VERSION_PATH}" +
                (token ? "; the token is set." : $"; no token in {BackendSettings.HostingTokenVariable}, so the file manager and the download turn everyone away."));
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            stop.Set();
        });
        stop.Wait();
        Console.WriteLine($"Publisher backend stopped after {backend.RequestCount} requests.");
        return 0;
    }

    private static int Load(PublisherBackend backend, int seconds, int clients)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false });
        string url = backend.BaseUrl + TimeEndpoint.PATH;
        // One round first, so start-up costs stay out of the figure.
        using (var warm = http.GetAsync(url).GetAwaiter().GetResult()) warm.EnsureSuccessStatusCode();

        long ok = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(seconds);
        var workers = new Task[clients];
        for (int c = 0; c < clients; c++)
        {
            workers[c] = Task.Run(async () =>
            {
                while (clock.Elapsed < deadline)
                {
                    try
                    {
                        using var answer = await http.GetAsync(url);
                        if (answer.Headers.Date is not null) Interlocked.Increment(ref ok);
                        else Interlocked.Increment(ref failed);
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                }
            });
        }
        Task.WaitAll(workers);
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Time check load: {ok} answers with a date header, {failed} failures, {clients} clients, {elapsed:0.00} s: {ok / elapsed:0} requests/s"));
        return failed == 0 ? 0 : 1;
    }
}
