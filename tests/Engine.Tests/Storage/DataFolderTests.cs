using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();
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

        DataFolder.Override(fromOption);
        Assert.False(Directory.Exists(fromOption));
        Assert.Equal(fromOption, DataFolder.Path);
        Assert.True(Directory.Exists(fromOption));

        DataFolder.Override(" ");
        Assert.Equal(fromEnvironment, DataFolder.Path);
    }

    [Fact]
    public void After_a_reset_the_default_is_a_scratch_folder_never_the_players_own()
    {
        string first = DataFolder.Path;
        File.WriteAllText(Path.Combine(first, "GameData.json"), "{}");

        EngineRuntime.Reset();

        Assert.NotEqual(Path.GetFullPath(DataFolder.UserDataDirectory()), DataFolder.Path);
        Assert.NotEqual(first, DataFolder.Path);
        Assert.False(Directory.Exists(first));
        Assert.Equal([DataFolder.ScratchMarker], Directory.GetFiles(DataFolder.Path).Select(Path.GetFileName));
    }
}
