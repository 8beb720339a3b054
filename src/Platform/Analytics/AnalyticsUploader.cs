using System.Globalization;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// Posts the analytics stand-ins' events to the publisher backend's collector in batches: the
/// first event of a batch starts a wait of <see cref="AnalyticsSettings.batchSeconds"/> of real
/// time, then every service's waiting events go out, each request under the collector's size
/// limit, one batch per service at a time so they arrive in order. The events wait in each
/// service's outbox in the data folder (<see cref="AnalyticsOutbox"/>), so what one run could not
/// deliver, a later run does, once each: a batch keeps its id when it is sent again.
/// </summary>
public static class AnalyticsUploader
{
    /// <summary>A batch body stays under this, well below what the collector takes.</summary>
    public const int MAX_BATCH_BYTES = AnalyticsCollectorEndpoint.MAX_BODY_BYTES / 2;

    private static readonly AnalyticsOutbox[] outboxes = MakeOutboxes();
    private static readonly bool[] posting = new bool[outboxes.Length];
    private static readonly WebRequestOperation?[] requests = new WebRequestOperation?[outboxes.Length];
    private static CancellationTokenSource life = new();
    private static bool scheduled;
    private static int inFlight;
    private static bool outageSaid;

    private static AnalyticsOutbox[] MakeOutboxes()
    {
        var list = new AnalyticsOutbox[AnalyticsCollectorEndpoint.Services.Count];
        for (int i = 0; i < list.Length; i++) list[i] = new AnalyticsOutbox(AnalyticsCollectorEndpoint.Services[i]);
        return list;
    }

    /// <summary>Events the collector accepted since start.</summary>
    public static int Delivered { get; private set; }

    /// <summary>Batches posted since start (answered or not).</summary>
    public static int BatchesPosted { get; private set; }

    /// <summary>Events kept for the collector and not yet delivered, this run's and earlier runs'.</summary>
    public static int PendingCount
    {
        get
        {
            int n = 0;
            foreach (var box in outboxes) n += box.HasWork ? box.Pending : 0;
            return n;
        }
    }

    /// <summary>Lines of the outboxes that were not events (cut by a crash) and were left out.</summary>
    public static int Unreadable
    {
        get
        {
            int n = 0;
            foreach (var box in outboxes) n += box.Unreadable;
            return n;
        }
    }

    /// <summary>Batches the collector answered with "too many requests" since start (each sent again later).</summary>
    public static int SlowedDown { get; private set; }

    /// <summary>Requests sent and not yet answered.</summary>
    public static int InFlight => inFlight;

