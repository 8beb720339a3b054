using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Owns the player's upgrade record for the life of the game scene: loads it, answers for it,
/// saves it after every purchase, and books money and bullets.
/// </summary>
public class GameDataController : Behaviour
{
    public const string PKEY_NO_BULLET = "NoBullet";

    /// <summary>The hint arrow stays until a pickup hides it; its pool takes it back only after this long.</summary>
    public const float NO_BULLET_ARROW_SECONDS = 1000f;

    // Set before creation only by tests that bring their own store; the scene takes the managers' one.
    internal DataManager? dataManager;
    private FB_Init? fbInit;
    private GameData gameData = new();
    private SceneObject? noBulletArrow;
    private bool recordUnreadable;

    private const string GameDataFileName = nameof(GameData) + KestrovaUtil.EXT_JSON;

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
        if (dataManager is null) return new GameData();
        bool exists = dataManager.HasJSONData<GameData>();
        string path = dataManager.dataPath;
        switch (StoredFile.Probe(path))
        {
            case StoredFileState.Folder:
                EngineLog.Error($"The upgrade record \"{path}\" is a folder, not a file; play starts from level 0 upgrades.");
                SaveProblems.Report(Path.GetFileName(path) + " is a folder");
                return new GameData();
            case StoredFileState.TooLarge:
                EngineLog.Error($"The upgrade record \"{path}\" is larger than {StoredFile.MaxBytes} bytes; not read, play starts from level 0 upgrades.");
                StoredFile.KeepAside(path, "upgrade record");
                return new GameData();
        }
        if (!exists) return new GameData();

        var records = dataManager.ReadJson<GameData>(readFromResources: false, decrypt: false);
        GameData? record = records is { Count: > 0 } ? records[0] : null;
        if (record is null && dataManager.LastReadFailed)
        {
            // The file may be perfectly good (locked for a moment, say): never put aside nor written over.
            recordUnreadable = true;
            EngineLog.Error($"The upgrade record \"{path}\" could not be read; it is left as it is, play starts from level 0 upgrades and this run saves none.");
            SaveProblems.Report(Path.GetFileName(path) + " cannot be read");
            return new GameData();
        }
        if (record is null)
        {
            // Holds no record (empty, cut short, not JSON): kept for a look, or the next purchase would overwrite it.
            EngineLog.Error($"The upgrade record \"{path}\" holds no record; play starts from level 0 upgrades.");
            StoredFile.KeepAside(path, "upgrade record");
            return new GameData();
        }
        ClampToTables(record);
        // Damage bought during the tutorial is given back until the tutorial is over; the file keeps it until the next purchase.
        if (PrefManager.GetTutorialIndex <= 0) record.playerDamage = 0;
        return record;
    }

    /// <summary>A stored level outside its table (hand-edited, or from a longer table) is brought inside it, with one line for all.</summary>
    private static void ClampToTables(GameData record)
    {
        string? changes = null;
        foreach (var type in UpgradeTypes)
        {
            record.TryGetLevel(type, out int level);
            int max = UpgradeAssets.Load(type)?.GetUpgradeCount() ?? int.MaxValue;
            int clamped = Math.Clamp(level, 0, max);
            if (clamped == level) continue;
            record.TrySetLevel(type, clamped);
            changes = (changes is null ? "" : changes + ", ") + $"{type} {level} to {clamped}";
        }
        if (changes is not null) EngineLog.Error($"The upgrade record had levels outside their tables; clamped: {changes}.");
    }

    private static readonly UpgradeType[] UpgradeTypes =
        [UpgradeType.Damage, UpgradeType.FireRate, UpgradeType.MaxHP, UpgradeType.MovementSpeed, UpgradeType.Range];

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

        if (!recordUnreadable) dataManager?.WriteJson(gameData, append: false, writeToResources: false, encrypt: false);
        else
        {
            EngineLog.Error($"The {type} upgrade was not saved: the record file could not be read at start and is not written over.");
            SaveProblems.Report(GameDataFileName + " cannot be read");
        }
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
        int count = PrefManager.AddSaturated(PrefManager.GetBulletCount, change);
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
