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
        TState state, Action<Utf8JsonWriter, TState> extra) =>
        Text(MapBytes(eventName, parameters, unixMilliseconds, state, extra));

    /// <summary>
    /// The line as UTF-8 bytes in this thread's line buffer, valid until the next line is written:
    /// what the services keep, with no text made on the way.
    /// </summary>
    public static ReadOnlySpan<byte> MapBytes<TState>(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, long unixMilliseconds,
        TState state, Action<Utf8JsonWriter, TState> extra)
    {
        var w = Begin(eventName, unixMilliseconds);
        w.WriteStartObject("params");
        // The map's own enumerator is a struct: going through the interface would box it.
        if (parameters is Dictionary<string, object?> map)
        {
            foreach (var (key, value) in map) WriteValue(w, key, value);
        }
        else if (parameters is IList<KeyValuePair<string, object?>> list)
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
        TState state, Action<Utf8JsonWriter, TState> extra) =>
        Text(ListBytes(eventName, parameters, unixMilliseconds, state, extra));

    /// <summary>As <see cref="MapBytes"/>, for an ordered list of typed parameters.</summary>
    public static ReadOnlySpan<byte> ListBytes<TState>(string eventName, IEnumerable<AnalyticsParameter> parameters, long unixMilliseconds,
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

    /// <summary>No extra fields.</summary>
    public static readonly Action<Utf8JsonWriter, bool> NoExtra = static (_, _) => { };

    private static void WriteParameter(Utf8JsonWriter w, in AnalyticsParameter p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.Name);
        w.WriteString("type", p.TypeName);
        p.WriteValue(w, "value");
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

    private static ReadOnlySpan<byte> End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        return buffer!.WrittenSpan;
    }

    private static string Text(ReadOnlySpan<byte> line) => Encoding.UTF8.GetString(line);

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
            default: WriteText(writer, key, value); break;
        }
    }

    /// <summary>
    /// The value as invariant text, as Convert.ToString gives it ("True", "12", ...), with no
    /// string made for the kinds events carry: texts, booleans, whole numbers and
    /// <see cref="AnalyticsNumberText"/>.
    /// </summary>
    public static void WriteText(Utf8JsonWriter writer, string key, object? value)
    {
        Span<char> digits = stackalloc char[32];
        switch (value)
        {
            case string s: writer.WriteString(key, s); break;
            case bool b: writer.WriteString(key, b ? bool.TrueString : bool.FalseString); break;
            case AnalyticsNumberText n: writer.WriteString(key, n.Format(digits)); break;
            case int i when i.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture): writer.WriteString(key, digits[..written]); break;
            case long l when l.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture): writer.WriteString(key, digits[..written]); break;
            default: writer.WriteString(key, Convert.ToString(value, CultureInfo.InvariantCulture)); break;
        }
    }
}

/// <summary>
/// A whole number an event sends as its decimal text ("12"), written without making the text.
/// One is kept by its sender and set anew for each event.
/// </summary>
public sealed class AnalyticsNumberText
{
    public long Value { get; set; }

    public ReadOnlySpan<char> Format(Span<char> into) =>
        Value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture) ? into[..written] : ToString();

    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Boxed values kept for the numbers and switches events carry most, so putting them in a map of objects costs nothing.</summary>
public static class AnalyticsBoxes
{
    private const int KEPT = 1024;
    private static readonly object[] ints = MakeInts();
    public static readonly object True = true;
    public static readonly object False = false;

    private static object[] MakeInts()
    {
        var boxes = new object[KEPT];
        for (int i = 0; i < KEPT; i++) boxes[i] = i;
        return boxes;
    }

    public static object Of(int value) => (uint)value < KEPT ? ints[value] : value;

    public static object Of(bool value) => value ? True : False;
}

/// <summary>The kinds of value a typed event parameter holds.</summary>
public enum AnalyticsParameterType
{
    Text = 0,
    Int64 = 1,
    Double = 2,
}

/// <summary>One typed parameter of an event-analytics event. Numbers are kept as numbers, not boxed.</summary>
public readonly struct AnalyticsParameter
{
    private readonly long number;
    private readonly double real;
    private readonly object? text;

    public AnalyticsParameter(string name, string value)
    {
        Name = name;
        Type = AnalyticsParameterType.Text;
        text = value ?? "";
    }

    public AnalyticsParameter(string name, long value)
    {
        Name = name;
        Type = AnalyticsParameterType.Int64;
        number = value;
    }

    public AnalyticsParameter(string name, double value)
    {
        Name = name;
        Type = AnalyticsParameterType.Double;
        real = value;
    }

    private AnalyticsParameter(string name, object? value)
    {
        Name = name;
        Type = AnalyticsParameterType.Text;
        text = value;
    }

    /// <summary>A text parameter holding the invariant text of <paramref name="value"/>, made only when it is read.</summary>
    public static AnalyticsParameter AsText(string name, object? value) => new(name, value);

    public string Name { get; }
    public AnalyticsParameterType Type { get; }

    /// <summary>The value: a string, a long or a double.</summary>
    public object Value => Type switch
    {
        AnalyticsParameterType.Int64 => number,
        AnalyticsParameterType.Double => real,
        _ => text as string ?? Convert.ToString(text, CultureInfo.InvariantCulture) ?? "",
    };

    public string TypeName => Type switch
    {
        AnalyticsParameterType.Int64 => "int64",
        AnalyticsParameterType.Double => "double",
        _ => "text",
    };

    internal void WriteValue(Utf8JsonWriter writer, string key)
    {
        switch (Type)
        {
            case AnalyticsParameterType.Int64: writer.WriteNumber(key, number); break;
            case AnalyticsParameterType.Double: writer.WriteNumber(key, real); break;
            default: AnalyticsLine.WriteText(writer, key, text ?? ""); break;
        }
    }

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}
