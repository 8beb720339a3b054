using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>
/// The analytics collector: POST {"service": NAME, "events": [event, ...]} with NAME one of the
/// four analytics services. Each event is stored as one JSON line in "NAME.jsonl" of the
/// backend's collector folder (when it has one) and counted. A body over
/// <see cref="MAX_BODY_BYTES"/> is refused with 413, an unknown service or a body that is not
/// such an object with 400; nothing of a refused body is stored.
/// </summary>
public static class AnalyticsCollectorEndpoint
{
    public const string PATH = "/analytics/collect";
    public const int MAX_BODY_BYTES = 256 * 1024;

    /// <summary>The only service names taken: they become file names.</summary>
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
        var lines = Parse(body, out string? service, out string? problem);
        if (lines is null)
        {
            await Refuse(context, StatusCodes.Status400BadRequest, problem!);
            return;
        }
        backend.Collector.Store(service!, lines);
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync("{\"accepted\":" + lines.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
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

    /// <summary>The events of a batch as compact JSON lines; null, with the reason, for anything but a well-formed batch of a known service.</summary>
    public static List<string>? Parse(byte[] body, out string? service, out string? problem)
    {
        service = null;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(body);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("service", out var name) || name.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
            {
                problem = "the body must be {\"service\": name, \"events\": [...]}";
                return null;
            }
            service = name.GetString();
            if (service is null || !Services.Contains(service))
            {
                problem = "unknown analytics service";
                service = null;
                return null;
            }
            var lines = new List<string>();
            foreach (var e in events.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object)
                {
                    problem = "every event must be a JSON object";
                    return null;
                }
                lines.Add(e.GetRawText());
            }
            return lines;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
    }

    private static async Task Refuse(HttpContext context, int status, string reason)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json";
        await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = reason }));
    }
}

/// <summary>What the collector has taken in, per service; stored in its folder when it has one.</summary>
public sealed class AnalyticsCollector
{
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly object fileLock = new();
    private readonly string? folder;
    private readonly Action<string>? onProblem;
    private bool writeProblemSaid;

    internal AnalyticsCollector(string? folder, Action<string>? onProblem)
    {
        this.folder = folder;
        this.onProblem = onProblem;
    }

    /// <summary>Events taken in for <paramref name="service"/> since the backend started.</summary>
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

    internal void Store(string service, List<string> lines)
    {
        // Counted once stored, so whoever sees the count can read the events in the file.
        try { Write(service, lines); }
        finally { counts.AddOrUpdate(service, lines.Count, (_, n) => n + lines.Count); }
    }

    private void Write(string service, List<string> lines)
    {
        if (folder is null || lines.Count == 0) return;
        var text = new StringBuilder();
        foreach (string line in lines) text.Append(line).Append('\n');
        lock (fileLock)
        {
            try
            {
                Directory.CreateDirectory(folder);
                File.AppendAllText(Path.Combine(folder, service + ".jsonl"), text.ToString(), new UTF8Encoding(false));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (writeProblemSaid) return;
                writeProblemSaid = true;
                onProblem?.Invoke($"The analytics collector cannot store in \"{folder}\": {e.Message}");
            }
        }
    }
}
