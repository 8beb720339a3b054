/*
 * Checks how the data folder is resolved: an override first, then the environment variable, then a
 * scratch folder under the temporary root. The variable and the engine state are process-wide, so
 * the constructor clears both before each test, and Dispose restores the saved variable and resets
 * once more. Other tests pin down which folders a reset may delete and that the player's own
 * folder is refused.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the value before the
    /// constructor clears it.
    /// </summary>
    private readonly string? savedVariable = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);

    public DataFolderTests()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        EngineRuntime.Reset();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedVariable);
        EngineRuntime.Reset();
        folder.Dispose();
    }

    [Fact]
    public void The_override_wins_over_the_environment_and_the_folder_is_created_on_first_use()
    {
        string fromOption = folder.File("option/nested");
        string fromEnvironment = folder.File("environment");
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnvironment);

        Assert.Equal(fromEnvironment, DataFolder.Path);
        Assert.True(Directory.Exists(fromEnvironment));

        // Override only records the path. The folder appears when Path is read, which the
        // existence checks on either side of that read show.
        DataFolder.Override(fromOption);
        Assert.False(Directory.Exists(fromOption));
        Assert.Equal(fromOption, DataFolder.Path);
        Assert.True(Directory.Exists(fromOption));

        // A blank override counts as none, so the environment value applies again.
        DataFolder.Override(" ");
        Assert.Equal(fromEnvironment, DataFolder.Path);
    }

    [Fact]
    public void After_a_reset_the_default_is_a_scratch_folder_never_the_players_own()
    {
        string first = DataFolder.Path;
        // Leaves the scratch folder non-empty, so the reset has to delete contents too, and the
        // final listing can show that nothing was carried over.
        File.WriteAllText(Path.Combine(first, "GameData.json"), "{}");

        EngineRuntime.Reset();

        Assert.NotEqual(Path.GetFullPath(DataFolder.UserDataDirectory()), DataFolder.Path);
        Assert.NotEqual(first, DataFolder.Path);
        Assert.False(Directory.Exists(first));
        Assert.Equal([DataFolder.ScratchMarker], Directory.GetFiles(DataFolder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Reset_deletes_its_own_scratch_folder_and_never_anything_else()
    {
        // A folder the scratch path was wrongly pointed at: it has the name, but not the marker.
        string stranger = Path.Combine(Path.GetTempPath(), DataFolder.ScratchPrefix + "not-ours-" + Guid.NewGuid().ToString("N"));
        // The inner folder would reveal even a partial deletion that left the outer one standing.
        Directory.CreateDirectory(Path.Combine(stranger, "inner"));
        try
        {
            DataFolder.AdoptScratchForTest(stranger);
            EngineRuntime.Reset();
            Assert.True(Directory.Exists(Path.Combine(stranger, "inner")));
            // The temporary root itself is never tried here: a faulty Reset would empty it. The table below covers it.
        }
        finally
        {
            Directory.Delete(stranger, recursive: true);
        }
    }

    [Theory]
    [InlineData("own", true)]
    [InlineData("temporary root", false)]
    [InlineData("no marker", false)]
    [InlineData("other name", false)]
    [InlineData("nested deeper", false)]
    public void Only_a_folder_of_our_name_under_the_temporary_root_with_the_marker_counts_as_scratch(string which, bool expected)
    {
        string own = DataFolder.Path;
        string unmarked = Path.Combine(Path.GetTempPath(), DataFolder.ScratchPrefix + "unmarked-" + Guid.NewGuid().ToString("N"));
        string path = which switch
        {
            "own" => own,
            "temporary root" => Path.GetTempPath(),
            "no marker" => unmarked,
            "other name" => folder.Path,
            _ => Path.Combine(own, DataFolder.ScratchPrefix + "x"),
        };
        Directory.CreateDirectory(path);
        // These two cases get the marker so that its absence cannot be what rejects them.
        if (which is "other name" or "nested deeper") File.WriteAllText(Path.Combine(path, DataFolder.ScratchMarker), "");
        try
        {
            Assert.Equal(expected, DataFolder.IsOwnScratch(path));
        }
        finally
        {
            // The other cases need no cleanup here: Dispose deals with the scratch folder through
            // the reset and with the test folder directly, and the temporary root must stay.
            if (which == "no marker") Directory.Delete(unmarked);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Outside_the_game_the_players_folder_cannot_be_reached(bool throughEnvironment)
    {
        string player = DataFolder.UserDataDirectory();
        if (throughEnvironment) Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, player);
        else DataFolder.Override(player);

        // The refusal comes when Path is read, not when the override or variable is set, and the
        // message names the refused folder.
        var e = Assert.Throws<InvalidOperationException>(() => DataFolder.Path);
        Assert.Contains(player, e.Message);
    }
}
