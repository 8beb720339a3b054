using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A pooled bullet: flies straight for four seconds at its speed, and hands itself to the first
/// fighter of the other side it touches. Walls and pickups do not stop it.
/// </summary>
public class Bullet : Behaviour, IPooledObject, IRenewable
{
    public const float FLIGHT_SECONDS = 4f;

    public PoolType poolType = PoolType.PlayerBullet;
    public TrailRenderer? trail;
    public float damage;
    public float speed = 12f;
    public Vector3 initialScale = Vector3.One;

    private Action returnPool = null!;
    private bool inFlight;

    public float Damage => damage;

    /// <summary>Bullets flying now, of every side (the run record keeps the peak).</summary>
    public static int InFlight { get; private set; }

    protected override void OnCreate()
    {
        returnPool = ReturnPool;
        trail ??= Get<TrailRenderer>();
    }

    public void Init(Vector3 direction, float damage, bool isPlayer)
    {
        trail?.Clear();
        this.damage = damage;
        FightRecord.BulletsFired.Add();
        if (!inFlight)
        {
            inFlight = true;
            InFlight++;
            FightRecord.MaxBulletsInFlight.RaiseTo(InFlight);
        }

        // A zero direction has no way to fly (its normal would be NaN): the flight ends at once.
        if (!(direction.LengthSquared() > 1e-12f) || !float.IsFinite(direction.X + direction.Y + direction.Z))
        {
            ReturnPool();
            return;
        }
        var v = Vector3.Normalize(direction) * speed * FLIGHT_SECONDS;
        var target = Transform.Position + v;
        Transform.LookAt(target);
        Tweens.Move(Transform, target, v.Length() / speed)
            .Ease(Ease.Linear)
            .Phase(LoopPhase.Physics)
            .Id(GetHashCode())
            .OnComplete(returnPool);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        // One hit per flight: a bullet touching two fighters in one step hits the first only.
        if (!inFlight) return;
        var target = other.Owner.Get<IBulletInteract>();
        if (target is not ControlBase fighter) return;
        if (poolType == PoolType.PlayerBullet ? fighter.IsPlayer : !fighter.IsPlayer) return;
        Landed();
        fighter.OnBulletHit(returnPool, this);
    }

    public void ReturnPool()
    {
        Landed();
        Tweens.Kill(GetHashCode());
        ActionManager.ReturnItemToPool?.Invoke(Owner, poolType);
    }

    private void Landed()
    {
        if (!inFlight) return;
        inFlight = false;
        InFlight--;
    }

    // A scene reload takes the bullets with it in mid-flight: they are in the air no more.
    protected override void OnDestroyed() => Landed();

    // Kept for the next scene: out of the air, its trail and its last shot's damage forgotten.
    public void Renew()
    {
        Landed();
        damage = 0f;
        trail?.Clear();
        if (trail is not null) trail.Emitting = true;
    }

    public void OnObjectInstantiate() => initialScale = Transform.LocalScale;

    public void OnObjectGetFromPool() { }

    public void OnObjectReturnToPool() => Transform.LocalScale = initialScale;

    /// <summary>Forgets the bullets of a world that was thrown away without landing them (a new run, a test).</summary>
    public static void ResetInFlight() => InFlight = 0;
}
