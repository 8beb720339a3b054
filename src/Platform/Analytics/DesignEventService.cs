/*
 * Turns each design event into one line stamped with the current UTC milliseconds and appends it
 * to the service's log, whether or not Initialize has run.
 */
namespace Slidefire.Platform;

/// <summary>The design-event stand-in: design events with a map of custom fields.</summary>
public static class DesignEventService
{
    public const string NAME = "design-events";

    public static AnalyticsServiceLog Log { get; } = new(NAME);

    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;

    public static void NewDesignEvent(string eventName, IEnumerable<KeyValuePair<string, object?>>? customFields, bool mergeFields) =>
        Log.Append(AnalyticsLine.MapBytes(eventName, customFields, AppEventsService.Now(), mergeFields, static (w, merge) => w.WriteBoolean("mergeFields", merge)));

    /// <summary>
    /// Clears only the flag; AnalyticsServices.Reset resets the log separately, through its Logs
    /// list.
    /// </summary>
    internal static void Reset() => IsInitialized = false;
}
