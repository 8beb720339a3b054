using Kestrova;
using Slidefire.Engine;

/// <summary>
/// An ordinary enemy (bosses build on it): unlimited ammunition at its own fire interval, drawn
/// around the level's value each time a level places it. Its death is announced on the hub.
/// </summary>
public class EnemyController : ControlBase
{
    public const float FIRE_RATE_MIN_FACTOR = 0.8f;
    public const float FIRE_RATE_MAX_FACTOR = 1.2f;

    public float damage = 1f;

    /// <summary>Which kind of opponent this is, so a level arms it from the right column of the difficulty table.</summary>
    public CharacterKind kind = CharacterKind.Enemy;

    /// <summary>Coins it drops on death.</summary>
    public int coins = 1;

    // Drawn when a level arms it, not when its copy is made: how many copies the pools hold, or
    // keep from the scene before, must not shift the game's dice.
    private float fireRateFactor = 1f;

    /// <summary>What its level's fire interval is stretched by, so no two enemies fire in step.</summary>
    public float FireRateFactor => fireRateFactor;

    protected override void OnCreate()
    {
        base.OnCreate();
        isPlayer = false;
    }

    /// <summary>
    /// Takes the values of the level it stands in: health (it starts full), damage, fire interval
    /// (with a factor drawn anew), radar reach, the bullets of a burst or fan, and its coins.
    /// </summary>
    public void Arm(in FighterStats stats)
    {
        damage = stats.Damage;
        fireRateFactor = GameRandom.Range(FIRE_RATE_MIN_FACTOR, FIRE_RATE_MAX_FACTOR);
        fireRate = stats.FireInterval * fireRateFactor;
        coins = stats.Coins;
        if (healthInfo is not null) healthInfo.health = healthInfo.currentHealth = stats.Health;
        if (radar is not null && radar.range != stats.Radar)
        {
            radar.range = stats.Radar;
            radar.Change();
        }
        if (gun is not null && stats.Bullets > 0 && gun.gunType != GunType.Normal)
        {
            gun.burstCount = stats.Bullets;
            gun.areaCount = stats.Bullets;
        }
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
        if (Owner.ActiveSelf)
        {
            FightRecord.EnemiesKilled.Add();
            LevelPlays.Killed(kind);
        }
        Owner.SetActive(false);
        ActionManager.EnemyDead?.Invoke(this);
    }
}
