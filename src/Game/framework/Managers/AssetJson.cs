using System.Text.Json;
using System.Text.Json.Serialization;
using Slidefire.Engine;

/// <summary>
/// JSON of the designers' data assets: public fields under their declared names, enumerations by
/// name or number, and templates (<see cref="Prefab"/>) by their registered name.
/// </summary>
public static class AssetJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter(), new PrefabByName() },
    };

    /// <summary>The record in <paramref name="text"/>; null, with one line naming <paramref name="source"/>, when it does not parse.</summary>
    public static object? Read(string text, Type type, string source)
    {
        try
        {
            return JsonSerializer.Deserialize(text, type, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            EngineLog.Error("Cannot read \"" + source + "\": " + e.Message);
            return null;
        }
    }

    public static T? Read<T>(string text, string source) where T : class => Read(text, typeof(T), source) as T;

    private sealed class PrefabByName : JsonConverter<Prefab>
    {
        public override Prefab? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            string name = reader.GetString() ?? string.Empty;
            return PrefabLibrary.Get(name);
        }

        public override void Write(Utf8JsonWriter writer, Prefab value, JsonSerializerOptions options) =>
            writer.WriteStringValue(value.Name);
    }
}
