using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Bosses and big bosses: an enemy's fighting on a bigger body (the size the window draws them
/// at), with a roaming movement, a gun that fires bursts or fans, a contact trigger that knocks
/// the player back, a health bar of their own size above their heads, and a short flinch, so a
/// steady stream of bullets slows a boss down without stopping it for good.
///
/// The body carries a kinematic physics body: a boss moves, so its body, radar and contact move
/// with it as one, rather than as statics relisted in the grid at every step.
/// </summary>
public static class BossTemplates
{
    /// <summary>One kind of boss as the designers set it up.</summary>
    public sealed record Tuning(
        CharacterKind Kind, float Scale, int Health, float Damage, float FireRate, float Radar,
        GunType Gun, int Bullets, float SpreadDegrees, float BurstDelay, float Speed, float HitClipSeconds);

    // The designers' values, set against what a player holds on arrival. A boss holds levels 5 to
    // 9: its bursts cost about a health point a second while it is not flinching, so a player with
    // the first levels of damage and fire rate (the road so far pays for them) outlasts it, and
    // two bosses in one level ask for a level more of health or fire rate. A big boss holds levels
    // 10, 15 and 20: a fan of five, of which one or two meet a player standing in front of it, and
    // more than twice a boss's health, so it takes the range and fire rate of the levels before it.
    public static readonly Tuning Boss = new(
        CharacterKind.Boss, Scale: 1.35f, Health: 12, Damage: 1f, FireRate: 2.4f, Radar: 5f,
        Gun: GunType.Burst, Bullets: 3, SpreadDegrees: 0f, BurstDelay: 0.15f, Speed: 3f, HitClipSeconds: 0.25f);

    public static readonly Tuning BigBoss = new(
        CharacterKind.BigBoss, Scale: 1.75f, Health: 30, Damage: 1f, FireRate: 2.4f, Radar: 5.5f,
        Gun: GunType.Area, Bullets: 5, SpreadDegrees: 9f, BurstDelay: 0f, Speed: 2.5f, HitClipSeconds: 0.25f);

    public const string CONTACT = "BossContact";

    /// <summary>
    /// The contact reaches a little past the body, yet with the player's capsule it stays short of
    /// the next cube (1.02 away): a touch means the two share a cube, standing beside it is safe.
    /// </summary>
    public const float CONTACT_RADIUS = 0.6f;

    private const float BAR_LIFT = 0.45f;
    private const float FIGURE_HEIGHT = 2.15f;

    private static readonly Dictionary<float, AnimatorSetup> animations = new();

    /// <summary>Makes the armed figure of a boss from an opponent's figure.</summary>
    public static SceneObject ArmBoss(SceneObject fighter, Tuning tuning)
    {
        float s = tuning.Scale;
        // Its own movement first, so the enemy's arming gives it no standing one.
        fighter.Add(new BossMovementController { movementSpeed = tuning.Speed, layerMask = 1 << Layers.Way });
        CombatTemplates.ArmEnemy(fighter, tuning.Kind, tuning.Health, tuning.Damage, tuning.FireRate, tuning.Radar);
        fighter.Add<PhysicsBody>().IsKinematic = true;

        float height = CombatTemplates.CAPSULE_HEIGHT * s;
        var center = new Vector3(0f, PlayerPrefab.BODY_HEIGHT + height * 0.5f + 0.05f, 0f);
        var body = fighter.Get<CapsuleCollider>();
        if (body is not null)
        {
            body.Radius = CombatTemplates.CAPSULE_RADIUS * s;
            body.Height = height;
            body.Center = center;
        }

        var gun = fighter.Transform.Find(nameof(Gun))?.Owner.Get<Gun>();
        if (gun is not null)
        {
            gun.gunType = tuning.Gun;
            gun.burstCount = tuning.Bullets;
            gun.areaCount = tuning.Bullets;
            gun.angleBullet = tuning.SpreadDegrees;
            gun.delayTime = tuning.BurstDelay;
            if (gun.firePoint is not null) gun.firePoint.LocalPosition = CombatTemplates.FirePoint * s;
        }

        var health = fighter.Get<HealthCanvasInfo>();
        if (health is not null)
        {
            health.followOffset = new Vector3(0f, PlayerPrefab.BODY_HEIGHT + FIGURE_HEIGHT * s + BAR_LIFT, 0f);
            health.scale = CombatTemplates.BarScale * new Vector3(1f + (s - 1f) * 0.8f, 1.15f, 1f);
        }

        var animator = fighter.Transform.Find(FighterTemplates.BODY)?.Owner.Get<Animator>();
        if (animator is not null) animator.Setup = AnimationsFor(tuning.HitClipSeconds);

        // The touch: the first (and only) collider of its object, on a layer that meets the player alone.
        var contact = new SceneObject(CONTACT, fighter.Transform) { Layer = BossController.CONTACT_LAYER };
        contact.Add(new CapsuleCollider { IsTrigger = true, Radius = CONTACT_RADIUS, Height = height, Center = center });
        contact.Add<BossController>();
        return fighter;
    }

    private static AnimatorSetup AnimationsFor(float hitClipSeconds)
    {
        if (!animations.TryGetValue(hitClipSeconds, out var setup))
        {
            setup = FighterTemplates.BuildAnimations(hitClipSeconds);
            animations[hitClipSeconds] = setup;
        }
        return setup;
    }
}
