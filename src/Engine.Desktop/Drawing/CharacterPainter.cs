using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// Fighters built from primitive parts (legs, body, head, two arms, a gun), about two units
/// tall, standing on their object's position and facing its forward axis. The pose comes from
/// the animator's two layers ("BodyLayer": idle, aim, hit, attack; "FootLayer": idle or running)
/// and the aim rig, whose weight turns the torso towards the aim point and raises the gun.
/// Kinds read apart at a glance: the player blue, enemies red, bosses bigger and purple with
/// shoulder plates, big bosses bigger still, dark crimson with a crest.
/// </summary>
internal sealed class CharacterPainter
{
    private const string BodyParameter = "BodyLayer";
    private const string FootParameter = "FootLayer";
    private const int Idle = 0, Running = 1, Aim = 2, Hit = 3, Attack = 4;

    // Clears the found animators and rigs once this many figures were seen, so figures of
    // unloaded scenes do not pile up.
    private const int ForgetAfter = 4096;

    // Each figure's animator and rig, found once instead of searched for twice a frame.
    private readonly Dictionary<MeshRenderer, (Animator? Animator, AimRig? Rig)> links = new(ReferenceEqualityComparer.Instance);

    private LitBatch batch = null!;
    private Vector4 emission;

    private readonly record struct Look(Engine.Color Body, Engine.Color Limbs, Engine.Color Head, float Scale);

    private static Look LookOf(CharacterKind kind) => Accessibility.ColourSafe ? SafeLookOf(kind) : kind switch
    {
        CharacterKind.Enemy => new(Engine.Color.FromBytes(214, 58, 52), Engine.Color.FromBytes(120, 34, 34), Engine.Color.FromBytes(240, 200, 170), 1f),
        CharacterKind.Boss => new(Engine.Color.FromBytes(128, 60, 190), Engine.Color.FromBytes(62, 30, 96), Engine.Color.FromBytes(210, 190, 240), 1.35f),
        CharacterKind.BigBoss => new(Engine.Color.FromBytes(150, 20, 40), Engine.Color.FromBytes(40, 10, 14), Engine.Color.FromBytes(230, 180, 60), 1.75f),
        _ => new(Engine.Color.FromBytes(52, 128, 235), Engine.Color.FromBytes(30, 52, 110), Engine.Color.FromBytes(250, 214, 180), 1f),
    };

