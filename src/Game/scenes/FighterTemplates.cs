using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// Bodies of the fighters and of the bullet pickups. Every fighter carries the same body: a
/// figure with a two-layer animator (body and feet) and its driver, and an aim rig whose fire and
/// look markers leave the fighter when it is made, so the aim can put them at the opponent.
/// Registered before the generic pooled templates, which then leave these names alone.
/// </summary>
public static class FighterTemplates
{
    public const string BODY = "Body";
    public const string FIRE_TARGET = "FireTarget";
    public const string LOOK_TARGET = "LookTarget";

    // Clip lengths in seconds; the hit clip plays once and holds, so the fight can wait for its end.
    private static readonly (AnimationType Type, float Length, bool Loop)[] clips =
    [
        (AnimationType.Idle, 2f, true),
        (AnimationType.Runnning, 0.7f, true),
        (AnimationType.Aim, 1f, true),
        (AnimationType.Hit, 0.6f, false),
        (AnimationType.Attack, 0.4f, true),
    ];

    /// <summary>The fighters' animator: a body layer and a foot layer, each state entered when its layer's parameter holds the state's value.</summary>
    public static readonly AnimatorSetup Animations = BuildAnimations();

    public static readonly Material PickupMaterial = new("BulletPickup")
    {
        Color = new Color(1f, 0.78f, 0.2f),
        EmissionColor = new Color(0.35f, 0.22f, 0f),
        EmissionEnabled = true,
    };

    /// <summary>The lock-on ring round the player's current opponent.</summary>
    public static readonly Material TargetRingMaterial = new("TargetRing")
    {
        Color = new Color(1f, 0.25f, 0.2f),
        EmissionColor = new Color(0.75f, 0.2f, 0.1f),
        EmissionEnabled = true,
    };

    private static readonly Material[] originals =
    [
        new("Player Body"),
        new("Enemy Body"),
        new("Boss Body"),
        new("BigBoss Body"),
    ];

    /// <summary>The material a fighter of <paramref name="kind"/> is reset to before it flashes.</summary>
    public static Material OriginalMaterial(CharacterKind kind) => kind switch
    {
        CharacterKind.Enemy => originals[1],
        CharacterKind.Boss => originals[2],
        CharacterKind.BigBoss => originals[3],
        _ => originals[0],
    };

