using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Bodies of the pooled opponents and of the bullet pickups, so that a level reads as a level
/// before the fighters learn to fight: each stands on its cell like the player does on its cube.
/// Registered before the generic pooled templates, which then leave these names alone.
/// </summary>
public static class FighterTemplates
{
    public static readonly Material PickupMaterial = new("BulletPickup")
    {
        Color = new Color(1f, 0.78f, 0.2f),
        EmissionColor = new Color(0.35f, 0.22f, 0f),
        EmissionEnabled = true,
    };

    public static void RegisterAll()
    {
        PrefabLibrary.Register(nameof(PoolType.Enemy), () => Fighter(PoolType.Enemy, CharacterKind.Enemy));
        PrefabLibrary.Register(nameof(PoolType.Boss), () => Fighter(PoolType.Boss, CharacterKind.Boss));
        PrefabLibrary.Register(nameof(PoolType.BigBoss), () => Fighter(PoolType.BigBoss, CharacterKind.BigBoss));
        PrefabLibrary.Register(nameof(PoolType.CollectableBullet), BulletPickup);
    }

    private static SceneObject Fighter(PoolType type, CharacterKind kind)
    {
        var fighter = GamePrefabs.BuildPooled(type);
        fighter.Layer = Layers.Enemy;
        var body = new SceneObject("Body", fighter.Transform) { Layer = Layers.Enemy };
        body.Transform.LocalPosition = new Vector3(0f, PlayerPrefab.BODY_HEIGHT, 0f);
        // Opponents face the player, who comes up the road from -z.
        body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        body.Add(new MeshRenderer { Mesh = MeshKind.Character, Character = kind });
        return fighter;
    }

    private static SceneObject BulletPickup()
    {
        var pickup = GamePrefabs.BuildPooled(PoolType.CollectableBullet);
        pickup.Layer = Layers.Collectable;
        var shell = new SceneObject("Shell", pickup.Transform) { Layer = Layers.Collectable };
        shell.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        shell.Transform.LocalScale = new Vector3(0.22f, 0.3f, 0.22f);
        shell.Add(new MeshRenderer { Mesh = MeshKind.Capsule, SharedMaterial = PickupMaterial });
        return pickup;
    }
}
