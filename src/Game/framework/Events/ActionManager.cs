using System.Numerics;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The game's event hub: every event, command and query that components exchange without
/// holding references to each other. Each slot is a delegate, and a delegate is an immutable
/// handler list: adding or removing builds a new one, so a raise always runs the list it read
/// when it began, however its handlers change the slot meanwhile. Removal takes the last equal
/// handler; a query returns the answer of the handler added last. An empty slot is null:
/// raise with <c>?.Invoke</c>. Destroyed components never unsubscribe, so every reload of the
/// game scene empties the hub first (<see cref="ClearActionManagerData"/>).
/// </summary>
public static class ActionManager
{
    // ---- advertising ----
    public static ShowInterAdvertisement? ShowInterstitialAd { get; set; }
    public static ShowRWAdvertisement? ShowRewardedAd { get; set; }
    public static Action? OnRewardedWatched { get; set; }
    public static Action? BannerButtonClicked { get; set; }
    public static Action<bool>? OnNoADStatusChanged { get; set; }

    // ---- movement and input ----
    public static Action? OnSwipe { get; set; }
    public static Action? MoveStart { get; set; }
    public static Action? MoveEnd { get; set; }
    public static Action<bool>? UpgradePanelStatus { get; set; }
    public static Action<CameraShakeStrenght>? CameraShake { get; set; }

    // ---- bullets ----
    public static Action<int>? AddBullet { get; set; }
    public static Action<int>? ChangeBullet { get; set; }
    public static Action? OnBulletCollect { get; set; }
    public static Action? NoBullet { get; set; }
    public static Action<Vector3>? AddBulletPos { get; set; }
    public static Action? StartBulletWay { get; set; }

    // ---- level and enemies ----
    public static Action<HomeController>? LevelCreated { get; set; }
    public static Action<ControlBase>? EnemyDead { get; set; }
    public static Action? LevelCompleted { get; set; }
    public static Action? OnKillAllEnemy { get; set; }
    public static Action? OnGoNextLevel { get; set; }
    public static Func<HomeController?>? GetHome { get; set; }

    // ---- game data and money ----
    public static Action<GameData>? DataInitialized { get; set; }
    public static Action<UpgradeType>? UpdateData { get; set; }
    public static Action<GameData, UpgradeType>? DataUpdated { get; set; }
    public static Func<GameData?>? GetData { get; set; }
    public static Action? OnMoneyChanged { get; set; }
    public static Action? OnDiamondChanged { get; set; }
    public static Action<TransactionSourceType, int>? OnMoneyTransaction { get; set; }
    public static Func<CurrencyType, Transform?>? GetCurrencyPlaceTR { get; set; }
    public static Action<Vector3, string>? CreateGhostText { get; set; }
    public static Action<Coin>? RemoveCoin { get; set; }

    // ---- tutorial ----
    public static TutorialPlayDelegate? PlayTutorial { get; set; }
    public static Action<TutorialStepType>? OnTutorialStepStarted { get; set; }
    public static Action<TutorialStepType>? OnTutorialStepCompleted { get; set; }
    public static Action? OnAllTutorialsCompleted { get; set; }
    public static Action? OnTutorialManagerStepComplete { get; set; }
    public static Func<bool>? AllTutorialsCompleted { get; set; }
    public static Func<TutorialStepType>? CurrentTutorial { get; set; }
    public static Func<bool>? HasActiveTutorial { get; set; }
    public static TutorialAvailableDelegate? CheckIsCurrentTutorial { get; set; }
    public static TutorialAvailableDelegate? CheckIsPassedTutorial { get; set; }
    public static Func<SceneObject?>? GetHand { get; set; }

    // ---- network and messages ----
    public static Action? OnInternetConnectionFailed { get; set; }
    public static Action? OnInternetConnectionSuccess { get; set; }
    public static Action<string>? ShowToastMessage { get; set; }

    // ---- object pool ----
    public static Func<PoolType, Vector3, Transform?, SceneObject?>? GetItemFromPool { get; set; }
    public static Action<SceneObject, PoolType>? ReturnItemToPool { get; set; }

    // ---- audio ----
    public static PlayAudioDelegate? PlayAudio { get; set; }
    public static GetAudioDelegate? GetAudioSource { get; set; }
    public static Func<AudioType, float>? GetRandomPitchValue { get; set; }

    // ---- managers ----
    public static Func<Kestrova.ParticleManager?>? ParticleManager { get; set; }
    public static Func<Kestrova.SpriteManager?>? SpriteManager { get; set; }
    public static Func<Kestrova.MaterialManager?>? MaterialManager { get; set; }

    /// <summary>Empties every slot of the hub, whatever its kind.</summary>
    public static void ClearActionManagerData()
    {
        Kestrova.SaveGate.SceneEnds();
        ShowInterstitialAd = null;
        ShowRewardedAd = null;
        OnRewardedWatched = null;
        BannerButtonClicked = null;
        OnNoADStatusChanged = null;

        OnSwipe = null;
        MoveStart = null;
        MoveEnd = null;
        UpgradePanelStatus = null;
        CameraShake = null;

        AddBullet = null;
        ChangeBullet = null;
        OnBulletCollect = null;
        NoBullet = null;
        AddBulletPos = null;
        StartBulletWay = null;

        LevelCreated = null;
        EnemyDead = null;
        LevelCompleted = null;
        OnKillAllEnemy = null;
        OnGoNextLevel = null;
        GetHome = null;

        DataInitialized = null;
        UpdateData = null;
        DataUpdated = null;
        GetData = null;
        OnMoneyChanged = null;
        OnDiamondChanged = null;
        OnMoneyTransaction = null;
        GetCurrencyPlaceTR = null;
        CreateGhostText = null;
        RemoveCoin = null;

        PlayTutorial = null;
        OnTutorialStepStarted = null;
        OnTutorialStepCompleted = null;
        OnAllTutorialsCompleted = null;
        OnTutorialManagerStepComplete = null;
        AllTutorialsCompleted = null;
        CurrentTutorial = null;
        HasActiveTutorial = null;
        CheckIsCurrentTutorial = null;
        CheckIsPassedTutorial = null;
        GetHand = null;

        OnInternetConnectionFailed = null;
        OnInternetConnectionSuccess = null;
        ShowToastMessage = null;

        GetItemFromPool = null;
        ReturnItemToPool = null;

        PlayAudio = null;
        GetAudioSource = null;
        GetRandomPitchValue = null;

        ParticleManager = null;
        SpriteManager = null;
        MaterialManager = null;
    }
}
