namespace Slidefire.Platform;

/// <summary>The four analytics stand-ins together: their settings, their logs, and a reset for a second run in the same process.</summary>
public static class AnalyticsServices
{
    private static AnalyticsSettings? settings;

    public static AnalyticsSettings Settings
    {
        get => settings ??= PlatformSettingsFile.Load<AnalyticsSettings>(AnalyticsSettings.FILE_NAME);
        set => settings = value;
    }

    /// <summary>The services' logs in the order the summary and the report list them.</summary>
    public static IReadOnlyList<AnalyticsServiceLog> Logs { get; } =
        [AppEventsService.Log, EventAnalyticsService.Log, AttributionService.Log, DesignEventService.Log];

    public static void Reset()
    {
        settings = null;
        AppEventsService.Reset();
        DesignEventService.Reset();
        foreach (var log in Logs) log.Reset();
        AnalyticsUploader.Reset();
        InstallId.Reset();
    }
}
