/*
 * Runs the content store against a real temporary folder: lookup by path without extension, folder
 * listing, refusal of paths that leave the root, and the version fingerprint. The constructor
 * resets the engine, writes a small tree and then points the static ContentStore.Root at it.
 * Dispose resets the engine again before the folder is deleted, so the shared root doesn't outlive
 * its files.
 */
using Engine.Tests.Storage;
using Slidefire.Engine;

namespace Engine.Tests.Content;

public sealed class ContentStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string root;

    public ContentStoreTests()
    {
        EngineRuntime.Reset();
        root = folder.File("content");
        Write("Levels/Level 7.json", "{\"seven\": 7}");
        Write("Levels/Level 10.json", "ten");
        Write("Levels/Home.txt", "home");
        // Shares its name with Home.txt, so a lookup of "Levels/Home" has two candidates; the
        // tests below expect the json text and a single listing.
        Write("Levels/Home.json", "home as json");
        Write("Levels/notes.md", "not an asset");
        Write("Levels/Old/Level 1.json", "in a subfolder");
        Write("Languages/English.json", "english");
        // Beside the root, so an escaping path would really find something.
        Write("../secret.json", "secret");
        ContentStore.Root = root;
    }

    public void Dispose()
    {
        EngineRuntime.Reset();
        folder.Dispose();
    }

    private void Write(string relative, string text)
    {
        // GetFullPath folds the ".." away, so "../secret.json" lands next to the content folder
        // instead of in it.
        string path = Path.GetFullPath(Path.Combine(folder.File("content"), relative));
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// An extension may be given or left out, and backslashes count as separators. A path with
    /// slashes around it, an extension that is no asset type, a folder and an empty path each give
    /// null, and Exists must agree with LoadText every time.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level 7", "{\"seven\": 7}")]
    [InlineData("Levels/Home", "home as json")]
    [InlineData("Levels/Level 10.json", "ten")]
    [InlineData("/Languages/English/", null)]
    [InlineData("Languages\\English", "english")]
    [InlineData("Levels/Level 8", null)]
    [InlineData("Levels/notes", null)]
    [InlineData("Levels", null)]
    [InlineData("", null)]
    public void Text_by_path_without_extension(string path, string? expected)
    {
        Assert.Equal(expected, ContentStore.LoadText(path));
        Assert.Equal(expected is not null, ContentStore.Exists(path));
    }

    [Fact]
    public void A_folder_lists_its_own_assets_once_each_in_name_order()
    {
        var assets = ContentStore.LoadAll("Levels");

        // Order is by text, not by number: "Level 10" comes before "Level 7" because '1' sorts
        // before '7'. The markdown file and the level in the Old subfolder are left out.
        Assert.Equal(["Home", "Level 10", "Level 7"], assets.Select(a => a.Name));
        Assert.Equal(["Levels/Home", "Levels/Level 10", "Levels/Level 7"], assets.Select(a => a.Path));
        Assert.Equal("home as json", assets[0].Text);
        Assert.Empty(ContentStore.LoadAll("Nowhere"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Levels/../../secret")]
    [InlineData("..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    public void Paths_leaving_the_content_folder_are_refused(string path)
    {
        Assert.Null(ContentStore.LoadText(path));
        Assert.False(ContentStore.Exists(path));
        Assert.Empty(ContentStore.LoadAll(path));
        // Refusals are logged as errors, unlike a plain missing asset, which is a warning. Three
        // calls were made, and at least two must have logged.
        Assert.True(EngineLog.ErrorCount >= 2);
    }

    [Fact]
    public void A_missing_asset_is_logged_as_a_warning_not_an_error()
    {
        Assert.Null(ContentStore.LoadText("Levels/Level 99"));
        Assert.Equal(1, EngineLog.WarningCount);
        Assert.Equal(0, EngineLog.ErrorCount);
    }

    [Fact]
    public void The_default_root_is_the_shipped_content_beside_the_executable()
    {
        // Setting null brings back the default root instead of storing null.
        ContentStore.Root = null!;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ContentStore.Root);
    }

    [Fact]
    public void A_fingerprint_worked_out_ahead_is_the_one_worked_out_in_place_and_a_change_shows()
    {
        ContentStore.BeginVersion();
        string ahead = ContentStore.Version;

        // The same files under another root: worked out there and then, with nothing begun.
        string copy = folder.File("copy");
        foreach (string file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(copy, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // The copy has the same relative paths and contents under a different root, so equal
        // versions show that the root's own location doesn't enter the fingerprint.
        ContentStore.Root = copy;
        Assert.Equal(ahead, ContentStore.Version);

        string changed = folder.File("changed");
        Directory.CreateDirectory(changed);
        File.WriteAllText(Path.Combine(changed, "Level 1.json"), "one");
        ContentStore.Root = changed;
        ContentStore.BeginVersion();
        Assert.NotEqual(ahead, ContentStore.Version);
    }
}
