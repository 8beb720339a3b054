using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Slidefire.Engine;

/// <summary>
/// By body slot: how many contacts the slot's collider keeps, and how many of them were seen in
/// this step. Where the two agree none has ended, and the end of the step passes the collider
/// by without reaching into it.
/// </summary>
internal struct ContactTally
{
    public int Owned, Seen;
}

/// <summary>One touching trigger pair, kept by the collider that detected it (one that belongs to a body).</summary>
internal struct ContactEntry
{
    public Collider Other;
    public int Seen;
    public int Generation;
    public bool EnteredSelf, EnteredOther;
}

public static partial class PhysicsWorld
{
    private struct TriggerEvent
    {
        public Collider Owner, Other;
        public int Generation;
        public bool ToOwner, ToOther;
    }

    private static readonly HashSet<long> ignoredPairs = new();
    private static readonly List<TriggerEvent> enters = new();
    private static readonly List<TriggerEvent> exits = new();
    private static readonly Stack<List<long>> keyLists = new();
    private static readonly Stack<List<TriggerEvent>> eventLists = new();
    // Pair key to the index of the pair in its keeper's contact list: finding a touching pair
    // costs the same however many contacts its keeper has.
    private static readonly Dictionary<long, int> contactIndex = new();

    // Column ranges of the statics listed, moved or unlisted since the last pairing. A
    // neighbourhood whose columns none of them touch stays as it is; past MaxDirtyRects every
    // neighbourhood is gathered again.
    private const int MaxDirtyRects = 64;
    private static readonly List<(int X0, int Z0, int X1, int Z1)> dirtyRects = new();
    private static bool dirtyOverflow = true;
    private static int settledVersion = -1;
    private static int stepNumber;
    private static int contactGeneration;
    private static int contactCount;

