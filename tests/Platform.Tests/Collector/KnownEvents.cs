/*
 * Builds a fixed set of event batches as JSON text and stores them in a collector database, so
 * tests can compare queries and dashboard tables with figures worked out by hand. Level, Tutorial
 * and Ad make parameter text, Event wraps it into one event, Bodies groups events into batches,
 * and Store parses a body and hands it to CollectorStore. The expected numbers in the database and
 * dashboard tests depend on these times, counts and batch positions, so a change here has to be
 * carried over to them.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Slidefire.Platform;

namespace Platform.Tests.Collector;

/// <summary>
/// A small known set of players whose funnels, advertisements and returns can be counted by hand:
/// install A (day 0, back on day 1), B (day 0, back on day 7) and C (day 1). Sent as several
/// batches, one install's level split over two of them.
/// </summary>
public static class KnownEvents
{
    /// <summary>2026-12-01 00:00 UTC.</summary>
    public const long DAY0 = 1_796_083_200_000;
    /// <summary>
    /// Milliseconds in a day: 24 × 60 × 60 × 1000. Event times are in milliseconds too, so adding
    /// this moves an event by whole days.
    /// </summary>
    public const long DAY = 86_400_000;
    /// <summary>
    /// The day number comes from the collector's own conversion, so expected rows can be written as
    /// Day0, Day0 + 1 and Day0 + 7 without repeating how days are numbered.
    /// </summary>
    public static readonly int Day0 = CollectorStore.Day(DAY0);

    public const string A = "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa";
    public const string B = "bbbbbbbbbbbbbbbbbbbbbbbbbbbbbbbb";
    public const string C = "cccccccccccccccccccccccccccccccc";

    /// <summary>
    /// Doubled braces give literal ones. The texts are pasted in without escaping, so a name
    /// containing a quote or backslash would break the JSON; a test that needs such text has to
    /// write or serialize its own body.
    /// </summary>
    private static string Event(long time, string name, string install, string session, string parameters) =>
        string.Create(CultureInfo.InvariantCulture, $"{{\"time\":{time},\"event\":\"{name}\",\"install\":\"{install}\",\"session\":\"{session}\",\"params\":[{parameters}]}}");

    private static string Level(int level) => string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"level\",\"type\":\"int64\",\"value\":{level}}}");

    /// <summary>
    /// The step number is sent as quoted text, while the level from Level(1) is a JSON number, so a
    /// reader of these parameters has to cope with both.
    /// </summary>
    private static string Tutorial(int step, string name, string status) => string.Create(CultureInfo.InvariantCulture,
        $"{Level(1)},{{\"name\":\"tutorial_step\",\"type\":\"text\",\"value\":\"{step}\"}},{{\"name\":\"tutorial_step_name\",\"type\":\"text\",\"value\":\"{name}\"}},{{\"name\":\"tutorial_status\",\"type\":\"text\",\"value\":\"{status}\"}}");

    /// <summary>
    /// The invariant culture matters here: on a machine with a decimal comma, 0.02 would be written
    /// as 0,02 and the body would no longer be valid JSON.
    /// </summary>
    private static string Ad(string format, double value) => string.Create(CultureInfo.InvariantCulture,
        $"{{\"name\":\"ad_platform\",\"type\":\"text\",\"value\":\"applovin_max\"}},{{\"name\":\"ad_format\",\"type\":\"text\",\"value\":\"{format}\"}},{{\"name\":\"value\",\"type\":\"double\",\"value\":{value}}},{{\"name\":\"currency\",\"type\":\"text\",\"value\":\"USD\"}}");

    /// <summary>The batch bodies, in the order they are posted.</summary>
    public static List<string> Bodies()
    {
        // A begins at 01:00 and B at 02:00 on day 0, C at 00:10 on day 1. Later events are offsets
        // from these, so a time to clear a level can be read off directly: B's level 1 runs from
        // 2,000 to 42,000, which is 40 s.
        long a = DAY0 + 3_600_000, b = DAY0 + 7_200_000, c = DAY0 + DAY + 600_000;
        // Positions matter, since tests pick batches by index: the first has five events and the
        // second seven. A's level 1 starts in the first at 10,000 and is completed in the second
        // at 70,000, so its 60 s come out only if starts are remembered from one batch to the
        // next.
        var batches = new List<(string Service, string Id, string Install, string[] Events)>
        {
            ("event-analytics", "known-a1", A, [
                Event(a, "tutorial_step", A, "a1", Tutorial(0, "SwipeToMove", "started")),
                Event(a + 5_000, "tutorial_step", A, "a1", Tutorial(0, "SwipeToMove", "completed")),
                Event(a + 6_000, "tutorial_step", A, "a1", Tutorial(1, "CollectBullet", "started")),
                Event(a + 10_000, "level_started", A, "a1", Level(1)),
                Event(a + 30_000, "level_failed", A, "a1", Level(1)),
            ]),
            ("event-analytics", "known-a2", A, [
                Event(a + 31_000, "level_started", A, "a1", Level(1)),
                Event(a + 70_000, "level_completed", A, "a1", Level(1)),
                Event(a + 71_000, "level_started", A, "a1", Level(2)),
                Event(a + 101_000, "level_completed", A, "a1", Level(2)),
                Event(a + 102_000, "ad_impression", A, "a1", Ad("Rewarded", 0.02)),
                Event(a + 103_000, "ad_impression", A, "a1", Ad("Banner", 0.001)),
                Event(a + DAY, "level_started", A, "a2", Level(3)),
            ]),
            ("event-analytics", "known-b1", B, [
                Event(b, "tutorial_step", B, "b1", Tutorial(0, "SwipeToMove", "started")),
                Event(b + 1_000, "tutorial_step", B, "b1", Tutorial(0, "SwipeToMove", "completed")),
                Event(b + 2_000, "level_started", B, "b1", Level(1)),
                Event(b + 42_000, "level_completed", B, "b1", Level(1)),
                Event(b + 43_000, "level_started", B, "b1", Level(2)),
                Event(b + 50_000, "level_failed", B, "b1", Level(2)),
                Event(b + 51_000, "level_failed", B, "b1", Level(2)),
                Event(b + 52_000, "ad_impression", B, "b1", Ad("Interstitial", 0.01)),
                Event(b + 7 * DAY, "level_started", B, "b2", Level(2)),
            ]),
            ("event-analytics", "known-c1", C, [
                Event(c, "level_started", C, "c1", Level(1)),
                Event(c + 50_000, "level_completed", C, "c1", Level(1)),
            ]),
            // The same game events reach the other services too; they are stored, but the funnels count one service.
            ("app-events", "known-app", A, [
                Event(a + 10_000, "level_started", A, "a1", Level(1)),
                Event(a + 70_000, "level_completed", A, "a1", Level(1)),
            ]),
        };
        var bodies = new List<string>();
        foreach (var (service, id, install, events) in batches)
            bodies.Add($"{{\"service\":\"{service}\",\"batch\":\"{id}\",\"install\":\"{install}\",\"events\":[{string.Join(',', events)}]}}");
        return bodies;
    }

    /// <summary>
    /// The sum of the batches above: 5 + 7 + 9 + 2 for event-analytics and 2 for app-events. It is
    /// written by hand, so adding or removing an event means changing it too.
    /// </summary>
    public const int EVENT_COUNT = 25;

    /// <summary>Stores every known batch straight into a database.</summary>
    public static void Store(CollectorDatabase db)
    {
        foreach (string body in Bodies()) Store(db, body);
    }

    /// <summary>
    /// Returns how many events were newly stored, which is 0 for a batch the database already
    /// holds.
    /// </summary>
    public static int Store(CollectorDatabase db, string body)
    {
        using var doc = JsonDocument.Parse(Encoding.UTF8.GetBytes(body));
        // A body the parser rejects throws with the parser's reason, so a mistyped test body fails
        // at once and does not just leave counts too low. DAY0 is passed as the time here and
        // below, so the result does not depend on the clock.
        var batch = CollectorBatch.Parse(doc, DAY0, out string? problem) ?? throw new InvalidOperationException(problem);
        return CollectorStore.Store(db, batch, DAY0);
    }
}
