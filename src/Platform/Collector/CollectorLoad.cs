/*
 * Measures how many events per second a collector accepts over HTTP. Run posts one warm-up batch,
 * then starts a task per client that posts batches from Body back to back until the time is up.
 * The tasks share one HttpClient, a stopwatch and interlocked counters, which are read only after
 * all tasks end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Slidefire.Platform;

/// <summary>What a load on the collector gave.</summary>
public readonly record struct CollectorLoadResult(long Batches, long Events, long Failures, double Seconds)
{
    public double EventsPerSecond => Seconds > 0 ? Events / Seconds : 0;
}

/// <summary>
/// A bounded load on a collector: <c>clients</c> parallel clients, each one install, post batches
/// of level events for a number of seconds, each batch under its own id. Stops by itself; used to
/// measure how many events per second the collector's database stores.
/// </summary>
public static class CollectorLoad
{
    public const int EVENTS_PER_BATCH = 100;

    public static CollectorLoadResult Run(string baseUrl, TimeSpan duration, int clients)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false }) { Timeout = TimeSpan.FromSeconds(30) };
        string url = baseUrl + AnalyticsCollectorEndpoint.PATH;
        // Twelve random hex digits keep this run's install and batch ids apart from those of
        // earlier runs, whose repeated batch ids would not count again.
        string run = Guid.NewGuid().ToString("N")[..12];
        long batches = 0, events = 0, failures = 0;
        // One batch first, so start-up costs stay out of the figure.
        using (var warm = http.PostAsync(url, Body(run, -1, 0)).GetAwaiter().GetResult()) warm.EnsureSuccessStatusCode();
        var clock = Stopwatch.StartNew();
        var workers = new Task[clients];
        for (int c = 0; c < clients; c++)
        {
            // The loop variable is shared by all the lambdas, so each task needs its own copy or
            // clients could post under the same install.
            int client = c;
            workers[c] = Task.Run(async () =>
            {
                // n rises after a failure too, so no batch id is sent twice.
                for (int n = 0; clock.Elapsed < duration; n++)
                {
                    try
                    {
                        using var answer = await http.PostAsync(url, Body(run, client, n));
                        if (answer.IsSuccessStatusCode)
                        {
                            Interlocked.Increment(ref batches);
                            Interlocked.Add(ref events, EVENTS_PER_BATCH);
                        }
                        else Interlocked.Increment(ref failures);
                    }
                    catch (HttpRequestException) { Interlocked.Increment(ref failures); }
                    catch (TaskCanceledException) { Interlocked.Increment(ref failures); }
                }
            });
        }
        Task.WaitAll(workers);
        return new CollectorLoadResult(batches, events, failures, clock.Elapsed.TotalSeconds);
    }

    private static StringContent Body(string run, int client, int n)
    {
        var inv = CultureInfo.InvariantCulture;
        // The warm-up's client -1 becomes 0000 and client 0 becomes 0001, so they never share an
        // install; the 20 characters are padded to 32.
        string install = string.Create(inv, $"load{run}{client + 1:x4}").PadRight(32, '0');
        var body = new StringBuilder(EVENTS_PER_BATCH * 160);
        body.Append(inv, $"{{\"service\":\"event-analytics\",\"batch\":\"{install}.{n}\",\"install\":\"{install}\",\"events\":[");
        long t = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        for (int i = 0; i < EVENTS_PER_BATCH; i++)
        {
            if (i > 0) body.Append(',');
            // Two events share a level and batches continue the count: n = 0 covers levels 1 to
            // 50, n = 1 covers 51 to 100.
            int level = n * EVENTS_PER_BATCH / 2 + i / 2 + 1;
            string name = i % 2 == 0 ? "level_started" : "level_completed";
            // Adding i puts each completion 1 ms after its start.
            body.Append(inv, $"{{\"time\":{t + i},\"event\":\"{name}\",\"install\":\"{install}\",\"session\":\"{install}\",\"params\":[{{\"name\":\"level\",\"type\":\"int64\",\"value\":{level}}}]}}");
        }
        body.Append("]}");
        return new StringContent(body.ToString(), Encoding.UTF8, "application/json");
    }
}
