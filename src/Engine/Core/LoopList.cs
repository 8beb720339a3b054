using System.Reflection;

namespace Slidefire.Engine;

/// <summary>
/// An ordered list of behaviours taking part in one loop pass, in lanes by run order (see
/// <see cref="RunOrderAttribute"/>): lanes run from the lowest order up, each in the order its
/// behaviours were enabled. Removal leaves a hole (so a pass under way never shifts), and the
/// holes are closed once per frame, keeping the order.
/// </summary>
internal sealed class LoopList
{
    private readonly List<Lane> lanes = new();
    private readonly int slot;

    public LoopList(int slot) => this.slot = slot;

    public int LaneCount => lanes.Count;

    /// <summary>Bumped whenever a lane is added, which shifts the lanes after it.</summary>
    public int Version { get; private set; }

    public Lane GetLane(int index) => lanes[index];

    /// <summary>Index of the lane of <paramref name="order"/>, or of the first lane after it when there is none.</summary>
    public int LaneIndex(int order)
    {
        int i = 0;
        while (i < lanes.Count && lanes[i].Order < order) i++;
        return i;
    }

    public int LiveCount
    {
        get
        {
            int n = 0;
            for (int l = 0; l < lanes.Count; l++) n += lanes[l].LiveCount;
            return n;
        }
    }

    public void Add(Behaviour b)
    {
        if (b.LoopSlots[slot] >= 0) return;
        int at = LaneIndex(b.RunOrder);
        if (at == lanes.Count || lanes[at].Order != b.RunOrder)
        {
            lanes.Insert(at, new Lane(b.RunOrder));
            Version++;
        }
        lanes[at].Add(b, slot);
    }

    public void Remove(Behaviour b)
    {
        if (b.LoopSlots[slot] < 0) return;
        int at = LaneIndex(b.RunOrder);
        if (at < lanes.Count && lanes[at].Order == b.RunOrder) lanes[at].Remove(b, slot);
    }

    public void Compact()
    {
        for (int l = 0; l < lanes.Count; l++) lanes[l].Compact(slot);
    }

    // Lanes stay: a level of the same game needs them again.
    public void Clear()
    {
        for (int l = 0; l < lanes.Count; l++) lanes[l].Clear();
    }

    /// <summary>The behaviours of one run order.</summary>
    internal sealed class Lane
    {
        private readonly List<Behaviour?> items = new();
        private bool hasHoles;

        public Lane(int order) => Order = order;

        public int Order { get; }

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

        public void Add(Behaviour b, int slot)
        {
            b.LoopSlots[slot] = items.Count;
            items.Add(b);
        }

        public void Remove(Behaviour b, int slot)
        {
            items[b.LoopSlots[slot]] = null;
            b.LoopSlots[slot] = -1;
            hasHoles = true;
        }

        public void Compact(int slot)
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
    private static readonly Dictionary<Type, int> orders = new();

    /// <summary>The run order of a behaviour type: its (or its nearest base's) <see cref="RunOrderAttribute"/>, else 0.</summary>
    public static int OrderFor(Type type)
    {
        if (orders.TryGetValue(type, out int order)) return order;
        order = type.GetCustomAttribute<RunOrderAttribute>(inherit: true)?.Order ?? 0;
        orders[type] = order;
        return order;
    }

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
