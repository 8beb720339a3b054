using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// What makes the fighters fight: the body capsule, radar, gun and health record on the player
/// and the opponents, and the templates of bullets, bullet pickups, health bars and ghost texts.
/// The opponents' figures come from their own templates; this wraps them. Registered after the
/// fighter templates and before the generic pooled ones.
///
/// Colliders: every collider here is a trigger. The player carries a kinematic body (its capsule
/// and radar move with it); bullets fly under the bullet parent's kinematic body; pickups carry
/// one of their own because they bob. Ordinary opponents stand still and carry none: their capsules
/// and radars are statics that the player's and the bullets' colliders meet. Bosses roam and carry
/// one (see the boss templates).
/// </summary>
public static class CombatTemplates
{
    /// <summary>The figure is about two units tall, standing on top of its cube.</summary>
    public const float CAPSULE_RADIUS = 0.4f;
    public const float CAPSULE_HEIGHT = 2f;
    // A little above the cube's top, so a fighter's body never touches the cube it stands on.
    public static readonly Vector3 CapsuleCenter = new(0f, PlayerPrefab.BODY_HEIGHT + 1.05f, 0f);
    public static readonly Vector3 RadarCenter = new(0f, 1f, 0f);
    public static readonly Vector3 FirePoint = new(0.35f, 1.45f, 0.55f);

    // The designers' values: level 1 can be won at upgrade level 0 (three shots kill an enemy,
    // an enemy needs ten to kill the player), later levels with more enemies and bosses ask for upgrades.
    public const float PLAYER_RADAR = 4f;
    public const float ENEMY_RADAR = 3.5f;
    public const int ENEMY_HEALTH = 3;
    public const float ENEMY_DAMAGE = 1f;
    public const float ENEMY_FIRE_RATE = 1.5f;
    public const float BULLET_SPEED = 12f;
    public const float BULLET_RADIUS = 0.15f;
    public const int PICKUP_BULLETS = 10;
    public static readonly Vector3 PickupBox = new(0.6f, 1.6f, 0.6f);
    public static readonly Vector3 PickupBoxCenter = new(0f, 0.6f, 0f);
    public static readonly Vector3 BarOffset = new(0f, 2.9f, 0f);

    /// <summary>Bars are a unit wide before this scale: wide and tall enough to read at a glance from the camera's height.</summary>
    public static readonly Vector3 BarScale = new(1.4f, 1.8f, 1f);

    public static readonly Material PlayerBulletMaterial = Glow("PlayerBullet", new Color(1f, 0.85f, 0.25f));
    public static readonly Material EnemyBulletMaterial = Glow("EnemyBullet", new Color(1f, 0.3f, 0.2f));
    public static readonly Material BarBackMaterial = Glow("HealthBack", new Color(0.12f, 0.12f, 0.14f));
    public static readonly Material BarFlashMaterial = Glow("HealthFlash", new Color(1f, 1f, 1f));
    public static readonly Color EnemyBarColor = new(0.92f, 0.2f, 0.18f);
    public static readonly Color PlayerBarColor = new(0.25f, 0.85f, 0.3f);
    public static readonly Material EnemyBarMaterial = Glow("EnemyHealth", EnemyBarColor);
    public static readonly Material PlayerBarMaterial = Glow("PlayerHealth", PlayerBarColor);

    public static void RegisterAll()
    {
        ConfigureTriggerLayers();
        Wrap(PoolType.Enemy, fighter => ArmEnemy(fighter, CharacterKind.Enemy, ENEMY_HEALTH, ENEMY_DAMAGE, ENEMY_FIRE_RATE, ENEMY_RADAR));
        Wrap(PoolType.Boss, fighter => BossTemplates.ArmBoss(fighter, BossTemplates.Boss));
        Wrap(PoolType.BigBoss, fighter => BossTemplates.ArmBoss(fighter, BossTemplates.BigBoss));
        PrefabLibrary.Register(nameof(PoolType.PlayerBullet), () => BuildBullet(PoolType.PlayerBullet, PlayerBulletMaterial));
        PrefabLibrary.Register(nameof(PoolType.EnemyBullet), () => BuildBullet(PoolType.EnemyBullet, EnemyBulletMaterial));
        PrefabLibrary.Register(nameof(PoolType.CollectableBullet), BuildPickup);
        PrefabLibrary.Register(nameof(PoolType.EnemyHealthCanvas), () => BuildBar(PoolType.EnemyHealthCanvas, EnemyBarMaterial));
        PrefabLibrary.Register(nameof(PoolType.PlayerHealthCanvas), () => BuildBar(PoolType.PlayerHealthCanvas, PlayerBarMaterial));
        PrefabLibrary.Register(nameof(PoolType.GhostText), BuildGhostText);
    }

