/*
 * Drives one pooled health bar from its loan to a fighter until its return. HealthCanvasInfo takes
 * a bar at a health change, calls SetBar once to bind it, then UpdateBar for this and later
 * changes. Each change restarts the pop, the trailing fill and the hide timer; when the timer runs
 * out, Hide shrinks the bar and Hidden returns it. Health at zero or below returns it at once.
 * ReturnPool also clears the fighter's reference, so its next change takes a bar from the pool
 * again.
 */
using System.Globalization;
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A pooled floating health bar: follows its fighter, pops on every change, shows a loss in a
/// trailing flash fill for a moment, and shrinks away 3.5 seconds after the last change.
/// </summary>
public class HealthCanvas : Behaviour, IPooledObject, IRenewable
{
    /// <summary>
    /// FillBar reads this same material property each frame and turns it into the strip's length.
    /// </summary>
    public const string FILL_AMOUNT = "_FillAmount";
    public const float VISIBILITY_TIME = 3.5f;
    public const float HIDE_TIME = 0.2f;
    public const float POP_TIME = 0.1f;
    public const float FOLLOW_DELAY = 0.35f;
    public const float FOLLOW_TIME = 0.01f;

    public PoolType poolType = PoolType.EnemyHealthCanvas;
    public MeshRenderer? hpFillSprite;
    public MeshRenderer? flashFillSprite;
    public Transform? target;
    public HealthCanvasInfo? canvasInfo;
    public DelayedCall visibilityRun;
    public Vector3 offset;
    public Vector3 initialScale = Vector3.One;
    public float maxHealth = 100f;
    public string scaleId = "";
    public string boingScaleId = "";
    public string flashId = "";

    private Action hide = null!;
    private Action hidden = null!;

    protected override void OnCreate()
    {
        // The hash in front keeps the ids apart from those of other bars, so killing tweens by id
        // is meant to stop this bar's own.
        string hash = GetHashCode().ToString(CultureInfo.InvariantCulture);
        scaleId = hash + "HealthScale";
        boingScaleId = hash + "BoingScale";
        flashId = hash + "Flash";
        hide = Hide;
        hidden = Hidden;
        // The bar's own fill materials are made with the pooled bar, not at its first hit in play.
        hpFillSprite?.Material?.SetFloat(FILL_AMOUNT, 1f);
        flashFillSprite?.Material?.SetFloat(FILL_AMOUNT, 1f);
    }

    public void SetBar(HealthCanvasInfo canvasInfo, Vector3 offset, Vector3 scale, float currentHealth, float maxHealth)
    {
        this.canvasInfo = canvasInfo;
        this.offset = offset;
        this.maxHealth = maxHealth;
        Transform.LocalScale = scale;
        initialScale = scale;
        target = canvasInfo.Transform;
        // HealthCanvasInfo binds the bar before it changes the health, so both fills start at the
        // old amount and the loss has something to trail from.
        float fill = Fill(currentHealth, maxHealth);
        hpFillSprite?.Material?.SetFloat(FILL_AMOUNT, fill);
        flashFillSprite?.Material?.SetFloat(FILL_AMOUNT, fill);
        // Placed at once, not at the next frame: HealthCanvasInfo.Damage reads the bar's position
        // for its damage text right after this.
        Follow();
    }

    public void UpdateBar(float currentHealth, bool isTookDamage)
    {
        if (currentHealth <= 0)
        {
            ReturnPool();
            return;
        }
        Owner.SetActive(true);
        SetHealthBar(currentHealth, maxHealth, isTookDamage, VISIBILITY_TIME);
    }

    public void SetHealthBar(float currentHP, float maxHP, bool tookDamage, float visibilityTime)
    {
        if (currentHP < 0) return;
        // Old tweens go before the scale is reset, or a running pop or shrink would write over it.
        // This also rescues a bar that is hit while shrinking away.
        KillTweens();
        Transform.LocalScale = initialScale;
        // Without this the hide timer of an earlier change would still cut the new one's 3.5
        // seconds short.
        visibilityRun.Abort();
        visibilityRun = DelayedCalls.Run(visibilityTime, hide, this);

        // Two yoyo loops go out and back, so the pop takes 0.2 s and ends at the initial scale.
        Tweens.Scale(Transform, new Vector3(initialScale.X * 1.2f, initialScale.Y * 1.5f, initialScale.Z), POP_TIME)
            .Ease(Ease.Linear).Loops(2, LoopKind.Yoyo).Id(boingScaleId);

        float value = Fill(currentHP, maxHP);
        // On damage from 10 to 7 of 10, the health fill drops to 0.7 at once while the flash fill
        // stays at 1 for 0.35 s. On healing the roles swap: the flash fill shows the gain first
        // and the health fill catches up.
        var jumping = tookDamage ? hpFillSprite : flashFillSprite;
        var following = tookDamage ? flashFillSprite : hpFillSprite;
        jumping?.Material?.SetFloat(FILL_AMOUNT, value);
        if (following?.Material is { } material)
        {
            Tweens.Float(material, FILL_AMOUNT, value, FOLLOW_TIME).Delay(FOLLOW_DELAY).Ease(Ease.Linear).Id(flashId);
        }
    }

    private void Hide() => Tweens.Scale(Transform, Vector3.Zero, HIDE_TIME).Id(scaleId).OnComplete(hidden);

    private void Hidden()
    {
        Owner.SetActive(false);
        ReturnPool();
    }

    private void KillTweens()
    {
        Tweens.Kill(scaleId);
        Tweens.Kill(boingScaleId);
        Tweens.Kill(flashId);
    }

    public void ReturnPool()
    {
        KillTweens();
        // The shrink leaves the scale at zero, so it is put back before the pool gets the bar.
        Transform.LocalScale = initialScale;
        // A hide still pending could otherwise shrink the bar after it has gone to another
        // fighter.
        visibilityRun.Abort();
        ActionManager.ReturnItemToPool?.Invoke(Owner, poolType);
        // The fighter may already hold a different bar, so its reference is cleared only if it
        // points to this one.
        if (canvasInfo is not null && ReferenceEquals(canvasInfo.healthCanvas, this)) canvasInfo.healthCanvas = null;
    }

    protected override void OnPhysicsStep() => Follow();

    // The bar keeps up with a fighter that slides, also between physics steps, and faces the camera.
    protected override void OnLateFrame()
    {
        Follow();
        if (Camera.Main is { } camera) Transform.Rotation = camera.Transform.Rotation;
    }

    private void Follow()
    {
        // Once the target is gone the bar stays where it last was.
        if (target is not null && target.Owner.IsAlive()) Transform.Position = target.Position + offset;
    }

    /// <summary>
    /// 7 of 10 gives 0.7; health outside the range is clamped, and a maximum of 0 shows an empty
    /// bar instead of dividing by zero.
    /// </summary>
    private static float Fill(float current, float max) => max > 0f ? Math.Clamp(current / max, 0f, 1f) : 0f;

    // Kept for the next scene: no fighter, no pending hide, both fills full again on its own materials.
    public void Renew()
    {
        KillTweens();
        visibilityRun.Abort();
        visibilityRun = default;
        target = null;
        canvasInfo = null;
        offset = Vector3.Zero;
        initialScale = Vector3.One;
        maxHealth = 100f;
        hpFillSprite?.Material?.SetFloat(FILL_AMOUNT, 1f);
        flashFillSprite?.Material?.SetFloat(FILL_AMOUNT, 1f);
    }

    public void OnObjectInstantiate() { }

    public void OnObjectGetFromPool() { }

    public void OnObjectReturnToPool() { }
}
