namespace Slidefire.Engine;

/// <summary>
/// Copies of templates that served a scene and were put back as new by their owner, kept across
/// a scene load so the next scene hands them out instead of building them again. They wait out of
/// the world (no scene walk, load, drawing or physics meets them), inactive, first in first out.
/// Only the owner that kept a copy knows how to put it back as new; this store only holds it.
/// </summary>
public static class KeptCopies
{
    private static readonly Dictionary<Prefab, Queue<SceneObject>> kept = new(ReferenceEqualityComparer.Instance);
    private static SceneObject? holder;

    /// <summary>Kept copies handed out again over the run (each one a copy a scene did not have to build).</summary>
    public static readonly RunCounter Reused = new("poolCopiesReused");

    /// <summary>Copies waiting, of every template.</summary>
    public static int Total { get; private set; }

    /// <summary>Copies handed out again since start (or the last reset).</summary>
    public static int Taken { get; private set; }

    /// <summary>Copies of <paramref name="prefab"/> waiting.</summary>
    public static int Count(Prefab prefab) => kept.TryGetValue(prefab, out var queue) ? queue.Count : 0;

    /// <summary>The node kept copies wait under; a copy put under it leaves the world.</summary>
    public static Transform Holder
    {
        get
        {
            if (holder is null || holder.IsDestroyed)
            {
                holder = new SceneObject("Kept copies") { Hidden = true };
                holder.SetActive(false);
                World.RemoveRoot(holder);
            }
            return holder.Transform;
        }
    }

    /// <summary>Keeps an inactive copy of <paramref name="prefab"/> for a later scene; it leaves the world at once.</summary>
    public static void Keep(Prefab prefab, SceneObject copy)
    {
        copy.Transform.SetParent(Holder, keepWorld: false);
        if (!kept.TryGetValue(prefab, out var queue)) kept[prefab] = queue = new Queue<SceneObject>();
        queue.Enqueue(copy);
        Total++;
    }

    /// <summary>A kept copy of <paramref name="prefab"/> back in the world at the root, inactive; false when none waits.</summary>
    public static bool TryTake(Prefab prefab, out SceneObject copy)
    {
        copy = null!;
        if (!kept.TryGetValue(prefab, out var queue)) return false;
        while (queue.Count > 0)
        {
            var next = queue.Dequeue();
            Total--;
            if (next.IsDestroyed) continue;
            copy = next;
            copy.Transform.SetParent(null, keepWorld: false);
            Taken++;
            Reused.Add();
            return true;
        }
        return false;
    }

    /// <summary>Throws every kept copy away.</summary>
    public static void Clear()
    {
        if (holder is not null && !holder.IsDestroyed) World.DestroyObject(holder);
        holder = null;
        foreach (var queue in kept.Values) queue.Clear();
        Total = 0;
    }

    internal static void Reset()
    {
        Clear();
        kept.Clear();
        Taken = 0;
    }
}
