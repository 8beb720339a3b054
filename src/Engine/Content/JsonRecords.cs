using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Slidefire.Engine;

/// <summary>
/// JSON for plain data records: public fields and properties under their declared names
/// (case-sensitive), enums as numbers, unknown members ignored, missing members left at their
/// constructed value. The data files are edited by hand, so comments and trailing commas are
/// accepted when reading.
/// </summary>
public static class JsonRecords
{
    private static readonly JsonSerializerOptions compact = Create(pretty: false);
    private static readonly JsonSerializerOptions indented = Create(pretty: true);

    private static JsonSerializerOptions Create(bool pretty) => new()
    {
        IncludeFields = true,
        WriteIndented = pretty,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // NaN and infinities round-trip instead of failing the whole record.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The record as JSON ("null" for null); empty text, with a log line, when it cannot be written.</summary>
    public static string ToJson(object? record, bool pretty = false)
    {
        if (record is null) return "null";
        try { return JsonSerializer.Serialize(record, record.GetType(), pretty ? indented : compact); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"Cannot write {record.GetType().Name} as JSON: {e.Message}");
            return "";
        }
    }

    // One buffer and writer per kind for the main thread's saves, reused for every record.
    private static readonly System.Buffers.ArrayBufferWriter<byte> utf8 = new(1024);
    private static readonly Utf8JsonWriter compactWriter = new(utf8, new JsonWriterOptions { Indented = false });
    private static readonly Utf8JsonWriter indentedWriter = new(utf8, new JsonWriterOptions { Indented = true });

    /// <summary>
    /// As <see cref="ToJson"/>, as UTF-8 bytes in a buffer kept for the next record (valid until
    /// then; main thread only): a save writes them out without making a text. Empty, with a log
    /// line, when the record cannot be written.
    /// </summary>
    public static ReadOnlySpan<byte> ToUtf8<T>(T record, bool pretty = false) =>
        ToUtf8(record, static (w, r, options) => JsonSerializer.Serialize(w, r, options), pretty, typeof(T).Name);

    /// <summary>
    /// As <see cref="ToUtf8{T}(T, bool)"/>, written by <paramref name="write"/> with the records'
    /// options: a wrapper around records written one by one keeps the serialiser shallow, which
    /// makes no garbage.
    /// </summary>
    public static ReadOnlySpan<byte> ToUtf8<TState>(TState state, Action<Utf8JsonWriter, TState, JsonSerializerOptions> write, bool pretty, string what)
    {
        var writer = pretty ? indentedWriter : compactWriter;
        utf8.ResetWrittenCount();
        writer.Reset(utf8);
        try
        {
            write(writer, state, pretty ? indented : compact);
            writer.Flush();
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            EngineLog.Error($"Cannot write {what} as JSON: {e.Message}");
            return default;
        }
        return utf8.WrittenSpan;
    }

    /// <summary>The record read from <paramref name="json"/>; default (null for classes), with a log line, when the text is not a valid record.</summary>
    public static T? FromJson<T>(string? json)
    {
        if (TryFromJson(json, out T? value, out string? problem)) return value;
        EngineLog.Error($"Cannot read {typeof(T).Name} from JSON: {problem}");
        return default;
    }

    /// <summary>Like <see cref="FromJson{T}"/> without logging: false when the text is empty, malformed or "null".</summary>
    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value) =>
        TryFromJson(json, out value, out _);

    private static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value, out string? problem)
    {
        value = default;
        problem = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            problem = "the text is empty";
            return false;
        }
        try { value = JsonSerializer.Deserialize<T>(json, compact); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            problem = e.Message;
            return false;
        }
        if (value is null) problem = "the text is null";
        return value is not null;
    }
}
