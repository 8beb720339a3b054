/*
 * Runs the log file against a real temporary folder. Lines are appended across openings and can be
 * read while the log is open, growth is capped by moving to a new file and keeping one previous,
 * and a log that cannot be opened drops its lines instead of throwing.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class LogFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Lines_reach_the_file_as_they_are_written_and_add_to_an_earlier_run()
    {
        using (var log = LogFile.Open(folder.Path)) log.Write(LogSeverity.Info, "first run");
        using (var log = LogFile.Open(folder.Path))
        {
            log.Write(LogSeverity.Error, "Cannot write \"prefs.json\"");
            // Readable while the game still runs, as after a crash.
            string[] lines = File.ReadAllLines(folder.File(LogFile.FileName));
            Assert.Equal(2, lines.Length);
            Assert.EndsWith("[info] first run", lines[0]);
            Assert.EndsWith("[error] Cannot write \"prefs.json\"", lines[1]);
        }
    }

    [Fact]
    public void The_log_stays_bounded_keeping_the_previous_one()
    {
        const long limit = 2000;
        using (var log = LogFile.Open(folder.Path, limit))
        {
            for (int i = 0; i < 200; i++) log.Write(LogSeverity.Warning, $"line {i}");
        }

        var current = new FileInfo(folder.File(LogFile.FileName));
        // Reading Length of a missing file throws, so the range check below also proves that the
        // log rolled over.
        var previous = new FileInfo(folder.File(LogFile.PreviousFileName));
        Assert.InRange(current.Length, 1, limit);
        Assert.InRange(previous.Length, 1, limit);
        Assert.EndsWith("line 199", File.ReadAllLines(current.FullName)[^1]);
        // However often the log rolled over, just one previous file remains beside the current
        // one.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
    }

    [Fact]
    public void A_log_that_cannot_be_opened_stops_without_taking_the_game_down()
    {
        // A folder occupying the log's name makes the open fail.
        Directory.CreateDirectory(folder.File(LogFile.FileName));
        using var log = LogFile.Open(folder.Path);
        Assert.False(log.IsWriting);
        log.Write(LogSeverity.Error, "dropped");
    }
}
