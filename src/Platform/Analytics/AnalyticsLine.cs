using System.Buffers;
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
    // One writer and buffer per thread, reused for every line: only the line itself is new.
    [ThreadStatic] private static ArrayBufferWriter<byte>? buffer;
    [ThreadStatic] private static Utf8JsonWriter? writer;

    public static string Map(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, long unixMilliseconds,
        Action<Utf8JsonWriter>? extra = null) =>
        Map(eventName, parameters, unixMilliseconds, extra, static (w, e) => e?.Invoke(w));

    /// <summary>As <see cref="Map(string, IEnumerable{KeyValuePair{string, object}}, long, Action{Utf8JsonWriter})"/>, the extra fields written from <paramref name="state"/> without a closure.</summary>
    public static string Map<TState>(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, long unixMilliseconds,
        TState state, Action<Utf8JsonWriter, TState> extra)
    {
        var w = Begin(eventName, unixMilliseconds);
        w.WriteStartObject("params");
        if (parameters is IList<KeyValuePair<string, object?>> list)
        {
            for (int i = 0; i < list.Count; i++) WriteValue(w, list[i].Key, list[i].Value);
        }
        else if (parameters is not null)
        {
            foreach (var (key, value) in parameters) WriteValue(w, key, value);
        }
        w.WriteEndObject();
        extra(w, state);
        return End(w);
    }

    public static string List(string eventName, IEnumerable<AnalyticsParameter> parameters, long unixMilliseconds,
        Action<Utf8JsonWriter>? extra = null) =>
        List(eventName, parameters, unixMilliseconds, extra, static (w, e) => e?.Invoke(w));

    /// <summary>As <see cref="List(string, IEnumerable{AnalyticsParameter}, long, Action{Utf8JsonWriter})"/>, the extra fields written from <paramref name="state"/> without a closure.</summary>
    public static string List<TState>(string eventName, IEnumerable<AnalyticsParameter> parameters, long unixMilliseconds,
        TState state, Action<Utf8JsonWriter, TState> extra)
    {
        var w = Begin(eventName, unixMilliseconds);
        w.WriteStartArray("params");
        if (parameters is IList<AnalyticsParameter> list)
        {
            for (int i = 0; i < list.Count; i++) WriteParameter(w, list[i]);
        }
        else
        {
            foreach (var p in parameters) WriteParameter(w, p);
        }
        w.WriteEndArray();
        extra(w, state);
        return End(w);
    }

    private static void WriteParameter(Utf8JsonWriter w, in AnalyticsParameter p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.Name);
        w.WriteString("type", p.TypeName);
        WriteValue(w, "value", p.Value);
        w.WriteEndObject();
    }

    private static Utf8JsonWriter Begin(string eventName, long unixMilliseconds)
    {
        var b = buffer ??= new ArrayBufferWriter<byte>(512);
        b.ResetWrittenCount();
        var w = writer ??= new Utf8JsonWriter(b);
        w.Reset(b);
        w.WriteStartObject();
        w.WriteNumber("time", unixMilliseconds);
        w.WriteString("event", eventName);
        w.WriteString("install", InstallId.Current);
        w.WriteString("session", InstallId.Session);
        return w;
    }

    private static string End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        return Encoding.UTF8.GetString(buffer!.WrittenSpan);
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
