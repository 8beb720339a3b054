using System.Text.RegularExpressions;
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    public PreferenceStoreTests()
    {
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);
    }

    public void Dispose()
    {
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
        PreferenceStore.DeleteKey("NoBullet");
        Assert.True(PreferenceStore.Save());

        // Forget everything in memory, as a new launch would.
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);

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
        Assert.False(File.Exists(PreferenceStore.FilePath));

        driver.Step();

        PreferenceStore.Load();
        Assert.True(PreferenceStore.HasKey("Sound"));
        Assert.Equal(0, PreferenceStore.GetInt("Music", 1));
    }

    [Fact]
    public void Unsaved_changes_are_dropped_by_load()
    {
        PreferenceStore.SetInt("Level", 3);
        PreferenceStore.Save();
        PreferenceStore.SetInt("Level", 4);
        PreferenceStore.DeleteAll();

        PreferenceStore.Load();

        Assert.Equal(3, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_file_and_a_leftover_one_is_cleared_on_load()
    {
        PreferenceStore.SetInt("Level", 2);
        PreferenceStore.Save();
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder.Path).Select(Path.GetFileName));

        // A save cut off before its rename: the real file is intact, the torn copy must go.
        File.WriteAllText(PreferenceStore.FilePath + AtomicFile.TemporarySuffix, "{\"Level\": 9");
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);

        Assert.Equal(2, PreferenceStore.GetInt("Level"));
        Assert.False(File.Exists(PreferenceStore.FilePath + AtomicFile.TemporarySuffix));
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Theory]
    [InlineData("{\"Level\": 3")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Level\": \"three\"}")]
    [InlineData("{\"Level\": 3000000000}")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_file_is_kept_aside_and_play_goes_on_from_defaults(string damaged)
    {
        File.WriteAllText(PreferenceStore.FilePath, damaged);

        Assert.Equal(1, PreferenceStore.GetInt("Level", 1));
        Assert.True(EngineLog.ErrorCount > 0);

        string[] kept = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*");
        string keptFile = Assert.Single(kept);
        Assert.Matches(new Regex(@"prefs\.json\.corrupt-\d{8}-\d{6}$"), keptFile);
        Assert.Equal(damaged, File.ReadAllText(keptFile));
        Assert.False(File.Exists(PreferenceStore.FilePath));

        PreferenceStore.SetInt("Level", 5);
        Assert.True(PreferenceStore.Save());
        PreferenceStore.Load();
        Assert.Equal(5, PreferenceStore.GetInt("Level"));
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PreferenceStore.FilePath, "first");
        PreferenceStore.Load();
        File.WriteAllText(PreferenceStore.FilePath, "second");
        PreferenceStore.Load();

        var kept = Directory.GetFiles(folder.Path, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // Two distinct copies whatever the clock did between the loads.
        Assert.Equal(["first", "second"], kept);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_unusable_key_stores_nothing_and_reads_the_default(string? key)
    {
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
        for (int i = 0; i < 10; i++) sum += PreferenceStore.GetInt("Money");

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += PreferenceStore.GetInt("Money") + PreferenceStore.GetInt("Absent", 1);
            if (PreferenceStore.HasKey("Money")) PreferenceStore.SetInt("Money", 12);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(120 + 13 * 1000, sum);
    }
}
