using System.Runtime.InteropServices;

namespace Slidefire.Engine;

public static partial class PhysicsWorld
{
    private struct Contact
    {
        public Collider First, Second;
        public int SeenStep;
        public int Generation;
        public bool EnteredFirst, EnteredSecond;
    }

    private struct TriggerEvent
    {
        public long Key;
        public int Generation;
        public Collider First, Second;
        public bool ToFirst, ToSecond;
    }

    private static readonly Dictionary<long, Contact> contacts = new();
    private static readonly HashSet<long> ignoredPairs = new();
    private static readonly List<TriggerEvent> enters = new();
    private static readonly List<TriggerEvent> exits = new();
    private static readonly List<long> staleKeys = new();
    private static readonly Stack<List<long>> keyLists = new();
    private static readonly Stack<List<TriggerEvent>> eventLists = new();
    private static int stepNumber;
    private static int contactGeneration;

    /// <summary>Trigger pairs touching now.</summary>
    public static int ContactCount => contacts.Count;

    /// <summary>
    /// Makes two colliders pass through each other: they never report triggers to each other
    /// (a pair touching now reports its exit in the next step). Queries still find both.
    /// </summary>
    public static void IgnorePair(Collider? a, Collider? b, bool ignore = true)
    {
        if (a is null || b is null || ReferenceEquals(a, b) || a.IsDestroyed || b.IsDestroyed) return;
        long key = PairKey(a, b);
        if (ignore)
        {
            if (ignoredPairs.Add(key)) { a.IgnoreCount++; b.IgnoreCount++; }
        }
        else if (ignoredPairs.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
        }
    }

    public static bool IsPairIgnored(Collider? a, Collider? b) =>
        a is not null && b is not null && ignoredPairs.Contains(PairKey(a, b));

    private static long PairKey(Collider a, Collider b)
    {
        int x = a.Id, y = b.Id;
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private static void ForgetIgnoredPairs(Collider c)
    {
        if (c.IgnoreCount <= 0) return;
        var keys = RentKeys();
        foreach (long key in ignoredPairs)
        {
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) keys.Add(key);
        }
        foreach (long key in keys) ignoredPairs.Remove(key);
        c.IgnoreCount = 0;
        ReturnKeys(keys);
    }

    // ---- detection --------------------------------------------------------------------------

    private static void DetectTriggers()
    {
        stepNumber++;
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            var a = bodyColliders[i];
            queryStamp++;
            a.QueryStamp = queryStamp;
            if (a.OversizedSlot >= 0)
            {
                for (int k = 0; k < colliders.Count; k++) Consider(a, colliders[k]);
                continue;
            }
            for (int x = a.CellX0; x <= a.CellX1; x++)
            {
                for (int z = a.CellZ0; z <= a.CellZ1; z++)
                {
                    foreach (var b in grid.At(x, z)) Consider(a, b);
                }
            }
            var big = grid.Oversized;
            for (int k = 0; k < big.Count; k++) Consider(a, big[k]);
        }

        foreach (var pair in contacts)
        {
            if (pair.Value.SeenStep != stepNumber) staleKeys.Add(pair.Key);
        }
        foreach (long key in staleKeys) EndContact(key, exits);
        staleKeys.Clear();

