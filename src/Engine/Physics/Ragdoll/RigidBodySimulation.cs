using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Slidefire.Engine;

/// <summary>How a push acts on a simulated body.</summary>
public enum ForceMode
{
    /// <summary>Newtons, over the next step.</summary>
    Force = 0,

    /// <summary>Newton seconds, at once.</summary>
    Impulse = 1,

    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>Metres per second squared, over the next step, whatever the mass.</summary>
    Acceleration = 5,
}

/// <summary>
/// Dynamic rigid bodies and joints, stepped by Jitter2. Only bodies marked with
/// <see cref="SimulatedBody"/> whose <see cref="PhysicsBody"/> is not kinematic take part; each
/// physics step their poses and velocities are written back to their transforms and bodies, so
/// our own collision world (queries, triggers) keeps seeing them where they are. The solid
/// colliders without a body near a falling body (level cubes) are mirrored in as static shapes
/// while they are needed. With nothing simulated a step costs one list test.
/// </summary>
public static class RigidBodySimulation
{
    private sealed class Live
    {
        public readonly SimulatedBody Owner;
        public readonly JBody Body;
        public Vector3 WrittenVelocity;
        public Vector3 WrittenAngular;
        public float Mass;

        public Live(SimulatedBody owner, JBody body)
        {
            Owner = owner;
            Body = body;
        }
    }

    private sealed class LiveJoint
    {
        public readonly List<Constraint> Parts = new(3);
        public JBody? A, B;
    }

    private sealed class Mirror
    {
        public JBody Body = null!;
        public int Version;
        public int Stamp;
    }

    private static JWorld? world;
    private static readonly List<SimulatedBody> registered = new();
    private static readonly List<Live> active = new();
    private static readonly List<CharacterJoint> joints = new();
    private static readonly Dictionary<Collider, Mirror> mirrors = new();
    private static readonly List<Collider> nearby = new();
    private static readonly List<Collider> dropped = new();
    private static readonly List<Collider> ownColliders = new();
    private static bool jointsDirty;
    private static int lastStepFrame = -1;
    private static float lastStepTime = float.NaN;
    private static int surroundStamp;
    private static long stepTicks;
    private static Vector3 appliedGravity = new(float.NaN);

    /// <summary>Bodies stepped by the simulation right now.</summary>
    public static int ActiveBodyCount => active.Count;

    /// <summary>Joints live in the simulation right now.</summary>
    public static int ActiveJointCount { get; private set; }

    /// <summary>Level colliders mirrored in as static shapes right now.</summary>
    public static int StaticShapeCount => mirrors.Count;

    /// <summary>Steps run since start.</summary>
    public static long StepCount { get; private set; }

    /// <summary>Wall-clock time of the last step that had bodies to move, in milliseconds.</summary>
    public static double LastStepMilliseconds { get; private set; }

    /// <summary>Gravity for simulated bodies, world units per second squared.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    internal static void Add(SimulatedBody body)
    {
        if (!registered.Contains(body)) registered.Add(body);
    }

    internal static void Remove(SimulatedBody body)
    {
        registered.Remove(body);
        Deactivate(body);
    }

    internal static void JointsChanged() => jointsDirty = true;

    /// <summary>Runs the physics step once per fixed step, however many simulated bodies ask.</summary>
    internal static void StepOnce()
    {
        if (lastStepFrame == GameTime.FrameCount && lastStepTime == GameTime.PhysicsNow) return;
        lastStepFrame = GameTime.FrameCount;
        lastStepTime = GameTime.PhysicsNow;
        Step(GameTime.FixedDelta);
    }

    /// <summary>
    /// Pushes a simulated body: a force acts over the next step, an impulse at once; the
    /// acceleration and velocity-change forms ignore its mass. A body switched to simulated since
    /// the last step takes the push when it joins. False when the body is not simulated at all.
    /// </summary>
    public static bool AddForce(PhysicsBody body, Vector3 force, ForceMode mode = ForceMode.Force)
    {
        var live = Find(body);
        if (live is not null)
        {
            Push(live, force, mode);
            return true;
        }
        var owner = body.Owner.Get<SimulatedBody>();
        if (owner is null || body.IsKinematic || !body.Enabled) return false;
        pending.Add((body, force, mode));
        return true;
    }

