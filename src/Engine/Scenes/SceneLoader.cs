namespace Slidefire.Engine;

/// <summary>A scene of the build list: a name and the code that builds it.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action Build);

/// <summary>
/// The build list and scene loading. A load requested during a frame takes effect at the start
/// of the next one: every object not marked to survive loads is destroyed, then the new scene is built.
/// </summary>
public static class SceneLoader
{
    private static readonly List<SceneDefinition> buildList = new();
    private static SceneDefinition? pending;

    public static SceneDefinition? Current { get; private set; }
    public static IReadOnlyList<SceneDefinition> BuildList => buildList;

    /// <summary>Number of scene loads that took effect since start.</summary>
    public static int LoadCount { get; private set; }

    /// <summary>Raised just before the current scene is taken down for another (or itself again), while it is still whole.</summary>
    public static event Action? Unloading;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<SceneDefinition>? Loaded;


    /// <summary>Adds a scene to the build list (or replaces the one with the same index).</summary>
    public static void Register(int buildIndex, string name, Action build)
    {
        buildList.RemoveAll(s => s.BuildIndex == buildIndex || s.Name == name);
        buildList.Add(new SceneDefinition(buildIndex, name, build));
        buildList.Sort((a, b) => a.BuildIndex.CompareTo(b.BuildIndex));
    }

    /// <summary>Asks for a scene by name; false (and an error line) when no such scene is listed.</summary>
    public static bool Load(string name)
    {
        var scene = buildList.Find(s => s.Name == name);
        if (scene is null)
        {
            EngineLog.Error($"Scene '{name}' couldn't be loaded because it is not in the build list.");
            return false;
        }
        pending = scene;
        return true;
    }

    public static bool Load(int buildIndex)
    {
        var scene = buildList.Find(s => s.BuildIndex == buildIndex);
        if (scene is null)
        {
            EngineLog.Error($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build list.");
            return false;
        }
        pending = scene;
        return true;
    }

    /// <summary>Loads the current scene again.</summary>
    public static bool Reload() => Current is not null && Load(Current.Name);

    public static bool IsLoadPending => pending is not null;

    /// <summary>Builds a scene at once, outside the frame loop (start-up and tests).</summary>
    public static void LoadImmediately(string name)
    {
        if (Load(name)) ApplyPending();
    }

    public static void LoadImmediately(int buildIndex)
    {
        if (Load(buildIndex)) ApplyPending();
    }

    internal static void ApplyPending()
    {
        if (pending is null) return;
        var scene = pending;
        pending = null;
        if (Unloading is not null)
        {
            // Each keeper on its own: one that fails must not leave the others' copies to die with the scene.
            foreach (var keeper in Unloading.GetInvocationList())
            {
                try { ((Action)keeper).Invoke(); }
                catch (Exception e) { EngineLog.Exception(e, $"taking down scene {Current?.Name}"); }
            }
        }
        World.DestroySceneObjects();
        // The falls are pictures of the scene just taken down (every fighter in it "left"); the
        // new scene must not start with them lying about.
        FallenFigures.Clear();
        LoadCollections.BetweenScenes();
        Current = scene;
        LoadCount++;
        using (World.BeginBuild())
        {
            try { scene.Build(); }
            catch (Exception e) { EngineLog.Exception(e, $"scene {scene.Name}"); }
        }
        Loaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        buildList.Clear();
        pending = null;
        Current = null;
        LoadCount = 0;
        Loaded = null;
        Unloading = null;
    }
}
