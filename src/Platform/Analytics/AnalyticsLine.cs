using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Slidefire.Platform;

/// <summary>
/// One event as a JSON line: {"time": ms since 1970 UTC, "event": name, "install": id, "session":
/// id, "params": ...}, with the data folder's install id and this run's id. The
/// params are an object for the services that take a map, and an array of {"name", "type",
/// "value"} for the ones that take an ordered list (where a name may come twice).
/// </summary>
public static class AnalyticsLine
{
    public static string Map(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, long unixMilliseconds,
        Action<Utf8JsonWriter>? extra = null) =>
        Write(eventName, unixMilliseconds, writer =>
        {
            writer.WriteStartObject("params");
            if (parameters is not null)
            {
                foreach (var (key, value) in parameters) WriteValue(writer, key, value);
            }
            writer.WriteEndObject();
            extra?.Invoke(writer);
        });

    public static string List(string eventName, IEnumerable<AnalyticsParameter> parameters, long unixMilliseconds,
        Action<Utf8JsonWriter>? extra = null) =>
        Write(eventName, unixMilliseconds, writer =>
        {
            writer.WriteStartArray("params");
            foreach (var p in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("name", p.Name);
                writer.WriteString("type", p.TypeName);
                WriteValue(writer, "value", p.Value);
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            extra?.Invoke(writer);
        });

    private static string Write(string eventName, long unixMilliseconds, Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteNumber("time", unixMilliseconds);
            writer.WriteString("event", eventName);
            writer.WriteString("install", InstallId.Current);
            writer.WriteString("session", InstallId.Session);
            body(writer);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Numbers and booleans keep their JSON kind; anything else is written as invariant text.</summary>
    public static void WriteValue(Utf8JsonWriter writer, string key, object? value)
    {
        switch (value)
        {
            case null: writer.WriteNull(key); break;
            case bool b: writer.WriteBoolean(key, b); break;
            case int i: writer.WriteNumber(key, i); break;
            case long l: writer.WriteNumber(key, l); break;
            case float f: writer.WriteNumber(key, f); break;
            case double d: writer.WriteNumber(key, d); break;
            default: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>The kinds of value a typed event parameter holds.</summary>
public enum AnalyticsParameterType
{
    Text = 0,
    Int64 = 1,
    Double = 2,
}

/// <summary>One typed parameter of an event-analytics event.</summary>
public readonly struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterType type, object value)
    {
        Name = name;
        Type = type;
        Value = value;
    }

    public AnalyticsParameter(string name, string value) : this(name, AnalyticsParameterType.Text, value ?? "") { }
    public AnalyticsParameter(string name, long value) : this(name, AnalyticsParameterType.Int64, (object)value) { }
    public AnalyticsParameter(string name, double value) : this(name, AnalyticsParameterType.Double, (object)value) { }

    public string Name { get; }
    public AnalyticsParameterType Type { get; }
    public object Value { get; }

    public string TypeName => Type switch
    {
        AnalyticsParameterType.Int64 => "int64",
        AnalyticsParameterType.Double => "double",
        _ => "text",
    };

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}