        // Exits first, so leaving one area and entering the next arrive in that order.
        for (int i = 0; i < exits.Count; i++) DeliverExit(exits[i]);
        exits.Clear();
        for (int i = 0; i < enters.Count; i++) DeliverEnter(enters[i]);
        enters.Clear();
    }

    private static void Consider(Collider a, Collider b)
    {
        if (b.QueryStamp == queryStamp) return;
        b.QueryStamp = queryStamp;
        if (!a.IsTrigger && !b.IsTrigger) return;
        var bBody = b.Body;
        if (bBody is not null)
        {
            // Parts of one body never touch each other; a pair of bodies is looked at once.
            if (ReferenceEquals(bBody, a.Body) || b.BodySlot < a.BodySlot) return;
        }
        if (!a.Shape.BoundsOverlap(b.Shape)) return;
        long key = PairKey(a, b);
        if (ignoredPairs.Count > 0 && ignoredPairs.Contains(key)) return;
        if (!ShapeMath.Overlaps(a.Shape, b.Shape)) return;
        ref var ct = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, key, out bool exists);
        if (!exists)
        {
            ct.First = a;
            ct.Second = b;
            ct.Generation = ++contactGeneration;
            a.ContactCount++;
            b.ContactCount++;
            enters.Add(new TriggerEvent { Key = key, Generation = ct.Generation, First = a, Second = b });
        }
        ct.SeenStep = stepNumber;
    }

    // ---- delivery ---------------------------------------------------------------------------

    private static void DeliverEnter(in TriggerEvent e)
    {
        // A callback may end the contact before both sides heard of it; then the rest is dropped.
        ref var ct = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, e.Key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref ct) || ct.Generation != e.Generation) return;
        ct.EnteredFirst = true;
        Deliver(e.First.Owner, e.Second, enter: true);

        ct = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, e.Key);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref ct) || ct.Generation != e.Generation) return;
        ct.EnteredSecond = true;
        Deliver(e.Second.Owner, e.First, enter: true);
    }

    private static void DeliverExit(in TriggerEvent e)
    {
        if (e.ToFirst) Deliver(e.First.Owner, e.Second, enter: false);
        if (e.ToSecond) Deliver(e.Second.Owner, e.First, enter: false);
    }

    /// <summary>
    /// Tells every behaviour on <paramref name="owner"/> (also disabled ones, so an object that is
    /// being switched off still hears its exits) about <paramref name="other"/>.
    /// </summary>
    private static void Deliver(SceneObject owner, Collider other, bool enter)
    {
        if (owner is null || owner.IsDestroyed) return;
        var comps = owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
            try
            {
                if (enter) b.OnTriggerEntered(other);
                else b.OnTriggerExited(other);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex, owner.Name);
            }
        }
    }

    /// <summary>A collider leaves the world: every pair it is in ends now, with exits to the sides that heard the enter.</summary>
    private static void EndContactsOf(Collider c)
    {
        if (c.ContactCount <= 0) return;
        var keys = RentKeys();
        foreach (var pair in contacts)
        {
            if (ReferenceEquals(pair.Value.First, c) || ReferenceEquals(pair.Value.Second, c)) keys.Add(pair.Key);
        }
        var events = eventLists.Count > 0 ? eventLists.Pop() : new List<TriggerEvent>();
        foreach (long key in keys) EndContact(key, events);
        ReturnKeys(keys);
        for (int i = 0; i < events.Count; i++) DeliverExit(events[i]);
        events.Clear();
        eventLists.Push(events);
    }

    /// <summary>Drops a contact and queues the exits owed to the sides that heard its enter.</summary>
    private static void EndContact(long key, List<TriggerEvent> exitsOut)
    {
        if (!contacts.Remove(key, out var ct)) return;
        ct.First.ContactCount--;
        ct.Second.ContactCount--;
        if (ct.EnteredFirst || ct.EnteredSecond)
        {
            exitsOut.Add(new TriggerEvent { Key = key, First = ct.First, Second = ct.Second, ToFirst = ct.EnteredFirst, ToSecond = ct.EnteredSecond });
        }
    }

    private static List<long> RentKeys() => keyLists.Count > 0 ? keyLists.Pop() : new List<long>();

    private static void ReturnKeys(List<long> keys)
    {
        keys.Clear();
        keyLists.Push(keys);
    }

    private static void ResetTriggers()
    {
        contacts.Clear();
        ignoredPairs.Clear();
        enters.Clear();
        exits.Clear();
        staleKeys.Clear();
        stepNumber = 0;
        contactGeneration = 0;
    }
}
