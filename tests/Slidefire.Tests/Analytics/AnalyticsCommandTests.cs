/*
 * Runs the analytics command in-process against a temporary folder and checks its exit codes and
 * text. Input comes from two places: JSON-lines files written by Write, and a collector database
 * filled by parsing a batch and storing it. Run then plays one command line and hands back the
 * exit code with both captured streams. The summary test uses both sources at once, while the
 * export test goes the other way, from the database out to files. A database has to be closed
 * before the command is run on the same folder.
 */
using Slidefire.Platform;
using Slidefire.App;

namespace Slidefire.Tests.Analytics;

public sealed class AnalyticsCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one starts with its own empty folder and
    /// sees no files or database from another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("slidefire-analytics-summary").FullName;

    public void Dispose()
    {
        // A file that is still held open raises IOException here; it is swallowed so that a failed
        // clean-up does not turn a passing test red.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// WriteAllLines replaces the file, so a test must hand over a service's lines in one call.
    /// </summary>
    private void Write(string folder, string service, params string[] lines)
    {
        Directory.CreateDirectory(Path.Combine(dir, folder));
        File.WriteAllLines(Path.Combine(dir, folder, service + ".jsonl"), lines);
    }

    private (int Code, string Output, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = AnalyticsCommand.Run(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Each_service_lists_its_events_with_counts_and_last_values()
    {
        // Three whole lines and one cut off in mid-string give "3 events, 1 unreadable". The two
        // level_started lines give count 2, with time and level taken from the second, a minute
        // later.
        Write("analytics", "app-events",
            """{"time":1798070400000,"event":"level_started","params":{"level":1}}""",
            """{"time":1798070460000,"event":"level_started","params":{"level":2}}""",
            "{\"time\": 1, \"event\": \"cut",
            """{"time":1798070400000,"event":"cash_earned","params":{"change_amount":"3","final_amount":"12"}}""");
        // The two revenues add up to 0.25 + 0.5 = 0.75 USD, while the event's own row shows only
        // the last, 0.5 with Rewarded.
        Write("analytics", "attribution",
            """{"time":1798070400000,"event":"ad_revenue","params":[{"name":"ad_format","type":"text","value":"Banner"}],"revenue":{"source":"applovin_max_sdk","amount":0.25,"currency":"USD","network":"House"}}""",
            """{"time":1798070400000,"event":"ad_revenue","params":[{"name":"ad_format","type":"text","value":"Rewarded"}],"revenue":{"source":"applovin_max_sdk","amount":0.5,"currency":"USD","network":"House"}}""");
        // The block disposes the database before the summary opens the same file.
        using (var db = CollectorDatabase.OpenSqlite(Path.Combine(dir, CollectorDatabase.FILE_NAME)))
        {
            // Level 7 appears in no file, so a row showing it can only come from the database.
            using var doc = System.Text.Json.JsonDocument.Parse("""{"service":"event-analytics","batch":"b1","install":"i","events":[{"time":1798070400000,"event":"level_started","params":{"level":7}}]}""");
            CollectorStore.Store(db, CollectorBatch.Parse(doc, 0, out _)!, 0);
        }

        var (code, output, _) = Run("summary", dir);

        Assert.Equal(0, code);
        var lines = output.Split('\n').Select(l => l.TrimEnd()).ToList();
        Assert.Contains("app-events: 3 events, 1 unreadable lines left out", lines);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+level_started\s+2\s+2026-12-24 00:01:00\s+level=2$"));
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+cash_earned\s+1\s+.*change_amount=""3"", final_amount=""12""$"));
        Assert.Contains("attribution: 2 events, ad revenue 0.75 USD", lines);
        Assert.Contains(lines, l => l.Contains("ad_format=\"Rewarded\", revenue=0.5 USD, network=\"House\""));
        // This service has no file but one stored event, so it is listed twice: "no events" for
        // the files and "1 event" for the database.
        Assert.Contains("event-analytics: no events", lines);
        // Then what the collector's database holds.
        Assert.Contains(lines, l => l.StartsWith("Taken in by the publisher backend's collector (") && l.EndsWith("collector.db): 1 event from 1 install"));
        Assert.Contains("event-analytics: 1 event", lines);
        Assert.Contains(lines, l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+level_started\s+1\s+2026-12-24 00:00:00\s+level=7$"));
    }

    [Fact]
    public void A_folder_without_analytics_and_a_bad_command_line_are_told()
    {
        var (code, _, errors) = Run("summary", dir);
        // Code 1 means the line was understood but there was nothing to read; code 2, below, means
        // the line itself was wrong: unknown command, none at all, or one argument too many.
        Assert.Equal(1, code);
        Assert.Contains("no analytics", errors);
        Assert.Equal(2, Run("summarise").Code);
        Assert.Equal(2, Run().Code);
        Assert.Equal(2, Run("summary", dir, "more").Code);
    }

    [Fact]
    public void Export_writes_the_collectors_events_as_json_lines_per_service_and_says_when_there_is_no_database()
    {
        string into = Path.Combine(dir, "out");
        // This has to run before OpenSqlite below, which creates the very file whose absence is
        // tested.
        var (missing, _, errors) = Run("export", into, "--data-dir", dir);
        Assert.Equal(1, missing);
        Assert.Contains("no collector database", errors);

        string[] events = ["""{"time":1,"event":"a"}""", """{"time":2,"event":"b","params":{"level":2}}"""];
        using (var db = CollectorDatabase.OpenSqlite(Path.Combine(dir, CollectorDatabase.FILE_NAME)))
        {
            using var doc = System.Text.Json.JsonDocument.Parse("{\"service\":\"design-events\",\"batch\":\"x\",\"events\":[" + string.Join(',', events) + "]}");
            CollectorStore.Store(db, CollectorBatch.Parse(doc, 0, out _)!, 0);
        }
        var (code, output, _) = Run("export", into, "--data-dir", dir);
        Assert.Equal(0, code);
        // The lines are compared as exact text, so export must keep both the stored order and the
        // JSON as it was sent.
        Assert.Equal(events, File.ReadAllLines(Path.Combine(into, "design-events.jsonl")));
        // ReadAllLines throws on a missing file, so this also proves that a service without events
        // still gets an empty one.
        Assert.Empty(File.ReadAllLines(Path.Combine(into, "app-events.jsonl")));
        Assert.Contains("design-events.jsonl: 2 events", output);
    }
}
