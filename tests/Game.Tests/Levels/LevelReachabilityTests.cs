using System.Numerics;
using Slidefire.Engine;

namespace Game.Tests.Levels;

public class LevelReachabilityTests
{
    private static readonly float reach = LevelReachability.ShotReach(LevelReachability.BaseRange);
    private static readonly string folder = Path.Combine(AppContext.BaseDirectory, "content", "Levels");

    private static List<string> Check(params string[] map) => new LevelReachability().Check(LevelWorld.Level("Level 3", map), reach);

    public static TheoryData<string> Numbered()
    {
        var data = new TheoryData<string>();
        for (int n = 1; n <= 20; n++) data.Add("Level " + n);
        return data;
    }

    private static LevelScriptable Shipped(string name) =>
        LevelAsset.Read(name, File.ReadAllText(Path.Combine(folder, name + ".json"))).ToLevel()!;

    [Fact]
    public void The_base_range_comes_from_the_range_table()
    {
        var table = UpgradeAssets.Load(UpgradeType.Range);
        Assert.NotNull(table);
        Assert.Equal(table.GetValue(0, 0), LevelReachability.BaseRange);
        Assert.Equal(LevelReachability.BaseRange - LevelReachability.SHOT_MARGIN, reach);
    }

    [Theory]
    [MemberData(nameof(Numbered))]
    public void Every_shipped_level_can_be_played_through_without_an_upgrade(string name)
    {
        Assert.Empty(new LevelReachability().Check(Shipped(name), reach));
    }

    [Theory]
    // The road straight up, the enemy beside it: fine.
    [InlineData(new string[0], "..D..", "..W..", "E.W.L", "..W..", "..S..")]
    // Six cells off the road, as the old Level 16 had one.
    [InlineData(new[] { "enemy out of reach at line 1 col 1: no slide comes within 3.8 units" },
        "E.....D", "......W", "......W", "......W", "......W", ".L....S")]
    // A boss counts as a foe too; a big boss deep in a dead end off the road as well.
    [InlineData(new[] { "big boss out of reach at line 1 col 8: no slide comes within 3.8 units" },
        "D......Y", "W.......", "WE......", "W.......", "S.L.....")]
    // The pad beside the start: the player comes in sliding up the start's line and never stops there.
    [InlineData(new[] { "upgrade pad never reached at line 3 col 2" }, "..D..", "E.W.L", ".US..")]
    // A pad at the end of a side line is reached.
    [InlineData(new string[0], "..D..", "..WWU", "E.W.L", "..S..")]
    // A pickup on a line no slide runs along.
    [InlineData(new[] { "bullet pickup never reached at line 2 col 5" }, "..D..", "E.W.B", "..W.L", "..S..")]
    // The door shut off by a pedestal: every enemy is in reach, but the way out is not.
    [InlineData(new[] { "the open door is never reached at line 1 col 3" }, "..D..", "..E.L", "..W..", "..S..")]
    public void Unreachable_cells_are_named(string[] expected, params string[] map)
    {
        Assert.Equal(expected, Check(map));
    }

    /// <summary>Level 16 as it shipped before: its enemy far off the road, and its pad beside the start.</summary>
    [Fact]
    public void The_old_level_16_is_caught()
    {
        var problems = Check(
            "....D..........",
            "....W..E.......",
            "..E.W..........",
            "....W..........",
            "....WBBBWWWWWW.",
            ".............W.",
            ".........E...WE",
            ".............W.",
            "........WWWWWW.",
            "......E.WWWWW..",
            "...E....WWWXW..",
            "........W......",
            ".WBBBBBBW......",
            ".W.............",
            "EW....E.....E..",
            ".W.............",
            ".WBBBBBWWWWWWW.",
            "...WWWW......W.",
            "...WXWW.E....WE",
            ".............W.",
            ".......WBBBBBW.",
            ".......W.......",
            ".E.....W....E..",
            "......US..L...."
);
        Assert.Equal(["enemy out of reach at line 23 col 2: no slide comes within 3.8 units", "upgrade pad never reached at line 24 col 7"], problems);
    }

    [Fact]
    public void A_pickup_chain_is_run_to_its_far_end()
    {
        // Up the road, into the chain from its left end: the run ends on its right end, from
        // where the only way on is up the right-hand line to the pad.
        var analysis = new LevelReachability();
        var level = LevelWorld.Level("Level 3",
            "D...U",
            "W...W",
            "BBBBB",
            "W..EL",
            "S....");
        Assert.True(analysis.Analyse(level, reach));
        Assert.True(analysis.IsStop(4, 2));
        Assert.True(analysis.IsTouched(2, 2));
        Assert.True(analysis.IsStop(4, 0));
        Assert.Empty(analysis.Check(level, reach));
    }

    /// <summary>
    /// The grid's slides end where the game's own way search ends, on the built parts with the
    /// home behind: for every stop of every shipped level and every direction.
    /// </summary>
    [Theory]
    [MemberData(nameof(Numbered))]
    public void Slides_on_the_grid_end_where_the_way_search_ends(string name)
    {
        using var world = new LevelWorld(withPlayer: false);
        var homeLevel = Shipped("Home");
        homeLevel.isHome = true;
        var home = world.BuildHome(homeLevel);
        var level = Shipped(name);
        var root = LevelWorld.Build(level);
        var part = root.Get<LevelController>()!;
        Assert.Contains(part, home.levelParts);
        // A part beyond it, so that the way through the open door runs on as in play.
        LevelWorld.Build(Shipped("Level 1"));

        var marked = root.GetAllInChildren<GridCell>()[0];
        var offset = marked.Transform.Position - level.GetCellPosition(marked.Coordinate.x, marked.Coordinate.y);
        Vector3 At(int i, int j) => level.GetCellPosition(i, j) + offset;

        var analysis = new LevelReachability();
        Assert.True(analysis.Analyse(level, reach));
        var finder = new WayFinder();
        int compared = 0;
        foreach (bool open in new[] { false, true })
        {
        if (open) part.OpenDoor();
        for (int i = 0; i < level.RowCount; i++)
        for (int j = 0; j < level.ColumnCount; j++)
        {
            if (!analysis.IsStop(i, j)) continue;
            var at = At(i, j);
            foreach (var (di, dj, dir) in new[] { (0, -1, Vector3.UnitZ), (0, 1, -Vector3.UnitZ), (-1, 0, -Vector3.UnitX), (1, 0, Vector3.UnitX) })
            {
                bool moves = analysis.TryFloorEnd(i, j, di, dj, open, out int ei, out int ej, out bool leaves);
                bool found = finder.TryFind(at, dir, 1 << Layers.Way, out var end);
                Assert.True(moves == found, $"{name}: from ({i}, {j}) along ({di}, {dj}) the grid {(moves ? "moves" : "stays")}, the search {(found ? "finds " + end : "finds nothing")}");
                if (!moves) continue;
                compared++;
                if (leaves)
                {
                    // On into the neighbouring part: the search ends beyond this part's line.
                    Assert.True(Math.Abs(end.Z - At(ei, ej).Z) > 0.5f, $"{name}: from ({i}, {j}) the way ends at {end}, inside the part");
                }
                else
                {
                    Assert.True(Vector3.Distance(At(ei, ej), end) < 1e-3f, $"{name}: from ({i}, {j}) along ({di}, {dj}) the grid ends at ({ei}, {ej}), the search at {end}");
                }
            }
        }
        }
        Assert.True(compared > 10, $"{name}: only {compared} slides compared");
    }
}
