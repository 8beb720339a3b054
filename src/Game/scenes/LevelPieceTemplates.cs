using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Templates of the pooled level pieces: unit cubes centred on their cell, floor cubes on the
/// walkable layer, door cubes and enemy pedestals on the wall layer, the upgrade pad and the
/// floating label. Registered before the generic pooled templates, which then leave these be.
/// </summary>
public static class LevelPieceTemplates
{
    public static readonly Material WayMaterial = new("Way") { Color = new Color(0.55f, 0.78f, 0.42f) };
    public static readonly Material DoorMaterial = new("Door") { Color = new Color(0.55f, 0.16f, 0.12f) };
    public static readonly Material PedestalMaterial = new("Pedestal") { Color = new Color(0.42f, 0.42f, 0.46f) };
    public static readonly Material DoorFrameMaterial = new("DoorFrame") { Color = new Color(0.3f, 0.22f, 0.16f) };
    public static readonly Material DoorHandleMaterial = new("DoorHandle") { Color = new Color(0.95f, 0.78f, 0.25f), EmissionColor = new Color(0.3f, 0.22f, 0.05f), EmissionEnabled = true };
    public static readonly Material PadIconMaterial = new("UpgradePadIcon") { Color = Color.White, EmissionColor = new Color(0.55f, 0.75f, 1f), EmissionEnabled = true };
    public static readonly Material PadMaterial = new("UpgradePad") { Color = new Color(0.2f, 0.55f, 0.95f), EmissionColor = new Color(0.05f, 0.2f, 0.45f), EmissionEnabled = true };

    /// <summary>
    /// The keys come from the enum members, so renaming a PoolType member renames its template too.
    /// </summary>
    public static void RegisterAll()
    {
        PrefabLibrary.Register(nameof(PoolType.Way), BuildWay);
        PrefabLibrary.Register(nameof(PoolType.Wall), BuildDoor);
        PrefabLibrary.Register(nameof(PoolType.EnemyWay), BuildPedestal);
        PrefabLibrary.Register(nameof(PoolType.UpgradeTrigger), BuildUpgradePad);
        PrefabLibrary.Register(nameof(PoolType.AreaText), BuildLabel);
    }

    private static SceneObject BuildWay()
    {
        var cube = Cube(nameof(PoolType.Way), LevelObjectType.Way, PoolType.Way, Layers.Way, WayMaterial);
        // Made with its grid address, which the builder sets for each level: marking a cube in play then makes nothing.
        cube.Add<GridCell>();
        var changer = cube.Add<MaterialChanger>();
        changer.meshRenderer = cube.Get<MeshRenderer>();
        return cube;
    }

    private static SceneObject BuildDoor()
    {
        var door = Cube(nameof(PoolType.Wall), LevelObjectType.Dungeon, PoolType.Wall, Layers.Wall, DoorMaterial);
        // A frame round the panel and a handle, so the way out reads as a door. The same piece
        // stands hidden under labels, so the dressing shows only while the panel does.
        var dressing = door.Add<DoorDressing>();
        dressing.panel = door.Get<MeshRenderer>();
        dressing.parts = [
            Dressing(door, DoorFrameMaterial, new Vector3(-0.5f, 0.08f, 0f), new Vector3(0.16f, 1.18f, 1.08f)),
            Dressing(door, DoorFrameMaterial, new Vector3(0.5f, 0.08f, 0f), new Vector3(0.16f, 1.18f, 1.08f)),
            Dressing(door, DoorFrameMaterial, new Vector3(0f, 0.62f, 0f), new Vector3(1.16f, 0.16f, 1.08f)),
            Dressing(door, DoorHandleMaterial, new Vector3(0.28f, 0.05f, -0.53f), new Vector3(0.1f, 0.1f, 0.08f)),
        ];
        return door;
    }

    private static MeshRenderer Dressing(SceneObject parent, Material material, Vector3 position, Vector3 scale)
    {
        var part = new SceneObject("Dressing", parent.Transform) { Layer = parent.Layer };
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        return part.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = material });
    }

    private static SceneObject BuildPedestal() => Cube(nameof(PoolType.EnemyWay), LevelObjectType.Wall, PoolType.EnemyWay, Layers.Wall, PedestalMaterial);

    private static SceneObject BuildUpgradePad()
    {
        // The pad is walked onto, so it carries a floor collider of its own, and the area's trigger above it.
        var pad = new SceneObject(nameof(PoolType.UpgradeTrigger)) { Layer = Layers.Way };
        pad.Add(new BoxCollider { Size = Vector3.One });
        var piece = pad.Add<LevelObject>();
        piece.objectType = LevelObjectType.Way;
        piece.poolType = PoolType.UpgradeTrigger;
        piece.contact = pad.Get<BoxCollider>();

        var top = new SceneObject("Pad", pad.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        top.Transform.LocalScale = new Vector3(0.96f, 0.4f, 0.96f);
        piece.render = top.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = PadMaterial });
        var floor = new SceneObject("Floor", pad.Transform);
        floor.Transform.LocalScale = new Vector3(1f, 0.6f, 1f);
        floor.Transform.LocalPosition = new Vector3(0f, -0.2f, 0f);
        floor.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = PedestalMaterial });
        // An upward arrow on the pad: step here to upgrade.
        Dressing(pad, PadIconMaterial, new Vector3(0f, 0.51f, -0.06f), new Vector3(0.12f, 0.03f, 0.46f));
        var left = Dressing(pad, PadIconMaterial, new Vector3(-0.1f, 0.51f, 0.1f), new Vector3(0.1f, 0.03f, 0.36f));
        left.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        var right = Dressing(pad, PadIconMaterial, new Vector3(0.1f, 0.51f, 0.1f), new Vector3(0.1f, 0.03f, 0.36f));
        right.Transform.LocalEulerAngles = new Vector3(0f, -40f, 0f);
        EconomyTemplates.AddUpgradeArea(pad);
        return pad;
    }

    private static SceneObject BuildLabel()
    {
        var label = new SceneObject(nameof(PoolType.AreaText));
        var text = label.Add(new Text3D { Size = 0.9f, Color = Color.White });
        label.Add<AreaText>().areaText = text;
        return label;
    }

    /// <summary>
    /// Gives render and contact the very components added here, so the LevelObject needs no search
    /// for them.
    /// </summary>
    private static SceneObject Cube(string name, LevelObjectType kind, PoolType pool, int layer, Material material)
    {
        var cube = new SceneObject(name) { Layer = layer };
        var renderer = cube.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = material });
        var collider = cube.Add(new BoxCollider { Size = Vector3.One });
        var piece = cube.Add<LevelObject>();
        piece.objectType = kind;
        piece.poolType = pool;
        piece.render = renderer;
        piece.contact = collider;
        return cube;
    }
}

/// <summary>Shows a door's frame and handle only while its panel is shown.</summary>
public sealed class DoorDressing : Behaviour, IRenewable
{
    public MeshRenderer? panel;
    public MeshRenderer[] parts = [];

    // Holds nothing but its parts; their switches are put back with the door's pose.
    public void Renew() { }

    protected override void OnLateFrame()
    {
        bool shown = panel is not null && panel.Enabled;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Enabled != shown) parts[i].Enabled = shown;
        }
    }
}
