/*
 * Exercises PreferenceStore and AtomicFile on real files in two temporary folders, reading the
 * files directly to see what a save or a cleanup did. One folder is the data folder from the
 * start; the other is switched to while values are already loaded. The engine's static state is
 * reset before each test and again before the folders are removed.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

/// <summary>What the saves lean on: a load forgets what was not saved, a save goes back where it came from, and cleanup takes only its own.</summary>
public sealed class StorePromiseTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder elsewhere = new();

    public StorePromiseTests()
    {
        EngineRuntime.Reset();
        DataFolder.Override(folder.Path);
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        folder.Dispose();
        elsewhere.Dispose();
    }

    /// <summary>
    /// The ways a change can be pending, one per branch in the test below.
    /// </summary>
    public enum Unsaved { NewKey, ChangedValue, DeletedKey, DeletedAll }

    [Theory]
    [InlineData(Unsaved.NewKey)]
    [InlineData(Unsaved.ChangedValue)]
    [InlineData(Unsaved.DeletedKey)]
    [InlineData(Unsaved.DeletedAll)]
    public void Load_drops_unsaved_changes_and_the_next_save_does_not_write_them(Unsaved change)
    {
        PreferenceStore.SetInt("Level", 3);
        PreferenceStore.SetInt("Money", 40);
        Assert.True(PreferenceStore.Save());
        string saved = File.ReadAllText(PreferenceStore.FilePath);

        if (change == Unsaved.NewKey) PreferenceStore.SetInt("Bypass", 1);
        else if (change == Unsaved.ChangedValue) PreferenceStore.SetInt("Money", 99);
        else if (change == Unsaved.DeletedKey) PreferenceStore.DeleteKey("Money");
        else PreferenceStore.DeleteAll();

        PreferenceStore.Load();

        // The saved file never held "Bypass", so it can only be present if the unsaved new key
        // outlived the load.
        Assert.False(PreferenceStore.HasKey("Bypass"));
        Assert.Equal(3, PreferenceStore.GetInt("Level"));
        Assert.Equal(40, PreferenceStore.GetInt("Money"));
        // Nothing is left to save: the file is not even rewritten.
        var stamp = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // An old write time exposes a rewrite even when the text would come out identical.
        File.SetLastWriteTimeUtc(PreferenceStore.FilePath, stamp);
        Assert.True(PreferenceStore.Save());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(PreferenceStore.FilePath));
        Assert.Equal(saved, File.ReadAllText(PreferenceStore.FilePath));
    }

    [Fact]
    public void Preferences_save_back_to_the_file_they_were_read_from_after_the_folder_changes()
    {
        PreferenceStore.SetInt("Level", 5);
        string first = PreferenceStore.FilePath;

        // FilePath follows the override at once, but the loaded values still belong to the first
        // file. Saving them to the new path would carry one folder's progress into another.
        DataFolder.Override(elsewhere.Path);
        PreferenceStore.SetInt("Level", 6);
        Assert.True(PreferenceStore.Save());

        Assert.Contains("\"Level\": 6", File.ReadAllText(first));
        // FilePath now names the new folder, where nothing may have been written yet.
        Assert.False(File.Exists(PreferenceStore.FilePath));
        Assert.Empty(Directory.GetFileSystemEntries(elsewhere.Path));

        // A load reads the new folder, and from then on saves go there.
        PreferenceStore.Load();
        PreferenceStore.SetInt("Level", 7);
        Assert.True(PreferenceStore.Save());
        Assert.Contains("\"Level\": 7", File.ReadAllText(PreferenceStore.FilePath));
        // The first file keeps 6, so the save of 7 went to the new folder alone.
        Assert.Contains("\"Level\": 6", File.ReadAllText(first));
    }

    /// <summary>
    /// 32 digits in both letter cases, so upper and lower case are both covered. It has to be a
    /// const to be used in the attributes.
    /// </summary>
    private const string HEX32 = "0123456789abcdef0123456789ABCDEF";

    [Theory]
    [InlineData("prefs.json." + HEX32 + ".tmp", true)]
    [InlineData("prefs.json.tmp", true)]                               // the fixed name of older versions
    [InlineData("prefs.json.notes.tmp", false)]
    [InlineData("prefs.json.0123456789abcdef0123456789abcde.tmp", false)]    // 31 digits
    [InlineData("prefs.json.0123456789abcdef0123456789abcdef0.tmp", false)]  // 33 digits
    [InlineData("prefs.json.0123456789abcdef0123456789abcdeg.tmp", false)]   // not a hex digit at the end
    [InlineData("prefs.json.g123456789abcdef0123456789abcdef.tmp", false)]   // ... or at the start
    [InlineData("prefs.json.0123456789abcdef0123456789abcdef.bak", false)]
    [InlineData("other.json." + HEX32 + ".tmp", false)]
    [InlineData("old-prefs.json." + HEX32 + ".tmp", false)]
    [InlineData("prefs.json", false)]
    public void Leftover_cleanup_removes_only_the_stores_own_temporary_names(string name, bool removed)
    {
        string target = folder.File("prefs.json");
        File.WriteAllText(target, "kept");
        // When the name is "prefs.json" this overwrites the target itself, which is why the last
        // assert expects "x" in that case and "kept" in the others.
        File.WriteAllText(folder.File(name), "x");

        // Takes the path of the real file and looks for leftovers beside it; the real file must
        // survive.
        AtomicFile.RemoveLeftover(target);

        Assert.Equal(!removed, File.Exists(folder.File(name)));
        Assert.Equal(name == "prefs.json" ? "x" : "kept", File.ReadAllText(target));
    }
}
