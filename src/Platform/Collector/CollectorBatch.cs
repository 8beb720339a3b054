using System.Globalization;
using System.Text.Json;

namespace Slidefire.Platform;

/// <summary>One event of a batch as the collector stores it.</summary>
public readonly record struct CollectedEvent(string Name, long TimeMs, string InstallId, string SessionId, string Line);

/// <summary>
/// A batch posted to the collector: {"service": NAME, "batch": ID, "install": ID, "events": [event, ...]}.
/// The batch id makes a retried batch count once; each event may carry its own "install" and
/// "session" (the client's install id and run id), else the batch's install holds.
/// </summary>
public sealed class CollectorBatch
{
    /// <summary>Ids longer than this are refused: they are keys, not payload.</summary>
    public const int MAX_ID_LENGTH = 100;

    private CollectorBatch(string service, string batchId, string installId, List<CollectedEvent> events, List<JsonElement> parameters)
    {
        Service = service;
        BatchId = batchId;
        InstallId = installId;
        Events = events;
        Parameters = parameters;
    }

    public string Service { get; }

    /// <summary>The client's id of the batch, or one made here for a client that sends none (such a batch is not deduplicated).</summary>
    public string BatchId { get; }

    public string InstallId { get; }

    public IReadOnlyList<CollectedEvent> Events { get; }

    /// <summary>Each event's "params" (or an undefined element), in event order; valid while the parsed document lives.</summary>
    internal IReadOnlyList<JsonElement> Parameters { get; }

    /// <summary>The batch; null, with the reason, for anything but a well-formed batch of a known service.</summary>
    public static CollectorBatch? Parse(JsonDocument doc, long receivedMs, out string? problem)
    {
        problem = null;
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object ||
            !root.TryGetProperty("service", out var name) || name.ValueKind != JsonValueKind.String ||
            !root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
        {
            problem = "the body must be {\"service\": name, \"batch\": id, \"events\": [...]}";
            return null;
        }
        string? service = name.GetString();
        if (service is null || !AnalyticsCollectorEndpoint.Services.Contains(service))
        {
            problem = "unknown analytics service";
            return null;
        }
        string? batchId = Id(root, "batch", ref problem);
        string? install = Id(root, "install", ref problem);
        if (problem is not null) return null;
        var list = new List<CollectedEvent>(events.GetArrayLength());
        var parameters = new List<JsonElement>(events.GetArrayLength());
        foreach (var e in events.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                problem = "every event must be a JSON object";
                return null;
            }
            string eventName = e.TryGetProperty("event", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
            long time = e.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.Number && t.TryGetInt64(out long ms) ? ms : receivedMs;
            string? eventInstall = Id(e, "install", ref problem);
            string? session = Id(e, "session", ref problem);
            if (problem is not null) return null;
            list.Add(new CollectedEvent(eventName, time, eventInstall ?? install ?? "", session ?? "", e.GetRawText()));
            parameters.Add(e.TryGetProperty("params", out var p) ? p : default);
        }
        return new CollectorBatch(service, batchId ?? "server-" + Guid.NewGuid().ToString("N"), install ?? "", list, parameters);
    }

    private static string? Id(JsonElement owner, string property, ref string? problem)
    {
        if (!owner.TryGetProperty(property, out var value)) return null;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        if (text is null || text.Length == 0 || text.Length > MAX_ID_LENGTH)
        {
            problem ??= $"\"{property}\" must be a text of 1 to {MAX_ID_LENGTH} characters";
            return null;
        }
        return text;
    }

    /// <summary>
    /// A parameter of an event by name, from either form the services keep them in: a map, or a
    /// list of {"name", "type", "value"} (the first of that name).
    /// </summary>
    public static bool TryParameter(JsonElement parameters, string name, out JsonElement value)
    {
        value = default;
        if (parameters.ValueKind == JsonValueKind.Object) return parameters.TryGetProperty(name, out value);
        if (parameters.ValueKind != JsonValueKind.Array) return false;
        foreach (var item in parameters.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.Object && item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String &&
                n.ValueEquals(name) && item.TryGetProperty("value", out value))
                return true;
        }
        return false;
    }

    /// <summary>A parameter as a whole number, whether sent as a number or as its decimal text.</summary>
    public static bool TryInteger(JsonElement parameters, string name, out long number)
    {
        number = 0;
        if (!TryParameter(parameters, name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetInt64(out number);
        return v.ValueKind == JsonValueKind.String && long.TryParse(v.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }

    public static bool TryNumber(JsonElement parameters, string name, out double number)
    {
        number = 0;
        if (!TryParameter(parameters, name, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Number) return v.TryGetDouble(out number) && double.IsFinite(number);
        return v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out number) && double.IsFinite(number);
    }

    public static string? Text(JsonElement parameters, string name) =>
        TryParameter(parameters, name, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() : v.GetRawText()) : null;
}
