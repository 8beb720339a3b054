/*
 * Checks that BackgroundWrites carries out file writes away from the main thread, keeps the order
 * of writes to one file and hands each outcome back to the main thread. Write queues the bytes, a
 * worker puts them down through AtomicFile, and Finish, FinishAll or MainThread.RunPosted takes in
 * the outcome. The counters of AtomicFile and the log change only at that last step. Tests
 * therefore have to finish or run the posted work before they look at them.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class BackgroundWritesTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> lines = new();

    public BackgroundWritesTests()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = null;
        folder.Dispose();
    }

    private static byte[] Bytes(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    [Fact]
    public void Writes_of_a_file_land_in_their_order_and_count_once_said_on_the_main_thread()
    {
        string target = folder.File("REMOTE_CONFIG_DATA");
        // The counter is compared with its value at the start, so only this test's writes matter.
        int before = AtomicFile.FilesWritten.Value;

        BackgroundWrites.Write(target, Bytes("first"));
        BackgroundWrites.Write(target, Bytes("second"));
        BackgroundWrites.Write(folder.File("other"), Bytes("other"));
        // The counts and the log are the main thread's: nothing is told until the outcome is taken in.
        Assert.Equal(before, AtomicFile.FilesWritten.Value);

        // Finish waits for the writes of this one file. The other file may still be under way
        // until FinishAll.
        BackgroundWrites.Finish(target);
        Assert.Equal("second", File.ReadAllText(target));
        BackgroundWrites.FinishAll();

        Assert.Equal(0, BackgroundWrites.Pending);
        // All three writes count, also the first one, whose content was replaced by the second.
        Assert.Equal(before + 3, AtomicFile.FilesWritten.Value);
        Assert.Equal("other", File.ReadAllText(folder.File("other")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + AtomicFile.TemporarySuffix));
        Assert.Empty(lines);
    }

    [Fact]
    public void The_outcome_comes_back_as_work_for_the_main_thread()
    {
        string target = folder.File("kept");
        BackgroundWrites.Write(target, Bytes("x"));
        // Written, but not yet said: the outcome waits as work posted for the main thread's next frame.
        while (BackgroundWrites.Pending > 0) Thread.Yield();
        Assert.Equal(0, AtomicFile.WritesDone);

        // Runs what a frame would run, and only here does the finished write enter the count.
        MainThread.RunPosted();

        Assert.Equal(1, AtomicFile.WritesDone);
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_is_logged_and_the_next_one_lands()
    {
        string target = folder.File("REMOTE_CONFIG_DATA");
        File.WriteAllText(target, "old");
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device");
        BackgroundWrites.Write(target, Bytes("lost"));
        // The hook is taken away before the outcome is waited for, and the write must fail all the
        // same. Write therefore has to pick the hook up when it is called, not when the worker
        // gets to the file.
        AtomicFile.FaultBeforeRename = null;
        BackgroundWrites.Finish(target);

        Assert.Equal("old", File.ReadAllText(target));
        Assert.Single(lines, l => l.Contains(target) && l.Contains("No space left"));
        Assert.Equal(1, AtomicFile.WritesFailed);
        Assert.Empty(Directory.GetFiles(folder.Path, "*" + AtomicFile.TemporarySuffix));

        BackgroundWrites.Write(target, Bytes("new"));
        BackgroundWrites.FinishAll();
        Assert.Equal("new", File.ReadAllText(target));
        // The failed write is counted in WritesFailed only, so one success is all there is here.
        Assert.Equal(1, AtomicFile.WritesDone);
    }
}
