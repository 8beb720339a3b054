/*
 * Checks that AtomicFile replaces a file whole or leaves it alone, writing to a temporary name
 * first and renaming it over the target. Each test works in its own TempFolder and looks at three
 * things: the names left in the folder, the content of the target and the log lines caught by the
 * sink. FaultBeforeRename is the way into the middle of a write; it runs when the temporary file
 * is there and the target is not yet replaced.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class AtomicFileTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> lines = new();

    public AtomicFileTests()
    {
        EngineRuntime.Reset();
        EngineLog.Sink = (_, l) => lines.Add(l);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// Folders are listed along with files, and the names are sorted, so two listings can be
    /// compared directly.
    /// </summary>
    private string[] Names() => Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order().ToArray()!;

    [Theory]
    [InlineData("fault")]
    [InlineData("target is a folder")]
    [InlineData("parent is a file")]
    public void A_write_that_cannot_finish_says_so_and_leaves_no_temporary_file(string how)
    {
        string target = folder.File("prefs.json");
        File.WriteAllText(target, "old");
        // The cases fail at different points: at the hook before the rename, at a rename onto a
        // folder, and at creating a temporary file below something that is no folder.
        switch (how)
        {
            case "fault": AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device"); break;
            case "target is a folder": File.Delete(target); Directory.CreateDirectory(target); break;
            case "parent is a file": target = folder.File("prefs.json/inner.json"); break;
        }
        // Taken after the setup, so a difference later on can only come from the failed write.
        string[] before = Names();

        Assert.False(AtomicFile.WriteAllText(target, "new", out string? failure));

        Assert.False(string.IsNullOrEmpty(failure));
        // The failure is both returned and logged, and logged once only.
        Assert.Single(lines, l => l.Contains(target));
        Assert.Equal(before, Names());
        if (how == "fault") Assert.Equal("old", File.ReadAllText(target));
    }

    [Fact]
    public void Each_write_goes_through_a_temporary_name_of_this_run_that_nothing_left_behind_can_block()
    {
        string target = folder.File("GameData.json");
        var seen = new List<string>();
        // The hook does not throw here. It only notes which temporary files exist just before each
        // rename.
        AtomicFile.FaultBeforeRename = _ => seen.AddRange(Directory.GetFiles(folder.Path, "*" + AtomicFile.TemporarySuffix));

        Assert.True(AtomicFile.WriteAllText(target, "1"));
        // A write of this run cut off before its rename left its file, and a stray folder took the name.
        File.WriteAllText(AtomicFile.TemporaryName(target), "torn");
        Assert.True(AtomicFile.WriteAllText(target, "2"));
        Directory.CreateDirectory(AtomicFile.TemporaryName(target));
        Assert.True(AtomicFile.WriteAllText(target, "3"));

        Assert.Equal(3, seen.Count);
        // The torn file is simply overwritten, so writes 1 and 2 share a name. The folder can't
        // be, so write 3 moves to another: three writes, two names.
        Assert.Equal(2, seen.Distinct().Count());
        Assert.All(seen, t => Assert.StartsWith(target + ".", t));
        Assert.Equal("3", File.ReadAllText(target));
        // The next run names its writes anew, so nothing of this one can be in its way.
        string name = AtomicFile.TemporaryName(target);
        // A reset stands for a new run, which gets a temporary name of its own for the same
        // target.
        EngineRuntime.Reset();
        Assert.NotEqual(name, AtomicFile.TemporaryName(target));
    }

    [Fact]
    public void Leftovers_of_cut_off_writes_go_and_nothing_else_does()
    {
        string target = folder.File("prefs.json");
        File.WriteAllText(target, "kept");
        File.WriteAllText(AtomicFile.TemporaryName(target), "torn");
        File.WriteAllText(target + AtomicFile.TemporarySuffix, "torn, old name");
        File.WriteAllText(folder.File("prefs.json.notes.tmp"), "someone else's");
        File.WriteAllText(AtomicFile.TemporaryName(folder.File("GameData.json")), "another file's write");

        AtomicFile.RemoveLeftover(target);

        // Five files were made and two go: this run's temporary file and the one with the bare
        // suffix. The target, the notes and the temporary file of GameData.json stay, though the
        // last has the same suffix.
        Assert.Equal(3, Names().Length);
        Assert.Contains("prefs.json.notes.tmp", Names());
        Assert.Equal("kept", File.ReadAllText(target));
    }

    [Fact]
    public void The_folder_is_flushed_after_the_rename()
    {
        // A broken binding to the system call would fail here rather than quietly skip the flush.
        Assert.True(AtomicFile.SyncFolder(folder.Path));
        // On Windows the call reports success even for a missing folder. Elsewhere the folder is
        // really opened, so a missing one gives false.
        Assert.Equal(OperatingSystem.IsWindows(), AtomicFile.SyncFolder(folder.File("missing")));
        Assert.True(AtomicFile.WriteAllText(folder.File("a.json"), "{}"));
        Assert.Equal(0, EngineLog.WarningCount);
    }

    [Fact]
    public void The_first_write_of_a_run_clears_what_cut_off_writes_of_that_file_left()
    {
        string target = folder.File("GameData.json");
        string torn = AtomicFile.TemporaryName(target);
        File.WriteAllText(torn, "torn");

        Assert.True(AtomicFile.WriteAllText(target, "whole"));

        // The torn file is gone and the write's own temporary file has become the target, so a
        // single name is left.
        Assert.Equal(["GameData.json"], Names());
    }

    // Saves come often in play: on Linux a save of the same file again goes through the system's
    // own calls and kept names, and makes no garbage at all.
    [Fact]
    public void Writing_the_same_file_again_allocates_nothing_on_linux()
    {
        if (!OperatingSystem.IsLinux()) return;
        string target = folder.File("Prefs.json");
        byte[] text = "{\"Level\":3}"u8.ToArray();
        // The first writes may allocate while names and buffers are set up; only repeats are held
        // to zero.
        for (int i = 0; i < 3; i++) Assert.True(AtomicFile.WriteAllBytes(target, text));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The results are not checked inside the measured loop; the content and the names are
        // looked at afterwards.
        for (int i = 0; i < 20; i++) AtomicFile.WriteAllBytes(target, text);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal("{\"Level\":3}", File.ReadAllText(target));
        Assert.Equal(["Prefs.json"], Names());
    }
}