    // Blue against orange and yellow, far apart in lightness too, as a viewer without red or green tells them.
    private static Look SafeLookOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Enemy => new(Engine.Color.FromBytes(230, 159, 0), Engine.Color.FromBytes(120, 80, 0), Engine.Color.FromBytes(250, 230, 190), 1f),
        CharacterKind.Boss => new(Engine.Color.FromBytes(213, 94, 0), Engine.Color.FromBytes(100, 44, 0), Engine.Color.FromBytes(250, 220, 180), 1.35f),
        CharacterKind.BigBoss => new(Engine.Color.FromBytes(240, 228, 66), Engine.Color.FromBytes(90, 84, 20), Engine.Color.FromBytes(250, 240, 200), 1.75f),
        _ => new(Engine.Color.FromBytes(0, 114, 178), Engine.Color.FromBytes(0, 50, 90), Engine.Color.FromBytes(220, 235, 250), 1f),
    };

    /// <summary>Adds the figure's parts to <paramref name="into"/>, coloured by its kind, tinted and lit up by <paramref name="material"/>.</summary>
    public void Draw(MeshRenderer r, Material material, LitBatch into)
    {
        var (animator, rig) = LinksOf(r);
        var pose = ReadPose(r.Owner, animator, rig);
        // A landing squashes the figure from its feet: shorter and wider, springing back.
        float s = pose.Squash;
        var squash = Matrix4x4.CreateScale(1f + 0.14f * s, 1f - 0.24f * s, 1f + 0.14f * s);
        DrawFigure(r.Character, squash * r.Transform.LocalToWorld, pose, material.Color, SurfaceLook.Emission(material), into);
    }

    /// <summary>
    /// A figure the game has just taken away, falling onto its back where it stood and sinking
    /// into the ground; drawn from the engine's record of it, in its last colours.
    /// </summary>
    public void DrawFallen(in FallenFigure f, LitBatch into)
    {
        float t = f.Progress;
        float tip = MathF.Min(1f, t / 0.45f);
        tip = 1f - (1f - tip) * (1f - tip);
        float sink = MathF.Max(0f, (t - 0.5f) / 0.5f);
        var fall = Matrix4x4.CreateRotationX(-tip * 1.45f) * Matrix4x4.CreateTranslation(0f, 0.12f * tip - 0.9f * sink * sink, 0f);
        var pose = new Pose(false, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f);
        DrawFigure(f.Kind, fall * f.World, pose, f.Tint, Vector4.Zero, into);
    }

    private void DrawFigure(CharacterKind kind, in Matrix4x4 placed, in Pose pose, Engine.Color tint, Vector4 glow, LitBatch into)
    {
        var look = LookOf(kind);
        var root = Matrix4x4.CreateScale(look.Scale) * placed;
        batch = into;
        emission = glow;

        // Legs swing from the hips when running.
        float swing = pose.Running ? MathF.Sin(pose.RunPhase * MathF.Tau) * 0.7f : 0f;
        float bob = pose.Running ? MathF.Abs(MathF.Sin(pose.RunPhase * MathF.Tau)) * 0.07f : pose.Breath * 0.018f;
        // Running leans into the stride; breathing lifts the chest.
        float lean = pose.Running ? 0.16f : 0f;
        float chest = 1f + (pose.Running ? 0f : pose.Breath * 0.035f);
        Part(MeshKind.Cube, look.Limbs, tint, Limb(new Vector3(-0.15f, 0.85f, 0), swing, 0.8f, 0.24f) * root);
        Part(MeshKind.Cube, look.Limbs, tint, Limb(new Vector3(0.15f, 0.85f, 0), -swing, 0.8f, 0.24f) * root);

        // Upper body: turned by the aim rig, leaning back in a hit flinch.
        var upper = Matrix4x4.CreateRotationX(-pose.Flinch * 0.45f + lean) * Matrix4x4.CreateRotationY(pose.TorsoYaw)
                    * Matrix4x4.CreateTranslation(0, 0.85f + bob, 0) * root;
        Part(MeshKind.Cube, look.Body, tint, Matrix4x4.CreateScale(0.62f * (2f - chest), 0.78f, 0.36f * chest) * Matrix4x4.CreateTranslation(0, 0.42f, 0) * upper);
        Part(MeshKind.Sphere, look.Head, tint, Matrix4x4.CreateScale(0.44f) * Matrix4x4.CreateTranslation(0, 1.05f, 0) * upper);
        if (kind == CharacterKind.Boss)
        {
            Part(MeshKind.Cube, look.Limbs, tint, Matrix4x4.CreateScale(0.3f, 0.12f, 0.4f) * Matrix4x4.CreateTranslation(-0.4f, 0.8f, 0) * upper);
            Part(MeshKind.Cube, look.Limbs, tint, Matrix4x4.CreateScale(0.3f, 0.12f, 0.4f) * Matrix4x4.CreateTranslation(0.4f, 0.8f, 0) * upper);
        }
        else if (kind == CharacterKind.BigBoss)
        {
            Part(MeshKind.Cube, look.Head, tint, Matrix4x4.CreateScale(0.1f, 0.2f, 0.36f) * Matrix4x4.CreateTranslation(0, 1.3f, 0) * upper);
            Part(MeshKind.Cube, look.Limbs, tint, Matrix4x4.CreateScale(0.34f, 0.16f, 0.44f) * Matrix4x4.CreateTranslation(-0.42f, 0.8f, 0) * upper);
            Part(MeshKind.Cube, look.Limbs, tint, Matrix4x4.CreateScale(0.34f, 0.16f, 0.44f) * Matrix4x4.CreateTranslation(0.42f, 0.8f, 0) * upper);
        }

        // Arms hang and swing against the legs, or point forward with the gun while aiming.
        float raise = pose.ArmRaise;
        float armSwing = -swing * 0.6f * (1f - raise) + (pose.Running ? 0f : pose.Breath * 0.05f * (1f - raise));
        float recoil = pose.Recoil;
        var rightShoulder = new Vector3(0.4f, 0.75f, 0);
        float rightAngle = armSwing - raise * (MathF.PI / 2f - recoil * 0.25f);
        var rightArm = Limb(rightShoulder, rightAngle, 0.66f, 0.17f);
        var leftArm = Limb(new Vector3(-0.4f, 0.75f, 0), -armSwing - raise * (MathF.PI / 2f - 0.12f), 0.66f, 0.17f);
        Part(MeshKind.Cube, look.Body, tint, rightArm * upper);
        Part(MeshKind.Cube, look.Body, tint, leftArm * upper);

        // The gun sits in the right hand, along the forearm's pointing direction.
        var hand = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, -0.62f, 0) * LimbJoint(rightShoulder, rightAngle);
        Part(MeshKind.Cube, Engine.Color.FromBytes(40, 40, 46), Engine.Color.White, Matrix4x4.CreateScale(0.11f, 0.15f, 0.5f) * Matrix4x4.CreateTranslation(0, 0, 0.12f) * hand * upper);
        batch = null!;
    }

    private (Animator? Animator, AimRig? Rig) LinksOf(MeshRenderer r)
    {
        if (links.TryGetValue(r, out var found) && found.Animator.IsAlive() == (found.Animator is not null) && found.Rig.IsAlive() == (found.Rig is not null))
        {
            return found;
        }
        if (links.Count >= ForgetAfter) links.Clear();
        var owner = r.Owner;
        // The search up the parents starts at the object itself.
        found = (owner.GetInParent<Animator>() ?? owner.GetInChildren<Animator>(), owner.GetInParent<AimRig>() ?? owner.GetInChildren<AimRig>());
        links[r] = found;
        return found;
    }

    /// <summary>A box limb of the given length hanging from <paramref name="joint"/>, turned about x by <paramref name="angle"/>.</summary>
    private static Matrix4x4 Limb(Vector3 joint, float angle, float length, float thickness) =>
        Matrix4x4.CreateScale(thickness, length, thickness) * Matrix4x4.CreateTranslation(0, -length * 0.5f, 0) * LimbJoint(joint, angle);

    private static Matrix4x4 LimbJoint(Vector3 joint, float angle) => Matrix4x4.CreateRotationX(angle) * Matrix4x4.CreateTranslation(joint);

    private void Part(MeshKind mesh, Engine.Color color, Engine.Color tint, Matrix4x4 world)
    {
        var shape = mesh == MeshKind.Sphere ? BatchShapes.SmallSphere : BatchShapes.Cube;
        batch.Add(shape, world, DynamicMesh.Pack(new Engine.Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, tint.A)), emission);
    }

    internal readonly record struct Pose(bool Running, float RunPhase, float IdlePhase, float ArmRaise, float TorsoYaw, float Flinch, float Recoil, float Breath, float Squash);

    /// <summary>Reads the pose from the animator and aim rig of the character's object or its parents/children.</summary>
    internal static Pose ReadPose(SceneObject owner) =>
        ReadPose(owner, owner.GetInParent<Animator>() ?? owner.GetInChildren<Animator>(), owner.GetInParent<AimRig>() ?? owner.GetInChildren<AimRig>());

    internal static Pose ReadPose(SceneObject owner, Animator? animator, AimRig? rig)
    {
        int body = Idle, foot = Idle;
        float bodyTime = 0f, footTime = 0f;
        if (animator is not null && animator.LayerCount > 0)
        {
            body = animator.GetInteger(BodyParameter);
            bodyTime = animator.GetCurrentState(0).NormalizedTime;
            if (animator.LayerCount > 1)
            {
                foot = animator.GetInteger(FootParameter);
                footTime = animator.GetCurrentState(1).NormalizedTime;
            }
            else
            {
                foot = body;
                footTime = bodyTime;
            }
        }
        float weight = rig?.Weight ?? 0f;
        float yaw = 0f;
        if (rig is not null && weight > 0f)
        {
            var t = owner.Transform;
            var to = rig.AimPoint - t.Position;
            var local = Vector3.Transform(to, Quaternion.Inverse(t.Rotation));
            if (local.X * local.X + local.Z * local.Z > 1e-6f) yaw = MathF.Atan2(local.X, local.Z) * weight;
        }
        bool aiming = body is Aim or Attack;
        float raise = MathF.Max(weight, aiming ? 1f : 0f);
        float flinch = body == Hit ? MathF.Sin(Math.Clamp(bodyTime, 0f, 1f) * MathF.PI) : 0f;
        float recoil = body == Attack ? 1f - Frac(bodyTime * 4f) : 0f;
        // Moving along the ground runs, whatever the state says, with legs in step with the ground covered.
        bool moving = animator?.IsMoving ?? false;
        bool running = moving || foot == Running || body == Running;
        float runPhase = moving ? animator!.StridePhase : Frac(footTime);
        float breath = animator?.Breath ?? 0f;
        float squash = animator?.Squash ?? 0f;
        return new Pose(running, runPhase, Frac(bodyTime * 0.5f), raise, yaw, flinch, recoil, breath, squash);
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
