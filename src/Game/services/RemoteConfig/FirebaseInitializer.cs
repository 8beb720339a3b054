using System.Globalization;
using Slidefire.Engine;
using Slidefire.Platform;

/// <summary>
/// Starts the remote values service: checks it, sets its defaults, fetches with no cache,
/// activates, then raises exactly one of its two events. Every step goes on on the main thread.
/// </summary>
public sealed class FirebaseInitializer
{
    private static FirebaseInitializer? instance;

    /// <summary>Raised once the values have been fetched and activated, with the service's handle.</summary>
    public Action<RemoteValuesService>? OnFirebaseInitialized;

    /// <summary>Raised once when the service cannot be used or the fetch failed.</summary>
    public Action? OnFirebaseInitializeFailed;

    private RemoteValuesService? remoteConfig;
    private RemoteValuesService? app;

    public static FirebaseInitializer Instance => instance ??= new FirebaseInitializer();

    public void InitializeFirebase() => Run().Forget();

    private async GameTask Run()
    {
        var status = await RemoteValuesService.CheckAvailabilityAsync();
        if (status != RemoteServiceStatus.Available)
        {
            OnFirebaseInitializeFailed?.Invoke();
            EngineLog.Error("Could not resolve all remote configuration dependencies: " + status);
            return;
        }
        app = RemoteValuesService.App;
        SetRemoteConfigDefaults();
    }

    public void SetRemoteConfigDefaults() => SetDefaultsThenFetch().Forget();

    private async GameTask SetDefaultsThenFetch()
    {
        remoteConfig = RemoteValuesService.Default;
        await remoteConfig.SetDefaultsAsync(new Dictionary<string, string>());
        FetchRemoteConfig(InitializeCommonDataAndStartGame);
    }

    public void FetchRemoteConfig(Action onFetchAndActivateSuccessful)
    {
        if (app is null)
        {
            EngineLog.Error("The remote configuration is fetched before its service was initialised.");
            return;
        }
        Fetch(onFetchAndActivateSuccessful).Forget();
    }

    private async GameTask Fetch(Action onFetchAndActivateSuccessful)
    {
        EngineLog.Info("Fetching data...");
        remoteConfig = RemoteValuesService.Default;
        await remoteConfig.FetchAsync(TimeSpan.Zero);
        ActivateRetrievedRemoteConfigValues(onFetchAndActivateSuccessful);
    }

    public void ActivateRetrievedRemoteConfigValues(Action onFetchAndActivateSuccessful) => Activate(onFetchAndActivateSuccessful).Forget();

    private async GameTask Activate(Action onFetchAndActivateSuccessful)
    {
        remoteConfig = RemoteValuesService.Default;
        var info = remoteConfig.Info;
        if (info.LastFetchStatus != RemoteFetchStatus.Success)
        {
            OnFirebaseInitializeFailed?.Invoke();
            return;
        }
        await remoteConfig.ActivateAsync();
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", info.FetchTime));
        onFetchAndActivateSuccessful();
    }

    public void InitializeCommonDataAndStartGame()
    {
        remoteConfig = RemoteValuesService.Default;
        OnFirebaseInitialized?.Invoke(remoteConfig);
    }

    /// <summary>Forgets the starter and its handlers, for tests.</summary>
    internal static void Reset() => instance = null;
}
