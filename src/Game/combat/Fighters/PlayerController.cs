using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The player's fighting: it spends one stored bullet per shot and cannot shoot with none, its
/// damage and fire interval follow the upgrades, it walks into pickups and areas, and a boss
/// that touches it knocks it back. Its death fails the level.
/// </summary>
public class PlayerController : ControlBase
{
    public const string NO_BULLET_MESSAGE = "No Bullet";
    public const float BOSS_DAMAGE = 5f;

    public UpgradePanelScriptable? damageScriptable;
    public UpgradePanelScriptable? fireRateScriptable;
    public float damage = 1f;
    public PlayerMovementController? movementController;

    private Action bossEnter = null!;

    protected override void OnCreate()
    {
        base.OnCreate();
        isPlayer = true;
        bossEnter = OnBossEnter;
        movementController = Get<PlayerMovementController>();
        ActionManager.LevelCompleted += LevelCompleted;
        ActionManager.DataUpdated += DataUpdated;
        ActionManager.DataInitialized += DataInitialized;
        ActionManager.MoveStart += MoveStart;
    }

    protected override void OnStart()
    {
        var data = ActionManager.GetData?.Invoke();
        if (data is not null) DataInitialized(data);
    }

    public void DataInitialized(GameData data)
    {
        if (damageScriptable is not null) damage = damageScriptable.GetValue(0, data.playerDamage);
        if (fireRateScriptable is not null) fireRate = fireRateScriptable.GetValue(0, data.playerFireRate);
    }

    private void DataUpdated(GameData data, UpgradeType _) => DataInitialized(data);

    private void LevelCompleted()
    {
        FightRecord.LevelsCompleted.Add();
        healthInfo?.FullHP();
    }

    // A slide resumes the fighting at once, even while the hit clip still plays.
    private void MoveStart() => isHit = false;

    public bool HasBullet() => PrefManager.GetBulletCount > 0;

    public override void Fire()
    {
        base.Fire();
        if (!FireDue()) return;
        fireTime = 0f;
        if (HasBullet())
        {
            gun?.Fire(FireTarget(), damage);
            FightRecord.PlayerShots.Add();
            RestartAnimation();
            ActionManager.AddBullet?.Invoke(-1);
        }
        else
        {
            ActionManager.NoBullet?.Invoke();
            ActionManager.ShowToastMessage?.Invoke(NO_BULLET_MESSAGE);
        }
    }

    protected override void OnTriggerEntered(Collider other)
    {
        var obj = other.Owner;
        obj.Get<IPlayerContact>()?.OnPlayerEnter();
        obj.Get<IBossContact>()?.OnBossEnter(bossEnter);
    }

    protected override void OnTriggerExited(Collider other) => other.Owner.Get<IPlayerContact>()?.OnPlayerExit();

    /// <summary>A boss ran into the player: the camera shakes, the player flashes, loses health and is thrown back.</summary>
    public void OnBossEnter()
    {
        ActionManager.CameraShake?.Invoke(CameraShakeStrenght.Hard);
        Flash(FLASH_TIME, 1, true);
        Damage(BOSS_DAMAGE);
        // A touch that killed the player throws nobody back.
        if (healthInfo is not null && !healthInfo.HasHealth()) return;
        movementController?.JumpBack();
    }

    public override void Dead()
    {
        if (Owner.ActiveSelf)
        {
            FightRecord.Deaths.Add();
            LevelPlays.Died();
        }
        Owner.SetActive(false);
        gameManager?.GameFail?.Invoke();
    }
}