    private static int IndexOf(string service)
    {
        for (int i = 0; i < outboxes.Length; i++)
        {
            if (string.Equals(outboxes[i].Service, service, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    /// <summary>Keeps one event line (the bytes at <paramref name="start"/>, room for a line break left on each side) for the collector.</summary>
    internal static void Queue(string service, byte[] line, int start, int count)
    {
        var settings = AnalyticsServices.Settings;
        if (!settings.postToCollector) return;
        int i = IndexOf(service);
        if (i < 0 || !outboxes[i].Append(line, start, count)) return;
        Schedule(settings.batchSeconds);
    }

    /// <summary>At start: what earlier runs left in the outboxes goes with the first batch.</summary>
    public static void Resume()
    {
        if (!AnalyticsServices.Settings.postToCollector) return;
        foreach (var box in outboxes)
        {
            if (box.HasWork)
            {
                Schedule(0f);
                return;
            }
        }
    }

    private static void Schedule(float seconds)
    {
        if (scheduled) return;
        scheduled = true;
        FlushLater(seconds, life.Token).Forget();
    }

    private static async GameTask FlushLater(float seconds, CancellationToken ct)
    {
        if (seconds > 0f && !await Wait.Seconds(seconds, realTime: true, ct: ct).Quietly()) return;
        if (ct.IsCancellationRequested) return;
        scheduled = false;
        FlushNow();
    }

    /// <summary>Posts every service's waiting events now. A service has one batch on its way at a time, so its events reach the collector in order.</summary>
    public static void FlushNow()
    {
        if (PublisherServices.AnalyticsCollectorUrl.Length == 0) return;
        for (int i = 0; i < outboxes.Length; i++)
        {
            if (!posting[i]) PostNext(i);
        }
    }

    private static void PostNext(int i)
    {
        var box = outboxes[i];
        if (!box.TryBatch(out int length, out int events)) return;
        posting[i] = true;
        Post(PublisherServices.AnalyticsCollectorUrl, i, length, events, life.Token).Forget();
    }

    private static async GameTask Post(string url, int i, int length, int events, CancellationToken ct)
    {
        var box = outboxes[i];
        inFlight++;
        BatchesPosted++;
        // The collector only says whether it took the batch.
        // One operation per service, used again for its next batch.
        var request = requests[i] = WebRequests.Post(requests[i], url, box.Body, length, "application/json", timeoutSeconds: 10f, maxBytes: 64 * 1024);
        var response = await request;
        inFlight--;
        if (ct.IsCancellationRequested) return;
        posting[i] = false;
        if (response.IsSuccess)
        {
            box.Delivered();
            Delivered += events;
            if (outageSaid) EngineLog.Info("Analytics: the collector takes events again.");
            outageSaid = false;
            PostNext(i);
            return;
        }
        // Refused outright (malformed, too big): sending it again cannot help; the service file keeps it.
        if (response.Code is 400 or 413 or 415 or 422)
        {
            EngineLog.Error($"Analytics: the collector refused {events} \"{box.Service}\" events ({response.Code}); they stay in the file only.");
            box.Delivered();
            PostNext(i);
            return;
        }
        if (response.Code == 429)
        {
            // Not an outage: the collector only paces this game. Said once a run, with no "again".
            SlowedDown++;
            if (SlowedDown == 1) EngineLog.Warning("Analytics: the collector asks this game to send more slowly; its events wait in the data folder a little longer.");
        }
        else if (!outageSaid)
        {
            outageSaid = true;
            string why = response.Error ?? response.Code.ToString(CultureInfo.InvariantCulture);
            EngineLog.Warning($"Analytics: the collector cannot take events now ({why}); they are kept in the data folder and sent later.");
        }
        Schedule(Math.Max(1f, AnalyticsServices.Settings.batchSeconds));
    }

    /// <summary>
    /// At exit, when the game loop no longer runs: posts what is still waiting straight away and
    /// waits up to <paramref name="timeout"/> for the answers. What cannot be posted stays in the
    /// outboxes for the next run.
    /// </summary>
    public static int DrainAtExit(TimeSpan timeout)
    {
        string url = PublisherServices.AnalyticsCollectorUrl;
        if (url.Length == 0 || !AnalyticsServices.Settings.postToCollector) return 0;
        int delivered = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            Task.Run(async () =>
            {
                using var client = new HttpClient { Timeout = timeout };
                foreach (var box in outboxes)
                {
                    // A batch still on its way from the game loop goes again under its id: the collector keeps one.
                    while (clock.Elapsed < timeout && box.TryBatch(out int length, out int events))
                    {
                        using var content = new ByteArrayContent(box.Body, 0, length);
                        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
                        using var answer = await client.PostAsync(url, content).ConfigureAwait(false);
                        int code = (int)answer.StatusCode;
                        if (!answer.IsSuccessStatusCode && code is not (400 or 413)) break;
                        box.Delivered();
                        if (answer.IsSuccessStatusCode) delivered += events;
                    }
                }
            }).Wait(timeout);
        }
        catch (AggregateException e)
        {
            EngineLog.Warning("Analytics: the last events could not reach the collector at exit; they are kept for the next run: " + e.InnerException?.Message);
        }
        Delivered += delivered;
        return delivered;
    }

    internal static void Reset()
    {
        life.Cancel();
        life = new CancellationTokenSource();
        foreach (var box in outboxes) box.Reset();
        Array.Clear(posting);
        scheduled = false;
        inFlight = 0;
        outageSaid = false;
        Delivered = 0;
        BatchesPosted = 0;
        SlowedDown = 0;
    }
}
