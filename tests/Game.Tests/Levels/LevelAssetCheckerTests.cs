/*
 * Feeds small level maps to LevelAssetChecker and compares the messages it returns. Most maps are
 * written as JSON and read through LevelAsset.Read, so faults in the file and faults in the map
 * end up in one list of problems. Other tests pass levels built in code, a sequence of levels
 * whose road is followed from part to part, or a bare list of asset names. The messages are
 * compared word for word, so rewording one means changing it here too.
 */
namespace Game.Tests.Levels;

public class LevelAssetCheckerTests
{
    /// <summary>
    /// Read does not throw on a bad file; what it found wrong is carried along and reported by
    /// Check.
    /// </summary>
    private static List<string> CheckText(string name, string json) => LevelAssetChecker.Check(LevelAsset.Read(name, json));

    /// <summary>
    /// Puts the lines into the JSON text without escaping them, so a map line must not contain
    /// quotes or backslashes. Called without lines it gives an empty map.
    /// </summary>
    private static string Numbered(params string[] map) =>
        "{ \"levelMap\": true, \"map\": [" + string.Join(",", map.Select(l => "\"" + l + "\"")) + "] }";

    [Fact]
    public void A_good_numbered_level_passes()
    {
        // The smallest shape that passes: a door (D) on the first line, one start (S) on the last,
        // an enemy (E) and a label (L).
        Assert.Empty(CheckText("Level 3", Numbered("..D..", "E.W.L", "..S..")));
    }

    [Theory]
    [InlineData("not rectangular: line 1 has 5 cells but line 3 has 4", "..D..", "E.W.L", "..S.")]
    [InlineData("not exactly one start cell (none)", "..D..", "E.W.L", "..W..")]
    [InlineData("not exactly one start cell (2: line 3 col 1, line 3 col 3)", "..D..", "E.W.L", "S.S..")]
    [InlineData("missing door: another part follows this one", "..W..", "E.W.L", "..S..")]
    [InlineData("not exactly one door (2: line 1 col 1, line 1 col 3)", "D.D..", "E.W.L", "..S..")]
    [InlineData("missing label", "..D..", "E.W..", "..S..")]
    [InlineData("no enemy or boss: nothing can complete this level", "..D..", "..W.L", "..S..")]
    [InlineData("unknown cell code 'e' at line 2 col 1, 'Q' at line 2 col 4", "..D..", "e.WQL", "..S..")]
    [InlineData("door not on the first line: line 2 col 3", "..W..", "E.D.L", "..S..")]
    [InlineData("start not on the last line: line 2 col 3", "..D..", "E.S.L", "..W..")]
    [InlineData("empty map")]
    public void A_broken_numbered_level_names_the_rule_and_the_cells(string expected, params string[] map)
    {
        // Looks for the expected message among all problems, since a broken map may break further
        // rules. Lines and columns in the messages count from 1.
        Assert.Contains(expected, CheckText("Level 3", Numbered(map)));
    }

    /// <summary>A part whose door lies <paramref name="step"/> cells sideways of its start (rows run along x).</summary>
    private static LevelScriptable Step(string name, int step)
    {
        // Shifts the start so that no index falls below 0: a step of -2 puts the start at 2 and
        // the door at 0, three rows wide. The step must not be 0, because start and door would
        // then share a row and the door would be lost.
        int start = Math.Max(0, -step), door = start + step;
        int width = Math.Max(start, door) + 1;
        return LevelWorld.Grid(name, Enumerable.Range(0, width).Select(i => i == start ? "WS" : i == door ? "DW" : "..").ToArray());
    }

    [Theory]
    [InlineData(new[] { -2, 3, -1 }, new string[0])]
    [InlineData(new[] { -2, -2 }, new[] { "the road ends a cycle -4.08 units sideways of where it began: it drifts further with every wrap" })]
    [InlineData(new[] { 7, 6, -13 }, new[] { "the road leads 13.26 units sideways by Level 2, more than 12" })]
    [InlineData(new[] { -7, -6, 12 }, new[] { "the road ends a cycle -1.02 units sideways of where it began: it drifts further with every wrap",
                                              "the road leads -13.26 units sideways by Level 2, more than 12" })]
    public void The_road_must_come_back_and_stay_near(int[] steps, string[] expected)
    {
        // The steps add up from level to level, at 1.02 units a cell. For -2, 3, -1 the sum
        // returns to 0. For 7, 6, -13 it also does, but Level 2 stands at 13 cells, or 13.26
        // units, beyond the limit of 12. For -7, -6, 12 both rules break, as the cycle ends at -1
        // cell.
        var levels = steps.Select((s, i) => Step("Level " + (i + 1), s)).ToList();
        Assert.Equal(expected, LevelAssetChecker.CheckRoad(levels));
    }

    [Fact]
    public void Only_the_broken_rules_are_listed()
    {
        // Compares the whole list, so an extra message or a different order fails as well.
        Assert.Equal(["missing label", "no enemy or boss: nothing can complete this level"],
                     CheckText("Level 1", Numbered("..D..", "..W..", "..S..")));
    }

