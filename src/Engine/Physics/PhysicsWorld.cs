using System.Numerics;
using System.Runtime.Intrinsics;

namespace Slidefire.Engine;

/// <summary>
/// The collision world: every enabled collider on an active object, queries (ray casts, sphere
/// overlaps) and trigger detection once per physics step.
///
/// Keeping it cheap: a collider's world shape is cached and recomputed only when its transform
/// or an ancestor's changes (transforms that carry or parent colliders report their changes
/// here) or when its settings change. Static colliders live in a column grid and cost nothing
/// per step while they stand still; a thousand level cubes are only looked at where a query or
/// a moving collider reaches them. Colliders of bodies are kept apart in packed arrays: each step
/// they are paired with the grid around them, and with each other by a sweep along x when they
/// are few or through a grid laid over them each step when they are many.
/// Queries and steps allocate nothing once their buffers have grown.
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>Edge length of a grid column in world units (about two level cubes).</summary>
    public const float CellSize = 2f;

    private const byte Watched = 1;
    private const byte Queued = 2;

    private static readonly SpatialGrid grid = new(CellSize);
    private static readonly List<Collider> colliders = new();
    private static readonly List<Collider> bodyColliders = new();
    private static Vector3[] bodyMin = new Vector3[16];
    private static Vector3[] bodyMax = new Vector3[16];
    private static ContactTally[] bodyTally = new ContactTally[16];
    private static int[] sweepOrder = new int[16];
    private static float[] sweepKeys = new float[16];
    private static NearSet[] nearSets = new NearSet[16];
    private static readonly List<PhysicsBody> bodies = new();
    private static readonly List<Transform> dirty = new();
    private static readonly List<Transform> walk = new();
    private static int syncStamp;
    private static int queryStamp;

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public static int ColliderCount => colliders.Count;

    /// <summary>Colliders in the world that belong to a body.</summary>
    public static int BodyColliderCount => bodyColliders.Count;

    /// <summary>Grid columns that hold at least one static collider.</summary>
    public static int ColumnsInUse => grid.ColumnsInUse;

    /// <summary>
    /// Runs at the end of each fixed step: moves non-kinematic bodies by their velocity, brings
    /// moved colliders up to date and reports trigger enters and exits.
    /// </summary>
    internal static void Step()
    {
        IntegrateBodies();
        SyncTransforms();
        DetectTriggers();
    }

    /// <summary>
    /// Brings every collider whose transform changed up to date. Queries and steps do this by
    /// themselves; callers rarely need it.
    /// </summary>
    public static void SyncTransforms()
    {
        if (dirty.Count == 0) return;
        syncStamp++;
        for (int i = 0; i < dirty.Count; i++)
        {
            var t = dirty[i];
            t.PhysicsState &= unchecked((byte)~Queued);
            if (t.Owner.IsDestroyed) continue;
            // Most moved objects are leaves (a bullet, a pickup): no walk needed.
            if (t.ChildCount == 0) RefreshCollidersOn(t);
            else walk.Add(t);
        }
        dirty.Clear();
        while (walk.Count > 0)
        {
            var t = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            RefreshCollidersOn(t);
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.PhysicsState != 0) walk.Add(child);
            }
        }
    }

    private static void RefreshCollidersOn(Transform t)
    {
        var comps = t.Owner.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (AsCollider(comps[i]) is { } c && c.Slot >= 0 && c.SyncStamp != syncStamp) Refresh(c);
        }
    }

    /// <summary>
    /// The component as a collider, or null. A test against a sealed type is an inline compare,
    /// while one against the abstract base is a call for every component of every moved object.
    /// </summary>
    private static Collider? AsCollider(Component comp) => comp switch
    {
        SphereCollider s => s,
        BoxCollider b => b,
        CapsuleCollider c => c,
        PhysicsBody => null,
        _ => comp as Collider,
    };

    internal static void OnTransformChanged(Transform t)
    {
        if ((t.PhysicsState & Queued) != 0) return;
        t.PhysicsState |= Queued;
        dirty.Add(t);
    }

    internal static void OnShapeChanged(Collider c) => Refresh(c);

    /// <summary>The object's colliders are listed and paired by their layer: list them anew.</summary>
    internal static void OnLayerChanged(SceneObject obj)
    {
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (AsCollider(comps[i]) is { Slot: >= 0 } c) Refresh(c);
        }
    }

    // ---- colliders --------------------------------------------------------------------------

    internal static void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        c.Slot = colliders.Count;
        colliders.Add(c);
        c.Body = FindBody(c);
        if (c.Body is not null) AddBodyCollider(c);
        Refresh(c);
    }

    internal static void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        GridRemove(c);
        var moved = SlotLists.SwapRemove(colliders, c.Slot);
        if (moved is not null) moved.Slot = c.Slot;
        c.Slot = -1;
        if (c.BodySlot >= 0) RemoveBodyCollider(c);
        c.Body = null;
        EndContactsOf(c);
    }

    internal static void Forget(Collider c) => ForgetIgnoredPairs(c);

    /// <summary>Recomputes the world shape, re-lists the collider and makes sure its transform chain reports moves.</summary>
    private static void Refresh(Collider c)
    {
        c.SyncStamp = syncStamp;
        var t = c.Transform;
        var body = c.Body;
        if (body is null || body.Slot < 0 || !t.IsChildOf(body.Transform)) Rebind(c);
        // Statics are refreshed only when something about them changed, so keeping the old
        // shape to compare with is cheap; bodies are refreshed every step they move.
        bool listed = c.BodySlot < 0 && c.InGrid;
        var before = listed ? c.Shape : default;
        // Most movers are neither turned nor scaled, nor are their parents: then the shape only
        // needs the summed offset, which spares building and passing matrices.
        if (Untransformed(t, out var offset)) c.ComputeShapeAt(offset, ref c.Shape);
        else c.ComputeShape(WorldMatrix(t), ref c.Shape);
        if (c.BodySlot >= 0)
        {
            StoreBodyShape(c);
        }
        else
        {
            // List them anew.
            GridInsert(c, reshaped: listed && !SameShape(before, c.Shape));
        }
        for (var p = t; p is not null; p = p.Parent) p.PhysicsState |= Watched;
    }

    private static bool SameShape(in WorldShape a, in WorldShape b) =>
        a.Kind == b.Kind && a.Center == b.Center && a.Radius == b.Radius && a.P0 == b.P0 && a.P1 == b.P1
        && a.AxisX == b.AxisX && a.AxisY == b.AxisY && a.AxisZ == b.AxisZ && a.HalfExtents == b.HalfExtents;

    /// <summary>
    /// True when neither the transform nor an ancestor is turned or scaled; <paramref name="offset"/> is
    /// then its world position, summed in the order the matrix product would add it.
    /// </summary>
    private static bool Untransformed(Transform t, out Vector3 offset)
    {
        offset = default;
        if (t.LocalRotation != Quaternion.Identity || t.LocalScale != Vector3.One) return false;
        if (t.Parent is null)
        {
            offset = t.LocalPosition;
            return true;
        }
        if (!Untransformed(t.Parent, out var above)) return false;
        offset = t.LocalPosition + above;
        return true;
    }

    /// <summary>Local-to-world matrix built straight from the transform chain (row vectors).</summary>
    private static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        var p = t.LocalPosition;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return t.Parent is null ? m : m * WorldMatrix(t.Parent);
    }

    /// <summary>Nearest enabled body on the collider's object or an ancestor.</summary>
    internal static PhysicsBody? FindBody(Collider c)
    {
        if (c.Owner is null) return null;
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Owner.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is PhysicsBody b && b.Slot >= 0) return b;
            }
        }
        return null;
    }

    /// <summary>
    /// Re-reads which body the collider belongs to. One that joins, leaves or changes body ends
    /// its contacts now (with exits) and finds them afresh in the next step.
    /// </summary>
    private static void Rebind(Collider c)
    {
        var body = FindBody(c);
        if (ReferenceEquals(body, c.Body)) return;
        c.Body = body;
        EndContactsOf(c);
        if (body is null)
        {
            if (c.BodySlot >= 0) RemoveBodyCollider(c);
            GridInsert(c);
        }
        else
        {
            GridRemove(c);
            if (c.BodySlot < 0) AddBodyCollider(c);
        }
    }

    /// <summary>
    /// Makes room for <paramref name="count"/> body colliders at once, each with a neighbourhood
    /// big enough for a busy stretch of level: the room is the process's, so a game reserves what
    /// its busiest fight needs once, at boot, and no body's first steps in play make garbage.
    /// </summary>
    public static void ReserveBodies(int count)
    {
        if (bodyMin.Length < count)
        {
            int size = bodyMin.Length;
            while (size < count) size *= 2;
            Array.Resize(ref bodyMin, size);
            Array.Resize(ref bodyMax, size);
            Array.Resize(ref bodyTally, size);
            Array.Resize(ref sweepOrder, size);
            Array.Resize(ref sweepKeys, size);
            Array.Resize(ref nearSets, size);
        }
        if (bodyRank.Length < nearSets.Length) Array.Resize(ref bodyRank, nearSets.Length);
        for (int i = bodyColliders.Count; i < count; i++)
        {
            ref var near = ref nearSets[i];
            if (near.Items is null || near.Items.Length < nearItemsHighWater) near.Items = new NearItem[nearItemsHighWater];
            if (near.Boxes is null || near.Boxes.Length < nearBoxesHighWater) near.Boxes = new Vector128<float>[nearBoxesHighWater];
            near.Version = -1;
        }
        bodyColliders.EnsureCapacity(count);
    }

    private static void AddBodyCollider(Collider c)
    {
        // A body's collider owns its contacts: room for the first few is made when it is first
        // listed (a pooled copy is listed while the scene is built), not at its first touch in play.
        if (c.Contacts.Length == 0) c.Contacts = new ContactEntry[4];
        c.BodySlot = bodyColliders.Count;
        bodyColliders.Add(c);
        if (bodyMin.Length < bodyColliders.Count)
        {
            Array.Resize(ref bodyMin, bodyMin.Length * 2);
            Array.Resize(ref bodyMax, bodyMax.Length * 2);
            Array.Resize(ref bodyTally, bodyTally.Length * 2);
            Array.Resize(ref sweepOrder, sweepOrder.Length * 2);
            Array.Resize(ref sweepKeys, sweepKeys.Length * 2);
            Array.Resize(ref nearSets, nearSets.Length * 2);
        }
        nearSets[c.BodySlot] = NearSet.Reusing(nearSets[c.BodySlot]);
        bodyTally[c.BodySlot] = new ContactTally { Owned = c.OwnedCount };
        StoreBodyShape(c);
        sweepOrder[c.BodySlot] = c.BodySlot;
    }

    /// <summary>Copies what the step reads of a body collider's shape into the packed arrays.</summary>
    private static void StoreBodyShape(Collider c)
    {
        int slot = c.BodySlot;
        bodyMin[slot] = c.Shape.Min;
        bodyMax[slot] = c.Shape.Max;
        ref var near = ref nearSets[slot];
        near.IsTrigger = c.IsTrigger;
        near.IsSphere = c.Shape.Kind == ShapeKind.Sphere;
        near.Center = c.Shape.Center;
        near.Radius = c.Shape.Radius;
        StoreLayers(c, ref near);
    }

    private static void RemoveBodyCollider(Collider c)
    {
        int slot = c.BodySlot, last = bodyColliders.Count - 1;
        var moved = SlotLists.SwapRemove(bodyColliders, slot);
        var freed = nearSets[slot];
        if (moved is not null)
        {
            moved.BodySlot = slot;
            bodyMin[slot] = bodyMin[last];
            bodyMax[slot] = bodyMax[last];
            nearSets[slot] = nearSets[last];
            bodyTally[slot] = bodyTally[last];
        }
        bodyTally[last] = default;
        if (freed.Items is not null) Array.Clear(freed.Items);
        nearSets[last] = NearSet.Reusing(freed);
        // The sweep order is a permutation of the slots: drop the last slot's number, keep the rest in order.
        int w = 0;
        for (int r = 0; r <= last; r++)
        {
            int s = sweepOrder[r];
            if (s == slot) continue;
            sweepOrder[w++] = s == last ? slot : s;
        }
        c.BodySlot = -1;
    }

    // ---- bodies -----------------------------------------------------------------------------

    internal static void RegisterBody(PhysicsBody b)
    {
        if (b.Slot >= 0) return;
        b.Slot = bodies.Count;
        bodies.Add(b);
        // Colliders below may have been static until now, or belong to an outer body.
        walk.Add(b.Transform);
        while (walk.Count > 0)
        {
            var t = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            var comps = t.Owner.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Collider c && c.Slot >= 0) Rebind(c);
            }
            for (int i = 0; i < t.ChildCount; i++) walk.Add(t.GetChild(i));
        }
    }

    internal static void UnregisterBody(PhysicsBody b)
    {
        if (b.Slot < 0) return;
        var moved = SlotLists.SwapRemove(bodies, b.Slot);
        if (moved is not null) moved.Slot = b.Slot;
        b.Slot = -1;
        for (int i = bodyColliders.Count - 1; i >= 0; i--)
        {
            if (i < bodyColliders.Count && ReferenceEquals(bodyColliders[i].Body, b)) Rebind(bodyColliders[i]);
        }
    }

    private static void IntegrateBodies()
    {
        float dt = GameTime.FixedDelta;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsKinematic || b.DrivenBySimulation) continue;
            var v = b.Velocity;
            var w = b.AngularVelocity;
            var k = b.Constraints;
            if ((k & BodyConstraints.FreezePositionX) != 0) v.X = 0f;
            if ((k & BodyConstraints.FreezePositionY) != 0) v.Y = 0f;
            if ((k & BodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
            if ((k & BodyConstraints.FreezeRotationX) != 0) w.X = 0f;
            if ((k & BodyConstraints.FreezeRotationY) != 0) w.Y = 0f;
            if ((k & BodyConstraints.FreezeRotationZ) != 0) w.Z = 0f;
            var t = b.Transform;
            if (v != Vector3.Zero) t.Position += v * dt;
            float angle = w.Length();
            if (angle > 0f)
            {
                var turn = Quaternion.CreateFromAxisAngle(w / angle, angle * dt * Rotations.Deg2Rad);
                t.Rotation = turn * t.Rotation;
            }
        }
    }

    internal static void Reset()
    {
        foreach (var c in colliders)
        {
            c.Slot = c.BodySlot = c.OversizedSlot = -1;
            c.InGrid = false;
            c.Body = null;
            c.ContactCount = 0;
            c.OwnedCount = 0;
        }
        foreach (var b in bodies) b.Slot = -1;
        foreach (var t in dirty) t.PhysicsState &= unchecked((byte)~Queued);
        colliders.Clear();
        bodyColliders.Clear();
        Array.Clear(nearSets);
        Array.Clear(bodyTally);
        bodies.Clear();
        grid.Clear();
        dirty.Clear();
        walk.Clear();
        ResetTriggers();
        syncStamp = 0;
        queryStamp = 0;
    }
}
