using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

/// <summary>
/// Shared base of every fighter. Each physics step it looks at its radar: with an opponent in
/// range it aims and fires on its timer, without one it idles or runs. Bullets that reach its
/// body cost health, flash its materials white and, while it stands, pause its fighting for the
/// hit clip. Its death is up to the kind of fighter.
/// </summary>
public abstract class ControlBase : Behaviour, IRadarInteract, IBulletInteract
{
    public const string EMISSION_COLOR = "_EmissionColor";
    public const float FLASH_TIME = 0.2f;
    public const float HIT_PARTICLE_SECONDS = 3f;

    /// <summary>A shot is due once the gathered time reaches the interval; this much short still counts, so float sums of steps do not fire a step late.</summary>
    private const float FIRE_TOLERANCE = 1e-5f;

    private static readonly int[] bodyLayer = [0];
    private static readonly int[] footLayer = [1];
    private static readonly int[] bothLayers = [];

    public float fireRate = 1f;
    public RigController? rigController;
    public Material? originalMaterial;
    public ParticleManager? particleManager;
    public Renderer[] flashRenderer = [];
    public Radar? radar;
    public CapsuleCollider? capsuleCollider;
    public PlayerAnimatorController? animator;
    public Gun? gun;
    public MovementBase? movementBase;
    public HealthCanvasInfo? healthInfo;
    public GameManager? gameManager;
    public float fireTime;
    protected bool isPlayer;
    protected bool isHit;

    private Func<bool> hitClipPlaying = null!;
    private string hashText = "";
    private readonly List<FlashSlot> flashSlots = new();
    private bool hitWaiting;
    private bool warnedNoTarget;

    public bool IsPlayer => isPlayer;

    public bool IsHit => isHit;

    // ---- radar and bullets --------------------------------------------------------------------

    public virtual void OnRadarEnter(Action<ControlBase>? callback) => callback?.Invoke(this);

    public virtual void OnRadarExit(Action<ControlBase>? callback) => callback?.Invoke(this);

    public virtual RadarType GetRadarType() => radar?.RadarType ?? (isPlayer ? RadarType.Player : RadarType.Enemy);

    public virtual void OnBulletHit(Action? callback, Bullet bullet)
    {
        Particles()?.GetParticle(ParticleType.PlayerHit, bullet.Transform.Position, Vector3.Zero, Vector3.Zero, null, HIT_PARTICLE_SECONDS);
        ActionManager.PlayAudio?.Invoke(AudioType.Hit, true, null);
        movementBase?.StopOnHit();
        Damage(bullet.Damage);
        callback?.Invoke();
    }

    /// <summary>Whether it takes part in fights; asleep, its body and its radar are out of the physics world.</summary>
    public bool IsAwake => capsuleCollider?.Enabled ?? true;

    /// <summary>
    /// Wakes it, or puts it to sleep: a sleeping fighter sees nobody, no radar or bullet meets it,
    /// and it does not move (a boss would otherwise roam, seeing nobody in its radar).
    /// </summary>
    public void SetAwake(bool awake)
    {
        if (capsuleCollider is not null && capsuleCollider.Enabled != awake) capsuleCollider.Enabled = awake;
        if (radar is not null && radar.Owner.ActiveSelf != awake) radar.Owner.SetActive(awake);
        if (movementBase is not null && movementBase.Enabled != awake) movementBase.Enabled = awake;
    }

    /// <summary>What death means for this kind of fighter.</summary>
    public abstract void Dead();

    // ---- creation -----------------------------------------------------------------------------

    protected override void OnCreate()
    {
        hitClipPlaying = HitClipPlaying;
        gameManager = GameManager.Instance;
        radar = GetInChildren<Radar>(includeInactive: true);
        rigController = GetInChildren<RigController>(includeInactive: true);
        animator = GetInChildren<PlayerAnimatorController>(includeInactive: true);
        gun = GetInChildren<Gun>(includeInactive: true);
        movementBase = GetInChildren<MovementBase>(includeInactive: true);
        healthInfo = GetInChildren<HealthCanvasInfo>(includeInactive: true);
        capsuleCollider = Get<CapsuleCollider>();
        flashRenderer = FindFlashRenderers();
        hashText = GetHashCode().ToString(System.Globalization.CultureInfo.InvariantCulture);
        PrepareFlash();
        // The hit wait takes it: made with the pooled fighter.
        _ = DestroyToken;

        // Its own radar, gun and markers must never count as something that touches its body.
        if (capsuleCollider is not null)
        {
            var childColliders = Transform.GetComponentsInChildrenWithoutSelf<Collider>(includeInActive: true);
            for (int i = 0; i < childColliders.Count; i++) PhysicsWorld.IgnorePair(childColliders[i], capsuleCollider);
        }

        // A fighter built without a piece still stands; it says so once.
        if (radar is null) Log.WarningMessage(Name + " has no radar: it never sees an opponent");
        if (gun is null) Log.WarningMessage(Name + " has no gun: it never fires");
        if (movementBase is null) Log.WarningMessage(Name + " has no movement: it never fights");
        if (healthInfo is null) Log.WarningMessage(Name + " has no health record: bullets pass through it");
    }

