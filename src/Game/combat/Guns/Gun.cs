/*
 * Turns a fighter's request to fire into pooled bullets in flight. Fire drops a missing or dead
 * target, then picks by gunType: one bullet, a burst that runs on after the call has returned, or
 * a fan launched within the call. Each path aims from the fire point and ends in Launch, which
 * fetches a bullet through the hub and hands it direction, damage and side. OnCreate settles the
 * side and OnStart the bullets' parent, so both belong before the first shot.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A fighter's gun: takes bullets from the pool at its fire point and sends them at the aim
/// point, half a unit above the target, as one shot, a burst or a fan.
/// </summary>
public class Gun : Behaviour
{
    public const float AIM_LIFT = 0.5f;
    public const float MUZZLE_SECONDS = 3f;

    public GunType gunType;
    public float angleBullet = 10f;
    public int areaCount = 1;
    public int burstCount = 3;
    public float delayTime = 0.2f;
    public Transform? firePoint;
    public ParticleManager? particleManager;
    public Transform? bulletParent;
    public bool isPlayer;

    private Vector3[] fan = [];
    /// <summary>
    /// Set at the first refused shot and not reset, so a gun without a target logs once, not at
    /// each interval.
    /// </summary>
    private bool warnedNoTarget;

    public Transform FirePoint => firePoint ?? Transform;

    protected override void OnCreate()
    {
        // The side comes from the hierarchy: a player's movement found in the parents makes this a
        // player's gun. It decides the pool, hence which fighters the bullets can hit.
        isPlayer = GetInParent<PlayerMovementController>() is not null;
        // Every burst takes it: made with the (pooled) fighter, not at its first shot in play.
        _ = DestroyToken;
    }

    protected override void OnStart() => bulletParent = ObjectManager.Instance?.BulletParent;

    /// <summary>Starts one firing at <paramref name="fireTarget"/>; firings of one gun may overlap.</summary>
    public void Fire(Transform? fireTarget, float damage)
    {
        if (fireTarget is null || !fireTarget.Owner.IsAlive())
        {
            if (!warnedNoTarget) Log.WarningMessage(Name + " was asked to fire at nothing");
            warnedNoTarget = true;
            return;
        }
        var pool = isPlayer ? PoolType.PlayerBullet : PoolType.EnemyBullet;
        switch (gunType)
        {
            case GunType.Burst:
                BurstAsync(fireTarget, damage, pool).Forget();
                break;
            case GunType.Area:
                FireArea(fireTarget.Position, damage, pool);
                break;
            default:
                ActionManager.PlayAudio?.Invoke(isPlayer ? AudioType.PlayerGun : AudioType.EnemyGun, true, Transform);
                Muzzle();
                Launch(pool, Aim(fireTarget.Position), damage);
                break;
        }
    }

    private async GameTask BurstAsync(Transform fireTarget, float damage, PoolType pool)
    {
        var token = DestroyToken;
        int delayMs = (int)(delayTime * 1000f);
        // Damage and pool are fixed when the burst starts, while burstCount and the aim are read
        // anew for each shot. With 3 shots and 0.2 s, bullets leave at about 0, 200 and 400 ms; a
        // count of 0 fires none.
        for (int i = 0; i < burstCount; i++)
        {
            // The burst follows a moving target, and stops when it is gone.
            if (!fireTarget.Owner.IsAlive() || !Owner.ActiveInHierarchy) return;
            ActionManager.PlayAudio?.Invoke(AudioType.BossGun, true, Transform);
            Muzzle();
            Launch(pool, Aim(fireTarget.Position), damage);
            if (!await Wait.Delay(delayMs, ct: token).Quietly()) return;
        }
    }

    private void FireArea(Vector3 target, float damage, PoolType pool)
    {
        var direction = Aim(target);
        // Normalizing a zero vector would give NaN directions for the whole fan.
        if (direction.LengthSquared() < 1e-12f) return;
        int count = Math.Max(areaCount, 1);
        // The buffer is reused while the count stays the same. Overlapping firings can share it
        // because it is filled and read without an await between.
        if (fan.Length != count) fan = new Vector3[count];
        VectorExt.GetConeDirections(Vector3.Normalize(direction), angleBullet, RotateConeAxis.Y, fan);
        Muzzle();
        ActionManager.PlayAudio?.Invoke(AudioType.BossGun, true, Transform);
        for (int i = 0; i < fan.Length; i++) Launch(pool, fan[i], damage);
    }

    /// <summary>
    /// Not normalized: from a fire point at (0, 1, 0) to a target at (0, 0, 4) it gives (0, -0.5,
    /// 4), and Bullet.Init scales it to length one.
    /// </summary>
    private Vector3 Aim(Vector3 target) => target + new Vector3(0f, AIM_LIFT, 0f) - FirePoint.Position;

    private void Muzzle()
    {
        particleManager ??= ActionManager.ParticleManager?.Invoke();
        particleManager?.GetParticle(ParticleType.Muzzle, FirePoint.Position, Vector3.Zero, Vector3.Zero, null, MUZZLE_SECONDS);
    }

    private void Launch(PoolType pool, Vector3 direction, float damage)
    {
        var obj = ActionManager.GetItemFromPool?.Invoke(pool, FirePoint.Position, bulletParent);
        // No pool handler or no object means this one bullet is skipped; a burst or fan goes on
        // with the next.
        if (obj is null) return;
        var bullet = obj.Get<Bullet>();
        if (bullet is null)
        {
            Log.ErrorMessage(obj.Name + " came from the " + pool + " pool without a bullet");
            ActionManager.ReturnItemToPool?.Invoke(obj, pool);
            return;
        }
        bullet.Init(direction, damage, isPlayer);
    }
}
