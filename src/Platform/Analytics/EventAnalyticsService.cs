namespace Slidefire.Platform;

/// <summary>The event-analytics stand-in: named events with an ordered list of typed parameters (text, 64-bit integer, 64-bit float).</summary>
public static class EventAnalyticsService
{
    public const string NAME = "event-analytics";

    public static AnalyticsServiceLog Log { get; } = new(NAME);

    public static void LogEvent(string name, IEnumerable<AnalyticsParameter> parameters) =>
        Log.Append(AnalyticsLine.ListBytes(name, parameters, AppEventsService.Now(), false, AnalyticsLine.NoExtra));
}