    // A fighter taken again from its pool starts its fight afresh.
    protected override void OnEnabled() => isHit = false;

    // Its markers stand apart in the world; they leave with the fighter (death, return to the pool).
    protected override void OnDisabled() => rigController?.SetActiveRig(false);

    /// <summary>The deforming bodies under the fighter; the drawn figure when the template has none.</summary>
    private Renderer[] FindFlashRenderers()
    {
        var skinned = Owner.GetAllInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (skinned.Count > 0) return skinned.ToArray();
        var meshes = Owner.GetAllInChildren<MeshRenderer>(includeInactive: true);
        meshes.RemoveAll(m => m.Mesh != MeshKind.Character);
        return meshes.ToArray();
    }

    // ---- combat step --------------------------------------------------------------------------

    protected override void OnPhysicsStep()
    {
        if (isHit || gameManager is null || !gameManager.ExecuteGame) return;
        if (radar is null || movementBase is null) return;

        bool moving = movementBase.IsMoving();
        bool target = radar.HasController();
        rigController?.SetActiveRig(target);

        if (moving && target)
        {
            rigController?.SetFireRig(1);
            animator?.SetAnimation(AnimationType.Aim, false, 1f, bodyLayer);
            animator?.SetAnimation(AnimationType.Runnning, false, 1f, footLayer);
            SetRigTarget(false);
            Fire();
        }
        else if (moving)
        {
            rigController?.SetFireRig(0);
            animator?.SetAnimation(AnimationType.Runnning, false, 1f, bothLayers);
        }
        else if (target)
        {
            rigController?.SetFireRig(1);
            animator?.SetAnimation(AnimationType.Aim, false, 1f, bothLayers);
            SetRigTarget(true);
            Fire();
        }
        else
        {
            rigController?.SetActiveRig(false);
            rigController?.SetFireRig(0);
            animator?.SetAnimation(AnimationType.Idle, false, 1f, bothLayers);
        }
    }

    /// <summary>Aims the rig at the nearest opponent; standing, the fighter also turns to it about the vertical axis.</summary>
    public void SetRigTarget(bool isLookAt)
    {
        var nearest = radar?.GetNearestEnemy();
        if (nearest is null) return;
        rigController?.SetCurrentTarget(nearest);
        if (isLookAt) Transform.LookAt(nearest.Position.SetYNoRef(Transform.Position.Y));
    }

    /// <summary>Gathers one physics step towards the next shot; the kinds add when and how they shoot.</summary>
    public virtual void Fire() => fireTime += GameTime.FixedDelta;

    /// <summary>True once the gathered time has reached the fire interval.</summary>
    protected bool FireDue() => fireTime >= fireRate - FIRE_TOLERANCE;

    /// <summary>What the gun aims at: the rig's fire target, or the opponent itself on a fighter without a rig.</summary>
    protected Transform? FireTarget()
    {
        var target = rigController?.GetFireTarget() ?? radar?.GetNearestEnemy();
        if (target is null && !warnedNoTarget)
        {
            warnedNoTarget = true;
            Log.WarningMessage(Name + " fires without a target");
        }
        return target;
    }

    protected void RestartAnimation() => animator?.RestartCurrentAnimation();

    protected ParticleManager? Particles() => particleManager ??= ActionManager.ParticleManager?.Invoke();

    // ---- damage -------------------------------------------------------------------------------

    public void Damage(float damage)
    {
        if (healthInfo is null) return;
        healthInfo.Damage(damage);
        bool moving = movementBase?.IsMoving() ?? false;
        if (!healthInfo.HasHealth())
        {
            Dead();
            return;
        }
        Flash(FLASH_TIME, 1, true);
        if (!moving) HitAnim();
    }

