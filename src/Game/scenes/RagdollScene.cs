using System.Numerics;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>
/// A fighter switched to a ragdoll above a heap of cubes: it stands for a moment, goes limp with
/// a shove, and tumbles down the steps onto the floor. Shows the ragdoll builder and the rigid-body
/// simulation in the window; the figure is drawn from its bones' colliders so the fall reads.
/// </summary>
public static class RagdollScene
{
    public const string Name = "Ragdoll";

    /// <summary>Physics steps the fighter stands before it goes limp.</summary>
    public const int StandSteps = 15;

    private static readonly Vector3 CameraAt = new(5.5f, 5.2f, -6.5f);
    private static readonly Vector3 LookAt = new(0f, 1.2f, 1f);

    public static readonly Vector3 FighterAt = new(0f, 2f, 0f);

    public static void Build()
    {
        using var _ = World.BeginBuild();
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = CameraAt;
        cam.Transform.LookAt(LookAt);
        var camera = cam.Add<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearColor = Color.FromBytes(92, 148, 196);
        BuildCubes();
        BuildFighter();
    }

    /// <summary>A floor of cubes, a two-step heap the fighter stands on, and a few loose blocks below.</summary>
    private static void BuildCubes()
    {
        var light = new Material("Floor A") { Color = Color.FromBytes(236, 226, 204) };
        var dark = new Material("Floor B") { Color = Color.FromBytes(196, 178, 150) };
        var heap = new Material("Heap") { Color = Color.FromBytes(120, 150, 200) };
        var root = new SceneObject("Cubes");
        for (int z = -3; z <= 5; z++)
            for (int x = -4; x <= 4; x++)
                Cube(root.Transform, new Vector3(x, -0.5f, z), ((x + z) & 1) == 0 ? light : dark);
        // The fighter stands on top of a two-high heap, with one-high steps on the camera's side.
        for (int z = -1; z <= 0; z++)
            for (int x = -1; x <= 0; x++)
            {
                Cube(root.Transform, new Vector3(x + 0.5f, 0.5f, z + 0.5f), heap);
                Cube(root.Transform, new Vector3(x + 0.5f, 1.5f, z + 0.5f), heap);
            }
        Cube(root.Transform, new Vector3(0.2f, 0.5f, -1.5f), heap);
        Cube(root.Transform, new Vector3(1.3f, 0.5f, -2.3f), heap);
    }

    private static void Cube(Transform parent, Vector3 at, Material material)
    {
        var cube = new SceneObject("Cube", parent) { Layer = Layers.Way };
        cube.Transform.LocalPosition = at;
        cube.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = material });
        cube.Add<BoxCollider>();
    }

    private static void BuildFighter()
    {
        var fighter = new SceneObject("Fighter") { Layer = Layers.Enemy };
        fighter.Transform.Position = FighterAt;
        // Half turned to the camera, leaning towards the step so the shove tips it off the heap.
        fighter.Transform.Rotation = Rotations.FromEuler(0f, 200f, 0f);
        var body = new SceneObject(FighterTemplates.BODY, fighter.Transform);
        var ragdoll = CharacterRig.AddBones(body);
        ragdoll.CreateRagdoll();
        ragdoll.UpdateRagdollStatus(false);
        RagdollFigure.Dress(ragdoll, Color.FromBytes(214, 58, 52), Color.FromBytes(120, 34, 34), Color.FromBytes(240, 200, 170));
        body.Add(new RagdollSwitch { ragdoll = ragdoll });
    }

    /// <summary>Stands the fighter for a moment, then lets it go limp with a shove off the heap.</summary>
    public sealed class RagdollSwitch : Behaviour
    {
#pragma warning disable IDE1006
        public RagdollHelper? ragdoll;
#pragma warning restore IDE1006
        private int steps;

        protected override void OnPhysicsStep()
        {
            if (ragdoll is null || ++steps != StandSteps) return;
            ragdoll.UpdateRagdollStatus(true);
            // Towards the steps in front of the heap, so it tumbles over the cubes on its way down.
            ragdoll.ForceRagdoll(new Vector3(4f, 4f, -15f), ForceMode.Impulse);
        }
    }
}

/// <summary>Draws a ragdoll as its colliders: capsule limbs, box trunk, ball head, moving with the bones.</summary>
public static class RagdollFigure
{
    public const string LOOK = "Look";

    public static void Dress(RagdollHelper ragdoll, Color trunk, Color limbs, Color head)
    {
        var trunkMat = new Material("Ragdoll Trunk") { Color = trunk };
        var limbMat = new Material("Ragdoll Limbs") { Color = limbs };
        var headMat = new Material("Ragdoll Head") { Color = head };
        foreach (var bone in ragdoll.bones)
        {
            var obj = bone.anchor!.Owner;
            foreach (var c in obj.Components)
            {
                switch (c)
                {
                    case CapsuleCollider capsule: Capsule(obj, capsule, limbMat); break;
                    case BoxCollider box: Part(obj, MeshKind.Cube, box.Center, box.Size, Quaternion.Identity, trunkMat); break;
                    case SphereCollider sphere: Part(obj, MeshKind.Sphere, sphere.Center, new Vector3(sphere.Radius * 2f), Quaternion.Identity, headMat); break;
                }
            }
        }
    }

    private static void Capsule(SceneObject bone, CapsuleCollider capsule, Material material)
    {
        // The capsule mesh stands along y, two units tall: turn it onto the collider's axis.
        var turn = capsule.Direction switch
        {
            CapsuleAxis.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f),
            CapsuleAxis.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f),
            _ => Quaternion.Identity,
        };
        float d = capsule.Radius * 2f;
        Part(bone, MeshKind.Capsule, capsule.Center, new Vector3(d, capsule.Height * 0.5f, d), turn, material);
    }

    private static void Part(SceneObject bone, MeshKind mesh, Vector3 center, Vector3 scale, Quaternion rotation, Material material)
    {
        var look = new SceneObject(LOOK, bone.Transform) { Layer = bone.Layer };
        look.Transform.LocalPosition = center;
        look.Transform.LocalRotation = rotation;
        look.Transform.LocalScale = scale;
        look.Add(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
