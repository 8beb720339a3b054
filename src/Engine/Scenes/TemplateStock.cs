namespace Slidefire.Engine;

/// <summary>
/// Copies of templates built ahead of need, in frames that have time to spare (a logo, a panel
/// that waits for the player), so that a scene load that makes hundreds of copies finds them
/// made. A stocked copy is exactly what the template's builder made and nothing more: it waits
/// out of the world, inactive, with its creation hooks held back, and
/// <see cref="Prefab.Instantiate(Transform?, bool)"/> hands it out as if it had just been built
/// (placed, then created in the order its build would have created it). Stocked copies outlive
/// scene loads; nothing in a scene can see them.
/// </summary>
public static class TemplateStock
{
    private readonly struct Spare
    {
        public Spare(SceneObject copy, Component[] held)
        {
            Copy = copy;
            Held = held;
        }

        public SceneObject Copy { get; }
        public Component[] Held { get; }
    }

    private static readonly Dictionary<Prefab, Queue<Spare>> spares = new(ReferenceEqualityComparer.Instance);
    private static SceneObject? holder;

    /// <summary>Copies waiting, of every template.</summary>
    public static int Total { get; private set; }

    /// <summary>Copies of <paramref name="prefab"/> waiting.</summary>
    public static int Count(Prefab prefab) => spares.TryGetValue(prefab, out var queue) ? queue.Count : 0;

    /// <summary>Copies handed out from the stock since start (or the last reset).</summary>
    public static int Taken { get; private set; }

    /// <summary>Builds one more copy of <paramref name="prefab"/> into the stock.</summary>
    public static void Add(Prefab prefab)
    {
        var at = Holder();
        var copy = World.BuildHeld(prefab.Build, at.Transform, out var held);
        if (!spares.TryGetValue(prefab, out var queue)) spares[prefab] = queue = new Queue<Spare>();
        queue.Enqueue(new Spare(copy, held));
        Total++;
    }

    /// <summary>
    /// Tops the stock of <paramref name="prefab"/> up towards <paramref name="wanted"/> copies,
    /// building at most <paramref name="budget"/>; returns the copies built, so a caller can
    /// share one budget among several templates.
    /// </summary>
    public static int Fill(Prefab prefab, int wanted, int budget)
    {
        int built = 0;
        while (built < budget && Count(prefab) < wanted)
        {
            Add(prefab);
            built++;
        }
        return built;
    }

    /// <summary>A stocked copy of <paramref name="prefab"/> moved into the world at the root, with its hooks queued; false when none waits.</summary>
    internal static bool TryTake(Prefab prefab, out SceneObject copy)
    {
        copy = null!;
        if (!spares.TryGetValue(prefab, out var queue)) return false;
        while (queue.Count > 0)
        {
            var spare = queue.Dequeue();
            Total--;
            if (spare.Copy.IsDestroyed) continue;
            copy = spare.Copy;
            // Still inside the caller's build: the copy's hooks run when that build ends.
            copy.Transform.SetParent(null, keepWorld: false);
            World.ReleaseCreates(spare.Held);
            Taken++;
            return true;
        }
        return false;
    }

    /// <summary>Throws every stocked copy away.</summary>
    public static void Clear()
    {
        if (holder is not null) World.DestroyObject(holder);
        holder = null;
        spares.Clear();
        Total = 0;
    }

    internal static void Reset()
    {
        Clear();
        Taken = 0;
    }

    // Out of the world's roots and inactive: no scene walk, load, drawing or physics meets the copies.
    private static SceneObject Holder()
    {
        if (holder is not null && !holder.IsDestroyed) return holder;
        holder = new SceneObject("Template stock") { Hidden = true };
        holder.SetActive(false);
        World.RemoveRoot(holder);
        return holder;
    }
}