    private static readonly List<(PhysicsBody Body, Vector3 Force, ForceMode Mode)> pending = new();

    private static void Push(Live live, Vector3 force, ForceMode mode)
    {
        float mass = live.Body.Mass;
        var f = J(mode is ForceMode.Acceleration or ForceMode.VelocityChange ? force * mass : force);
        if (mode is ForceMode.Force or ForceMode.Acceleration) live.Body.AddForce(f);
        else live.Body.ApplyImpulse(f);
        live.Body.SetActivationState(true);
    }

    private static void ApplyPending()
    {
        if (pending.Count == 0) return;
        foreach (var (body, force, mode) in pending)
        {
            var live = Find(body);
            if (live is not null) Push(live, force, mode);
        }
        pending.Clear();
    }

    private static Live? Find(PhysicsBody body)
    {
        foreach (var l in active) if (l.Owner.Body == body) return l;
        return null;
    }

    /// <summary>One step of <paramref name="dt"/> seconds for every simulated body.</summary>
    public static void Step(float dt)
    {
        Refresh();
        if (active.Count == 0) return;
        long start = Stopwatch.GetTimestamp();
        var w = world!;
        if (Gravity != appliedGravity)
        {
            w.Gravity = J(Gravity);
            appliedGravity = Gravity;
        }
        if (jointsDirty) RebuildJoints();
        PushChanges();
        ApplyPending();
        if (AllAsleep())
        {
            SleepingSteps++;
            LastStepMilliseconds = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
            return;
        }
        SyncSurroundings();
        w.Step(dt, false);
        WriteBack();
        StepCount++;
        stepTicks = Stopwatch.GetTimestamp() - start;
        LastStepMilliseconds = stepTicks * 1000.0 / Stopwatch.Frequency;
    }

    /// <summary>Bodies at rest sleep in Jitter2; while all do, a step has nothing to move or write.</summary>
    private static bool AllAsleep()
    {
        foreach (var live in active) if (live.Body.IsActive) return false;
        return true;
    }

    /// <summary>Steps that found every simulated body asleep and so did nothing.</summary>
    public static long SleepingSteps { get; private set; }

    // ---- who takes part ---------------------------------------------------------------------

    private static void Refresh()
    {
        for (int i = 0; i < registered.Count; i++)
        {
            var s = registered[i];
            var body = s.Owner.Get<PhysicsBody>();
            bool wanted = body is not null && body.Enabled && !body.IsKinematic && s.IsActiveAndEnabled;
            if (s.Live is not null && (!wanted || s.Body != body)) Deactivate(s);
            if (wanted && s.Live is null) Activate(s, body!);
        }
        for (int i = active.Count - 1; i >= 0; i--)
        {
            if (!registered.Contains(active[i].Owner)) Deactivate(active[i].Owner);
        }
    }

    private static JWorld EnsureWorld()
    {
        if (world is not null) return world;
        world = new JWorld();
        world.DynamicTree.Filter = PairFilter;
        // A limp body needs fewer passes than a stack of crates; these keep one ragdoll well inside its budget.
        world.SolverIterations = (4, 2);
        return world;
    }

