using Slidefire.Engine;

/// <summary>
/// The game's templates by name, so that data files (pools, manager assets) can name the
/// templates they need. The scene code registers the builders at start-up.
/// </summary>
public static class PrefabLibrary
{
    private static readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);

    public static void Register(Prefab prefab) => prefabs[prefab.Name] = prefab;

    public static void Register(string name, Func<SceneObject> builder) => Register(new Prefab(name, builder));

    public static bool Contains(string name) => prefabs.ContainsKey(name);

    /// <summary>The template of that name; null, with an error line, when none is registered.</summary>
    public static Prefab? Get(string name)
    {
        if (prefabs.TryGetValue(name, out var prefab)) return prefab;
        EngineLog.Error("No template named \"" + name + "\"");
        return null;
    }
}
