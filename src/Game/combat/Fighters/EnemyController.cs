using Kestrova;
using Slidefire.Engine;

/// <summary>
/// An ordinary enemy (bosses build on it): unlimited ammunition at its own fire interval, drawn
/// once per enemy around the editor value. Its death is announced on the hub.
/// </summary>
public class EnemyController : ControlBase
{
    public const float FIRE_RATE_MIN_FACTOR = 0.8f;
    public const float FIRE_RATE_MAX_FACTOR = 1.2f;

    public float damage = 1f;

    protected override void OnCreate()
    {
        base.OnCreate();
        isPlayer = false;
        fireRate *= GameRandom.Range(FIRE_RATE_MIN_FACTOR, FIRE_RATE_MAX_FACTOR);
    }

    public override void Fire()
    {
        base.Fire();
        if (!FireDue()) return;
        gun?.Fire(FireTarget(), damage);
        fireTime = 0f;
        RestartAnimation();
    }

    public void KillEnemy() => Dead();

    public override void Dead()
    {
        if (Owner.ActiveSelf) FightRecord.EnemiesKilled.Add();
        Owner.SetActive(false);
        ActionManager.EnemyDead?.Invoke(this);
    }
}