    // Same-group bodies (one ragdoll's bones) and static-static pairs never collide.
    private static bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return true;
        if (ba == bb) return false;
        if (ba.Tag is Live la && bb.Tag is Live lb && la.Owner.Group is not null && la.Owner.Group == lb.Owner.Group) return false;
        return true;
    }

    private static void Activate(SimulatedBody s, PhysicsBody body)
    {
        var w = EnsureWorld();
        var t = s.Transform;
        var jb = w.CreateRigidBody();
        ownColliders.Clear();
        s.Owner.GetAll(ownColliders);
        var scale = t.LossyScale;
        foreach (var c in ownColliders)
        {
            if (!c.Enabled || c.IsTrigger) continue;
            var shape = ShapeOf(c, scale);
            if (shape is not null) jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        if (jb.Shapes.Count == 0) jb.AddShape(new SphereShape(0.05f), MassInertiaUpdateMode.Preserve);
        jb.Position = J(t.Position);
        jb.Orientation = J(t.Rotation);
        float mass = body.Mass > 0f ? body.Mass : 1f;
        jb.SetMassInertia(mass);
        jb.Friction = s.Friction;
        jb.Restitution = s.Restitution;
        jb.Damping = (s.LinearDamping, s.AngularDamping);
        // A fallen body shivers a little on the cubes; let it sleep once it has nearly settled.
        jb.DeactivationTime = TimeSpan.FromSeconds(0.5);
        jb.DeactivationThreshold = (0.5f, 0.25f);
        jb.Velocity = J(body.Velocity);
        jb.AngularVelocity = J(body.AngularVelocity * Rotations.Deg2Rad);
        var live = new Live(s, jb)
        {
            WrittenVelocity = body.Velocity,
            WrittenAngular = body.AngularVelocity,
            Mass = body.Mass,
        };
        jb.Tag = live;
        s.Live = live;
        s.Body = body;
        s.Depth = DepthOf(t);
        body.DrivenBySimulation = true;
        // Parents before children, so writing a parent's pose never moves a child already placed.
        int at = active.Count;
        while (at > 0 && active[at - 1].Owner.Depth > s.Depth) at--;
        active.Insert(at, live);
        jointsDirty = true;
    }

    private static void Deactivate(SimulatedBody s)
    {
        if (s.Live is not Live live) return;
        active.Remove(live);
        s.Live = null;
        if (s.Body is not null) s.Body.DrivenBySimulation = false;
        if (world is not null && live.Body.IsValid)
        {
            RemoveJointsOf(live.Body);
            world.Remove(live.Body);
        }
        jointsDirty = true;
        if (active.Count == 0) ClearSurroundings();
    }

    private static int DepthOf(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    // ---- joints -------------------------------------------------------------------------------

    private static void RemoveJointsOf(JBody body)
    {
        foreach (var j in joints)
        {
            if (j.Live is LiveJoint lj && (lj.A == body || lj.B == body)) DropJoint(j);
        }
    }

    private static void DropJoint(CharacterJoint j)
    {
        if (j.Live is not LiveJoint lj) return;
        if (world is not null)
        {
            foreach (var c in lj.Parts) if (c.IsValid) world.Remove(c);
        }
        j.Live = null;
        ActiveJointCount--;
    }

    private static void RebuildJoints()
    {
        jointsDirty = false;
        // Joints whose ends changed go; then every joint with two live ends is (re)made.
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            var (a, b) = Ends(j);
            if (j.Live is LiveJoint lj && (lj.A != a || lj.B != b || !j.IsActiveAndEnabledJoint())) DropJoint(j);
            if (j.IsDestroyed) joints.RemoveAt(i);
        }
        foreach (var live in active)
        {
            ownJoints.Clear();
            live.Owner.Owner.GetAll(ownJoints);
            foreach (var j in ownJoints)
            {
                if (!joints.Contains(j)) joints.Add(j);
                if (j.Live is not null || !j.IsActiveAndEnabledJoint()) continue;
                var (a, b) = Ends(j);
                if (a is null || b is null) continue;
                Make(j, a, b);
            }
        }
    }

    private static readonly List<CharacterJoint> ownJoints = new();

    private static bool IsActiveAndEnabledJoint(this CharacterJoint j) => j.Enabled && !j.IsDestroyed && j.Owner.ActiveInHierarchy;

    private static (JBody? Parent, JBody? Child) Ends(CharacterJoint j)
    {
        var child = j.Owner.Get<SimulatedBody>()?.Live as Live;
        var parentBody = j.ConnectedBody;
        var parent = parentBody is null ? null : parentBody.Owner.Get<SimulatedBody>()?.Live as Live;
        return (parent?.Body, child?.Body);
    }

    private static void Make(CharacterJoint j, JBody parent, JBody child)
    {
        var w = world!;
        var t = j.Transform;
        var lj = new LiveJoint { A = parent, B = child };
        var anchor = J(t.TransformPoint(j.Anchor));
        var axisWorld = t.TransformDirection(SafeAxis(j.Axis));
        var axis = J(Vector3.Normalize(axisWorld));

        var socket = w.CreateConstraint<BallSocket>(parent, child);
        socket.Initialize(anchor);
        lj.Parts.Add(socket);

        var twist = AngularLimit.FromDegree(j.LowTwistLimit, j.HighTwistLimit);
        if (j.SwingLimit <= 0f)
        {
            var hinge = w.CreateConstraint<HingeAngle>(parent, child);
            hinge.Initialize(axis, twist);
            lj.Parts.Add(hinge);
        }
        else
        {
            var cone = w.CreateConstraint<ConeLimit>(parent, child);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, j.SwingLimit));
            lj.Parts.Add(cone);
            var turn = w.CreateConstraint<TwistAngle>(parent, child);
            turn.Initialize(axis, axis, twist);
            lj.Parts.Add(turn);
        }
        if (!j.EnableProjection)
        {
            // Without projection the joint gives a little, as a soft limit would.
            socket.Softness = 0.001f;
        }
        j.Live = lj;
        ActiveJointCount++;
    }

    private static Vector3 SafeAxis(Vector3 axis) => axis.LengthSquared() < 1e-12f ? Vector3.UnitX : axis;

    // ---- changes made from outside between steps ----------------------------------------------

    private static void PushChanges()
    {
        foreach (var live in active)
        {
            var body = live.Owner.Body!;
            if (body.Velocity != live.WrittenVelocity)
            {
                live.Body.Velocity = J(body.Velocity);
                live.Body.SetActivationState(true);
            }
            if (body.AngularVelocity != live.WrittenAngular)
            {
                live.Body.AngularVelocity = J(body.AngularVelocity * Rotations.Deg2Rad);
                live.Body.SetActivationState(true);
            }
            if (body.Mass != live.Mass && body.Mass > 0f)
            {
                live.Body.SetMassInertia(body.Mass);
                live.Mass = body.Mass;
            }
        }
    }

    private static void WriteBack()
    {
        foreach (var live in active)
        {
            var t = live.Owner.Transform;
            var body = live.Owner.Body!;
            t.SetPositionAndRotation(V(live.Body.Position), Q(live.Body.Orientation));
            var v = V(live.Body.Velocity);
            var wv = V(live.Body.AngularVelocity) * Rotations.Rad2Deg;
            body.Velocity = v;
            body.AngularVelocity = wv;
            live.WrittenVelocity = v;
            live.WrittenAngular = wv;
        }
    }

    // ---- the level around falling bodies ------------------------------------------------------

    private static Vector3 surroundCentre;
    private static float surroundReach = -1f;
    private static int stepsSinceSurround;

    /// <summary>
    /// Brings in the solid colliders without a body that lie within <see cref="SurroundMargin"/>
    /// of the falling bodies, and lets go of those no longer near. The world is asked again only
    /// when the bodies have moved or spread since the last ask, or every <see cref="SurroundRefreshSteps"/>.
    /// </summary>
    private static void SyncSurroundings()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var live in active)
        {
            var p = live.Owner.Transform.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var centre = (min + max) * 0.5f;
        float reach = Vector3.Distance(min, max) * 0.5f + SurroundMargin;
        stepsSinceSurround++;
        bool moved = Vector3.DistanceSquared(centre, surroundCentre) > SurroundSlack * SurroundSlack || reach > surroundReach;
        if (!moved && stepsSinceSurround < SurroundRefreshSteps) return;
        stepsSinceSurround = 0;
        surroundCentre = centre;
        // A little more than needed, so small moves need no new ask.
        surroundReach = reach + SurroundSlack;
        surroundStamp++;
        nearby.Clear();
        PhysicsWorld.OverlapSphere(centre, surroundReach, Layers.Everything, nearby, TriggerFilter.Ignore);
        foreach (var c in nearby)
        {
            if (c.AttachedBody is not null) continue;
            if (!mirrors.TryGetValue(c, out var m))
            {
                var shape = ShapeOf(c, c.Transform.LossyScale);
                if (shape is null) continue;
                m = new Mirror { Body = world!.CreateRigidBody() };
                m.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                m.Body.MotionType = MotionType.Static;
                Place(m, c);
                mirrors.Add(c, m);
            }
            else if (m.Version != c.Transform.Version) Place(m, c);
            m.Stamp = surroundStamp;
        }
        dropped.Clear();
        foreach (var (c, m) in mirrors)
        {
            if (m.Stamp != surroundStamp || !c.IsInWorld) dropped.Add(c);
        }
        foreach (var c in dropped)
        {
            world!.Remove(mirrors[c].Body);
            mirrors.Remove(c);
        }
    }

    /// <summary>How far beyond the falling bodies' bones the level is brought in (limbs reach past their bones).</summary>
    public const float SurroundMargin = 1f;

    private const float SurroundSlack = 0.3f;
    private const int SurroundRefreshSteps = 25;

    private static void Place(Mirror m, Collider c)
    {
        m.Body.Position = J(c.Transform.Position);
        m.Body.Orientation = J(c.Transform.Rotation);
        m.Version = c.Transform.Version;
    }

    private static void ClearSurroundings()
    {
        if (world is not null)
        {
            foreach (var m in mirrors.Values) if (m.Body.IsValid) world.Remove(m.Body);
        }
        mirrors.Clear();
        surroundReach = -1f;
    }

    // ---- shapes and maths ---------------------------------------------------------------------

    /// <summary>The collider as a shape in its object's space (scale applied), or null for kinds there is no shape for.</summary>
    private static RigidBodyShape? ShapeOf(Collider c, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        switch (c)
        {
            case BoxCollider box:
            {
                var size = Vector3.Max(box.Size * s, new Vector3(1e-3f));
                return Offset(new BoxShape(J(size)), box.Center * s);
            }
            case SphereCollider sphere:
            {
                float r = MathF.Max(sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-3f);
                return Offset(new SphereShape(r), sphere.Center * s);
            }
            case CapsuleCollider capsule:
            {
                var (alongScale, radialScale) = capsule.Direction switch
                {
                    CapsuleAxis.X => (s.X, MathF.Max(s.Y, s.Z)),
                    CapsuleAxis.Z => (s.Z, MathF.Max(s.X, s.Y)),
                    _ => (s.Y, MathF.Max(s.X, s.Z)),
                };
                float r = MathF.Max(capsule.Radius * radialScale, 1e-3f);
                float length = MathF.Max(capsule.Height * alongScale - 2f * r, 0f);
                if (length <= 1e-4f) return Offset(new SphereShape(r), capsule.Center * s);
                // Jitter's capsule stands along y; turn it onto the collider's axis.
                var turn = capsule.Direction switch
                {
                    CapsuleAxis.X => JMatrix.CreateRotationZ(MathF.PI * 0.5f),
                    CapsuleAxis.Z => JMatrix.CreateRotationX(MathF.PI * 0.5f),
                    _ => JMatrix.Identity,
                };
                var center = J(capsule.Center * s);
                return new TransformedShape(new CapsuleShape(r, length), center, turn);
            }
            default:
                return null;
        }
    }

    private static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset.LengthSquared() < 1e-12f ? shape : new TransformedShape(shape, J(offset));

    private static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);
    private static JQuaternion J(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    private static Vector3 V(JVector v) => new(v.X, v.Y, v.Z);
    private static Quaternion Q(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Drops every body, joint and mirrored shape (a scene unload, a test's clean slate).</summary>
    public static void Reset()
    {
        foreach (var live in active.ToArray()) Deactivate(live.Owner);
        foreach (var j in joints) j.Live = null;
        joints.Clear();
        ActiveJointCount = 0;
        ClearSurroundings();
        registered.Clear();
        pending.Clear();
        world?.Dispose();
        world = null;
        appliedGravity = new Vector3(float.NaN);
        lastStepFrame = -1;
        lastStepTime = float.NaN;
    }
}
