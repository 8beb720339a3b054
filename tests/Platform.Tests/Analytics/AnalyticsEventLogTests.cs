/*
 * Checks the analytics event log by appending events and reading the file in the data folder back
 * as JSON, one object per line. The constructor resets the engine and collects its log lines in a
 * list, and Dispose undoes the static hooks, since xUnit builds a new instance for each test. The
 * first test counts lines exactly, so it needs to start without an event file.
 */
using System.Text.Json;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Platform.Tests.Analytics;

public sealed class AnalyticsEventLogTests : IDisposable
{
    private readonly List<string> lines = new();

    public AnalyticsEventLogTests()
    {
        EngineRuntime.Reset();
        // Keeps the message text and ignores the sink's first argument.
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        // The override is static, so the blocked folder one test sets would otherwise reach the
        // tests after it.
        DataFolder.Override(null);
    }

    [Fact]
    public void EveryEventIsOneJsonLineAppendedInTheDataFolder()
    {
        Assert.Equal(DataFolder.Combine("analytics-events.jsonl"), AnalyticsEventLog.FilePath);
        Assert.True(AnalyticsEventLog.Append("level_started", [new("level", 3)]));
        Assert.True(AnalyticsEventLog.Append("odd \"name\"\nwith a break"));

        byte[] bytes = File.ReadAllBytes(AnalyticsEventLog.FilePath);
        // 0xEF would open a UTF-8 byte order mark, which is not part of the JSON on the first
        // line.
        Assert.NotEqual(0xEF, bytes[0]);
        var written = File.ReadAllLines(AnalyticsEventLog.FilePath);
        // The line break in the second name must be escaped, or it would make a third line.
        Assert.Equal(2, written.Length);
        var first = JsonDocument.Parse(written[0]).RootElement;
        Assert.Equal("level_started", first.GetProperty("event").GetString());
        Assert.Equal(3, first.GetProperty("params").GetProperty("level").GetInt32());
        var second = JsonDocument.Parse(written[1]).RootElement;
        Assert.Equal("odd \"name\"\nwith a break", second.GetProperty("event").GetString());
        Assert.Empty(second.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void ValuesKeepTheirJsonKindsAndEverythingElseIsText()
    {
        // The time is passed in, which lets the test compare it exactly.
        string line = AnalyticsEventLog.Format("e", [
            new("i", 4), new("l", 5L), new("d", 1.5), new("f", 0.25f), new("b", true), new("n", null),
            new("s", "7"), new("m", 2.5m),
        ], 1234);
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal(1234, root.GetProperty("time").GetInt64());
        var p = root.GetProperty("params");
        Assert.Equal(JsonValueKind.Number, p.GetProperty("i").ValueKind);
        Assert.Equal(5, p.GetProperty("l").GetInt64());
        Assert.Equal(1.5, p.GetProperty("d").GetDouble());
        Assert.Equal(0.25, p.GetProperty("f").GetDouble());
        Assert.Equal(JsonValueKind.True, p.GetProperty("b").ValueKind);
        Assert.Equal(JsonValueKind.Null, p.GetProperty("n").ValueKind);
        Assert.Equal("7", p.GetProperty("s").GetString());
        // A decimal is not among the kinds written as numbers, so it arrives as text.
        Assert.Equal("2.5", p.GetProperty("m").GetString());
    }

    [Fact]
    public void AWriteThatFailsIsOneLogLineAndFalse()
    {
        // A plain file stands where a folder is needed, so no directory can be made beneath it and
        // the write must fail.
        string blocker = Path.Combine(Path.GetTempPath(), "slidefire-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            DataFolder.Override(Path.Combine(blocker, "data"));
            lines.Clear();
            Assert.False(AnalyticsEventLog.Append("level_failed"));
            Assert.Single(lines, l => l.Contains("analytics-events.jsonl"));
        }
        finally { File.Delete(blocker); }
    }

    /// <summary>
    /// A cut line without a line break is closed first, giving 2 lines. After a whole line no blank
    /// one is added, and an empty file gets just the event.
    /// </summary>
    [Theory]
    [InlineData("{\"time\": 1, \"event\": \"cut", 2)]
    [InlineData("{\"time\": 1, \"event\": \"whole\", \"params\": {}}\n", 2)]
    [InlineData("", 1)]
    public void AnEventAfterATornTailStartsOnALineOfItsOwn(string before, int lineCount)
    {
        File.WriteAllText(AnalyticsEventLog.FilePath, before);

        Assert.True(AnalyticsEventLog.Append("after_crash"));

        var written = File.ReadAllLines(AnalyticsEventLog.FilePath);
        Assert.Equal(lineCount, written.Length);
        // Parses the last line only, because the torn one before it is not valid JSON.
        Assert.Equal("after_crash", JsonDocument.Parse(written[^1]).RootElement.GetProperty("event").GetString());
    }
}
