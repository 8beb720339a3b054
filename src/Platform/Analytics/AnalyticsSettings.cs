using Slidefire.Engine;

namespace Slidefire.Platform;

/// <summary>How the four analytics stand-ins behave: "analytics.json" in the data folder.</summary>
public sealed class AnalyticsSettings
{
    public const string FILE_NAME = "analytics.json";

    /// <summary>Seconds of real time from the start call until the app-events service says it is initialised.</summary>
    [SettingRange(0, 600)]
    public float appEventsStartSeconds = 0.25f;

    /// <summary>Seconds of real time events wait before they are posted to the backend's collector together.</summary>
    [SettingRange(0.1, 3600)]
    public float batchSeconds = 3f;

    /// <summary>Post the batches to the collector at all (the files are written either way).</summary>
    public bool postToCollector = true;

    /// <summary>Events kept for the collector while it cannot be reached; beyond this new ones are kept in the service files only.</summary>
    [SettingRange(0, 1000000)]
    public int maxPendingEvents = 50_000;

    /// <summary>Bytes of events kept for the collector while it cannot be reached (the outbox in the data folder).</summary>
    [SettingRange(0, 1L << 40)]
    public long maxOutboxBytes = 16L * 1024 * 1024;

    /// <summary>A service's file moves aside to "NAME.1.jsonl" when it would grow past this.</summary>
    [SettingRange(1024, 1L << 40)]
    public long maxFileBytes = 4L * 1024 * 1024;
}
