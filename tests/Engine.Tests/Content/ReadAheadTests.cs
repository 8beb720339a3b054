/*
 * Exercises a value read early on another thread and collected later with Take. Each test starts a
 * read with Begin or leaves that out, then checks the value, the thread it was read on and what
 * was logged. The constructor routes the static log into two lists, one for every line with its
 * severity and one for problems, so a test can see when held-back lines come out.
 */
using Engine.Tests.Storage;
using Slidefire.Engine;

namespace Engine.Tests.Content;

public sealed class ReadAheadTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<(LogSeverity Severity, string Line)> lines = new();
    private readonly List<string> problems = new();

    public ReadAheadTests()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = (severity, line) => lines.Add((severity, line));
        EngineLog.ProblemLogged = problems.Add;
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        // The sink is static and writes to this instance's list, so it is detached before another
        // test logs.
        EngineLog.Sink = null;
        folder.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_value_is_read_once_ahead_on_a_thread_of_its_own_and_afresh_after_it_was_taken(bool begun)
    {
        int caller = Environment.CurrentManagedThreadId;
        var readOn = new List<int>();
        // Holds the background read at its first step, so IsPending can be checked before the
        // value is ready. It must be set before Take: without Begin the read runs on the calling
        // thread and would wait for itself.
        using var release = new ManualResetEventSlim(false);
        var ahead = new ReadAhead<int>("test reader", () =>
        {
            release.Wait();
            lock (readOn) readOn.Add(Environment.CurrentManagedThreadId);
            // The first read gives 1 * 10 = 10 and the second 2 * 10 = 20, so the value tells how
            // often the function ran.
            return readOn.Count * 10;
        });
        if (begun) ahead.Begin();
        Assert.Equal(begun, ahead.IsPending);
        release.Set();

        Assert.Equal(10, ahead.Take());
        Assert.False(ahead.IsPending);
        Assert.Equal(20, ahead.Take());

        // With Begin the first read ran on another thread; without it, on the caller's. The second
        // read follows no Begin and runs on the caller's either way.
        Assert.Equal(begun, readOn[0] != caller);
        Assert.Equal(caller, readOn[1]);
    }

    [Fact]
    public void What_the_read_logs_is_said_when_it_is_taken_in_order_and_counted()
    {
        using var logged = new ManualResetEventSlim(false);
        var ahead = new ReadAhead<string>("test reader", () =>
        {
            EngineLog.Info("reading");
            EngineLog.Warning("a value is odd");
            EngineLog.Error("a file is broken");
            EngineLog.Exception(new InvalidDataException("bad bytes"), "reader");
            logged.Set();
            return "read";
        });
        ahead.Begin();
        logged.Wait();
        // The reader has logged all four lines by now, yet neither the sink nor the counters have
        // seen them: they are held until Take.
        Assert.Empty(lines);
        Assert.Equal((0, 0, 0), (EngineLog.WarningCount, EngineLog.ErrorCount, EngineLog.ExceptionCount));

        Assert.Equal("read", ahead.Take());

        Assert.Equal(["reading", "a value is odd", "a file is broken"], lines.Take(3).Select(l => l.Line));
        Assert.Equal([LogSeverity.Info, LogSeverity.Warning, LogSeverity.Error, LogSeverity.Error], lines.Select(l => l.Severity));
        Assert.Contains("bad bytes", lines[3].Line);
        // An exception reaches the sink with severity Error but has its own counter, so the error
        // count stays at 1.
        Assert.Equal((1, 1, 1), (EngineLog.WarningCount, EngineLog.ErrorCount, EngineLog.ExceptionCount));
        Assert.Equal(["a file is broken", "[reader] bad bytes"], problems);
    }

    [Fact]
    public void A_read_that_throws_throws_where_it_is_taken_after_saying_what_it_logged()
    {
        var ahead = new ReadAhead<int>("test reader", () =>
        {
            EngineLog.Warning("about to fail");
            throw new FileNotFoundException("no such asset");
        });
        ahead.Begin();

        // Assert.Throws wants this exact type, so the exception must arrive as thrown and not
        // wrapped in an AggregateException.
        var thrown = Assert.Throws<FileNotFoundException>(() => ahead.Take());

        Assert.Equal("no such asset", thrown.Message);
        Assert.Equal(["about to fail"], lines.Select(l => l.Line));
    }

    [Fact]
    public void A_read_begun_on_other_content_is_made_afresh_and_its_lines_dropped()
    {
        string first = Directory.CreateDirectory(folder.File("first")).FullName;
        string second = Directory.CreateDirectory(folder.File("second")).FullName;
        ContentStore.Root = first;
        var ahead = new ReadAhead<string>("test reader", () =>
        {
            EngineLog.Warning("read under " + ContentStore.Root);
            return ContentStore.Root;
        });
        ahead.Begin();
        // Changing the root between Begin and Take makes the early result stale. Take must read
        // again under the second root, and one warning in all may appear, whatever the early read
        // logged.
        ContentStore.Root = second;

        Assert.Equal(second, ahead.Take());
        Assert.Equal(["read under " + second], lines.Select(l => l.Line));
    }
}
