using System.Numerics;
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
    public SpatialGrid.Entry[] Items;
    public bool TriggersOnly;

    /// <summary>Copied from the collider whenever its shape or settings are refreshed.</summary>
    public bool IsTrigger, IsSphere;
    public Vector3 Center;
    public float Radius;
}
