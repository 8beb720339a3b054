using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>
/// The analytics collector: POST {"service": NAME, "batch": ID, "install": ID, "events": [event, ...]}
/// with NAME one of the four analytics services. The events go into the collector's database in
/// one transaction; a batch id stored before is answered as taken and stores nothing again. A
/// body over <see cref="MAX_BODY_BYTES"/> is refused with 413, an unknown service or a body that
/// is not such a batch with 400, a client past its share with 429 and a Retry-After; nothing of a
/// refused body is stored.
/// </summary>
public static class AnalyticsCollectorEndpoint
{
    public const string PATH = "/analytics/collect";
    public const int MAX_BODY_BYTES = 256 * 1024;

    /// <summary>The only service names taken.</summary>
    public static readonly IReadOnlyList<string> Services = ["app-events", "event-analytics", "attribution", "design-events"];

    internal static void Map(PublisherBackend backend) => backend.Map("POST", PATH, Answer);

    private static async Task Answer(HttpContext context, PublisherBackend backend)
    {
        var request = context.Request;
        if (request.ContentLength > MAX_BODY_BYTES)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the body is over {MAX_BODY_BYTES} bytes");
            return;
        }
        byte[]? body = await ReadBounded(request.Body, context.RequestAborted);
        if (body is null)
        {
            await Refuse(context, StatusCodes.Status413PayloadTooLarge, $"the body is over {MAX_BODY_BYTES} bytes");
            return;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(body);
        }
        catch (JsonException e)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, "not valid JSON: " + e.Message);
            return;
        }
        using (doc)
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            var batch = CollectorBatch.Parse(doc, now, out string? problem);
            if (batch is null)
            {
                await Refuse(context, StatusCodes.Status400BadRequest, problem!);
                return;
            }
            var client = (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString() + "/" + batch.InstallId;
            if (!backend.Collector.Limits.Take(client, body.Length, out double retryAfter))
            {
                context.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(retryAfter)).ToString(CultureInfo.InvariantCulture);
                await Refuse(context, StatusCodes.Status429TooManyRequests, "this client is sending faster than the collector takes; try again later");
                return;
            }
            int stored = backend.Collector.Store(batch, now);
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync("{\"accepted\":" + batch.Events.Count.ToString(CultureInfo.InvariantCulture) +
                ",\"stored\":" + stored.ToString(CultureInfo.InvariantCulture) + ",\"batch\":" + JsonSerializer.Serialize(batch.BatchId) + "}");
        }
    }

    private static async Task<byte[]?> ReadBounded(Stream body, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(chunk, ct)) > 0)
        {
            if (buffer.Length + read > MAX_BODY_BYTES) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static async Task Refuse(HttpContext context, int status, string reason)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = reason }));
    }
}

/// <summary>What the collector has taken in: its database, and the counts since the backend started.</summary>
public sealed class AnalyticsCollector : IDisposable
{
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly Action<string>? onProblem;
    private int storeProblemSaid;

    internal AnalyticsCollector(CollectorDatabase database, CollectorLimits limits, Action<string>? onProblem)
    {
        Database = database;
        Limits = limits;
        this.onProblem = onProblem;
    }

    public CollectorDatabase Database { get; }

    public CollectorLimits Limits { get; }

    /// <summary>Events stored for <paramref name="service"/> since the backend started (a repeated batch not counted again).</summary>
    public int Count(string service) => counts.TryGetValue(service, out int n) ? n : 0;

    public int Total
    {
        get
        {
            int n = 0;
            foreach (var (_, c) in counts) n += c;
            return n;
        }
    }

    /// <summary>Stores a batch; the events newly stored (0 for a batch seen before). A database that fails is said once and the request fails, so the client keeps its events.</summary>
    internal int Store(CollectorBatch batch, long receivedMs)
    {
        try
        {
            int stored = CollectorStore.Store(Database, batch, receivedMs);
            counts.AddOrUpdate(batch.Service, stored, (_, n) => n + stored);
            return stored;
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
        {
            if (Interlocked.Exchange(ref storeProblemSaid, 1) == 0)
                onProblem?.Invoke($"The analytics collector cannot store in {Database.Description}: {e.Message}");
            throw;
        }
    }

    public void Dispose() => Database.Dispose();
}
