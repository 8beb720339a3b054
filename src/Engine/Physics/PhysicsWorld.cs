using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// The collision world: every enabled collider on an active object, a column grid to find them
/// by place, queries (ray casts, sphere overlaps) and trigger detection once per physics step.
///
/// Keeping it cheap: a collider's world shape is cached and recomputed only when its transform
/// or an ancestor's changes (transforms that carry or parent colliders report their changes
/// here) or when its settings change. A thousand level cubes that stand still cost nothing per
/// step; moving colliders are re-listed in the grid only when they cross into other columns.
/// Trigger detection walks the colliders that belong to bodies and looks only at the columns
/// they cover. Queries and steps allocate nothing once their buffers have grown.
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>Edge length of a grid column in world units (about two level cubes).</summary>
    public const float CellSize = 2f;

    private static readonly SpatialGrid grid = new(CellSize);
    private static readonly List<Collider> colliders = new();
    private static readonly List<Collider> bodyColliders = new();
    private static readonly List<PhysicsBody> bodies = new();
    private static readonly HashSet<Transform> dirty = new();
    private static readonly List<Transform> walk = new();
    private static int syncStamp;
    private static int queryStamp;

    /// <summary>Colliders in the world (enabled, on active objects).</summary>
    public static int ColliderCount => colliders.Count;

    /// <summary>Colliders in the world that belong to a body.</summary>
    public static int BodyColliderCount => bodyColliders.Count;

    /// <summary>Grid columns that hold at least one collider.</summary>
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
        foreach (var t in dirty)
        {
            if (!t.Owner.IsDestroyed) walk.Add(t);
        }
        dirty.Clear();
        while (walk.Count > 0)
        {
            var t = walk[^1];
            walk.RemoveAt(walk.Count - 1);
            var comps = t.Owner.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Collider c && c.Slot >= 0 && c.SyncStamp != syncStamp) Refresh(c);
            }
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.PhysicsWatched) walk.Add(child);
            }
        }
    }

    internal static void OnTransformChanged(Transform t) => dirty.Add(t);

    internal static void OnShapeChanged(Collider c) => Refresh(c);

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
        grid.Remove(c);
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
        c.Shape = c.ComputeShape(t.LocalToWorld);
        grid.Update(c);
        for (var p = t; p is not null; p = p.Parent) p.PhysicsWatched = true;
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

    private static void Rebind(Collider c)
    {
        var body = FindBody(c);
        if (ReferenceEquals(body, c.Body)) return;
        c.Body = body;
        if (body is null) { if (c.BodySlot >= 0) RemoveBodyCollider(c); }
        else if (c.BodySlot < 0) AddBodyCollider(c);
    }

    private static void AddBodyCollider(Collider c)
    {
        c.BodySlot = bodyColliders.Count;
        bodyColliders.Add(c);
    }

    private static void RemoveBodyCollider(Collider c)
    {
        var moved = SlotLists.SwapRemove(bodyColliders, c.BodySlot);
        if (moved is not null) moved.BodySlot = c.BodySlot;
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
            if (b.IsKinematic) continue;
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
        }
        foreach (var b in bodies) b.Slot = -1;
        colliders.Clear();
        bodyColliders.Clear();
        bodies.Clear();
        grid.Clear();
        dirty.Clear();
        walk.Clear();
        ResetTriggers();
        syncStamp = 0;
        queryStamp = 0;
    }
}