    /// <summary>
    /// Blinks every body material white and back. Each renderer is reset to the original material
    /// first; its own copies (one per renderer, refreshed in place) are what flashes, so one hit
    /// does not light up every fighter of the template. A newer flash replaces a running one.
    /// </summary>
    /// <summary>
    /// Makes the flash's own material copies and tween ids while the fighter is built (pooled
    /// fighters are built with the scene), so its first hit in play makes no garbage.
    /// </summary>
    private void PrepareFlash()
    {
        int slot = 0;
        for (int r = 0; r < flashRenderer.Length; r++)
        {
            var renderer = flashRenderer[r];
            if (!renderer.IsAlive()) continue;
            if (originalMaterial is not null) renderer.Material = originalMaterial;
            var materials = renderer.Materials;
            for (int m = 0; m < materials.Length; m++)
            {
                if (slot == flashSlots.Count) flashSlots.Add(new FlashSlot());
                flashSlots[slot++].Prepare(renderer, materials[m], hashText);
            }
        }
    }

    public void Flash(float tweenTime, int blinkCount, bool setImmediately)
    {
        for (int r = 0; r < flashRenderer.Length; r++)
        {
            var renderer = flashRenderer[r];
            if (renderer.IsAlive() && originalMaterial is not null) renderer.Material = originalMaterial;
        }
        int slot = 0;
        for (int r = 0; r < flashRenderer.Length; r++)
        {
            var renderer = flashRenderer[r];
            if (!renderer.IsAlive()) continue;
            var materials = renderer.Materials;
            for (int m = 0; m < materials.Length; m++)
            {
                if (slot == flashSlots.Count) flashSlots.Add(new FlashSlot());
                flashSlots[slot++].Start(renderer, materials[m], hashText, tweenTime, blinkCount, setImmediately);
            }
        }
    }

    /// <summary>One material's flash: its tween id (renderer name, material name, fighter hash) and what its kill callback puts back.</summary>
    private sealed class FlashSlot
    {
        private readonly Action restore;
        private Material? material;
        private string id = "";
        private Color colour;
        private bool keyword;

        public FlashSlot() => restore = Restore;

        public void Prepare(Renderer renderer, Material target, string hash)
        {
            // The id is made once per material: a renderer's copies stay the same objects.
            if (ReferenceEquals(material, target)) return;
            Tweens.Kill(id);
            material = target;
            id = renderer.Name + target.Name + hash;
            // Lit once and put back, so the copy's keyword list has room before the first hit lights it.
            bool lit = target.IsEmissionActive();
            target.ActivateEmission(!lit);
            target.ActivateEmission(lit);
        }

        public void Start(Renderer renderer, Material target, string hash, float tweenTime, int blinkCount, bool setImmediately)
        {
            Prepare(renderer, target, hash);
            Tweens.Kill(id);
            colour = target.EmissionColor();
            keyword = target.IsEmissionActive();
            if (!keyword) target.ActivateEmission(true);
            Tween tween;
            if (setImmediately)
            {
                target.SetEmissionColor(Color.White);
                tween = Tweens.Color(target, EMISSION_COLOR, colour, tweenTime);
            }
            else
            {
                tween = Tweens.Color(target, EMISSION_COLOR, Color.White, tweenTime);
            }
            tween.Ease(Ease.InElastic).Loops(blinkCount, LoopKind.Yoyo).Id(id).OnKill(restore);
        }

        private void Restore()
        {
            if (material is null) return;
            material.ActivateEmission(keyword);
            material.SetEmissionColor(colour);
        }
    }

    /// <summary>Plays the hit clip and pauses the fighting until it has played through; a newer hit restarts the clip and so extends the pause.</summary>
    public void HitAnim() => HitAnimAsync().Forget();

    private async GameTask HitAnimAsync()
    {
        if (isHit)
        {
            RestartAnimation();
        }
        else
        {
            isHit = true;
            animator?.SetAnimation(AnimationType.Hit, false, 1f, bothLayers);
        }

        // Without an animator there is no clip to wait for.
        if (animator?.Animator is null)
        {
            isHit = false;
            return;
        }

        // One wait at a time: a newer hit restarted the clip, so the running wait lasts until the
        // newer clip ends. It ends with the fighter.
        if (hitWaiting) return;
        hitWaiting = true;
        bool finished = await Wait.While(hitClipPlaying, LoopPhase.Frame, DestroyToken).Quietly();
        hitWaiting = false;
        if (finished) isHit = false;
    }

    private bool HitClipPlaying()
    {
        var a = animator?.Animator;
        return a is not null && a.GetCurrentState(0).NormalizedTime < 1f;
    }
}
