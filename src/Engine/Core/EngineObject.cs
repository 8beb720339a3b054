namespace Slidefire.Engine;

/// <summary>
/// Common root of scene objects and components: an identity and a "dead" flag.
/// Game code must treat a destroyed object exactly like a missing one, so every lookup
/// in the engine skips dead objects and <see cref="Alive"/> folds null and dead together.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        // Negative identifiers mark objects made at run time; they never repeat within a process.
        Id = Interlocked.Decrement(ref nextId);
    }

    /// <summary>
    /// How many objects have been made in this process: a list gathered from the scene holds every
    /// component of a kind there is for as long as this stays the same.
    /// </summary>
    public static int MadeCount => -Volatile.Read(ref nextId);

    /// <summary>Process-unique identifier. Negative for every object made at run time.</summary>
    public int Id { get; }

    /// <summary>True once the object has been destroyed.</summary>
    public abstract bool IsDestroyed { get; }

    /// <summary>True when <paramref name="obj"/> is neither null nor destroyed.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test, usable as <c>x.IsAlive()</c> on a possibly null reference.</summary>
    public static bool IsAlive(this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
