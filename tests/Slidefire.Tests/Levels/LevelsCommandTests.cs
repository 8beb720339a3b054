/*
 * Runs the "levels" command in process and checks its exit code, its output lines and its error
 * text. Code 0 means every level passed, 1 that a level or the folder broke a rule, and 2 that the
 * command line was refused. Each test gets its own copy of the shipped levels, which it may break
 * before it calls Run on that folder; the shipped files are only read.
 */
using Slidefire.App;

namespace Slidefire.Tests.Levels;

public sealed class LevelsCommandTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "slidefire-levels-check-" + Guid.NewGuid().ToString("N"));

    public LevelsCommandTests()
    {
        Directory.CreateDirectory(dir);
        foreach (string file in Directory.GetFiles(LevelsCommand.DefaultFolder, "*.json"))
            File.Copy(file, Path.Combine(dir, Path.GetFileName(file)));
    }

    public void Dispose()
    {
        // A folder that cannot be removed is left in the temp folder rather than failing a test
        // that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static (int Code, string[] Lines, string Errors) Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = LevelsCommand.Run(args, output, errors);
        // Blank lines and line-end characters are dropped, so counts and indexes in the tests mean
        // printed lines on any platform.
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
        Assert.Contains("Usage:", lines);
        Assert.Contains(lines, l => l.StartsWith("Slidefire levels", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.EndsWith(": ok", StringComparison.Ordinal));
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
        // Plain text order would put Level 10 right after Level 1, at index 2; by number it
        // follows Home and levels 1 to 9.
        Assert.Equal("Level 10.json: ok", lines[10]);   // natural order
        Assert.Empty(errors);
    }

    [Fact]
    public void Generated_levels_are_checked_one_line_each()
    {
        // Both ends of the span count: 60 - 21 + 1 = 40 lines.
        var (code, lines, errors) = Run("check", "--generated", "21..60");
        Assert.Equal(0, code);
        Assert.Equal(40, lines.Length);
        Assert.Equal("Level 21 (generated): ok", lines[0]);
        Assert.Equal("Level 60 (generated): ok", lines[^1]);
        Assert.Empty(errors);
    }

    /// <summary>
    /// In turn: no second end, ends reversed, a start below 1, no numbers, a negative start, and a
    /// span that reaches too far.
    /// </summary>
    [Theory]
    [InlineData("21")]
    [InlineData("30..21")]
    [InlineData("0..5")]
    [InlineData("a..b")]
    [InlineData("-3..4")]
    [InlineData("1..200000")]
    public void A_bad_span_of_generated_levels_is_refused(string span)
    {
        var (code, lines, errors) = Run("check", "--generated", span);
        Assert.Equal(2, code);
        Assert.Contains("--generated takes A..B", errors);
        Assert.DoesNotContain(lines, l => l.EndsWith(": ok", StringComparison.Ordinal));
    }

    [Fact]
    public void A_folder_and_generated_levels_are_not_checked_together()
    {
        var (code, _, errors) = Run("check", dir, "--generated", "21..22");
        Assert.Equal(2, code);
        Assert.Contains("give either DIR or --generated", errors);
    }

    /// <summary>
    /// Equal ends make a span of one level. The out values are compared only when parsing succeeds.
    /// </summary>
    [Theory]
    [InlineData(21, 200, true)]
    [InlineData(7, 7, true)]
    [InlineData(8, 7, false)]
    public void Spans_read_as_written(int first, int last, bool good)
    {
        Assert.Equal(good, LevelsCommand.TryParseSpan($"{first}..{last}", out int a, out int b));
        if (good) Assert.Equal((first, last), (a, b));
    }

    /// <summary>
    /// A null text deletes the file, any other replaces it. The first map has neither S nor L, so
    /// two rules fail, and both stand on one line, joined by a semicolon. A missing file is
    /// reported under "folder", since it has no line of its own.
    /// </summary>
    [Theory]
    [InlineData("Level 3.json", "{ \"levelMap\": true, \"map\": [\"D.\", \"WE\"] }", "Level 3.json: not exactly one start cell (none); missing label")]
    [InlineData("Level 3.json", "{ \"levelMap\": true, \"map\": [", "Level 3.json: not valid JSON")]
    // Sound by the file's rules, but its enemy stands six cells off the road.
    [InlineData("Level 3.json", "{ \"levelMap\": true, \"map\": [\"E.....D\", \"......W\", \"......W\", \"......W\", \".L....S\"] }",
        "Level 3.json: enemy out of reach at line 1 col 1: no slide comes within 3.8 units")]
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

    [Fact]
    public void A_level_over_the_size_limit_is_refused()
    {
        // The width is 99 + 1 + 101 = 201 cells and the height 1 + 198 + 1 = 200 lines, so only
        // the width is over, by one. D, W and S all stand at index 99, which makes a straight
        // road.
        string line = new string('.', 99) + "D" + new string('.', 101);
        var map = new List<string> { line };
        for (int i = 0; i < 198; i++) map.Add(new string('.', 99) + "W" + new string('.', 101));
        map.Add(new string('.', 98) + "ESL" + new string('.', 100));
        File.WriteAllText(Path.Combine(dir, "Level 20.json"),
            "{ \"levelMap\": true, \"map\": [" + string.Join(",", map.Select(l => "\"" + l + "\"")) + "] }");

        var (code, lines, _) = Run("check", dir);

        Assert.Equal(1, code);
        Assert.Contains("Level 20.json: too big: 200 lines of 201 cells, at most 200 of 200", lines);
    }

    [Theory]
    [InlineData("Level 5.json", "the road ends a cycle 2.04 units sideways of where it began")]   // its door two cells further right
    public void A_road_that_drifts_fails(string file, string expected)
    {
        string path = Path.Combine(dir, file);
        var lines = File.ReadAllLines(path);
        // Door moved two cells right: the road no longer comes back at the end of the cycle.
        int at = Array.FindIndex(lines, l => l.Contains('D'));
        int d = lines[at].IndexOf('D');
        var chars = lines[at].ToCharArray();
        (chars[d], chars[d + 2]) = ('.', 'D');
        lines[at] = new string(chars);
        // Empty cells under the new door and beside it become road, so the door still joins the
        // old road and the sideways shift is what remains to be found. Cells already in use are
        // kept.
        int below = at + 1;
        var next = lines[below].ToCharArray();
        next[d + 2] = next[d + 2] == '.' ? 'W' : next[d + 2];
        next[d + 1] = next[d + 1] == '.' ? 'W' : next[d + 1];
        lines[below] = new string(next);
        File.WriteAllText(path, string.Join("\n", lines));

        var (code, output, _) = Run("check", dir);

        Assert.Equal(1, code);
        // Drift is reported for the folder, not for the changed file, because it is measured over
        // the whole cycle of levels.
        Assert.Single(output, l => l.StartsWith("folder: ", StringComparison.Ordinal) && l.Contains(expected));
    }

    [Theory]
    [InlineData]
    [InlineData("list")]
    [InlineData("check", "a", "b")]
    public void A_bad_command_line_prints_the_usage(params string[] args)
    {
        // Here the usage goes to the error writer with code 2, while a call for help prints it to
        // the output with code 0.
        var (code, _, errors) = Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("Slidefire: ", errors);
        Assert.Contains("Usage:", errors);
        Assert.Contains("Slidefire levels", errors);
    }
}
