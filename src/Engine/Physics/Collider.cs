using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Base of every collision shape. A collider takes part in queries and trigger detection while
/// it is enabled on an active object. It belongs to the nearest enabled <see cref="PhysicsBody"/>
/// on its own object or an ancestor (<see cref="AttachedBody"/>); without one it is static.
/// Static colliders are found by ray casts and overlaps like any other (level cubes are static);
/// trigger events need at least one collider of the pair to belong to a body and at least one
/// to be a trigger, and they reach the behaviours of each collider's own object.
/// </summary>
public abstract class Collider : Component
{
    private bool isTrigger;
    private PhysicsBody? body;

    // Registry bookkeeping, owned by PhysicsWorld.
    internal int Slot = -1;
    internal int BodySlot = -1;
    internal int OversizedSlot = -1;
    internal WorldShape Shape;
    internal int CellX0, CellZ0, CellX1, CellZ1;
    /// <summary>Place of this collider's entry in each grid column it covers, x-major from (CellX0, CellZ0).</summary>
    internal int[] GridSlots = [];
    /// <summary>The bounds and flags the grid lists this collider with.</summary>
    internal Vector3 ListedMin, ListedMax;
    internal int ListedFlags;
    internal bool InGrid;
    internal int QueryStamp;
    internal int SyncStamp;
    internal int ContactCount;
    internal int IgnoreCount;
    /// <summary>Trigger contacts this collider detected and keeps (it belongs to a body); <see cref="OwnedCount"/> are in use.</summary>
    internal ContactEntry[] Contacts = [];
    internal int OwnedCount;

    /// <summary>A trigger reports enter and exit instead of blocking; ray casts and overlaps still find it unless asked not to.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            // The grid keeps the flag with each static listing.
            if (Slot >= 0) PhysicsWorld.OnShapeChanged(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => Slot >= 0 ? body : PhysicsWorld.FindBody(this);

    internal PhysicsBody? Body
    {
        get => body;
        set => body = value;
    }

    /// <summary>True while the collider is in the physics world (enabled on an active object).</summary>
    public bool IsInWorld => Slot >= 0;

    /// <summary>World-space bounds of the shape (axis aligned).</summary>
    public Vector3 BoundsMin => CurrentShape().Min;

    public Vector3 BoundsMax => CurrentShape().Max;

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = CurrentShape();
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = point - s.Center;
                float len = d.Length();
                return len <= s.Radius ? point : s.Center + d * (s.Radius / len);
            }
            case ShapeKind.Box:
            {
                var l = Vector3.Clamp(s.ToBoxLocal(point), -s.HalfExtents, s.HalfExtents);
                return s.Center + s.FromBoxLocalDir(l);
            }
            default:
            {
                var c = ShapeMath.ClosestOnSegment(s.P0, s.P1, point);
                var d = point - c;
                float len = d.Length();
                return len <= s.Radius ? point : c + d * (s.Radius / len);
            }
        }
    }

    /// <summary>Whether the ray from <paramref name="origin"/> enters this collider within <paramref name="maxDistance"/>.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-9f || !(maxDistance >= 0f)) return false;
        var dir = direction / len;
        var s = CurrentShape();
        if (!ShapeMath.RayCast(s, origin, dir, maxDistance, out float dist, out var normal)) return false;
        hit = new RayHit(this, origin + dir * dist, normal, dist);
        return true;
    }

    private WorldShape CurrentShape()
    {
        if (Slot >= 0)
        {
            PhysicsWorld.SyncTransforms();
            return Shape;
        }
        var shape = default(WorldShape);
        ComputeShape(Transform.LocalToWorld, ref shape);
        return shape;
    }

    /// <summary>Writes the shape in world space for the given local-to-world matrix.</summary>
    internal abstract void ComputeShape(in Matrix4x4 localToWorld, ref WorldShape shape);

    /// <summary>
    /// The same as <see cref="ComputeShape"/> for a matrix that only moves by <paramref name="offset"/>
    /// (no turn, no scale), written out so moving colliders skip the matrix work.
    /// </summary>
    internal abstract void ComputeShapeAt(Vector3 offset, ref WorldShape shape);

    /// <summary>Subclasses call this when a size, centre or radius changes.</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0) PhysicsWorld.OnShapeChanged(this);
    }

    protected internal sealed override void OnEnabled() => PhysicsWorld.Register(this);

    protected internal sealed override void OnDisabled() => PhysicsWorld.Unregister(this);

    protected internal sealed override void OnDestroyed() => PhysicsWorld.Forget(this);

    // Row-vector matrices: rows 1 to 3 are the object's scaled x, y and z axes in world space.
    internal static Vector3 Row(in Matrix4x4 m, int i) => i switch
    {
        0 => new Vector3(m.M11, m.M12, m.M13),
        1 => new Vector3(m.M21, m.M22, m.M23),
        _ => new Vector3(m.M31, m.M32, m.M33),
    };

    internal static Vector3 UnitOr(Vector3 v, Vector3 fallback, out float length)
    {
        length = v.Length();
        return length > 1e-12f ? v / length : fallback;
    }
}

