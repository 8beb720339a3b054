using Slidefire.App;

namespace Slidefire.Tests.Levels;

public sealed class LevelsCommandTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "slidefire-levels-check-" + Guid.NewGuid().ToString("N"));

    public LevelsCommandTests()
    {
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(LevelsCommand.DefaultFolder, "*.json"))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string[] Lines, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = LevelsCommand.Run(args, output, errors);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), errors.ToString());
    }

    [Theory]
    [InlineData("check", "--help")]
    [InlineData("--help")]
    [InlineData("check", "-h")]
    public void Help_prints_the_usage_and_checks_nothing(params string[] args)
    {
        var (code, lines, errors) = Run(args);
        Assert.Equal(0, code);
        Assert.Equal([LevelsCommand.USAGE], lines);
        Assert.Empty(errors);
    }

    [Fact]
    public void The_shipped_levels_pass()
    {
        var (code, lines, errors) = Run("check");
        Assert.Equal(0, code);
        Assert.Equal(21, lines.Length);
        Assert.All(lines, l => Assert.EndsWith(": ok", l));
        Assert.Equal("Home.json: ok", lines[0]);
        Assert.Equal("Level 10.json: ok", lines[10]);   // natural order
        Assert.Empty(errors);
    }

    [Theory]
    [InlineData("Level 3.json", "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\"] }", "Level 3.json: not exactly one start cell (none); missing label")]
    [InlineData("Level 3.json", "{ \"levelMap\": true, \"map\": [", "Level 3.json: not valid JSON")]
    [InlineData("Home.json", null, "folder: no \"Home\" asset: no part at all is built")]
    [InlineData("Level 7.json", null, "folder: numbering has gaps, missing: Level 7")]
    public void A_broken_folder_fails_and_names_the_file_and_the_rule(string file, string? text, string expected)
    {
        string path = Path.Combine(dir, file);
        if (text is null) File.Delete(path);
        else File.WriteAllText(path, text);

        var (code, lines, _) = Run("check", dir);

        Assert.Equal(1, code);
        Assert.Single(lines, l => l.StartsWith(expected, StringComparison.Ordinal));
        Assert.Single(lines, l => !l.EndsWith(": ok", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData]
    [InlineData("list")]
    [InlineData("check", "a", "b")]
    public void A_bad_command_line_prints_the_usage(params string[] args)
    {
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(LevelsCommand.USAGE, errors);
    }
}
