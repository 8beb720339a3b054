using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, plus the ordered
/// list of children. World values are derived on demand from the parent chain, which keeps
/// re-parenting and pooling trivial; the hierarchies in this game are a few levels deep.
/// A node may hold many thousands of children (a level's cubes, a pool's idle copies), so a
/// child leaving costs a constant: its place is known and left empty, and the gaps are closed,
/// in order, the next time the children are read.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> childSlots = new();
    private int gaps;
    private int slotInParent = -1;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The children in order, without gaps.</summary>
    private List<Transform> children
    {
        get
        {
            if (gaps > 0) CloseGaps();
            return childSlots;
        }
    }

    private void CloseGaps()
    {
        int w = 0;
        for (int r = 0; r < childSlots.Count; r++)
        {
            var c = childSlots[r];
            if (c is null) continue;
            c.slotInParent = w;
            childSlots[w++] = c;
        }
        childSlots.RemoveRange(w, childSlots.Count - w);
        gaps = 0;
    }

    /// <summary>Room for <paramref name="count"/> children (gaps included), made now rather than as they come.</summary>
    public void ReserveChildren(int count) => childSlots.EnsureCapacity(count);

    private void AddChild(Transform child)
    {
        // Children that come and go without anyone reading the list must not grow it for ever,
        // nor grow it at all while gaps could make the room.
        if (gaps > 0 && (gaps * 2 >= childSlots.Count || childSlots.Count == childSlots.Capacity)) CloseGaps();
        child.slotInParent = childSlots.Count;
        childSlots.Add(child);
    }

    private void RemoveChild(Transform child)
    {
        int at = child.slotInParent;
        child.slotInParent = -1;
        if ((uint)at >= (uint)childSlots.Count || !ReferenceEquals(childSlots[at], child)) return;
        if (at == childSlots.Count - 1) childSlots.RemoveAt(at);
        else
        {
            childSlots[at] = null!;
            gaps++;
        }
    }

    /// <summary>Bumped on every change of this transform; host caches can compare it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Changed(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Changed(); } }

    /// <summary>Physics bookkeeping: non-zero on transforms that carry or parent colliders, whose moves it must hear about.</summary>
    internal byte PhysicsState;

    private void Changed()
    {
        Version++;
        if (PhysicsState != 0) PhysicsWorld.OnTransformChanged(this);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention: world = local * matrix).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring shear (the game never shears).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : localScale * Parent.LossyScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns so that forward points at <paramref name="target"/>, up kept towards world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>Turns about the vertical axis only, so a standing character never tilts.</summary>
    public void LookAtFlat(Vector3 target)
    {
        var dir = target - Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the scene root).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were;
    /// otherwise the local values stay and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p != this) continue;
            // A loop in the tree would hang every walk over it; refuse and leave the tree as it was.
            EngineLog.Error($"Cannot parent '{Owner.Name}' under its own descendant '{parent!.Owner.Name}'.");
            return;
        }

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (keepWorld)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
        }

        bool wasActive = Owner.ActiveInHierarchy;
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.RemoveChild(this);

        Parent = parent;
        if (parent is null) World.AddRoot(Owner);
        else parent.AddChild(this);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        Changed();
        Owner.OnHierarchyChanged(wasActive);
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    /// <summary>Direct child with the given name, or a path "a/b/c" of names; null when absent.</summary>
    public Transform? Find(string nameOrPath)
    {
        Transform? current = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            for (int i = 0; i < current!.children.Count; i++)
            {
                var c = current.children[i];
                if (!c.Owner.IsDestroyed && c.Owner.Name == part) { next = c; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Any descendant with the given name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.Owner.IsDestroyed) continue;
            if (c.Owner.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    public int SiblingIndex
    {
        get
        {
            if (Parent is null) return -1;
            _ = Parent.children;
            return slotInParent;
        }
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent.children;
        list.RemoveAt(slotInParent);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        for (int i = 0; i < list.Count; i++) list[i].slotInParent = i;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void DetachForDestroy()
    {
        if (Parent is null) World.RemoveRoot(Owner);
        else Parent.RemoveChild(this);
        Parent = null;
    }
}
