/*
 * Measures how fast a running backend answers its time check. Run sends one warm-up request, then
 * starts one task per client; they share an HttpClient, a stopwatch and two counters, and each
 * sends its next request only after the last one is answered. The totals go into a new instance,
 * from which the rate and the summary line are computed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Slidefire.Platform;

/// <summary>
/// A bounded load on a running backend's time check: parallel clients ask it for a while and
/// the answers that carry a date header are counted.
/// </summary>
public sealed class TimeCheckLoad
{
    public long Answers { get; private set; }
    public long Failures { get; private set; }
    public int Clients { get; private init; }
    public double Seconds { get; private set; }

    public double RequestsPerSecond => Seconds > 0 ? Answers / Seconds : 0;

    public string Summary => string.Create(CultureInfo.InvariantCulture,
        $"Time check load: {Answers} answers with a date header, {Failures} failures, {Clients} clients, {Seconds:0.00} s: {RequestsPerSecond:0} requests/s");

    public static TimeCheckLoad Run(PublisherBackend backend, int seconds, int clients)
    {
        // The connection limit equals the client count, so no worker queues for another's
        // connection; it must be at least 1.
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
                // The deadline is checked only between requests, so one already sent still
                // finishes and Seconds can exceed the time asked for.
                while (clock.Elapsed < deadline)
                {
                    try
                    {
                        using var answer = await http.GetAsync(url);
                        // Workers share the counters, so a plain increment could lose counts.
                        if (answer.Headers.Date is not null) Interlocked.Increment(ref ok);
                        else Interlocked.Increment(ref failed);
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failed); }
                }
            });
        }
        Task.WaitAll(workers);
        return new TimeCheckLoad { Answers = ok, Failures = failed, Clients = clients, Seconds = clock.Elapsed.TotalSeconds };
    }
}
