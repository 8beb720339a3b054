/*
 * Checks how JSON level text becomes a playable grid. Each test hands a name and a JSON text to
 * LevelAsset.Read and then calls ToLevel, which yields a level or null, so no content folder or
 * scene is needed. The text's lines run across the grid's storage order, and the last test settles
 * what a clone shares with its source.
 */
namespace Game.Tests.Levels;

public class LevelAssetTests
{
    [Fact]
    public void The_map_is_read_as_a_top_view_with_the_far_end_first()
    {
        // Character c of line l is grid cell (row c, column l): rows across the road, columns back along it.
        var level = LevelAsset.Read("Level 1", """
            { "spacing": 1.5, "environmentRange": 250, "levelMap": true,
              "map": [ "D.E",
                       "WBL",
                       "SUX" ] }
            """).ToLevel();

        Assert.NotNull(level);
        Assert.Equal(1.5f, level.spacing);
        Assert.Equal(250f, level.environmentRange);
        Assert.False(level.isHome);
        Assert.Equal(3, level.RowCount);
        Assert.Equal(3, level.ColumnCount);
        // Row 0 gathers the first character of the three lines, D, W and S: mapDatas is indexed by
        // character, cellDatas by line.
        Assert.Equal([ModulType.Dungeon, ModulType.Way, ModulType.Start], level.mapDatas[0].cellDatas.Select(c => c.type));
        Assert.Equal([ModulType.Wall, ModulType.Bullet, ModulType.UpgradeTrigger], level.mapDatas[1].cellDatas.Select(c => c.type));
        Assert.Equal([ModulType.Enemy, ModulType.AreaText, ModulType.Boss], level.mapDatas[2].cellDatas.Select(c => c.type));
        Assert.NotNull(level.levelMap);
        Assert.Equal(ModulType.AreaText, level.levelMap.paintableArea[2, 1].type);
    }

    [Fact]
    public void Defaults_and_a_level_without_its_map()
    {
        var level = LevelAsset.Read("Level 1", "{ \"map\": [\"S\"] }").ToLevel();
        Assert.NotNull(level);
        Assert.Equal(1.02f, level.spacing);
        Assert.Equal(0f, level.environmentRange);
        Assert.Null(level.levelMap);
    }

    /// <summary>
    /// In order: no lines, lines of unequal length, an unknown property, and text that is not JSON.
    /// ToLevel answers all four with null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("{ \"map\": [] }")]
    [InlineData("{ \"map\": [\"SD\", \"W\"] }")]
    [InlineData("{ \"map\": [\"S\"], \"extra\": 1 }")]
    [InlineData("not json")]
    public void No_level_is_made_from_an_unusable_file(string json)
    {
        Assert.Null(LevelAsset.Read("Level 1", json).ToLevel());
    }

    [Fact]
    public void A_clone_owns_its_grid_and_keeps_the_number_in_its_name()
    {
        var source = LevelAsset.Read("Level 7", "{ \"levelMap\": true, \"map\": [\"D\", \"W\", \"S\"] }").ToLevel()!;
        var copy = source.Clone();

        copy.mapDatas[0].cellDatas[1].type = ModulType.Enemy;

        Assert.Equal(ModulType.Way, source.mapDatas[0].cellDatas[1].type);
        // The painted map stays one shared object, so a change made through either level's
        // levelMap shows in both.
        Assert.Same(source.levelMap, copy.levelMap);
        Assert.NotEqual(source.Name, copy.Name);
        // The digits joined must give exactly 7, so whatever a clone adds to its name may hold no
        // digit.
        Assert.Equal("7", new string(copy.Name.Where(char.IsDigit).ToArray()));
    }
}
