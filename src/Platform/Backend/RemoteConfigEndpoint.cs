using System.Text.Json;
using Microsoft.AspNetCore.Http;

namespace Slidefire.Platform;

/// <summary>
/// The remote values: the backend's JSON file, one object of keys and text values, served as an
/// object of the same keys in the same order with every value as text. A file that is missing or
/// is not such an object gets a 500 answer and a problem line; it is never half served.
/// </summary>
public static class RemoteConfigEndpoint
{
    public const string PATH = "/remote-config";

    internal static void Map(PublisherBackend backend) => backend.Map("GET", PATH, Answer);

    private static async Task Answer(HttpContext context, PublisherBackend backend)
    {
        string file = backend.Settings.RemoteValuesFile;
        string? error = null;
        List<KeyValuePair<string, string>>? values = null;
        try
        {
            values = Parse(await File.ReadAllTextAsync(file, context.RequestAborted), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        context.Response.Headers.CacheControl = "no-store";
        if (values is null)
        {
            backend.Problem($"The remote values file \"{file}\" cannot be served: {error}");
            context.Response.StatusCode = StatusCodes.Status500InternalServerError;
            context.Response.ContentType = "application/json";
            await context.Response.WriteAsync(JsonSerializer.Serialize(new Dictionary<string, string> { ["error"] = "remote values unavailable" }));
            return;
        }
        context.Response.ContentType = "application/json; charset=utf-8";
        await context.Response.Body.WriteAsync(Write(values), context.RequestAborted);
    }

    /// <summary>
    /// The pairs of a JSON object in file order; numbers and booleans count by their JSON text, so a
    /// hand-written 40 or true is taken. Null, with the reason, for anything else.
    /// </summary>
    public static List<KeyValuePair<string, string>>? Parse(string json, out string? error)
    {
        error = null;
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = "the file must hold one JSON object of keys and text values";
                return null;
            }
            var values = new List<KeyValuePair<string, string>>();
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                var v = property.Value;
                string? text = v.ValueKind switch
                {
                    JsonValueKind.String => v.GetString(),
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => v.GetRawText(),
                    _ => null,
                };
                if (text is null)
                {
                    error = $"the value of \"{property.Name}\" is not text, a number or a boolean";
                    return null;
                }
                values.Add(new KeyValuePair<string, string>(property.Name, text));
            }
            return values;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return null;
        }
    }

    private static byte[] Write(List<KeyValuePair<string, string>> values)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var (key, value) in values) writer.WriteString(key, value);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }
}
