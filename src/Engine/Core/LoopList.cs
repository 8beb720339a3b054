using System.Reflection;

namespace Slidefire.Engine;

/// <summary>
/// An ordered list of behaviours taking part in one loop pass. Removal leaves a hole (so a pass
/// under way never shifts), and the holes are closed once per frame, keeping the order.
/// </summary>
internal sealed class LoopList
{
    private readonly List<Behaviour?> items = new();
    private readonly int slot;
    private bool hasHoles;

    public LoopList(int slot) => this.slot = slot;

    public int Count => items.Count;
    public Behaviour? this[int index] => items[index];

    public int LiveCount
    {
        get
        {
            int n = 0;
            foreach (var b in items) if (b is not null) n++;
            return n;
        }
    }

    public void Add(Behaviour b)
    {
        if (b.LoopSlots[slot] >= 0) return;
        b.LoopSlots[slot] = items.Count;
        items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        int at = b.LoopSlots[slot];
        if (at < 0) return;
        items[at] = null;
        b.LoopSlots[slot] = -1;
        hasHoles = true;
    }

    public void Compact()
    {
        if (!hasHoles) return;
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.LoopSlots[slot] = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        hasHoles = false;
    }

    public void Clear()
    {
        items.Clear();
        hasHoles = false;
    }
}

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
[Flags]
internal enum LoopHooks : byte
{
    None = 0,
    PhysicsStep = 1,
    Frame = 2,
    LateFrame = 4,
}

internal static class LoopHookCache
{
    private static readonly Dictionary<Type, LoopHooks> known = new();

    public static LoopHooks For(Type type)
    {
        if (known.TryGetValue(type, out var hooks)) return hooks;
        hooks = LoopHooks.None;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) hooks |= LoopHooks.PhysicsStep;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= LoopHooks.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) hooks |= LoopHooks.LateFrame;
        known[type] = hooks;
        return hooks;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method is not null && method.DeclaringType != typeof(Behaviour);
    }
}
