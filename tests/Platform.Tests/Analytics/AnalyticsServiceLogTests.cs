/*
 * Checks the local log files in which each analytics service keeps its events, one JSON object per
 * line, under the data folder. A test takes the static Log of a service, appends lines built by
 * AnalyticsLine and reads the files back, also after failed writes, a torn last line, a deleted
 * file, a moved folder and a full file. The settings, the folder override and the log sink are
 * static, so they are set up before each test and cleared after it.
 */
using System.Text.Json;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Platform.Tests.Analytics;

public sealed class AnalyticsServiceLogTests : IDisposable
{
    private readonly List<string> lines = new();

    public AnalyticsServiceLogTests()
    {
        EngineRuntime.Reset();
        AnalyticsServices.Reset();
        // Posting is turned off, so these tests deal with the local files alone.
        AnalyticsServices.Settings = new AnalyticsSettings { postToCollector = false };
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        // Some tests move the data folder; this undoes it even when they fail halfway.
        DataFolder.Override(null);
        AnalyticsServices.Reset();
    }

    [Fact]
    public void EveryEventIsOneJsonLineAppendedInTheDataFolder()
    {
        var log = DesignEventService.Log;
        Assert.Equal(Path.Combine(DataFolder.Path, "analytics", "design-events.jsonl"), log.FilePath);
        Assert.True(log.Append(AnalyticsLine.Map("level_started", [new("level", 3)], 1)));
        Assert.True(log.Append(AnalyticsLine.Map("odd \"name\"\nwith a break", null, 2)));

        byte[] bytes = File.ReadAllBytes(log.FilePath);
        // 0xEF is the first byte of a UTF-8 byte order mark, which would stand before the first
        // JSON object and trip readers that parse line by line.
        Assert.NotEqual(0xEF, bytes[0]);
        var written = File.ReadAllLines(log.FilePath);
        // The second name contains a line break. It has to be written as an escape, or the file
        // would have three lines and two of them would not parse.
        Assert.Equal(2, written.Length);
        var first = JsonDocument.Parse(written[0]).RootElement;
        Assert.Equal("level_started", first.GetProperty("event").GetString());
        Assert.Equal(3, first.GetProperty("params").GetProperty("level").GetInt32());
        var second = JsonDocument.Parse(written[1]).RootElement;
        Assert.Equal("odd \"name\"\nwith a break", second.GetProperty("event").GetString());
        // Null parameters become an empty object, so a reader can count on params being there.
        Assert.Empty(second.GetProperty("params").EnumerateObject());
    }

    [Fact]
    public void ValuesKeepTheirJsonKindsAndEverythingElseIsText()
    {
        string line = AnalyticsLine.Map("e", [
            new("i", 4), new("l", 5L), new("d", 1.5), new("f", 0.25f), new("b", true), new("n", null),
            new("s", "7"), new("m", 2.5m),
        ], 1234);
        var root = JsonDocument.Parse(line).RootElement;
        Assert.Equal(1234, root.GetProperty("time").GetInt64());
        var p = root.GetProperty("params");
        Assert.Equal(JsonValueKind.Number, p.GetProperty("i").ValueKind);
        Assert.Equal(5, p.GetProperty("l").GetInt64());
        Assert.Equal(1.5, p.GetProperty("d").GetDouble());
        // 0.25 has an exact binary form, so the value survives the step from float to double and
        // can be compared without a tolerance.
        Assert.Equal(0.25, p.GetProperty("f").GetDouble());
        Assert.Equal(JsonValueKind.True, p.GetProperty("b").ValueKind);
        Assert.Equal(JsonValueKind.Null, p.GetProperty("n").ValueKind);
        Assert.Equal("7", p.GetProperty("s").GetString());
        // A decimal is not among the kinds written as numbers and comes out as the text 2.5.
        Assert.Equal("2.5", p.GetProperty("m").GetString());
    }

