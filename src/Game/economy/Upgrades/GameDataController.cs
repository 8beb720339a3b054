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

    /// <summary>
    /// The most bullets the player can carry: some twenty pickups' worth, so the pickups on the
    /// road keep mattering and the counter stays three digits wide, yet a late level's opponents
    /// (many shots each) can be fought without a walk back for every few kills.
    /// </summary>
    public const int BULLET_CAP = 200;

    // Set before creation only by tests that bring their own store; the scene takes the managers' one.
    internal DataManager? dataManager;
    private FB_Init? fbInit;
    private GameData gameData = new();
    private SceneObject? noBulletArrow;
    private bool recordUnreadable;
    private UpgradeType updatedType;
    private Action recordCommitted = null!;

    private const string GameDataFileName = nameof(GameData) + KestrovaUtil.EXT_JSON;

    /// <summary>The live record (also what <see cref="ActionManager.GetData"/> answers).</summary>
    public GameData Data => gameData;

    protected override void OnCreate()
    {
        dataManager ??= KestrovaManagers.Instance.DataManager;
        fbInit = FB_Init.Instance;
        recordCommitted = RecordCommitted;
        gameData = LoadRecord();
        CoinLedger.StartScene();

        ActionManager.UpdateData += UpdateData;
        ActionManager.GetData = GetData;
        ActionManager.CreateGhostText += CreateGhostText;
        ActionManager.AddBullet += AddBullet;
        ActionManager.OnMoneyTransaction += MoneyTransaction;
        ActionManager.NoBullet += NoBullet;
    }

    protected override void OnStart()
    {
        // The damage texts stand under it.
        PoolManager.ReserveRoom(Transform, PoolType.GhostText);
        // A store from before the cap (or edited by hand) is brought down to it.
        if (PrefManager.GetBulletCount > BULLET_CAP) PrefManager.SetBulletCount(BULLET_CAP);
        ActionManager.ChangeBullet?.Invoke(PrefManager.GetBulletCount);
        ActionManager.DataInitialized?.Invoke(gameData);
    }

    private GameData? GetData() => gameData;

    private GameData LoadRecord()
    {
        var record = UpgradeRecordKeys.Merge(UpgradeRecordKeys.Load(), LoadRecordFile());
        ClampToTables(record);
        // The tutorial's free damage level is given back until the tutorial is over (the files keep
        // it until the next purchase); a level that was paid for is never taken back, even when lost
        // preferences have sent the player through the tutorial again.
        if (PrefManager.GetTutorialIndex <= 0)
        {
            var damage = UpgradeAssets.Load(UpgradeType.Damage);
            while (record.playerDamage > 0 && damage is not null && damage.HasUpdate(record.playerDamage - 1)
                   && damage.GetPrice(record.playerDamage - 1) <= 0)
                record.playerDamage--;
        }
        return record;
    }

    /// <summary>The record of "GameData.json", or null when there is none to be had.</summary>
    private GameData? LoadRecordFile()
    {
        if (dataManager is null) return null;
        bool exists = dataManager.HasJSONData<GameData>();
        string path = dataManager.dataPath;
        switch (StoredFile.Probe(path))
        {
            case StoredFileState.Folder:
                EngineLog.Error($"The upgrade record \"{path}\" is a folder, not a file; the upgrades are taken from the preferences alone.");
                SaveProblems.Report(Path.GetFileName(path) + " is a folder");
                return null;
            case StoredFileState.TooLarge:
                EngineLog.Error($"The upgrade record \"{path}\" is larger than {StoredFile.MaxBytes} bytes; not read, the upgrades are taken from the preferences alone.");
                StoredFile.KeepAside(path, "upgrade record");
                return null;
        }
        if (!exists) return null;

        var records = dataManager.ReadJson<GameData>(readFromResources: false, decrypt: false);
        GameData? record = records is { Count: > 0 } ? records[0] : null;
        if (record is null && dataManager.LastReadFailed)
        {
            // The file may be perfectly good (locked for a moment, say): never put aside nor written over.
            recordUnreadable = true;
            EngineLog.Error($"The upgrade record \"{path}\" could not be read; it is left as it is, and this run keeps its purchases in the preferences only.");
            SaveProblems.Report(Path.GetFileName(path) + " cannot be read");
            return null;
        }
        if (record is null)
        {
            // Holds no record (empty, cut short, not JSON): kept for a look, or the next purchase would overwrite it.
            EngineLog.Error($"The upgrade record \"{path}\" holds no record; the upgrades are taken from the preferences alone.");
            StoredFile.KeepAside(path, "upgrade record");
            return null;
        }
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

    /// <summary>
    /// One purchase: the new level goes to disk with the money paid for it (the button opens the
    /// commit before it books the price), or the purchase is undone. False when it was undone.
    /// </summary>
    public void UpdateData(UpgradeType type) => TryUpdateData(type);

    // The event of an upgrade type is looked up once.
    private static readonly Dictionary<UpgradeType, string> eventNames = new();

    private static string EventNameOf(UpgradeType type)
    {
        if (!eventNames.TryGetValue(type, out var name))
            eventNames[type] = name = KestrovaSDKUtils.ToDescription(type.ConvertEnum<CustomEventType>());
        return name;
    }

    public bool TryUpdateData(UpgradeType type)
    {
        string? key = ParameterKey(type);
        EconomyCommit.Begin();
        if (key is null || !gameData.TryIncrement(type, out int newLevel))
        {
            EconomyCommit.End(undo: true);
            Log.Message("Type Not Found", Colors.magenta);
            return false;
        }
        UpgradeRecordKeys.Store(gameData);
        fbInit?.CustomEvent(EventNameOf(type), PrefManager.GetLevel, key, newLevel);

        updatedType = type;
        EconomyCommit.AfterWrite(recordCommitted);
        if (EconomyCommit.End(undo: true)) return true;
        EngineLog.Error($"The {type} upgrade was not bought: the progress could not be saved ({EconomyCommit.FailureReason}).");
        return false;
    }

    // The preferences hold the purchase now; the record's own file follows, then everyone re-reads.
    private void RecordCommitted()
    {
        if (!recordUnreadable) dataManager?.WriteJson(gameData, append: false, writeToResources: false, encrypt: false);
        else
        {
            EngineLog.Error($"The {updatedType} upgrade is kept in the preferences only: the record file could not be read at start and is not written over.");
            SaveProblems.Report(GameDataFileName + " cannot be read");
        }
        ActionManager.DataUpdated?.Invoke(gameData, updatedType);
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

    /// <summary>Books a pickup (positive) or a shot (-1); a gain stops at <see cref="BULLET_CAP"/>.</summary>
    public void AddBullet(int change)
    {
        int stored = PrefManager.GetBulletCount;
        int count = PrefManager.AddSaturated(stored, change);
        if (change > 0) count = Math.Max(stored, Math.Min(count, BULLET_CAP));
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