    /// <summary>
    /// Which trigger layers can meet: radars and bullets meet only fighters (walls and pickups do
    /// not stop bullets), pickups only the player. Everything else keeps meeting everything.
    /// </summary>
    public static void ConfigureTriggerLayers()
    {
        int fighters = Layers.MaskOf(Layers.Player, Layers.Enemy);
        PhysicsWorld.SetTriggerLayers(Layers.Radar, fighters);
        PhysicsWorld.SetTriggerLayers(Layers.Bullet, fighters);
        PhysicsWorld.SetTriggerLayers(Layers.Collectable, Layers.MaskOf(Layers.Player));
        // A boss's touch is for the player alone: radars and bullets keep to its body.
        Layers.Define(BossController.CONTACT_LAYER, BossController.CONTACT_LAYER_NAME);
        PhysicsWorld.SetTriggerLayers(BossController.CONTACT_LAYER, Layers.MaskOf(Layers.Player));
    }

    /// <summary>Gives the player's character its body, radar, gun and health, wired to the upgrade tables.</summary>
    public static void ArmPlayer(SceneObject player)
    {
        using (World.BeginBuild())
        {
            player.Add<PhysicsBody>().IsKinematic = true;
            player.Add(new CapsuleCollider { IsTrigger = true, Radius = CAPSULE_RADIUS, Height = CAPSULE_HEIGHT, Center = CapsuleCenter });
            AddRadar(player, RadarType.Player, PLAYER_RADAR).radarScriptable = UpgradeAssets.Load(UpgradeType.Range);
            AddGun(player);
            var health = AddHealth(player, HealthCanvasType.PlayerHealthCanvas, 10);
            health.healthScriptable = UpgradeAssets.Load(UpgradeType.MaxHP);
            var controller = player.Add<PlayerController>();
            controller.originalMaterial = FighterTemplates.OriginalMaterial(CharacterKind.Player);
            controller.damageScriptable = UpgradeAssets.Load(UpgradeType.Damage);
            controller.fireRateScriptable = UpgradeAssets.Load(UpgradeType.FireRate);
        }
    }

    /// <summary>Gives an opponent's figure its body, radar, gun, health and the fighting of an enemy.</summary>
    public static SceneObject ArmEnemy(SceneObject fighter, CharacterKind kind, int health, float damage, float fireRate, float radar)
    {
        // The fighter turns as a whole to face the player, so the figure looks along the fighter;
        // at rest it faces down the road, where the player comes from.
        var body = fighter.Transform.Find(FighterTemplates.BODY);
        if (body is not null) body.LocalRotation = Quaternion.Identity;
        fighter.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);

