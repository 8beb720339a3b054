/*
 * Runs the integer preference store against a real temporary folder and checks three things: what
 * reaches the disk, what a later load gives back, and what is logged. The constructor resets the
 * engine's static state, points the data folder at the temporary one and captures log and standard
 * error lines. The tests change values, save explicitly or by stepping a HeadlessDriver, then drop
 * memory through Relaunch, a reset or Load, so that the asserts see the file and not the values
 * just set. The store, the log and the fault hook are static, so a test that skips the reset would
 * start from its neighbour's state.
 */
using System.Text.RegularExpressions;
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> lines = new();
    private readonly List<string> standardError = new();

    /// <summary>
    /// The reset comes first so that it cannot undo the folder override and the two captures set
    /// after it.
    /// </summary>
    public PreferenceStoreTests()
    {
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);
        EngineLog.Sink = (_, l) => lines.Add(l);
        SaveProblems.FirstFailureLine = standardError.Add;
    }

    /// <summary>Forgets everything in memory, as a new launch would, keeping the folder.</summary>
    private void Relaunch()
    {
        // The steps of the constructor again, but `lines` and `standardError` are not cleared:
        // what was captured before the relaunch still counts in later asserts.
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);
        EngineLog.Sink = (_, l) => lines.Add(l);
        SaveProblems.FirstFailureLine = standardError.Add;
    }

    /// <summary>
    /// Finds damaged files by the store's file name plus ".corrupt-", whatever follows. The array
    /// is empty when nothing was set aside.
    /// </summary>
    private string[] KeptAside() => Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*");

    public void Dispose()
    {
        // Reset while the folder still exists, so that no static state is left pointing at a
        // deleted one.
        EngineRuntime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_a_fresh_load_from_the_same_folder()
    {
        PreferenceStore.SetInt("Level", 7);
        PreferenceStore.SetInt("Money", -10);
        PreferenceStore.SetInt("NoBullet", 1);
        PreferenceStore.SetInt("Extremes", int.MinValue);
        // Deleted before the only save, so the key must be missing from the file and not merely
        // from memory.
        PreferenceStore.DeleteKey("NoBullet");
        Assert.True(PreferenceStore.Save());

        // Forget everything in memory, as a new launch would.
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);

        // The default differs from the stored value, so a lost key would read 1 and fail.
        Assert.Equal(7, PreferenceStore.GetInt("Level", 1));
        Assert.Equal(-10, PreferenceStore.GetInt("Money"));
        Assert.Equal(int.MinValue, PreferenceStore.GetInt("Extremes"));
        Assert.False(PreferenceStore.HasKey("NoBullet"));
        Assert.Equal(100, PreferenceStore.GetInt("diamond", 100));
    }

    [Fact]
    public void A_change_is_saved_by_the_next_frame_without_an_explicit_save()
    {
        var driver = new HeadlessDriver();
        PreferenceStore.SetInt("Sound", 0);
        PreferenceStore.SetInt("Music", 0);
        // Setting a value touches only memory; the file first appears during the step below.
        Assert.False(File.Exists(PreferenceStore.FilePath));

        driver.Step();

        // Load drops what is in memory, so the asserts below read what the step wrote.
        PreferenceStore.Load();
        Assert.True(PreferenceStore.HasKey("Sound"));
        // The stored value is 0, which is also what a missing key could look like; the default of
        // 1 tells the two apart.
        Assert.Equal(0, PreferenceStore.GetInt("Music", 1));
    }

    [Fact]
    public void Unsaved_changes_are_dropped_by_load()
    {
        PreferenceStore.SetInt("Level", 3);
        PreferenceStore.Save();
        PreferenceStore.SetInt("Level", 4);
        // Two kinds of pending change are stacked here, an overwritten value and a full delete,
        // and the load has to undo both.
        PreferenceStore.DeleteAll();

        PreferenceStore.Load();

        Assert.Equal(3, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_and_a_leftover_one_is_cleared_on_load()
    {
        PreferenceStore.SetInt("Level", 2);
        PreferenceStore.Save();
        // The whole folder listing is compared, so a temporary file under any name would fail
        // this.
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        // A save cut off before its rename: the real file is intact, the torn copy must go.
        File.WriteAllText(PreferenceStore.FilePath + AtomicFile.TemporarySuffix, "{\"Level\": 9");
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);

        // The first read after the reset loads the file, and that load also clears the leftover.
        // Getting 2 and not 9 shows the torn copy was not taken for the real one.
        Assert.Equal(2, PreferenceStore.GetInt("Level"));
        Assert.False(File.Exists(PreferenceStore.FilePath + AtomicFile.TemporarySuffix));
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    /// <summary>
    /// None of these is a complete JSON object: one is cut off, one is empty, two are valid JSON of
    /// another kind, and one is not text a parser accepts.
    /// </summary>
    [Theory]
    [InlineData("{\"Level\": 3")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_kept_aside_and_play_goes_on_from_defaults(string damaged)
    {
        File.WriteAllText(PreferenceStore.FilePath, damaged);

        // This read triggers the load; the caller gets its default and no exception.
        Assert.Equal(1, PreferenceStore.GetInt("Level", 1));
        Assert.True(EngineLog.ErrorCount > 0);

        string[] kept = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*");
        string keptFile = Assert.Single(kept);
        // The suffix is eight digits, a dash and six digits. The closing $ means a first copy
        // carries nothing after them.
        Assert.Matches(new Regex(@"prefs\.json\.corrupt-\d{8}-\d{6}$"), keptFile);
        Assert.Equal(damaged, File.ReadAllText(keptFile));
        // The damaged file is moved and not copied, which leaves the name free for the save below.
        Assert.False(File.Exists(PreferenceStore.FilePath));

        PreferenceStore.SetInt("Level", 5);
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Load();
        Assert.Equal(5, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        // A bare word is not JSON, so each load sets its file aside. The loads usually fall within
        // one second, where names stamped to the second would collide.
        File.WriteAllText(PreferenceStore.FilePath, "first");
        PreferenceStore.Load();
        File.WriteAllText(PreferenceStore.FilePath, "second");
        PreferenceStore.Load();

        // Sorted because a directory listing promises no order.
        var kept = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // Two distinct copies whatever the clock did between the loads.
        Assert.Equal(["first", "second"], kept);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_unusable_key_stores_nothing_and_reads_the_default(string? key)
    {
        // A null or empty key is refused with a logged error, not an exception, so this call has
        // to return normally.
        PreferenceStore.SetInt(key!, 4);

        Assert.Equal(-1, PreferenceStore.GetInt(key!, -1));
        Assert.False(PreferenceStore.HasKey(key!));
        Assert.True(EngineLog.ErrorCount > 0);
    }

    [Fact]
    public void Reading_and_rewriting_unchanged_values_allocates_nothing()
    {
        PreferenceStore.SetInt("Money", 12);
        PreferenceStore.Save();
        int sum = 0;
        // Warm-up: the first reads run before the measurement, so one-time costs stay out of it.
        // They add 10 * 12 = 120 to the sum.
        for (int i = 0; i < 10; i++) sum += PreferenceStore.GetInt("Money");

        // The counter belongs to this thread, so tests running on other threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // Adds 12 for the stored key and 1 for the missing key's default, 13 a round.
            sum += PreferenceStore.GetInt("Money") + PreferenceStore.GetInt("Absent", 1);
            if (PreferenceStore.HasKey("Money")) PreferenceStore.SetInt("Money", 12);
        }
        // Taken before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(120 + 13 * 1000, sum);
    }

    [Fact]
    public void A_save_reuses_its_buffers()
    {
        // Five saves let the buffers grow to size before the measurement starts.
        for (int i = 0; i < 5; i++)
        {
            PreferenceStore.SetInt("BulletCount", i);
            Assert.True(PreferenceStore.Save());
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The value differs each round, because a save with nothing changed would write
            // nothing and measure nothing.
            PreferenceStore.SetInt("BulletCount", 100 + i);
            Assert.True(PreferenceStore.Save());
        }
        long perSave = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

        // The file handle and the rename cost a few small objects of the runtime (192 bytes); the text, its bytes and the temporary name are reused.
        Assert.InRange(perSave, 0, 256);
    }

    /// <summary>
    /// The two large numbers lie just outside what an int holds: the lowest is -2147483648, so
    /// -2147483649 is one too far, while "Low" below sits exactly on the limit and must load.
    /// </summary>
    [Theory]
    [InlineData("12.5")]
    [InlineData("\"three\"")]
    [InlineData("3000000000")]
    [InlineData("-2147483649")]
    [InlineData("null")]
    [InlineData("true")]
    [InlineData("[1]")]
    [InlineData("{\"a\": 1}")]
    public void One_bad_value_is_dropped_alone_and_named(string bad)
    {
        // The bad entry stands in the middle, so the keys after it prove that reading goes on past
        // it.
        File.WriteAllText(PreferenceStore.FilePath, "{\"Level\": 5, \"Money\": " + bad + ", \"tutorial_index\": 100, \"Low\": -2147483648}");

        Assert.Equal(5, PreferenceStore.GetInt("Level", 1));
        Assert.Equal(100, PreferenceStore.GetInt("tutorial_index"));
        Assert.Equal(int.MinValue, PreferenceStore.GetInt("Low"));
        Assert.False(PreferenceStore.HasKey("Money"));
        Assert.Single(lines, l => l.Contains("\"Money\"") && l.Contains("dropped"));
        Assert.Equal(1, EngineLog.ErrorCount);
        // The file as a whole is still a JSON object, so it stays in place; only the entry is
        // lost.
        Assert.Empty(KeptAside());
    }

    [Fact]
    public void Many_bad_values_are_logged_in_a_bounded_number_of_lines()
    {
        // Makes k0 to k499, each holding a fraction, with the one good key last so that it is
        // reached only after the 500 bad ones.
        File.WriteAllText(PreferenceStore.FilePath, "{" + string.Join(", ", Enumerable.Range(0, 500).Select(i => $"\"k{i}\": 0.5")) + ", \"Level\": 4}");

        Assert.Equal(4, PreferenceStore.GetInt("Level", 1));
        Assert.InRange(lines.Count, 2, 30);
        // 500 bad values with "480 more" leaves 20 named one by one, so about 21 lines, well
        // inside the range above.
        Assert.Contains(lines, l => l.Contains("480 more"));
    }

    [Fact]
    public void A_file_past_the_size_limit_is_kept_aside_unread()
    {
        // Valid JSON, so only the size can be what sends it aside.
        string padding = new(' ', (int)StoredFile.MaxBytes);
        // The JSON takes 12 bytes, so the file is 12 bytes over the limit.
        File.WriteAllText(PreferenceStore.FilePath, "{\"Level\": 9}" + padding);

        Assert.Equal(1, PreferenceStore.GetInt("Level", 1));
        Assert.Single(KeptAside());
        Assert.Contains(lines, l => l.Contains("larger than"));

        // Just under the limit still reads.
        File.WriteAllText(PreferenceStore.FilePath, "{\"Level\": 9}" + padding[..^20]);
        // 12 bytes of JSON and MaxBytes - 20 spaces make MaxBytes - 8.
        PreferenceStore.Load();
        Assert.Equal(9, PreferenceStore.GetInt("Level", 1));
    }

    [Fact]
    public void A_folder_named_like_the_file_is_said_at_load_and_at_every_failed_save()
    {
        // A directory occupies the path the store wants to read and to replace.
        Directory.CreateDirectory(PreferenceStore.FilePath);

        Assert.Equal(1, PreferenceStore.GetInt("Level", 1));
        Assert.Contains(lines, l => l.Contains("folder"));

        PreferenceStore.SetInt("Level", 2);
        Assert.False(PreferenceStore.Save());
        Assert.True(Directory.Exists(PreferenceStore.FilePath));
        // GetFiles does not list directories, so an empty result means the failed save left no
        // temporary file behind.
        Assert.Empty(Directory.GetFiles(folder.Path));
        // One for the load and one for the failed save.
        Assert.Equal(2, SaveProblems.Count);
        // Said once on standard error, and in the window each time.
        Assert.Equal(["Slidefire: progress cannot be saved: prefs.json is a folder"], standardError);
        Assert.StartsWith(SaveProblems.NOTICE_PREFIX + "prefs.json: ", ScreenNotice.Visible);
    }

    [Fact]
    public void A_stray_folder_with_the_old_temporary_name_blocks_no_save()
    {
        // The folder takes the fixed name, target plus suffix. A save must get through without
        // needing that name.
        Directory.CreateDirectory(PreferenceStore.FilePath + AtomicFile.TemporarySuffix);
        PreferenceStore.SetInt("Level", 3);

        Assert.True(PreferenceStore.Save());
        Relaunch();
        Assert.Equal(3, PreferenceStore.GetInt("Level"));
        Assert.Equal(0, SaveProblems.Count);
    }

    [Fact]
    public void A_failed_save_is_reported_keeps_the_old_file_and_is_retried()
    {
        PreferenceStore.SetInt("Level", 2);
        PreferenceStore.Save();
        // Throws after the new text is written but before it replaces the real file, the moment
        // when a leftover and a lost old file are both possible.
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device : '/x'");
        PreferenceStore.SetInt("Level", 3);

        Assert.False(PreferenceStore.Save());
        // The exception text is cut before " : '/x'", so the player sees the reason without the
        // path.
        Assert.Equal(["Slidefire: progress cannot be saved: prefs.json: No space left on device"], standardError);
        Assert.Equal(SaveProblems.NOTICE_PREFIX + "prefs.json: No space left on device", ScreenNotice.Visible);
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        // The change is still pending: once the disk has room the next save writes it.
        AtomicFile.FaultBeforeRename = null;
        // No value is set again in between: the failed save must have left the change marked as
        // pending for this one to write 3.
        Assert.True(PreferenceStore.Save());
        Relaunch();
        Assert.Equal(3, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void Every_automatic_save_is_queued_not_only_the_first()
    {
        var driver = new HeadlessDriver();
        PreferenceStore.SetInt("Level", 2);
        driver.Step();
        PreferenceStore.SetInt("Level", 3);
        // The second change falls inside the interval opened by the first save, so it waits.
        // Stepping 0.1 s beyond the interval must write it with no explicit save.
        driver.StepSeconds(PreferenceStore.SaveIntervalSeconds + 0.1f);

        Relaunch();
        Assert.Equal(3, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void Automatic_saves_come_at_most_once_an_interval_and_an_explicit_save_writes_at_once()
    {
        var driver = new HeadlessDriver();
        // The count keeps running across saves, so only the difference is meaningful.
        int before = AtomicFile.WritesDone;
        // A shot a frame for three seconds.
        for (int frame = 0; frame < 180; frame++)
        {
            PreferenceStore.SetInt("BulletCount", frame);
            driver.Step();
        }
        int automatic = AtomicFile.WritesDone - before;
        // 180 changes end in three or four writes, where one write a frame would give 180.
        Assert.InRange(automatic, 3, 4);

        PreferenceStore.SetInt("Level", 9);
        // An explicit save ignores the interval, even if an automatic one has only just run.
        Assert.True(PreferenceStore.Save());
        Relaunch();
        Assert.Equal(9, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void A_disk_that_stays_full_is_logged_once_with_the_count_of_repeats()
    {
        AtomicFile.FaultBeforeRename = _ => throw new IOException("No space left on device : '/x'");
        for (int i = 0; i < 5; i++)
        {
            PreferenceStore.SetInt("Level", 2 + i);
            Assert.False(PreferenceStore.Save());
        }
        // Five failures with the same reason, yet only the first is logged when it happens.
        Assert.Single(lines, l => l.Contains("No space left"));

        AtomicFile.FaultBeforeRename = null;
        Assert.True(PreferenceStore.Save());
        // The first successful save reports the held-back repeats: 5 failures less the 1 already
        // logged.
        Assert.Single(lines, l => l.Contains("4 more times") && l.Contains("No space left"));
        Assert.False(SaveProblems.Failing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_change_that_only_deletes_is_saved_by_itself(bool all)
    {
        PreferenceStore.SetInt("Level", 2);
        PreferenceStore.SetInt("Money", 7);
        // Saved first, so that the deletion is the only pending change when the driver steps.
        Assert.True(PreferenceStore.Save());
        var driver = new HeadlessDriver();

        if (all) PreferenceStore.DeleteAll();
        else PreferenceStore.DeleteKey("Money");
        driver.Step();

        Relaunch();
        Assert.False(PreferenceStore.HasKey("Money"));
        // After DeleteAll the default 1 comes back; after DeleteKey("Money") the stored 2 must
        // still be there.
        Assert.Equal(all ? 1 : 2, PreferenceStore.GetInt("Level", 1));
    }

    [Fact]
    public void Key_questions_and_deletions_as_the_first_call_see_the_stored_values()
    {
        File.WriteAllText(PreferenceStore.FilePath, "{\"Level\": 4, \"Money\": 9}");
        // The first call to the store since the reset, so HasKey itself must load the file.
        Assert.True(PreferenceStore.HasKey("Level"));

        Relaunch();
        // Again the first call. A delete applied before loading would miss "Money", or the save
        // after it would lose "Level".
        PreferenceStore.DeleteKey("Money");
        Assert.True(PreferenceStore.Save());
        // Whitespace is stripped because only the content matters here; the layout has its own
        // test.
        Assert.Equal("{\"Level\":4}", File.ReadAllText(PreferenceStore.FilePath).Replace(" ", "").ReplaceLineEndings(""));

        Relaunch();
        PreferenceStore.DeleteAll();
        Assert.True(PreferenceStore.Save());
        Relaunch();
        Assert.False(PreferenceStore.HasKey("Level"));
    }

    [Fact]
    public void A_save_with_nothing_changed_writes_nothing()
    {
        var driver = new HeadlessDriver();
        PreferenceStore.SetInt("Level", 2);
        PreferenceStore.SetInt("Level", 3);
        driver.Step();
        Assert.True(File.Exists(PreferenceStore.FilePath));

        // Gone from under the store: only a real change may write it again.
        File.Delete(PreferenceStore.FilePath);
        driver.Step();
        // With nothing pending a save succeeds without writing, even though the file no longer
        // exists.
        Assert.True(PreferenceStore.Save());
        // Setting the value already held is not a change, so the step after it has nothing to
        // write.
        PreferenceStore.SetInt("Level", 3);
        driver.Step();
        Assert.False(File.Exists(PreferenceStore.FilePath));
    }

    [Fact]
    public void The_file_lists_the_keys_in_order_as_keys_come_and_go()
    {
        // Saves and returns the file's text with line endings made "\n", so the expected strings
        // hold on each platform.
        string Saved()
        {
            Assert.True(PreferenceStore.Save());
            return File.ReadAllText(PreferenceStore.FilePath).ReplaceLineEndings("\n");
        }

        PreferenceStore.SetInt("b", 2);
        Assert.Equal("{\n  \"b\": 2\n}", Saved());
        PreferenceStore.SetInt("a", 1);
        PreferenceStore.SetInt("c\"", -3);
        // "a" was set after "b" but comes first, so the order follows the keys and not the time of
        // insertion. The quote in the third key is written as an escape.
        Assert.Equal("{\n  \"a\": 1,\n  \"b\": 2,\n  \"c\\u0022\": -3\n}", Saved());
        PreferenceStore.SetInt("b", 5);
        PreferenceStore.DeleteKey("a");
        Assert.Equal("{\n  \"b\": 5,\n  \"c\\u0022\": -3\n}", Saved());
        PreferenceStore.DeleteAll();
        Assert.Equal("{}", Saved());

        // Starts again from the stored "{}", so adding to a loaded empty file is covered too.
        Relaunch();
        PreferenceStore.SetInt("z", 9);
        Assert.Equal("{\n  \"z\": 9\n}", Saved());
    }
}
