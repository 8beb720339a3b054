using System.Text;
using System.Text.Json;
using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>
/// The local stand-in for the analytics services: every event becomes one JSON line
/// {"time": ms since 1970 UTC, "event": name, "params": {...}} appended to
/// <see cref="FileName"/> in the persistent data folder. A failed write is logged and play goes on.
/// </summary>
public static class AnalyticsEventLog
{
    public const string FileName = "analytics-events.jsonl";

    private static readonly UTF8Encoding utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Events written since start.</summary>
    public static int EventCount { get; private set; }

    public static string FilePath => DataFolder.Combine(FileName);

    /// <summary>Appends one event. Parameter values are written as JSON numbers, booleans or text.</summary>
    public static bool Append(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null)
    {
        string line = Format(eventName, parameters, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        try
        {
            string path = FilePath;
            // A line cut short by a crash would swallow this event into it: start on a line of our own.
            string start = File.Exists(path) && EndsWithoutNewLine(path) ? "\n" : "";
            File.AppendAllText(path, start + line + "\n", utf8NoMark);
            EventCount++;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error("Cannot append to \"" + FileName + "\": " + e.Message);
            return false;
        }
    }

    private static bool EndsWithoutNewLine(string path)
    {
        using var reader = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (reader.Length == 0) return false;
        reader.Seek(-1, SeekOrigin.End);
        return reader.ReadByte() != '\n';
    }

    /// <summary>The JSON line of one event.</summary>
    public static string Format(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, long unixMilliseconds)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", unixMilliseconds);
            writer.WriteString("event", eventName);
            writer.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters) WriteValue(writer, key, value);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteValue(Utf8JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(key); break;
            case bool b: writer.WriteBoolean(key, b); break;
            case int i: writer.WriteNumber(key, i); break;
            case long l: writer.WriteNumber(key, l); break;
            case float f: writer.WriteNumber(key, f); break;
            case double d: writer.WriteNumber(key, d); break;
            default: writer.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
    }
}