    /// <summary>Trigger pairs touching now.</summary>
    public static int ContactCount => contactCount;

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
        var keys = keyLists.Count > 0 ? keyLists.Pop() : new List<long>();
        foreach (long key in ignoredPairs)
        {
            if ((int)(key >> 32) == c.Id || (int)key == c.Id) keys.Add(key);
        }
        foreach (long key in keys) ignoredPairs.Remove(key);
        c.IgnoreCount = 0;
        keys.Clear();
        keyLists.Push(keys);
    }

    // ---- static listings --------------------------------------------------------------------

    private static void GridInsert(Collider c) => GridInsert(c, reshaped: false);

    /// <summary>
    /// Lists the collider anew. A round or turned static whose shape changed within the same
    /// bounds keeps its listing, but the neighbourhoods that copied its shape must gather again.
    /// </summary>
    private static void GridInsert(Collider c, bool reshaped)
    {
        NoteListing(c);
        if (grid.Insert(c))
        {
            NoteListing(c);
            return;
        }
        if (reshaped && (c.ListedFlags & SpatialGrid.AlignedBoxFlag) == 0) grid.Touch();
    }

    private static void GridRemove(Collider c)
    {
        NoteListing(c);
        grid.Remove(c);
    }

    /// <summary>Remembers the columns of the collider's current listing as changed.</summary>
    private static void NoteListing(Collider c)
    {
        // Oversized statics are paired on their own each step and live in no neighbourhood.
        if (!c.InGrid || c.OversizedSlot >= 0) return;
        if (dirtyRects.Count >= MaxDirtyRects)
        {
            dirtyOverflow = true;
            return;
        }
        dirtyRects.Add((c.CellX0, c.CellZ0, c.CellX1, c.CellZ1));
    }

    /// <summary>True when a static changed in the neighbourhood's columns since it was gathered.</summary>
    private static bool TouchedSinceSettled(in NearSet near)
    {
        if (dirtyOverflow || near.Everywhere || near.Version != settledVersion) return true;
        for (int i = 0; i < dirtyRects.Count; i++)
        {
            var r = dirtyRects[i];
            if (r.X0 <= near.X1 && r.X1 >= near.X0 && r.Z0 <= near.Z1 && r.Z1 >= near.Z0) return true;
        }
        return false;
    }

    // ---- detection --------------------------------------------------------------------------

    private static void DetectTriggers()
    {
        stepNumber++;
        PairWithStatics();
        PairBodies();

        // Pairs not seen this step have ended.
        var tally = bodyTally;
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            ref var t = ref tally[i];
            int seen = t.Seen;
            t.Seen = 0;
            if (seen == t.Owned) continue;
            var a = bodyColliders[i];
            var list = a.Contacts;
            int n = a.OwnedCount, w = 0;
            for (int k = 0; k < n; k++)
            {
                if (list[k].Seen == stepNumber)
                {
                    if (w != k)
                    {
                        list[w] = list[k];
                        contactIndex[PairKey(a, list[w].Other)] = w;
                    }
                    w++;
                    continue;
                }
                Dropped(a, list[k], exits);
            }
            if (w == n) continue;
            Array.Clear(list, w, n - w);
            a.OwnedCount = t.Owned = w;
        }

        // Exits first, so leaving one area and entering the next arrive in that order.
        for (int i = 0; i < exits.Count; i++) DeliverExit(exits[i]);
        exits.Clear();
        for (int i = 0; i < enters.Count; i++) DeliverEnter(enters[i]);
        enters.Clear();
    }

    /// <summary>Each body collider against the static colliders in the columns it covers.</summary>
    private static void PairWithStatics()
    {
        var big = grid.Oversized;
        var mins = bodyMin;
        var maxs = bodyMax;
        var sets = nearSets;
        int version = grid.Version;
        for (int i = 0; i < bodyColliders.Count; i++)
        {
            ref var near = ref sets[i];
            var min = mins[i];
            var max = maxs[i];
            // Movers cross a column border only every few steps: until then (and while no static
            // changes) the listings they meet are the same, so the column walk is done once. The
            // bounds are checked against the float edges of the walked columns, sparing the cells.
            bool triggersOnly = !near.IsTrigger;
            int meets = near.Meets;
            // A static that changed away from its columns leaves what it gathered standing.
            if (near.Version != version && !TouchedSinceSettled(near)) near.Version = version;
            var probe = Vector128.Create(min.X, max.X, min.Z, max.Z);
            if (near.Version != version || near.TriggersOnly != triggersOnly || near.GatheredMeets != meets
                || !Vector128.GreaterThanOrEqualAll(probe, near.From) || !Vector128.LessThanAll(probe, near.To)
                || !(min.Y >= near.LowY) || !(max.Y <= near.HighY))
            {
                int x0 = grid.Cell(min.X), x1 = grid.Cell(max.X), z0 = grid.Cell(min.Z), z1 = grid.Cell(max.Z);
                if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > SpatialGrid.MaxColumnsPerCollider)
                {
                    near.Version = -1;
                    var a = bodyColliders[i];
                    for (int k = 0; k < colliders.Count; k++)
                    {
                        var b = colliders[k];
                        if (b.BodySlot < 0 && (meets & LayerBitOf(b)) != 0 && b.Shape.BoundsOverlap(min, max)) Pair(a, b);
                    }
                    continue;
                }
                GatherNear(ref near, x0, x1, z0, z1, min.Y - NearMarginY, max.Y + NearMarginY, triggersOnly, meets);
            }
            if (near.Count > 0) PairWithNear(bodyColliders[i], ref near, min, max);
            for (int k = 0; k < big.Count; k++)
            {
                if ((meets & LayerBitOf(big[k])) != 0 && big[k].Shape.BoundsOverlap(min, max)) Pair(bodyColliders[i], big[k]);
            }
        }
        settledVersion = version;
        dirtyRects.Clear();
        dirtyOverflow = false;
    }

    private static int LayerBitOf(Collider c) => 1 << (c.Owner.Layer & 31);

    /// <summary>How far a collider may rise or sink before its neighbourhood is gathered again.</summary>
    private const float NearMarginY = 0.5f;

    // Bodies trade their near sets as they come and go: a set that must grow goes straight to the
    // largest any set has needed, so each grows once rather than doubling its way up in play.
    // It starts at what a radar over a busy stretch gathers, so even the first sets grow once.
    private static int nearItemsHighWater = 64, nearBoxesHighWater = 64 / 4 * NearSet.BlockLength;

    /// <summary>
    /// Copies the static listings in the given columns that reach into the height range
    /// <paramref name="lowY"/>..<paramref name="highY"/> into the neighbourhood, in walk order.
    /// A static listed in several columns is kept in one of them only: the column holding the
    /// low corner of its overlap with the walked range (the same column for any bounds in that
    /// range, as cells grow with the coordinate). A collider that is no trigger meets only
    /// trigger statics.
    /// </summary>
    // Out of line: it runs a few times a step and would only crowd the pairing loop.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void GatherNear(ref NearSet near, int x0, int x1, int z0, int z1, float lowY, float highY, bool triggersOnly, int meets)
    {
        near.Version = grid.Version;
        near.TriggersOnly = triggersOnly;
        near.GatheredMeets = meets;
        near.X0 = x0;
        near.X1 = x1;
        near.Z0 = z0;
        near.Z1 = z1;
        near.Everywhere = false;
        near.LowY = lowY;
        near.HighY = highY;
        if (highY < grid.ListedMinY || lowY > grid.ListedMaxY)
        {
            // Above or below every listing (a bullet over the floor): the empty neighbourhood holds
            // wherever the collider goes, until a static changes, so crossing columns costs nothing.
            near.From = Vector128.Create(float.NegativeInfinity);
            near.To = Vector128.Create(float.PositiveInfinity);
            near.Everywhere = true;
            Array.Clear(near.Items, 0, Math.Min(near.Count, near.Items.Length));
            near.Count = 0;
            return;
        }
        // Cell(v) == c exactly for CellStart(c) <= v < CellStart(c + 1), cells growing with v.
        near.From = Vector128.Create(grid.CellStart(x0), grid.CellStart(x1), grid.CellStart(z0), grid.CellStart(z1));
        near.To = Vector128.Create(grid.CellStart(x0 + 1), grid.CellStart(x1 + 1), grid.CellStart(z0 + 1), grid.CellStart(z1 + 1));
        var items = near.Items;
        var boxes = near.Boxes;
        bool aligned = true;
        int n = 0;
        for (int x = x0; x <= x1; x++)
        {
            int[]? chunk = null;
            int chunkEnd = int.MinValue;
            for (int z = z0; z <= z1; z++)
            {
                if (z > chunkEnd) chunk = grid.ChunkOf(x, z, out chunkEnd);
                if (chunk is null)
                {
                    z = chunkEnd;
                    continue;
                }
                // Most columns hold only what the collider cannot meet (a radar over the road's
                // cubes): the chunk knows their layers, so they are skipped without being read.
                if ((SpatialGrid.LayersIn(chunk, x, z) & meets) == 0) continue;
                ref var col = ref grid.In(chunk, x, z);
                // Columns wholly below or above (a bullet over the floor) are skipped too.
                if (col.MaxY < lowY || col.MinY > highY) continue;
                var listed = col.Items;
                // When the column's first layer cannot be met, only the entries on other layers
                // are read: the same entries, in the same order, as reading them all would keep.
                bool masked = (col.FirstLayer & meets) == 0 && col.Count <= SpatialGrid.MaskedEntries;
                ulong others = col.Others;
                for (int k = 0; ; k++)
                {
                    if (masked)
                    {
                        if (others == 0) break;
                        k = System.Numerics.BitOperations.TrailingZeroCount(others);
                        others &= others - 1;
                    }
                    else if (k >= col.Count) break;
                    ref var e = ref listed[k];
                    if (e.Max.Y < lowY || e.Min.Y > highY) continue;
                    if (triggersOnly && (e.Flags & SpatialGrid.TriggerFlag) == 0) continue;
                    if ((meets & SpatialGrid.LayerBit(e.Flags)) == 0) continue;
                    if (Math.Max(x0, grid.Cell(e.Min.X)) != x || Math.Max(z0, grid.Cell(e.Min.Z)) != z) continue;
                    if (n == items.Length) Array.Resize(ref items, Math.Max(nearItemsHighWater, Math.Max(8, n * 2)));
                    nearItemsHighWater = Math.Max(nearItemsHighWater, items.Length);
                    ref var item = ref items[n];
                    item = new NearItem { Min = e.Min, Max = e.Max, Collider = e.Collider, Flags = e.Flags, ContactSlot = -1 };
                    if ((e.Flags & SpatialGrid.AlignedBoxFlag) == 0)
                    {
                        aligned = false;
                        ref var shape = ref e.Collider.Shape;
                        item.Kind = shape.Kind;
                        item.P0 = shape.Kind == ShapeKind.Sphere ? shape.Center : shape.P0;
                        item.P1 = shape.P1;
                        item.Radius = shape.Radius;
                    }
                    // The bounds by fours serve only a neighbourhood of unturned boxes.
                    else if (aligned)
                    {
                        if ((n >> 2) * NearSet.BlockLength >= boxes.Length) Array.Resize(ref boxes, Math.Max(nearBoxesHighWater, Math.Max(NearSet.BlockLength, boxes.Length * 2)));
                        nearBoxesHighWater = Math.Max(nearBoxesHighWater, boxes.Length);
                        NearSet.SetBox(boxes, n, e.Min, e.Max);
                    }
                    n++;
                }
            }
        }
        // Drop what the last gathering left behind, so removed statics are not kept alive.
        if (n < near.Count) Array.Clear(items, n, near.Count - n);
        // Empty bounds in the rest of the last four: they are masked off anyway, this keeps them harmless.
        if (aligned)
        {
            for (int k = n; (k & 3) != 0; k++) NearSet.SetBox(boxes, k, new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
        }
        near.Items = items;
        near.Boxes = boxes;
        near.AllAligned = aligned;
        near.Count = n;
    }

    /// <summary>
    /// Body colliders against each other, in the order of their lowest x: a few by a sweep along x,
    /// many through a grid over the bodies (see <see cref="GridOverlaps"/>), with the same pairs in
    /// the same order either way.
    /// </summary>
    private static void PairBodies()
    {
        int n = bodyColliders.Count;
        var bodyMin = PhysicsWorld.bodyMin;
        var order = sweepOrder;
        // The sort keys sit beside the order, so sorting and sweeping read one tight array.
        var keys = sweepKeys;
        for (int i = 0; i < n; i++) keys[i] = bodyMin[order[i]].X;
        // Insertion sort: the order barely changes from one step to the next.
        for (int i = 1; i < n; i++)
        {
            float key = keys[i];
            if (!(keys[i - 1] > key)) continue;
            int s = order[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                order[j + 1] = order[j];
                j--;
            }
            keys[j + 1] = key;
            order[j + 1] = s;
        }
        int found = n >= BodyGridFrom ? GridOverlaps(n) : SweepOverlaps(n);
        var pairs = sweepPairs;
        var sets = nearSets;
        for (int p = 0; p < 2 * found; p += 2)
        {
            int sa = pairs[p], sb = pairs[p + 1];
            var a = bodyColliders[sa];
            var b = bodyColliders[sb];
            // Parts of one body never touch each other.
            if (ReferenceEquals(a.Body, b.Body)) continue;
            // The older collider (lower id) keeps the pair, so it stays with the same keeper step after step.
            var owner = a.Id < b.Id ? a : b;
            var other = ReferenceEquals(owner, a) ? b : a;
            ref var na = ref sets[sa];
            ref var nb = ref sets[sb];
            if ((na.Meets & nb.LayerBit) == 0) continue;
            if (!na.IsSphere || !nb.IsSphere)
            {
                Pair(owner, other);
                continue;
            }
            // Two spheres (bullets and pickups, mostly): tested on the packed copies, as the general test would.
            if (!na.IsTrigger && !nb.IsTrigger) continue;
            float r = na.Radius + nb.Radius;
            if (!(Vector3.DistanceSquared(na.Center, nb.Center) <= r * r)) continue;
            if (owner.IgnoreCount > 0 && other.IgnoreCount > 0 && ignoredPairs.Contains(PairKey(owner, other))) continue;
            Touching(owner, other);
        }
    }

    /// <summary>Slot pairs (two ints each) whose bounds meet, found by the sweep; grown, never shrunk.</summary>
    private static int[] sweepPairs = new int[2048];

    /// <summary>
    /// Writes every pair of body colliders whose bounds meet into <see cref="sweepPairs"/>, in sweep
    /// order, and returns how many. The order and keys must be sorted by lowest x.
    /// </summary>
    // Branch-free where it can be: whether two movers meet is a coin toss to the predictor, so each
    // candidate is written and the count only moves on when it meets. No call inside the inner loop,
    // so its vectors stay in registers.
    internal static int SweepOverlaps(int n)
    {
        var bodyMin = PhysicsWorld.bodyMin;
        var bodyMax = PhysicsWorld.bodyMax;
        var order = sweepOrder;
        var keys = sweepKeys;
        var pairs = sweepPairs;
        int found = 0;
        for (int i = 0; i < n; i++)
        {
            int ia = order[i];
            float reach = bodyMax[ia].X;
            int end = i + 1;
            while (end < n && !(keys[end] > reach)) end++;
            if (2 * (found + end - i) > pairs.Length)
            {
                Array.Resize(ref sweepPairs, Math.Max(pairs.Length * 2, 2 * (found + end - i)));
                pairs = sweepPairs;
            }
            // x is settled by the sweep: open it wide, so the joined test below checks y and z only.
            var maxA = bodyMax[ia].AsVector128().WithElement(0, float.PositiveInfinity);
            var minA = bodyMin[ia].AsVector128().WithElement(0, float.NegativeInfinity);
            for (int j = i + 1; j < end; j++)
            {
                int ib = order[j];
                bool apart = (Vector128.GreaterThan(bodyMin[ib].AsVector128(), maxA) | Vector128.LessThan(bodyMax[ib].AsVector128(), minA)) != Vector128<float>.Zero;
                pairs[2 * found] = ia;
                pairs[2 * found + 1] = ib;
                found += apart ? 0 : 1;
            }
        }
        return found;
    }

    /// <summary>The collider against the statics of its neighbourhood that its bounds reach.</summary>
    private static void PairWithNear(Collider a, ref NearSet set, Vector3 min, Vector3 max)
    {
        if (set.IsSphere && set.AllAligned)
        {
            PairSphereWithBoxes(a, ref set, min, max);
            return;
        }
        var near = set.Items;
        int count = Math.Min(set.Count, near.Length);
        // Trigger spheres against unturned cubes are nearly all the pairs a level has: tested
        // here in a few vector instructions; every other pairing goes the general way. Whether a
        // pair touches is a coin toss to the branch predictor, so a run of up to 64 statics is
        // tested in full into a bit mask, with no branch and no step waiting on the one before,
        // and the touching ones are then handled in order.
        bool sphere = set.IsSphere;
        var center = set.Center.AsVector128();
        float radius = set.Radius;
        float r2 = radius * radius;
        var lo = min.AsVector128();
        var hi = max.AsVector128();
        for (int start = 0; start < count; start += 64)
        {
            int end = Math.Min(count, start + 64);
            ulong touching = 0;
            for (int k = start; k < end; k++)
            {
                ref var e = ref near[k];
                var eMin = e.Min.AsVector128();
                var eMax = e.Max.AsVector128();
                bool apart = (Vector128.GreaterThan(eMin, hi) | Vector128.LessThan(eMax, lo)) != Vector128<float>.Zero;
                if (sphere && (e.Flags & SpatialGrid.AlignedBoxFlag) == 0 && e.Kind != ShapeKind.Box)
                {
                    // A fighter's capsule or a sphere, from the copy: the same tests the general way makes.
                    ref var round = ref e;
                    bool meets;
                    if (round.Kind == ShapeKind.Sphere)
                    {
                        float rs = round.Radius + radius;
                        meets = Vector3.DistanceSquared(round.P0, set.Center) <= rs * rs;
                    }
                    else
                    {
                        float rc = round.Radius + radius;
                        meets = ShapeMath.DistanceSqPointSegment(set.Center, round.P0, round.P1) <= rc * rc;
                    }
                    touching |= (ulong)(!apart & meets ? 1 : 0) << (k - start);
                    continue;
                }
                if (!sphere || (e.Flags & SpatialGrid.AlignedBoxFlag) == 0)
                {
                    // Keep the order of the pairs: the ones noted so far come first.
                    TouchNoted(a, ref set, start, touching);
                    touching = 0;
                    if (!apart) PairWithEntry(a, ref e);
                    continue;
                }
                // Squared distance from the centre to the box, as a clamp of the centre would give.
                var d = Vector128.MaxNative(eMin - center, Vector128<float>.Zero) + Vector128.MaxNative(center - eMax, Vector128<float>.Zero);
                bool touches = !apart & (Vector128.Dot(d, d) <= r2);
                touching |= (ulong)(touches ? 1 : 0) << (k - start);
            }
            TouchNoted(a, ref set, start, touching);
        }
    }

    /// <summary>The common case of <see cref="PairWithNear"/>: a sphere among level cubes.</summary>
    private static void PairSphereWithBoxes(Collider a, ref NearSet set, Vector3 min, Vector3 max)
    {
        var boxes = set.Boxes;
        int count = Math.Min(set.Count, boxes.Length / NearSet.BlockLength * 4);
        for (int start = 0; start < count; start += 64)
        {
            int n = Math.Min(count - start, 64);
            ulong touching = SphereTouchMask(boxes, start >> 2, (n + 3) >> 2, set.Center, set.Radius, min, max);
            if (n < 64) touching &= (1UL << n) - 1;
            TouchNoted(a, ref set, start, touching);
        }
    }

    /// <summary>
    /// Bit i set for each item i of the <paramref name="blocks"/> runs of four from
    /// <paramref name="firstBlock"/> on that the sphere touches and whose bounds meet
    /// <paramref name="min"/>..<paramref name="max"/>.
    /// </summary>
    // Out of line and free of calls: no vector register survives a call on this ABI, so with a call
    // anywhere in the loop the JIT reloads every vector from the stack on each pass.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static ulong SphereTouchMask(Vector128<float>[] boxes, int firstBlock, int blocks, Vector3 center, float radius, Vector3 min, Vector3 max)
    {
        var cx = Vector128.Create(center.X);
        var cy = Vector128.Create(center.Y);
        var cz = Vector128.Create(center.Z);
        var r2 = Vector128.Create(radius * radius);
        var loX = Vector128.Create(min.X);
        var loY = Vector128.Create(min.Y);
        var loZ = Vector128.Create(min.Z);
        var hiX = Vector128.Create(max.X);
        var hiY = Vector128.Create(max.Y);
        var hiZ = Vector128.Create(max.Z);
        var zero = Vector128<float>.Zero;
        var span = boxes.AsSpan(firstBlock * NearSet.BlockLength, blocks * NearSet.BlockLength);
        ulong touching = 0;
        for (int b = 0; b < blocks; b++)
        {
            var v = span.Slice(b * NearSet.BlockLength, NearSet.BlockLength);
            Vector128<float> minX = v[0], minY = v[1], minZ = v[2], maxX = v[3], maxY = v[4], maxZ = v[5];
            var apart = Vector128.GreaterThan(minX, hiX) | Vector128.GreaterThan(minY, hiY) | Vector128.GreaterThan(minZ, hiZ)
                | Vector128.LessThan(maxX, loX) | Vector128.LessThan(maxY, loY) | Vector128.LessThan(maxZ, loZ);
            // Squared distance from the centre to each box, as a clamp of the centre would give
            // (summed in the order of the single-box test: x, y, then z).
            var dx = Vector128.MaxNative(minX - cx, zero) + Vector128.MaxNative(cx - maxX, zero);
            var dy = Vector128.MaxNative(minY - cy, zero) + Vector128.MaxNative(cy - maxY, zero);
            var dz = Vector128.MaxNative(minZ - cz, zero) + Vector128.MaxNative(cz - maxZ, zero);
            var touches = Vector128.AndNot(Vector128.LessThanOrEqual(dx * dx + dy * dy + dz * dz, r2), apart);
            touching |= (ulong)touches.ExtractMostSignificantBits() << (b * 4);
        }
        return touching;
    }

    private static void TouchNoted(Collider a, ref NearSet set, int start, ulong touching)
    {
        var near = set.Items;
        while (touching != 0)
        {
            int k = start + System.Numerics.BitOperations.TrailingZeroCount(touching);
            touching &= touching - 1;
            var other = near[k].Collider;
            if (a.IgnoreCount > 0 && ignoredPairs.Contains(PairKey(a, other))) continue;
            // Most touching pairs touched in the last step too, at the same place in the contacts.
            ref int slot = ref near[k].ContactSlot;
            if ((uint)slot < (uint)a.OwnedCount && ReferenceEquals(a.Contacts[slot].Other, other))
            {
                Seen(a, ref a.Contacts[slot]);
                continue;
            }
            slot = Touching(a, other);
        }
    }

    // Kept out of line: its scratch box would otherwise be cleared on every pass of the loop above.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void PairWithEntry(Collider owner, ref NearItem e)
    {
        var other = e.Collider;
        if (owner.IgnoreCount > 0 && ignoredPairs.Contains(PairKey(owner, other))) return;
        ref var shape = ref owner.Shape;
        if ((e.Flags & SpatialGrid.AlignedBoxFlag) != 0 && shape.Kind == ShapeKind.Sphere)
        {
            if (Vector3.DistanceSquared(shape.Center, Vector3.Clamp(shape.Center, e.Min, e.Max)) > shape.Radius * shape.Radius) return;
        }
        else if ((e.Flags & SpatialGrid.AlignedBoxFlag) != 0)
        {
            var box = default(WorldShape);
            box.SetBox((e.Min + e.Max) * 0.5f, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, (e.Max - e.Min) * 0.5f);
            if (!ShapeMath.Overlaps(owner.Shape, box)) return;
        }
        else if (!ShapeMath.Overlaps(owner.Shape, other.Shape))
        {
            return;
        }
        Touching(owner, other);
    }

    private static void Pair(Collider owner, Collider other)
    {
        if (!owner.IsTrigger && !other.IsTrigger) return;
        if (owner.IgnoreCount > 0 && other.IgnoreCount > 0 && ignoredPairs.Contains(PairKey(owner, other))) return;
        if (!ShapeMath.Overlaps(owner.Shape, other.Shape)) return;
        Touching(owner, other);
    }

    /// <summary>
    /// Marks the pair as touching in this step, starting a contact (and an enter) when it is new;
    /// gives the pair's place in the owner's contacts.
    /// </summary>
    private static int Touching(Collider owner, Collider other)
    {
        ref int at = ref CollectionsMarshal.GetValueRefOrAddDefault(contactIndex, PairKey(owner, other), out bool known);
        if (known)
        {
            Seen(owner, ref owner.Contacts[at]);
            return at;
        }
        if (owner.OwnedCount == owner.Contacts.Length) Array.Resize(ref owner.Contacts, Math.Max(4, owner.Contacts.Length * 2));
        int gen = ++contactGeneration;
        at = owner.OwnedCount;
        owner.Contacts[owner.OwnedCount++] = new ContactEntry { Other = other, Seen = stepNumber, Generation = gen };
        ref var tally = ref bodyTally[owner.BodySlot];
        tally.Owned = owner.OwnedCount;
        tally.Seen++;
        owner.ContactCount++;
        other.ContactCount++;
        contactCount++;
        enters.Add(new TriggerEvent { Owner = owner, Other = other, Generation = gen });
        return at;
    }

    /// <summary>Marks a contact of a body's collider as touching in this step, counting it once.</summary>
    private static void Seen(Collider owner, ref ContactEntry contact)
    {
        if (contact.Seen == stepNumber) return;
        contact.Seen = stepNumber;
        bodyTally[owner.BodySlot].Seen++;
    }

    /// <summary>Books a contact as gone and queues the exits owed to the sides that heard its enter.</summary>
    private static void Dropped(Collider owner, in ContactEntry ct, List<TriggerEvent> exitsOut)
    {
        contactIndex.Remove(PairKey(owner, ct.Other));
        owner.ContactCount--;
        ct.Other.ContactCount--;
        contactCount--;
        if (ct.EnteredSelf || ct.EnteredOther)
        {
            exitsOut.Add(new TriggerEvent { Owner = owner, Other = ct.Other, ToOwner = ct.EnteredSelf, ToOther = ct.EnteredOther });
        }
    }

    // ---- delivery ---------------------------------------------------------------------------

    private static int FindContact(Collider owner, Collider other, int generation)
    {
        if (!contactIndex.TryGetValue(PairKey(owner, other), out int k)) return -1;
        return k < owner.OwnedCount && owner.Contacts[k].Generation == generation ? k : -1;
    }

    private static void DeliverEnter(in TriggerEvent e)
    {
        // A callback may end the contact before both sides heard of it; then the rest is dropped.
        int k = FindContact(e.Owner, e.Other, e.Generation);
        if (k < 0) return;
        e.Owner.Contacts[k].EnteredSelf = true;
        Deliver(e.Owner.Owner, e.Other, enter: true);

        k = FindContact(e.Owner, e.Other, e.Generation);
        if (k < 0) return;
        e.Owner.Contacts[k].EnteredOther = true;
        Deliver(e.Other.Owner, e.Owner, enter: true);
    }

    private static void DeliverExit(in TriggerEvent e)
    {
        if (e.ToOwner) Deliver(e.Owner.Owner, e.Other, enter: false);
        if (e.ToOther) Deliver(e.Other.Owner, e.Owner, enter: false);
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
            // A plain cast, not a negated pattern: the variable is then assigned on every path.
            var b = comps[i] as Behaviour;
            if (b is null || b.IsDestroyed) continue;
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

    /// <summary>A collider leaves the world or its body: every pair it is in ends now, with exits to the sides that heard the enter.</summary>
    private static void EndContactsOf(Collider c)
    {
        if (c.ContactCount <= 0) return;
        var events = eventLists.Count > 0 ? eventLists.Pop() : new List<TriggerEvent>();
        for (int k = 0; k < c.OwnedCount; k++) Dropped(c, c.Contacts[k], events);
        Array.Clear(c.Contacts, 0, c.OwnedCount);
        c.OwnedCount = 0;
        if (c.BodySlot >= 0) bodyTally[c.BodySlot] = default;
        // Pairs kept by others: their keepers are always colliders of bodies.
        for (int i = 0; i < bodyColliders.Count && c.ContactCount > 0; i++)
        {
            var keeper = bodyColliders[i];
            int w = 0;
            for (int k = 0; k < keeper.OwnedCount; k++)
            {
                ref var ct = ref keeper.Contacts[k];
                if (ReferenceEquals(ct.Other, c))
                {
                    Dropped(keeper, ct, events);
                    continue;
                }
                if (w != k)
                {
                    keeper.Contacts[w] = ct;
                    contactIndex[PairKey(keeper, ct.Other)] = w;
                }
                w++;
            }
            Array.Clear(keeper.Contacts, w, keeper.OwnedCount - w);
            keeper.OwnedCount = bodyTally[i].Owned = w;
        }
        for (int i = 0; i < events.Count; i++) DeliverExit(events[i]);
        events.Clear();
        eventLists.Push(events);
    }

    private static void ResetTriggers()
    {
        ignoredPairs.Clear();
        enters.Clear();
        exits.Clear();
        contactIndex.Clear();
        dirtyRects.Clear();
        dirtyOverflow = true;
        settledVersion = -1;
        stepNumber = 0;
        contactGeneration = 0;
        contactCount = 0;
    }
}