    [Fact]
    public void AWriteThatFailsIsOneLogLineAndFalse()
    {
        // The data folder is placed beneath an ordinary file, so it cannot be created and each
        // write fails, whatever rights the user has.
        string blocker = Path.Combine(Path.GetTempPath(), "slidefire-not-a-folder-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "");
        try
        {
            DataFolder.Override(Path.Combine(blocker, "data"));
            // Drops what the setup may have logged, so the counts below concern only the five
            // appends.
            lines.Clear();
            for (int i = 0; i < 3; i++) Assert.False(AppEventsService.Log.Append(AnalyticsLine.Map("level_failed", null, i)));
            for (int i = 0; i < 2; i++) Assert.False(AttributionService.Log.Append(AnalyticsLine.Map("level_failed", null, i)));
            // Once per service, however many events follow.
            Assert.Single(lines, l => l.Contains("app-events.jsonl"));
            Assert.Single(lines, l => l.Contains("attribution.jsonl"));
            Assert.Equal(2, lines.Count(l => l.Contains("cannot be written")));
            // The log speaks up once, but the counter still goes up with each failed append.
            Assert.Equal(3, AppEventsService.Log.WriteFailures);
        }
        finally { File.Delete(blocker); }
    }

    [Theory]
    [InlineData("{\"time\": 1, \"event\": \"cut", 2)]
    [InlineData("{\"time\": 1, \"event\": \"whole\", \"params\": {}}\n", 2)]
    [InlineData("", 1)]
    public void AnEventAfterATornTailStartsOnALineOfItsOwn(string before, int lineCount)
    {
        var log = EventAnalyticsService.Log;
        // Nothing has been appended yet, so the folder may not exist when the test writes the
        // earlier content itself.
        Directory.CreateDirectory(Path.GetDirectoryName(log.FilePath)!);
        File.WriteAllText(log.FilePath, before);

        Assert.True(log.Append(AnalyticsLine.Map("after_crash", null, 3)));

        var written = File.ReadAllLines(log.FilePath);
        Assert.Equal(lineCount, written.Length);
        Assert.Equal("after_crash", JsonDocument.Parse(written[^1]).RootElement.GetProperty("event").GetString());
    }

    [Fact]
    public void TheNextEventFollowsAFileTakenAwayAndAMovedDataFolder()
    {
        var log = AppEventsService.Log;
        Assert.True(log.Append(AnalyticsLine.Map("first", null, 1)));
        File.Delete(log.FilePath);
        // The log must notice that its file is gone and make a new one; text written to the
        // deleted file would be lost without an error.
        Assert.True(log.Append(AnalyticsLine.Map("second", null, 2)));
        Assert.Equal(["second"], Events(log.FilePath));

        string moved = Path.Combine(Path.GetTempPath(), "slidefire-moved-" + Guid.NewGuid().ToString("N"));
        try
        {
            // FilePath follows the data folder, so the old path is noted before the override
            // changes it.
            string before = log.FilePath;
            DataFolder.Override(moved);
            Assert.True(log.Append(AnalyticsLine.Map("third", null, 3)));
            Assert.Equal(["third"], Events(log.FilePath));
            Assert.Equal(["second"], Events(before));
        }
        finally { Directory.Delete(moved, recursive: true); }
    }

    [Fact]
    public void AFullFileMovesAsideAndTheFolderStaysUnderTwoCaps()
    {
        AnalyticsServices.Settings = new AnalyticsSettings { postToCollector = false, maxFileBytes = 8192 };
        var log = EventAnalyticsService.Log;
        string filler = new('x', 100);
        for (int i = 0; i < 400; i++) Assert.True(log.Append(AnalyticsLine.Map("e" + i, [new("f", filler)], i)));

        // The filler alone makes 400 x 100 = 40,000 bytes, while four full files hold 4 x 8192 =
        // 32,768, so a fourth rotation cannot be avoided.
        Assert.True(log.Rotations >= 4, $"{log.Rotations} rotations");
        Assert.InRange(new FileInfo(log.FilePath).Length, 1, 8192);
        // A file moves aside when the next line would not fit. A line here is shorter than 300
        // bytes, so the moved file ends less than that below the cap.
        Assert.InRange(new FileInfo(log.RotatedFilePath).Length, 8192 - 300, 8192);
        // The newest events are the current file's; the ones just before, the moved file's, with no gap between.
        var older = Events(log.RotatedFilePath);
        var newer = Events(log.FilePath);
        Assert.Equal("e399", newer[^1]);
        // Cutting off the leading e leaves the event number; the moved file's last and the current
        // file's first must be neighbours.
        Assert.Equal(int.Parse(older[^1][1..]) + 1, int.Parse(newer[0][1..]));
        // Each rotation replaces the file moved before it, so two files remain, at most 2 x 8192 =
        // 16,384 bytes together.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(log.FilePath)!, "event-analytics*").Length);
    }

    private static string[] Events(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
}
