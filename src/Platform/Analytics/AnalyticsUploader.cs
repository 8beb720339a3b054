using System.Text;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// Posts the analytics stand-ins' events to the publisher backend's collector in batches: the
/// first event of a batch starts a wait of <see cref="AnalyticsSettings.batchSeconds"/> of real
/// time, then every service's pending events go out, each request under the collector's size
/// limit. Events the collector could not take are kept (up to a bound) and go with the next batch.
/// </summary>
public static class AnalyticsUploader
{
    /// <summary>A batch body stays under this, well below what the collector takes.</summary>
    public const int MAX_BATCH_BYTES = AnalyticsCollectorEndpoint.MAX_BODY_BYTES / 2;

    private static readonly Dictionary<string, List<string>> pending = new(StringComparer.Ordinal);
    private static readonly HashSet<string> posting = new(StringComparer.Ordinal);
    private static CancellationTokenSource life = new();
    private static bool scheduled;
    private static int inFlight;
    private static bool outageSaid;
    private static bool droppedSaid;

    /// <summary>Events the collector accepted since start.</summary>
    public static int Delivered { get; private set; }

    /// <summary>Batches posted since start (answered or not).</summary>
    public static int BatchesPosted { get; private set; }

    public static int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var list in pending.Values) n += list.Count;
            return n;
        }
    }

    /// <summary>Requests sent and not yet answered.</summary>
    public static int InFlight => inFlight;

    internal static void Queue(string service, string line)
    {
        var settings = AnalyticsServices.Settings;
        if (!settings.postToCollector) return;
        if (!pending.TryGetValue(service, out var list)) pending[service] = list = new List<string>();
        list.Add(line);
        if (list.Count > Math.Max(1, settings.maxPendingEvents))
        {
            list.RemoveAt(0);
            if (!droppedSaid)
            {
                droppedSaid = true;
                EngineLog.Warning($"Analytics: the collector has been out of reach too long; the oldest \"{service}\" events are kept in the files only.");
            }
        }
        if (scheduled) return;
        scheduled = true;
        FlushLater(settings.batchSeconds, life.Token).Forget();
    }

    private static async GameTask FlushLater(float seconds, CancellationToken ct)
    {
        if (!await Wait.Seconds(seconds, realTime: true, ct: ct).Quietly()) return;
        scheduled = false;
        FlushNow();
    }

    /// <summary>
    /// Posts every service's pending events now (the batch timer keeps running for later events).
    /// A service has one batch on its way at a time, so its events reach the collector in order.
    /// </summary>
    public static void FlushNow()
    {
        if (PublisherServices.AnalyticsCollectorUrl.Length == 0) return;
        foreach (var (service, list) in pending)
        {
            if (list.Count > 0 && !posting.Contains(service)) PostNext(service, list);
        }
    }

    private static void PostNext(string service, List<string> list)
    {
        int taken = Batch(service, list, out string body);
        list.RemoveRange(0, taken);
        posting.Add(service);
        Post(PublisherServices.AnalyticsCollectorUrl, service, body, taken, life.Token).Forget();
    }

    /// <summary>As many of the oldest lines as fit in one body: {"service": NAME, "events": [line, ...]}.</summary>
    private static int Batch(string service, List<string> lines, out string body)
    {
        var text = new StringBuilder(256);
        text.Append("{\"service\":").Append(System.Text.Json.JsonSerializer.Serialize(service)).Append(",\"events\":[");
        int taken = 0;
        foreach (string line in lines)
        {
            if (taken > 0 && text.Length + line.Length + 3 > MAX_BATCH_BYTES) break;
            if (taken > 0) text.Append(',');
            text.Append(line);
            taken++;
        }
        text.Append("]}");
        body = text.ToString();
        return taken;
    }

    private static async GameTask Post(string url, string service, string body, int count, CancellationToken ct)
    {
        inFlight++;
        BatchesPosted++;
        // The collector only says whether it took the batch.
        var response = await WebRequests.Post(url, body, "application/json", timeoutSeconds: 10f, maxBytes: 64 * 1024);
        inFlight--;
        if (ct.IsCancellationRequested) return;
        posting.Remove(service);
        if (response.IsSuccess)
        {
            Delivered += count;
            if (outageSaid) EngineLog.Info("Analytics: the collector takes events again.");
            outageSaid = false;
            PostFollowing(service);
            return;
        }
        // Refused outright (too big, malformed): sending it again cannot help.
        if (response.Code is >= 400 and < 500)
        {
            EngineLog.Error($"Analytics: the collector refused {count} \"{service}\" events ({response.Code}); they stay in the file only.");
            PostFollowing(service);
            return;
        }
        if (!outageSaid)
        {
            outageSaid = true;
            EngineLog.Warning($"Analytics: the collector cannot be reached ({response.Error ?? response.Code.ToString(System.Globalization.CultureInfo.InvariantCulture)}); events are kept and sent later.");
        }
        Requeue(service, body);
    }

    /// <summary>What came while a batch was on its way follows at once, behind it.</summary>
    private static void PostFollowing(string service)
    {
        if (PublisherServices.AnalyticsCollectorUrl.Length == 0) return;
        if (pending.TryGetValue(service, out var more) && more.Count > 0) PostNext(service, more);
    }

    private static void Requeue(string service, string body)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(body);
        var back = new List<string>();
        foreach (var e in doc.RootElement.GetProperty("events").EnumerateArray()) back.Add(e.GetRawText());
        if (!pending.TryGetValue(service, out var list)) pending[service] = list = new List<string>();
        list.InsertRange(0, back);
        if (!scheduled)
        {
            scheduled = true;
            FlushLater(AnalyticsServices.Settings.batchSeconds, life.Token).Forget();
        }
    }

    /// <summary>
    /// At exit, when the game loop no longer runs: posts what is still pending straight away and
    /// waits up to <paramref name="timeout"/> for the answers. What cannot be posted stays in the files.
    /// </summary>
    public static int DrainAtExit(TimeSpan timeout)
    {
        string url = PublisherServices.AnalyticsCollectorUrl;
        if (url.Length == 0 || PendingCount == 0) return 0;
        var bodies = new List<(string Body, int Count)>();
        foreach (var (service, list) in pending)
        {
            while (list.Count > 0)
            {
                int taken = Batch(service, list, out string body);
                list.RemoveRange(0, taken);
                bodies.Add((body, taken));
            }
        }
        int delivered = 0;
        try
        {
            Task.Run(async () =>
            {
                using var client = new HttpClient { Timeout = timeout };
                foreach (var (body, count) in bodies)
                {
                    using var content = new StringContent(body, Encoding.UTF8, "application/json");
                    using var answer = await client.PostAsync(url, content).ConfigureAwait(false);
                    if (answer.IsSuccessStatusCode) delivered += count;
                }
            }).Wait(timeout);
        }
        catch (AggregateException e)
        {
            EngineLog.Warning("Analytics: the last events could not reach the collector at exit; they are in the files: " + e.InnerException?.Message);
        }
        Delivered += delivered;
        return delivered;
    }

    internal static void Reset()
    {
        life.Cancel();
        life = new CancellationTokenSource();
        pending.Clear();
        posting.Clear();
        scheduled = false;
        inFlight = 0;
        outageSaid = false;
        droppedSaid = false;
        Delivered = 0;
        BatchesPosted = 0;
    }
}