    [Fact]
    public void A_boss_or_big_boss_completes_a_level_and_the_home_needs_neither_label_nor_enemy()
    {
        // Either boss code, X or Y, stands in for the enemy. The home map has none of these and no
        // label, and still passes because of its isHome flag.
        Assert.Empty(CheckText("Level 1", Numbered("..D..", "X.W.L", "..S..")));
        Assert.Empty(CheckText("Level 1", Numbered("..D..", "Y.W.L", "..S..")));
        Assert.Empty(CheckText("Home", "{ \"isHome\": true, \"map\": [\"..D..\", \"..W..\", \".WSW.\"] }"));
    }

    [Theory]
    [InlineData("Home", "{ \"map\": [\"D\", \"S\"] }", "\"Home\" must have \"isHome\": true")]
    [InlineData("Level 2", "{ \"isHome\": true, \"levelMap\": true, \"map\": [\"D\", \"S\"] }", "a numbered level must have \"isHome\": false")]
    [InlineData("Level 02", "{ \"levelMap\": true, \"map\": [\"D.\", \"SE\", \"L.\"] }", "name is neither \"Home\" nor \"Level \" and a number")]
    [InlineData("Level 2", "{ \"map\": [\"D.\", \"WE\", \"SL\"] }", "no levelMap: the game never builds this level")]
    [InlineData("Level 2", "{ \"levelMap\": true, \"spacng\": 1, \"map\": [\"D\"] }", "unknown field \"spacng\"")]
    [InlineData("Level 2", "{ \"levelMap\": true, \"spacing\": 0, \"map\": [\"D\"] }", "\"spacing\" must be a number above 0")]
    [InlineData("Level 2", "{ \"levelMap\": \"yes\", \"map\": [\"D\"] }", "\"levelMap\" must be true or false")]
    [InlineData("Level 2", "{ \"levelMap\": true }", "no \"map\"")]
    [InlineData("Level 2", "[1, 2]", "the file is not a JSON object")]
    [InlineData("Level 2", "", "empty file")]
    public void File_rules(string name, string json, string expected)
    {
        // Several of these maps are cut to the bare minimum and break map rules too, so the file
        // message only has to be among the problems.
        Assert.Contains(expected, CheckText(name, json));
    }

    [Fact]
    public void Bad_json_is_reported_not_thrown()
    {
        var problems = CheckText("Level 1", "{ \"map\": [");
        // Once parsing fails there is no map to check, so the parse error has to stand alone.
        Assert.Single(problems);
        Assert.StartsWith("not valid JSON", problems[0]);
    }

    [Fact]
    public void A_level_built_in_code_is_checked_on_its_grid()
    {
        var level = new LevelScriptable { Name = "Level 1" };
        level.mapDatas.Add(Row(ModulType.Dungeon, ModulType.Way, ModulType.Start));
        level.mapDatas.Add(Row(ModulType.Enemy, ModulType.Way));
        // The level has no label either, yet the uneven rows are reported alone: the other map
        // rules wait until the grid is rectangular. Rows are counted from 0 in this message.
        Assert.Equal(["not rectangular: row 1 has 2 cells, row 0 has 3"], LevelAssetChecker.CheckLevel(level));

        level.mapDatas[1].cellDatas.Add(new CellData((ModulType)42));
        Assert.Equal(["missing label", "unknown cell kind at line 3 col 2"], LevelAssetChecker.CheckLevel(level));
    }

    [Theory]
    [InlineData(new[] { "Home", "Level 1", "Level 2" }, new string[0])]
    [InlineData(new[] { "Level 1" }, new[] { "no \"Home\" asset: no part at all is built" })]
    [InlineData(new[] { "Home" }, new[] { "no numbered level" })]
    [InlineData(new[] { "Home", "Level 1", "Level 4", "Level 2" }, new[] { "numbering has gaps, missing: Level 3" })]
    public void Folder_rules(string[] names, string[] expected)
    {
        // The order of the names does not matter: 1, 4, 2 lacks only Level 3, as the highest
        // number found sets the range.
        Assert.Equal(expected, LevelAssetChecker.CheckFolder(names));
    }

    [Theory]
    [InlineData("Level 7", true, 7)]
    [InlineData("Level 20", true, 20)]
    [InlineData("Level 0", false, 0)]
    [InlineData("Level 07", false, 0)]
    [InlineData("Level7", false, 0)]
    [InlineData("Level -1", false, 0)]
    [InlineData("Level 99999999999", false, 0)]
    [InlineData("Home", false, 0)]
    public void Numbered_names(string name, bool numbered, int number)
    {
        // The number has to be above 0, without a leading zero and within the range of int, which
        // 99999999999 exceeds. On failure the out value is 0.
        Assert.Equal(numbered, LevelAssetChecker.TryGetLevelNumber(name, out int n));
        Assert.Equal(number, n);
    }

    /// <summary>
    /// Cells keep the order of the arguments, so the position of an argument is the line that the
    /// messages name, counted from 1.
    /// </summary>
    private static RowData Row(params ModulType[] types)
    {
        var row = new RowData();
        foreach (var t in types) row.cellDatas.Add(new CellData(t));
        return row;
    }
}
