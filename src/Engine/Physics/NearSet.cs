using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Slidefire.Engine;

/// <summary>
/// What pairing a body collider with the statics reads each step, packed by body slot so the step
/// runs through one array instead of wandering through collider objects.
///
/// <see cref="Items"/> are the static listings the collider meets walking the columns its bounds
/// cover, each once, in walk order, of those reaching into heights <see cref="LowY"/>..<see cref="HighY"/>,
/// gathered at grid version <see cref="Version"/> (only trigger listings when <see cref="TriggersOnly"/>).
/// They hold while (min x, max x, min z, max z) of the bounds stay within <see cref="From"/> (inclusive)
/// and <see cref="To"/> (exclusive): the edges of the walked columns.
/// </summary>
internal struct NearSet
{
    public Vector128<float> From, To;
    public float LowY, HighY;
    public int Version;
    public int Count;
    /// <summary>
    /// Everything pairing reads of an item, side by side, so a collider's pass over its
    /// neighbourhood reads one run of memory.
    /// </summary>
    public NearItem[] Items;
    /// <summary>
    /// While <see cref="AllAligned"/>, the bounds of <see cref="Items"/> again, by fours: each run of
    /// <see cref="BlockLength"/> vectors holds min x, min y, min z, max x, max y, max z of four items,
    /// so one pass of the pairing loop tests four. Lanes past <see cref="Count"/> hold empty bounds.
    /// </summary>
    public Vector128<float>[] Boxes;
    public const int BlockLength = 6;
    public bool TriggersOnly;
    /// <summary>Every item is an unturned box: a sphere meets them all by the closest-point test, with no call out of the loop.</summary>
    public bool AllAligned;

    /// <summary>The walked columns, so a static that changes elsewhere leaves the neighbourhood standing.</summary>
    public int X0, X1, Z0, Z1;

    /// <summary>Gathered as the empty set that holds anywhere (the collider is above or below every listing).</summary>
    public bool Everywhere;

    /// <summary>Copied from the collider whenever its shape or settings are refreshed.</summary>
    public bool IsTrigger, IsSphere;

    /// <summary>The collider's layer as a bit, and the layers it meets (only those are gathered).</summary>
    public int LayerBit, Meets;

    /// <summary>The layers <see cref="Items"/> were gathered for.</summary>
    public int GatheredMeets;
    public Vector3 Center;
    public float Radius;

    /// <summary>Writes the bounds of item <paramref name="k"/> into its lane of <paramref name="boxes"/>.</summary>
    public static void SetBox(Vector128<float>[] boxes, int k, Vector3 min, Vector3 max)
    {
        var f = MemoryMarshal.Cast<Vector128<float>, float>(boxes.AsSpan((k >> 2) * BlockLength, BlockLength));
        int lane = k & 3;
        f[lane] = min.X;
        f[4 + lane] = min.Y;
        f[8 + lane] = min.Z;
        f[12 + lane] = max.X;
        f[16 + lane] = max.Y;
        f[20 + lane] = max.Z;
    }

    /// <summary>An empty, stale neighbourhood that keeps the buffers of <paramref name="old"/>, so pooled bullets do not allocate.</summary>
    public static NearSet Reusing(in NearSet old) =>
        new() { Items = old.Items ?? [], Boxes = old.Boxes ?? [], Version = -1 };
}

/// <summary>
/// One static of a neighbourhood as pairing reads it: its listing, and for a round one its shape,
/// so a sphere meets it without reaching into the collider (a cache miss apiece). Statics
/// re-listed or reshaped make the neighbourhood stale, so the copies stay true.
/// </summary>
internal struct NearItem
{
    public Vector3 Min, Max;
    public Collider Collider;
    /// <summary>The listing's flags (<see cref="SpatialGrid.TriggerFlag"/>, <see cref="SpatialGrid.AlignedBoxFlag"/>, the layer).</summary>
    public int Flags;
    /// <summary>A sphere (<see cref="P0"/> its centre) or a capsule, as a sphere is paired with it.</summary>
    public Vector3 P0, P1;
    public float Radius;
    /// <summary>
    /// Where the pair with the item last stood in the collider's contacts (-1: not known): a pair
    /// that goes on touching is found again without a lookup. Only a hint: it holds while that
    /// contact's other side is still the item.
    /// </summary>
    public int ContactSlot;
    /// <summary>A box here means the item is no round shape and goes the general way.</summary>
    public ShapeKind Kind;
}
