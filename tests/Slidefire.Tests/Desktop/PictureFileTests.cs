/*
 * Checks that a picture's destination is judged before anything is drawn. FolderProblem returns
 * null for a usable path or a text naming the trouble, and a full run of Program.Main shows such
 * trouble ending in an exit code.
 */
using Slidefire.App;
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

/// <summary>Where a screenshot or reference picture may be written.</summary>
public sealed class PictureFileTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each case, so each gets its own empty folder,
    /// removed by Dispose.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pictures").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData("shot.png", null)]
    [InlineData("no/such/dir/shot.png", "does not exist")]
    [InlineData("file.txt/shot.png", "is a file, not a folder")]
    [InlineData("sub", "is a folder, not a file name")]
    public void APictureGoesOnlyIntoAFolderThatIsThere(string relative, string? problem)
    {
        // Both entries exist in each case, so the paths can run into a file used as a folder and a
        // folder used as a file name.
        File.WriteAllText(Path.Combine(folder, "file.txt"), "x");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));

        string? found = PictureFile.FolderProblem(Path.Combine(folder, relative));

        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    // Refused before any window opens (there is no display here), and no folder is made on the way.
    [Fact]
    public void AScreenshotIntoAMissingFolderEndsWithExitCode3AndMakesNoFolders()
    {
        string missing = Path.Combine(folder, "no", "such", "dir", "x.png");

        int code;
        try
        {
            code = Program.Main(["--screenshot", missing, "--frames", "5", "--data-dir", Path.Combine(folder, "data")]);
        }
        finally
        {
            // The override is shared by the whole process, so it is cleared even if Main throws;
            // later tests must not use a folder that Dispose deletes.
            Slidefire.Engine.DataFolder.Override(null);
        }

        Assert.Equal(WindowRun.ScreenshotFailedExitCode, code);
        // Looking at the outermost missing folder is enough: without it, none below it can exist.
        Assert.False(Directory.Exists(Path.Combine(folder, "no")));
    }
}
