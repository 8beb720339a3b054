using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Drives the start-up: network check (with the blocking panel and retry), the kept remote values,
/// the remote values service, the logo's end, the analytics, and only then the game scene.
/// Lives for the whole process; a second one destroys itself on creation.
/// </summary>
public sealed class KestrovaCore : Behaviour
{
    public const string REMOTE_CONFIG_FILE = "REMOTE_CONFIG_DATA";

    private static KestrovaCore? instance;

    private bool isOldUser;
    private bool isLogoAnimated;

    public static KestrovaCore? Instance => instance.IsAlive() ? instance : null;

    public bool IsOldUser => isOldUser;
    public bool IsLogoAnimated => isLogoAnimated;

    /// <summary>Times <see cref="Initialize"/> ran, for tests: once per process.</summary>
    public int InitializeCount { get; private set; }

    protected override void OnCreate()
    {
        if (instance.IsAlive() && instance != this)
        {
            SceneObject.Destroy(Owner);
            return;
        }
        instance = this;
        SDKActions.OnSDKLogoAnimationCompleted += OnSDKLogoAnimationCompleted;
        Owner.KeepAcrossLoads();
    }

    protected override void OnStart()
    {
        if (instance != this) return;
        KestrovaNetworkConnection.CheckInternetConnection(connected =>
        {
            if (connected)
            {
                Initialize();
                return;
            }
            SDKActions.OnSDKNetworkConnectionSuccess += Initialize;
            SDKActions.OnSDKNetworkConnectionFailed?.Invoke();
        });
    }

    public void OnSDKLogoAnimationCompleted() => isLogoAnimated = true;

    public void Initialize()
    {
        InitializeCount++;
        isOldUser = KestrovaSDKUtils.IsFileExists(REMOTE_CONFIG_FILE);
        var store = KestrovaRemoteConfig.Instance;
        if (isOldUser) LoadKeptValues(store);
        InitializeFirebase(store);
    }

    /// <summary>A kept file that cannot be taken in is moved aside, so the fresh values can be kept in its place.</summary>
    private static void LoadKeptValues(KestrovaRemoteConfig store)
    {
        string? text = KestrovaSDKUtils.ReadFile(REMOTE_CONFIG_FILE);
        if (text is null) return;
        if (!store.TryInitialize(text)) KestrovaSDKUtils.MoveFileAside(REMOTE_CONFIG_FILE);
    }

    public void InitializeFirebase(KestrovaRemoteConfig remoteConfig)
    {
        var starter = FirebaseInitializer.Instance;
        starter.OnFirebaseInitialized += handle => OnRemoteValues(handle, remoteConfig);
        starter.OnFirebaseInitializeFailed += OnFirebaseInitializeFailed;
        starter.InitializeFirebase();
    }

    private void OnRemoteValues(Slidefire.Platform.RemoteValuesService handle, KestrovaRemoteConfig remoteConfig)
    {
        var record = new RemoteParameters();
        foreach (string key in handle.Keys) record.remoteParams.Add(new RemoteKey(key, handle.GetValue(key)));
        remoteConfig.Initialize(record);
        KestrovaSDKUtils.LogMessage("Kestrova_Remote Initialized");
        if (record.remoteParams.Count > 0)
        {
            KestrovaSDKUtils.SaveFile(REMOTE_CONFIG_FILE,
                System.Text.Json.JsonSerializer.Serialize(record, KestrovaRemoteConfig.JSON));
        }
        WaitForLogo();
    }

    public void OnFirebaseInitializeFailed() => WaitForLogo();

    private void WaitForLogo()
    {
        if (isLogoAnimated) OnSDKInitialized();
        else SDKActions.OnSDKLogoAnimationCompleted += OnSDKInitialized;
    }

    public void OnSDKInitialized()
    {
        KestrovaSDKUtils.LogMessage("Kestrova_SDK Initialized");
        _ = FB_Init.Instance;
        SceneLoader.Load(KestrovaUtil.MAIN_SCENE_INDEX);
    }

    public void GameAnalyticsATTListenerNotDetermined() => KestrovaSDKUtils.LogMessage("Kestrova_ATTListenerNotDetermined");
    public void GameAnalyticsATTListenerRestricted() => KestrovaSDKUtils.LogMessage("Kestrova_ATTListenerRestricted");
    public void GameAnalyticsATTListenerDenied() => KestrovaSDKUtils.LogMessage("Kestrova_ATTListenerDenied");
    public void GameAnalyticsATTListenerAuthorized() => KestrovaSDKUtils.LogMessage("Kestrova_ATTListenerAuthorized");

    /// <summary>Forgets the live start-up, for tests.</summary>
    internal static void Reset() => instance = null;
}
