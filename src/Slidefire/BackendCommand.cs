/*
 * Parses the command line into settings, starts one publisher backend with them and then takes one
 * of two paths. In serving mode it prints where it listens and blocks until Ctrl+C or SIGTERM sets
 * an event. With a load time it hands the running backend to a bounded loop of parallel clients,
 * whose result becomes the exit code. Either way the backend is disposed when the run method
 * returns, so both paths have to finish inside it.
 */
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
    /// <summary>
    /// The text is a plain literal, so the defaults and ranges in it repeat the values in the code
    /// by hand: change 8765, 16 or 1 to 60 in both places.
    /// </summary>
    public const string Usage = """
        Usage: Slidefire backend [--port N] [--remote-values FILE] [--hosting DIR]
               Slidefire backend --load SECONDS [--clients N]

          --port N              loopback port to listen on (default 8765; 0 takes a free one)
          --remote-values FILE  the JSON object of remote keys and text values to serve
                                (default: the one shipped next to the program)
          --hosting DIR         serve DIR as the publisher's hosting account: the control
                                panel's file manager and the download (both behind the
                                token in the SLIDEFIRE_HOSTING_TOKEN environment variable)
                                and the web server's version file from DIR/www
          --load SECONDS        start a backend on a free port, hit its time check from
                                --clients parallel clients (default 16) for SECONDS (1 to 60),
                                print the requests per second, then stop
        """;

    public const int DEFAULT_PORT = 8765;

    /// <summary>
    /// Gives 2 for a bad command line, 1 when the backend cannot start or a load request failed,
    /// and 0 otherwise.
    /// </summary>
    public static int Run(IReadOnlyList<string> args)
    {
        int port = DEFAULT_PORT;
        string file = BackendSettings.DefaultRemoteValuesFile;
        // Null means serving mode; a value selects the load loop.
        int? loadSeconds = null;
        int clients = 16;
        string? hosting = null;
        for (int i = 0; i < args.Count; i++)
        {
            // Null after the last argument, which makes the guards below fail, so an option
            // without its value ends in the default case.
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                // NumberStyles.None takes digits only, so "-1" or " 80" is refused and no lower
                // bound is needed. Each option that takes a value steps i once more, past that
                // value.
                case "--port" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535: i++; break;
                case "--remote-values" when !string.IsNullOrWhiteSpace(next): file = Path.GetFullPath(next); i++; break;
                case "--hosting" when !string.IsNullOrWhiteSpace(next) && Directory.Exists(next): hosting = Path.GetFullPath(next); i++; break;
                case "--load" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s is >= 1 and <= 60: loadSeconds = s; i++; break;
                case "--clients" when int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out clients) && clients is >= 1 and <= 256: i++; break;
                case "--help" or "-h": Console.WriteLine(Usage); return 0;
                default:
                    Console.Error.WriteLine($"Slidefire backend: bad or incomplete option '{args[i]}'");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
        // A load run asks for port 0 whatever --port said, so it can run beside a backend that
        // holds the usual port.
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
            // Only whether a token is set gets printed, not the token itself.
            bool token = !string.IsNullOrEmpty(settings.HostingToken);
            Console.WriteLine($"Hosting from \"{hosting}\": file manager {HostingFiles.FETCH_PATH}, download {HostingFiles.DOWNLOAD_PATH}, version file {HostingFiles.VERSION_PATH}" +
                (token ? "; the token is set." : $"; no token in {BackendSettings.HostingTokenVariable}, so the file manager and the download turn everyone away."));
        }
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Cancelling the default action keeps the process alive, so that the wait below
            // returns, the last line is printed and the backend is disposed. SIGTERM is handled
            // the same way.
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
        // One connection per client, so that the workers don't queue for a connection, and no
        // proxy between them and the loopback address.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false });
        string url = backend.BaseUrl + TimeEndpoint.PATH;
        // One round first, so start-up costs stay out of the figure.
        using (var warm = http.GetAsync(url).GetAwaiter().GetResult()) warm.EnsureSuccessStatusCode();

        // Shared by the workers, which run on several threads, hence the Interlocked increments.
        long ok = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        var deadline = TimeSpan.FromSeconds(seconds);
        var workers = new Task[clients];
        for (int c = 0; c < clients; c++)
        {
            workers[c] = Task.Run(async () =>
            {
                // The deadline is checked between requests only, so a request under way is allowed
                // to finish.
                while (clock.Elapsed < deadline)
                {
                    try
                    {
                        using var answer = await http.GetAsync(url);
                        // An answer counts by its date header, which is what a time check is for.
                        if (answer.Headers.Date is not null) Interlocked.Increment(ref ok);
                        else Interlocked.Increment(ref failed);
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                }
            });
        }
        Task.WaitAll(workers);
        // Read after the last worker ends, so the overrun is part of the rate: 5200 answers in a
        // 10 s run that took 10.40 s give 500 requests/s.
        double elapsed = clock.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Time check load: {ok} answers with a date header, {failed} failures, {clients} clients, {elapsed:0.00} s: {ok / elapsed:0} requests/s"));
        // A single failed request is enough for exit code 1.
        return failed == 0 ? 0 : 1;
    }
}
