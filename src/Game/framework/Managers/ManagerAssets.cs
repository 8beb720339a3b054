using System.Text.Json;
using Slidefire.Engine;

/// <summary>
/// Loads the manager assets of a content folder. Each asset is a JSON object whose "type"
/// member names its class (a <see cref="ScriptableBase"/> of the game); the other members are
/// the class's fields. The asset's name is its file name.
/// </summary>
public static class ManagerAssets
{
    public const string TYPE_MEMBER = "type";

    private static readonly Dictionary<string, Type> assetTypes = FindAssetTypes();

    public static ScriptableBase[] LoadAll(string folder)
    {
        var assets = ContentStore.LoadAll(folder);
        var loaded = new List<ScriptableBase>(assets.Count);
        foreach (var asset in assets)
        {
            var manager = Parse(asset.Name, asset.Text, asset.Path);
            if (manager is not null) loaded.Add(manager);
        }
        return loaded.ToArray();
    }

    /// <summary>One asset; null, with one log line naming it, when it does not parse or names no known class.</summary>
    public static ScriptableBase? Parse(string name, string text, string source)
    {
        string? typeName = ReadTypeName(text, source);
        if (typeName is null) return null;
        if (!assetTypes.TryGetValue(typeName, out var type))
        {
            EngineLog.Error("Cannot read \"" + source + "\": no manager asset class named \"" + typeName + "\"");
            return null;
        }
        if (AssetJson.Read(text, type, source) is not ScriptableBase manager) return null;
        manager.Name = name;
        return manager;
    }

    private static string? ReadTypeName(string text, string source)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(TYPE_MEMBER, out var t)
                && t.ValueKind == JsonValueKind.String)
            {
                return t.GetString();
            }
            EngineLog.Error("Cannot read \"" + source + "\": it has no \"" + TYPE_MEMBER + "\" member");
            return null;
        }
        catch (JsonException e)
        {
            EngineLog.Error("Cannot read \"" + source + "\": " + e.Message);
            return null;
        }
    }

    // Only the game's own asset classes can be named, so a data file cannot make anything else.
    private static Dictionary<string, Type> FindAssetTypes()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var t in typeof(ScriptableBase).Assembly.GetTypes())
        {
            if (t.IsClass && !t.IsAbstract && typeof(ScriptableBase).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
                types[t.Name] = t;
        }
        return types;
    }
}
