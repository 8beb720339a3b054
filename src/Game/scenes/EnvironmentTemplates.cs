using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The decorations that dress the empty cells beside the road: rocks, bushes, crates and small
/// trees, built from primitives. A decoration is placed 0.6 above its cell, so each one is
/// modelled standing on the ground plane below (<see cref="GROUND_Y"/>).
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>Height of the ground plane: flush with the bottom of the level's cubes.</summary>
    public const float GROUND_Y = -0.5f;

    // Offset from a decoration's root (0.6 above the cell) down to the ground.
    private const float DROP = GROUND_Y - LevelScriptable.DECORATION_HEIGHT;

    public static readonly string[] Names = ["Rock", "Boulders", "Bush", "Crate", "Tree"];

    private static readonly Material stone = new("Stone") { Color = new Color(0.52f, 0.5f, 0.48f) };
    private static readonly Material darkStone = new("DarkStone") { Color = new Color(0.38f, 0.37f, 0.36f) };
    private static readonly Material leaves = new("Leaves") { Color = new Color(0.22f, 0.5f, 0.2f) };
    private static readonly Material wood = new("Wood") { Color = new Color(0.6f, 0.4f, 0.2f) };
    private static readonly Material bark = new("Bark") { Color = new Color(0.4f, 0.26f, 0.14f) };
    public static readonly Material GroundMaterial = NewGroundMaterial();

    /// <summary>The game's sky: light blue above, a pale warm haze at the horizon that the far road fades into.</summary>
    public static readonly SkyLook Sky = new(Color.FromBytes(120, 186, 240), Color.FromBytes(226, 232, 224), 19f, 36f);

    private static Material NewGroundMaterial()
    {
        var ground = new Material("Ground") { Color = new Color(0.78f, 0.7f, 0.52f) };
        // Soft patches and faint tiles, so the sand moves under the camera instead of standing still.
        ground.SetFloat("_GroundPattern", 1f);
        return ground;
    }

    public static void RegisterAll()
    {
        PrefabLibrary.Register("Rock", BuildRock);
        PrefabLibrary.Register("Boulders", BuildBoulders);
        PrefabLibrary.Register("Bush", BuildBush);
        PrefabLibrary.Register("Crate", BuildCrate);
        PrefabLibrary.Register("Tree", BuildTree);
    }

    /// <summary>A wide ground plane that follows the player along the road.</summary>
    public static SceneObject BuildGround()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(7f, GROUND_Y, 0f);
        ground.Transform.LocalScale = new Vector3(8f, 1f, 12f);
        ground.Add(new MeshRenderer { Mesh = MeshKind.Plane, SharedMaterial = GroundMaterial, CastsShadows = false });
        ground.Add<Ground>();
        return ground;
    }

    private static SceneObject BuildRock()
    {
        var root = Prop("Rock", 0.5f);
        Part(root, MeshKind.Sphere, stone, new Vector3(0f, DROP + 0.22f, 0f), new Vector3(0.8f, 0.5f, 0.65f));
        return root;
    }

    private static SceneObject BuildBoulders()
    {
        var root = Prop("Boulders", 0.55f);
        Part(root, MeshKind.Sphere, darkStone, new Vector3(-0.18f, DROP + 0.25f, 0.1f), new Vector3(0.6f, 0.55f, 0.55f));
        Part(root, MeshKind.Sphere, stone, new Vector3(0.22f, DROP + 0.16f, -0.12f), new Vector3(0.42f, 0.36f, 0.4f));
        return root;
    }

    private static SceneObject BuildBush()
    {
        var root = Prop("Bush", 0.55f);
        Part(root, MeshKind.Sphere, leaves, new Vector3(0f, DROP + 0.3f, 0f), new Vector3(0.6f, 0.55f, 0.6f));
        Part(root, MeshKind.Sphere, leaves, new Vector3(0.25f, DROP + 0.22f, 0.1f), new Vector3(0.42f, 0.4f, 0.42f));
        Part(root, MeshKind.Sphere, leaves, new Vector3(-0.22f, DROP + 0.2f, -0.12f), new Vector3(0.4f, 0.36f, 0.4f));
        return root;
    }

    private static SceneObject BuildCrate()
    {
        var root = Prop("Crate", 0.5f);
        Part(root, MeshKind.Cube, wood, new Vector3(0f, DROP + 0.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f));
        Part(root, MeshKind.Cube, bark, new Vector3(0f, DROP + 0.3f, 0f), new Vector3(0.64f, 0.1f, 0.64f));
        return root;
    }

    private static SceneObject BuildTree()
    {
        var root = Prop("Tree", 0.6f);
        Part(root, MeshKind.Cylinder, bark, new Vector3(0f, DROP + 0.45f, 0f), new Vector3(0.18f, 0.45f, 0.18f));
        Part(root, MeshKind.Sphere, leaves, new Vector3(0f, DROP + 1.15f, 0f), new Vector3(0.85f, 0.8f, 0.85f));
        return root;
    }

    /// <summary>A decoration's root, with its shadow on the ground below.</summary>
    private static SceneObject Prop(string name, float shadowRadius)
    {
        var root = new SceneObject(name);
        root.Add(new ContactShadow { Radius = shadowRadius, FollowGround = false, DropToGround = -DROP, Strength = 0.45f });
        return root;
    }

    private static void Part(SceneObject root, MeshKind mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject(mesh.ToString(), root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Add(new MeshRenderer { Mesh = mesh, SharedMaterial = material });
    }
}
