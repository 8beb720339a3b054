using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Owns the player's upgrade record for the life of the game scene: loads it, answers for it,
/// saves it after every purchase, and books money and bullets.
/// </summary>
public class GameDataController : Behaviour
{
    /// <summary>Appended to the record file's name when an unreadable file is put aside.</summary>
    public const string CORRUPT_SUFFIX = ".corrupt";

    public const string PKEY_NO_BULLET = "NoBullet";

    /// <summary>The hint arrow stays until a pickup hides it; its pool takes it back only after this long.</summary>
    public const float NO_BULLET_ARROW_SECONDS = 1000f;

    // Set before creation only by tests that bring their own store; the scene takes the managers' one.
    internal DataManager? dataManager;
    private FB_Init? fbInit;
    private GameData gameData = new();
    private SceneObject? noBulletArrow;

    /// <summary>The live record (also what <see cref="ActionManager.GetData"/> answers).</summary>
    public GameData Data => gameData;

    protected override void OnCreate()
    {
        dataManager ??= KestrovaManagers.Instance.DataManager;
        fbInit = FB_Init.Instance;
        gameData = LoadRecord();

        ActionManager.UpdateData += UpdateData;
        ActionManager.GetData = GetData;
        ActionManager.CreateGhostText += CreateGhostText;
        ActionManager.AddBullet += AddBullet;
        ActionManager.OnMoneyTransaction += MoneyTransaction;
        ActionManager.NoBullet += NoBullet;
    }

    protected override void OnStart()
    {
        ActionManager.ChangeBullet?.Invoke(PrefManager.GetBulletCount);
        ActionManager.DataInitialized?.Invoke(gameData);
    }

    private GameData? GetData() => gameData;

    private GameData LoadRecord()
    {
        if (dataManager is null || !dataManager.HasJSONData<GameData>()) return new GameData();

        var records = dataManager.ReadJson<GameData>(false, false);
        GameData? record = records is { Count: > 0 } ? records[0] : null;
        if (record is null)
        {
            PutCorruptFileAside(dataManager.dataPath);
            return new GameData();
        }
        // Damage bought during the tutorial is given back until the tutorial is over; the file keeps it until the next purchase.
        if (PrefManager.GetTutorialIndex <= 0) record.playerDamage = 0;
        return record;
    }

    /// <summary>
    /// A record file that holds no record (empty, cut short, not JSON) would otherwise be
    /// overwritten by the next purchase; it is kept beside it for a look, and play starts afresh.
    /// </summary>
    private static void PutCorruptFileAside(string path)
    {
        string aside = path + CORRUPT_SUFFIX;
        try
        {
            File.Move(path, aside, overwrite: true);
            EngineLog.Error($"The upgrade record \"{path}\" could not be read; it was moved to \"{aside}\" and play starts from level 0 upgrades.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"The upgrade record \"{path}\" could not be read nor moved aside ({e.Message}); play starts from level 0 upgrades.");
        }
    }

    public void UpdateData(UpgradeType type)
    {
        string? key = ParameterKey(type);
        if (key is null || !gameData.TryIncrement(type, out int newLevel))
        {
            Log.Message("Type Not Found", Colors.magenta);
            return;
        }
        var parameters = new Dictionary<string, object?> { [key] = newLevel };

        string eventName = KestrovaSDKUtils.ToDescription(type.ConvertEnum<CustomEventType>());
        fbInit?.CustomEvent(eventName, PrefManager.GetLevel, parameters);

        dataManager?.WriteJson(gameData, false, false, false);
        ActionManager.DataUpdated?.Invoke(gameData, type);
    }

    /// <summary>The analytics parameter that carries the new level of <paramref name="type"/>.</summary>
    public static string? ParameterKey(UpgradeType type) => type switch
    {
        UpgradeType.Damage => "player_damage_upgrade",
        UpgradeType.FireRate => "player_firerate_upgrade",
        UpgradeType.MaxHP => "player_health_upgrade",
        UpgradeType.MovementSpeed => "player_movement_speed_upgrade",
        UpgradeType.Range => "player_range_upgrade",
        _ => null,
    };

    public void MoneyTransaction(TransactionSourceType source, int amount)
    {
        PrefManager.ChangeMoney(amount);
        TransactionHolder.Instance?.TransactionEventHolder(amount, PrefManager.GetMoney, KestrovaSDKUtils.ToDescription(source));
    }

    public void AddBullet(int change)
    {
        int count = PrefManager.GetBulletCount + change;
        PrefManager.SetBulletCount(count);
        ActionManager.ChangeBullet?.Invoke(count);
    }

    public void CreateGhostText(Vector3 position, string text)
    {
        var item = ActionManager.GetItemFromPool?.Invoke(PoolType.GhostText, Transform.Position, Transform);
        item?.Get<GhostText>()?.Initialize(position, text, Color.White);
    }

    /// <summary>Points once per installation, with an arrow, at where bullets are to be found.</summary>
    public void NoBullet()
    {
        if (PreferenceStore.HasKey(PKEY_NO_BULLET)) return;

        var particles = ActionManager.ParticleManager?.Invoke();
        var arrow = particles?.GetParticle(ParticleType.Arrow, Vector3.Zero, Vector3.Zero, Vector3.Zero, null, NO_BULLET_ARROW_SECONDS);
        var home = ActionManager.GetHome?.Invoke();
        if (arrow is not null && home is not null)
            arrow.Transform.Position = home.GetArrowPos().AddXNoRef(-6f).AddZNoRef(2f);
        noBulletArrow = arrow?.Owner;

        PreferenceStore.SetInt(PKEY_NO_BULLET, 1);
        ActionManager.OnBulletCollect += HideNoBulletArrow;
    }

    private void HideNoBulletArrow() => noBulletArrow?.SetActive(false);
}
