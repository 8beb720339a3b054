using System.Diagnostics.CodeAnalysis;
using Slidefire.Engine;

/// <summary>Lists of records as JSON: the array is wrapped in an object under "name".</summary>
public static class JsonHelper
{
    [Serializable]
    public sealed class Wrapper<T>
    {
        public T[]? name;
    }

    /// <summary>The records of <paramref name="json"/>; null, with a log line, when it is not a wrapped list.</summary>
    public static T[]? FromJson<T>(string json)
    {
        if (TryFromJson(json, out T[]? items)) return items;
        EngineLog.Error("Cannot read a list of " + typeof(T).Name + " from JSON");
        return null;
    }

    /// <summary>Like <see cref="FromJson{T}"/> without logging. A wrapper without a list reads as no records.</summary>
    public static bool TryFromJson<T>(string json, [NotNullWhen(true)] out T[]? items)
    {
        items = null;
        if (!JsonRecords.TryFromJson(json, out Wrapper<T>? wrapper)) return false;
        items = wrapper.name ?? [];
        return true;
    }

    public static string ToJson<T>(T[] array) => ToJson(array, false);

    public static string ToJson<T>(T[] array, bool prettyPrint) =>
        JsonRecords.ToJson(new Wrapper<T> { name = array }, prettyPrint);

    /// <summary>
    /// As <see cref="ToJson{T}(T[], bool)"/> of the list's records, as UTF-8 in a buffer kept for
    /// the next save (main thread only): a save of the same few records makes no garbage.
    /// </summary>
    public static ReadOnlySpan<byte> ToUtf8<T>(List<T> records, bool prettyPrint) =>
        JsonRecords.ToUtf8(records, static (w, list, options) =>
        {
            // The wrapper by hand and each record on its own: the same text as the wrapper's.
            w.WriteStartObject();
            w.WritePropertyName(nameof(Wrapper<T>.name));
            w.WriteStartArray();
            for (int i = 0; i < list.Count; i++) System.Text.Json.JsonSerializer.Serialize(w, list[i], options);
            w.WriteEndArray();
            w.WriteEndObject();
        }, prettyPrint, ListOf<T>.What);

    private static class ListOf<T>
    {
        public static readonly string What = "a list of " + typeof(T).Name;
    }
}