        fighter.Add(new CapsuleCollider { IsTrigger = true, Radius = CAPSULE_RADIUS, Height = CAPSULE_HEIGHT, Center = CapsuleCenter });
        AddRadar(fighter, RadarType.Enemy, radar);
        AddGun(fighter);
        AddHealth(fighter, HealthCanvasType.EnemyHealthCanvas, health);
        if (fighter.Get<MovementBase>() is null) fighter.Add<EnemyMovementController>();
        var controller = fighter.Add<EnemyController>();
        controller.originalMaterial = FighterTemplates.OriginalMaterial(kind);
        controller.damage = damage;
        controller.fireRate = fireRate;
        controller.kind = kind;
        return fighter;
    }

    private static readonly Dictionary<string, Prefab> wrappers = new(StringComparer.Ordinal);

    private static void Wrap(PoolType type, Func<SceneObject, SceneObject> arm)
    {
        string name = type.ToString();
        var figure = PrefabLibrary.Contains(name) ? PrefabLibrary.Get(name) : null;
        // Registering twice must not arm a fighter twice.
        if (figure is not null && wrappers.TryGetValue(name, out var wrapper) && ReferenceEquals(wrapper, figure)) return;
        wrapper = new Prefab(name, () => arm(figure?.Instantiate() ?? GamePrefabs.BuildPooled(type)));
        wrappers[name] = wrapper;
        PrefabLibrary.Register(wrapper);
    }

    private static Radar AddRadar(SceneObject fighter, RadarType type, float range)
    {
        var obj = new SceneObject(nameof(Radar), fighter.Transform) { Layer = Layers.Radar };
        obj.Transform.LocalPosition = RadarCenter;
        obj.Add(new SphereCollider { IsTrigger = true, Radius = range });
        var radar = obj.Add<Radar>();
        radar.radarType = type;
        radar.range = range;
        return radar;
    }

    private static void AddGun(SceneObject fighter)
    {
        var obj = new SceneObject(nameof(Gun), fighter.Transform) { Layer = fighter.Layer };
        var point = new SceneObject("FirePoint", obj.Transform) { Layer = fighter.Layer };
        point.Transform.LocalPosition = FirePoint;
        var gun = obj.Add<Gun>();
        gun.gunType = GunType.Normal;
        gun.firePoint = point.Transform;
    }

    private static HealthCanvasInfo AddHealth(SceneObject fighter, HealthCanvasType type, int health)
    {
        var info = fighter.Add<HealthCanvasInfo>();
        info.canvasType = type;
        info.health = info.currentHealth = health;
        info.followOffset = BarOffset;
        info.scale = BarScale;
        return info;
    }

    private static SceneObject BuildBullet(PoolType type, Material material)
    {
        var bullet = new SceneObject(type.ToString()) { Layer = Layers.Bullet };
        bullet.Add(new SphereCollider { IsTrigger = true, Radius = BULLET_RADIUS });
        var trail = bullet.Add(new TrailRenderer { Time = 0.12f, StartWidth = 0.12f, StartColor = material.Color, EndColor = material.Color.WithAlpha(0f) });
        var b = bullet.Add<Bullet>();
        b.poolType = type;
        b.speed = BULLET_SPEED;
        b.trail = trail;
        var model = new SceneObject("Model", bullet.Transform) { Layer = Layers.Bullet };
        model.Transform.LocalScale = new Vector3(0.2f);
        model.Add(new MeshRenderer { Mesh = MeshKind.Sphere, SharedMaterial = material, CastsShadows = false });
        return bullet;
    }

    private static SceneObject BuildPickup()
    {
        var pickup = new SceneObject(nameof(PoolType.CollectableBullet)) { Layer = Layers.Collectable };
        // It bobs: a body keeps its moving trigger out of the static grid.
        pickup.Add<PhysicsBody>().IsKinematic = true;
        pickup.Add(new BoxCollider { IsTrigger = true, Size = PickupBox, Center = PickupBoxCenter });
        var shell = new SceneObject("Shell", pickup.Transform) { Layer = Layers.Collectable };
        shell.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        shell.Transform.LocalScale = new Vector3(0.22f, 0.3f, 0.22f);
        shell.Add(new MeshRenderer { Mesh = MeshKind.Capsule, SharedMaterial = FighterTemplates.PickupMaterial });
        var collectable = pickup.Add<BulletCollectable>();
        collectable.meshRenderer = shell;
        collectable.bulletAmount = PICKUP_BULLETS;
        FighterTemplates.AddPickupShadow(shell);
        return pickup;
    }

    private static SceneObject BuildBar(PoolType type, Material fillMaterial)
    {
        var bar = new SceneObject(type.ToString());
        var canvas = bar.Add<HealthCanvas>();
        canvas.poolType = type;
        Strip(bar.Transform, "Back", BarBackMaterial, 1.08f, 0.2f, 0.02f, false);
        canvas.flashFillSprite = Strip(bar.Transform, "Flash", BarFlashMaterial, 1f, 0.14f, 0f, true);
        canvas.hpFillSprite = Strip(bar.Transform, "Fill", fillMaterial, 1f, 0.14f, -0.02f, true);
        return bar;
    }

    private static MeshRenderer Strip(Transform bar, string name, Material material, float width, float height, float z, bool fill)
    {
        var strip = new SceneObject(name, bar);
        strip.Transform.LocalPosition = new Vector3(0f, 0f, z);
        strip.Transform.LocalScale = new Vector3(width, height, 0.02f);
        var renderer = strip.Add(new MeshRenderer { Mesh = MeshKind.Cube, CastsShadows = false });
        if (fill)
        {
            renderer.Material = new Material(material);
            strip.Add<FillBar>().fill = renderer;
        }
        else
        {
            renderer.SharedMaterial = material;
        }
        return renderer;
    }

    private static SceneObject BuildGhostText()
    {
        var ghost = new SceneObject(nameof(PoolType.GhostText));
        ghost.Add(new Text3D { Size = 0.55f, Color = Color.White, Style = FontStyle.Bold });
        ghost.Add<GhostText>();
        return ghost;
    }

    private static Material Glow(string name, Color color) =>
        new(name) { Color = color, EmissionColor = color * 0.8f, EmissionEnabled = true };
}
