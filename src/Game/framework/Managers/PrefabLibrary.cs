using Slidefire.Engine;

/// <summary>
/// The game's templates by name, so that data files (pools, manager assets) can name the
/// templates they need. The scene code registers the builders at start-up.
/// </summary>
public static class PrefabLibrary
{
    private static readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);
    private static Action? pending;
    private static int pendingFor;

    public static void Register(Prefab prefab)
    {
        RegisterPending();
        prefabs[prefab.Name] = prefab;
    }

    public static void Register(string name, Func<SceneObject> builder) => Register(new Prefab(name, builder));

    public static bool Contains(string name)
    {
        RegisterPending();
        return prefabs.ContainsKey(name);
    }

    /// <summary>
    /// Leaves the registration of the templates to <paramref name="registerAll"/>, run by
    /// <see cref="RegisterPending"/> or by the first ask for a template or registration of one,
    /// whichever comes first; so a template is never missing for being registered late.
    /// </summary>
    public static void RegisterLater(Action registerAll)
    {
        pending = registerAll;
        pendingFor = EngineRuntime.Generation;
    }

    /// <summary>True while a registration left for later has not run.</summary>
    public static bool HasPending => pending is not null && pendingFor == EngineRuntime.Generation;

    /// <summary>Runs the registration left for later, if any, once. Main thread only: registering builds game state.</summary>
    public static void RegisterPending()
    {
        if (pending is not { } registerAll) return;
        // Left by a run the engine has been reset from since: its registration went with it.
        if (pendingFor != EngineRuntime.Generation)
        {
            pending = null;
            return;
        }
        if (!MainThread.IsCurrent)
            throw new InvalidOperationException("A template was asked for off the main thread before the templates were registered.");
        pending = null;
        registerAll();
    }

    /// <summary>The template of that name; null, with an error line, when none is registered.</summary>
    public static Prefab? Get(string name)
    {
        RegisterPending();
        if (prefabs.TryGetValue(name, out var prefab)) return prefab;
        EngineLog.Error("No template named \"" + name + "\"");
        return null;
    }
}
