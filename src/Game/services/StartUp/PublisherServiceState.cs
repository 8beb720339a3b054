using Slidefire.Platform;

/// <summary>
/// Everything the publisher services keep for the life of a process, back to its first state: for
/// a second run in the same process (tests, the headless run called again), which must not meet the
/// first run's start-up, handlers or values.
/// </summary>
public static class PublisherServiceState
{
    public static void Reset()
    {
        SDKActions.Clear();
        KestrovaCore.Reset();
        KestrovaRemoteConfig.Reset();
        FirebaseInitializer.Reset();
        RemoteValuesService.Reset();
        KestrovaNetworkConnection.Reset();
        AdvertisementManager.Reset();
        AppLovinMAXManager.Reset();
        AdMediation.Reset();
        FB_Init.Reset();
        AnalyticsServices.Reset();
    }
}