/// <summary>An oriented box: <see cref="Size"/> is the full edge length on each local axis.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;
    private Vector3 center;

    public Vector3 Size { get => size; set { size = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        var ax = UnitOr(Row(m, 0), Vector3.UnitX, out float sx);
        var ay = UnitOr(Row(m, 1), Vector3.UnitY, out float sy);
        var az = UnitOr(Row(m, 2), Vector3.UnitZ, out float sz);
        var half = Vector3.Abs(size) * 0.5f * new Vector3(sx, sy, sz);
        shape.SetBox(Vector3.Transform(center, m), ax, ay, az, half);
    }

    internal override void ComputeShapeAt(Vector3 offset, ref WorldShape shape) =>
        shape.SetBox(center + offset, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Abs(size) * 0.5f);
}

/// <summary>A sphere; under non-uniform scale the largest axis scale sets the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;
    private Vector3 center;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        float scale2 = MathF.Max(Row(m, 0).LengthSquared(), MathF.Max(Row(m, 1).LengthSquared(), Row(m, 2).LengthSquared()));
        shape.SetSphere(Vector3.Transform(center, m), MathF.Abs(radius) * MathF.Sqrt(scale2));
    }

    internal override void ComputeShapeAt(Vector3 offset, ref WorldShape shape) => shape.SetSphere(center + offset, MathF.Abs(radius));
}

/// <summary>Local axis a capsule stands along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>
/// A capsule along <see cref="Direction"/>: <see cref="Height"/> is the full length including
/// both caps; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;
    private Vector3 center;
    private CapsuleAxis direction = CapsuleAxis.Y;

    public float Radius { get => radius; set { radius = value; ShapeChanged(); } }
    public float Height { get => height; set { height = value; ShapeChanged(); } }
    public Vector3 Center { get => center; set { center = value; ShapeChanged(); } }
    public CapsuleAxis Direction { get => direction; set { direction = value; ShapeChanged(); } }

    internal override void ComputeShape(in Matrix4x4 m, ref WorldShape shape)
    {
        int along = (int)direction is >= 0 and <= 2 ? (int)direction : 1;
        var axis = UnitOr(Row(m, along), Vector3.UnitY, out float axisScale);
        float radial = MathF.Max(Row(m, (along + 1) % 3).Length(), Row(m, (along + 2) % 3).Length());
        float r = MathF.Abs(radius) * radial;
        float half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - r, 0f);
        var c = Vector3.Transform(center, m);
        shape.SetCapsule(c - axis * half, c + axis * half, r);
    }

    internal override void ComputeShapeAt(Vector3 offset, ref WorldShape shape)
    {
        var axis = direction switch { CapsuleAxis.X => Vector3.UnitX, CapsuleAxis.Z => Vector3.UnitZ, _ => Vector3.UnitY };
        float r = MathF.Abs(radius);
        float half = MathF.Max(MathF.Abs(height) * 0.5f - r, 0f);
        var c = center + offset;
        shape.SetCapsule(c - axis * half, c + axis * half, r);
    }
}
