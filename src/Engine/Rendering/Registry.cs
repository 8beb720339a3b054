namespace Slidefire.Engine;

/// <summary>
/// The live (enabled, active) components of one kind, for the host and the per-frame passes to
/// walk without searching the scene. Components add themselves when enabled and leave when
/// disabled, so walking the list allocates nothing and skips pooled objects that are put away.
/// Order is the order of enabling, except that a removal moves the last entry into the hole.
/// </summary>
public sealed class Registry<T> where T : Component
{
    // Room for a busy scene from the start: growing in play would copy the lists at a new peak.
    private const int ROOM = 512;
    private readonly List<T> items = new(ROOM);
    private readonly Dictionary<T, int> slots = new(ROOM, ReferenceEqualityComparer.Instance);

    public int Count => items.Count;
    public T this[int index] => items[index];

    /// <summary>The live items; do not keep the list across frames while objects come and go.</summary>
    public IReadOnlyList<T> Items => items;

    internal void Add(T item)
    {
        if (slots.ContainsKey(item)) return;
        slots[item] = items.Count;
        items.Add(item);
    }

    internal void Remove(T item)
    {
        if (!slots.Remove(item, out int slot)) return;
        int last = items.Count - 1;
        if (slot != last)
        {
            var moved = items[last];
            items[slot] = moved;
            slots[moved] = slot;
        }
        items.RemoveAt(last);
    }

    internal void Clear()
    {
        items.Clear();
        slots.Clear();
    }
}