    /// <summary>Height of the colour-safe foe marker over a fighter of size 1.</summary>
    private const float FOE_MARKER_HEIGHT = 2.35f;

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
        var body = AddBody(fighter, kind, Layers.Enemy, showTarget: false);
        // Opponents face the player, who comes up the road from -z.
        body.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        FoeMarker.AddTo(fighter, FOE_MARKER_HEIGHT * SizeOf(kind), Layers.Enemy);
        return fighter;
    }

    /// <summary>
    /// Gives <paramref name="fighter"/> its animated body, its animation driver and its aim rig.
    /// <paramref name="showTarget"/> draws a ring at the fire target (the player's lock-on).
    /// </summary>
    public static SceneObject AddBody(SceneObject fighter, CharacterKind kind, int layer, bool showTarget)
    {
        var body = new SceneObject(BODY, fighter.Transform) { Layer = layer };
        body.Transform.LocalPosition = new Vector3(0f, PlayerPrefab.BODY_HEIGHT, 0f);
        body.Add(new SkinnedMeshRenderer { Character = kind, SharedMaterial = OriginalMaterial(kind) });
        // Each copy breathes on its own phase (spread by the golden ratio, without touching the
        // shared random sequence the levels are dressed from), and opponents fall when taken away.
        var animator = body.Add(new Animator
        {
            Setup = Animations,
            Phase = (body.Id % 1000) * 0.618034f,
            FallWhenHidden = kind != CharacterKind.Player,
        });
        body.Add(new PlayerAnimatorController { animator = animator });
        body.Add<AimRig>();
        CharacterRig.AddBones(body);
        body.Add(new ContactShadow { Radius = 0.62f * SizeOf(kind), GroundMask = GroundLayers });

        var fire = new SceneObject(FIRE_TARGET, fighter.Transform) { Layer = layer };
        var marker = fire.Add(new RigTarget { initialScale = Vector3.One });
        if (showTarget) AddTargetRing(fire.Transform, layer);
        var look = new SceneObject(LOOK_TARGET, fighter.Transform) { Layer = layer };
        fighter.Add(new RigController { fireTarget = marker, lookTarget = look.Transform });
        // Markers wait out of sight until there is someone to aim at.
        fire.SetActive(false);
        look.SetActive(false);
        return body;
    }

    /// <summary>What fighters and pickups stand on: their shadows look for these below them.</summary>
    public const int GroundLayers = (1 << Layers.Default) | (1 << Layers.Way) | (1 << Layers.Wall);

    /// <summary>How much bigger than the player a kind of fighter is drawn.</summary>
    public static float SizeOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Boss => 1.35f,
        CharacterKind.BigBoss => 1.75f,
        _ => 1f,
    };

    /// <summary>A ring of glowing studs round the fire target, at the opponent's waist: the body hides those behind it.</summary>
    private static void AddTargetRing(Transform fire, int layer)
    {
        const int studs = 14;
        const float radius = 0.72f;
        var ring = new SceneObject("Ring", fire) { Layer = layer };
        for (int i = 0; i < studs; i++)
        {
            float a = i * MathF.Tau / studs;
            var stud = new SceneObject("Stud", ring.Transform) { Layer = layer };
            stud.Transform.LocalPosition = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            stud.Transform.LocalEulerAngles = new Vector3(0f, a * 180f / MathF.PI, 0f);
            stud.Transform.LocalScale = new Vector3(0.2f, 0.07f, 0.1f);
            stud.Add(new MeshRenderer { Mesh = MeshKind.Cube, SharedMaterial = TargetRingMaterial, CastsShadows = false });
        }
    }

    /// <summary>The fighters' animator with the hit clip lasting <paramref name="hitClipSeconds"/> (the pause a standing fighter takes per hit); the table's own length by default.</summary>
    public static AnimatorSetup BuildAnimations(float hitClipSeconds = 0f)
    {
        var setup = new AnimatorSetup()
            .AddParameter(PlayerAnimatorController.BODY_LAYER)
            .AddParameter(PlayerAnimatorController.FOOT_LAYER)
            .AddLayer("Body Layer")
            .AddLayer("Foot Layer");
        for (int layer = 0; layer < 2; layer++)
        {
            string parameter = layer == 0 ? PlayerAnimatorController.BODY_LAYER : PlayerAnimatorController.FOOT_LAYER;
            foreach (var (type, length, loop) in clips)
            {
                float seconds = type == AnimationType.Hit && hitClipSeconds > 0f ? hitClipSeconds : length;
                setup.AddState(layer, type.ToString(), seconds, loop);
                setup.AddTransition(layer, parameter, (int)type, type.ToString());
            }
        }
        return setup;
    }

    private static SceneObject BulletPickup()
    {
        var pickup = GamePrefabs.BuildPooled(PoolType.CollectableBullet);
        pickup.Layer = Layers.Collectable;
        var shell = new SceneObject("Shell", pickup.Transform) { Layer = Layers.Collectable };
        shell.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        shell.Transform.LocalScale = new Vector3(0.22f, 0.3f, 0.22f);
        shell.Add(new MeshRenderer { Mesh = MeshKind.Capsule, SharedMaterial = PickupMaterial });
        AddPickupShadow(shell);
        return pickup;
    }

    /// <summary>
    /// The spot goes on the pickup's shell, three quarters of a unit over its foot, so it hides
    /// with the shell once collected; it looks for the road from half a unit over the foot, since
    /// the pickup bobs.
    /// </summary>
    public static void AddPickupShadow(SceneObject shell) =>
        shell.Add(new ContactShadow { Radius = 0.3f, Strength = 0.4f, GroundMask = GroundLayers, Offset = new Vector3(0f, -0.25f, 0f) });
}
