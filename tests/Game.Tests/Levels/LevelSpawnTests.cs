/*
 * Builds levels from small letter grids and checks what then stands in the scene. LevelWorld.Grid
 * turns rows of text into a level, and LevelWorld.Build or SpawnLevel turns that level into a root
 * whose pieces hang under children such as Ways and Wall. Tests that build open a LevelWorld first
 * and dispose it at the end. A home has to be built before the numbered parts that are to join its
 * chain. Slow builds are tasks that go on only as the test steps frames, and the reuse tests send
 * pieces back to their pools before building again.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Levels;

/// <summary>
/// In the grids each string is a row (i) and each character a column (j). D is a door, S the start,
/// W a plain way, E an enemy, X a boss, Y a big boss, B a bullet pickup, U a pad, L a label stand
/// and a dot an empty cell.
/// </summary>
public class LevelSpawnTests
{
    /// <summary>
    /// The cases pin down x = i * spacing and z = 1 - j * spacing. With spacing 1.02, cell (2, 3)
    /// gives x = 2.04 and z = 1 - 3.06 = -2.06. The constant 1 does not scale with the spacing, as
    /// the 1.5 case shows.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0, 0f, 1f)]
    [InlineData(1.02f, 2, 3, 2.04f, -2.06f)]
    [InlineData(1.5f, 1, 2, 1.5f, -2f)]
    public void Cells_are_laid_out_rows_along_x_and_columns_back_along_z(float spacing, int i, int j, float x, float z)
    {
        var level = new LevelScriptable { spacing = spacing };
        LevelWorld.AssertNear(new Vector3(x, 0f, z), level.GetCellPosition(i, j));
    }

    [Fact]
    public void The_root_sits_on_the_start_cube_and_every_cube_keeps_its_cell_position()
    {
        using var world = new LevelWorld();
        var home = LevelWorld.Grid("Home", "DWW", ".W.", ".WS");
        var root = LevelWorld.Build(home);
        var part = root.Get<HomeController>()!;

        // S stands in row 2, column 2, so the root is away from the grid's origin. The loop below
        // still expects plain cell positions, so placing the root must not shift the cubes.
        LevelWorld.AssertNear(home.GetCellPosition(2, 2), root.Transform.Position);
        Assert.Same(part.startCube, root.Transform.Find("Ways")!.Children.First(c => c.Owner.Get<GridCell>()!.Coordinate is { x: 2, y: 2 }));
        foreach (var cube in root.Transform.Find("Ways")!.Children)
        {
            var cell = cube.Owner.Get<GridCell>()!.Coordinate;
            LevelWorld.AssertNear(home.GetCellPosition(cell.x, cell.y), cube.Position);
        }
        // The sequence is compared in order, so adding, renaming or reordering a child of the root
        // breaks this check.
        Assert.Equal(["Wall", "Ways", "Enemies", "CollectableBullets", "Other"], root.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal(new GridCoordinate(2, 2).ToString(), part.GetStartCoordinate()!.ToString());
    }

    /// <summary>
    /// X holds the lower end of the span and Y the upper. Rows are 1.02 apart here, so the home's
    /// three rows run from 0 to 2 * 1.02 = 2.04.
    /// </summary>
    [Fact]
    public void A_part_knows_the_world_x_of_its_first_and_last_rows()
    {
        using var world = new LevelWorld();
        var home = world.BuildHome(LevelWorld.Grid("Home", "DWW", ".W.", ".WS"));
        var part = LevelWorld.Build(LevelWorld.Grid("Level 1", "W..", "DEL", "..S")).Get<LevelPart>()!;

        Assert.Equal(0f, home.RowSpan.X, 4);
        Assert.Equal(2.04f, home.RowSpan.Y, 4);
        // The part's start (row 2) joins one unit beyond the home's door (row 0).
        Assert.Equal(-2.04f, part.RowSpan.X, 4);
        Assert.Equal(0f, part.RowSpan.Y, 4);
    }

    /// <summary>
    /// Twelve builds with two B cells each ask the pool for 24 pickups in all. The pool's size
    /// stays at 2 only if each round's pickups are back before the next build.
    /// </summary>
    [Fact]
    public void Bullet_pickups_go_back_to_their_pool_with_their_part()
    {
        using var world = new LevelWorld();
        int made = 0;
        for (int n = 0; n < 12; n++)
        {
            var root = LevelWorld.Build(LevelWorld.Grid("Level 1", "DEBBLS"));
            // The stand-in pickups send themselves back as the real ones do.
            foreach (var pickup in root.Transform.Find("CollectableBullets")!.Children)
            {
                var pooled = pickup.Owner.Get<PoolableObject>()!;
                var owner = pickup.Owner;
                // The same copies come round again with their callbacks still attached. Adding one
                // only to an empty list keeps a pickup from being returned twice in one go.
                if (pooled.returnToPool.Count == 0) pooled.returnToPool.Add(() => ActionManager.ReturnItemToPool?.Invoke(owner, PoolType.CollectableBullet));
            }
            root.Get<LevelController>()!.SendAllObjectToPool();
            made = world.Pool.pools.Single(p => p.type == PoolType.CollectableBullet).size;
        }
        // Two pickups a level, the same two copies every time.
        Assert.Equal(2, made);
    }

    [Fact]
    public void Every_cell_kind_takes_its_pieces()
    {
        using var world = new LevelWorld();
        var root = LevelWorld.Build(LevelWorld.Grid("Level 1", "DEBUXYLS"));
        var part = root.Get<LevelController>()!;

        // E, X and Y all land in the one enemy list, so bosses count towards clearing the part
        // just as plain enemies do.
        Assert.Equal(3, part.enemyList.Count);                          // enemy, boss, big boss
        Assert.Single(root.Transform.Find("CollectableBullets")!.Children);
        // Recorded: door + its way, enemy + pedestal, bullet + its way, pad, boss + way, big boss + way, label stand + label, start.
        Assert.Equal(14, part.objects.Count);
        // The door cell holds two cubes of which one shows at a time: the closed door at first,
        // and its way once OpenDoor has swapped them.
        Assert.True(part.dungeonCube!.Owner.ActiveSelf);
        Assert.False(part.dungeonWayCube!.Owner.ActiveSelf);
        Assert.NotNull(part.areaText);

        // Single also proves that Wall holds just the door and the label stand, because it throws
        // on any further child.
        var stand = root.Transform.Find("Wall")!.Children.Single(c => c != part.dungeonCube);
        Assert.False(stand.Owner.ActiveSelf);
        Assert.False(stand.Owner.Get<MeshRenderer>()!.Enabled);
        LevelWorld.AssertNear(stand.Position + new Vector3(0f, 0.6f, 0f), part.areaText!.Transform.Position);

        part.OpenDoor();
        Assert.False(part.dungeonCube.Owner.ActiveSelf);
        Assert.True(part.dungeonWayCube.Owner.ActiveSelf);
    }

    /// <summary>
    /// The second grid puts L before D, the reverse of the first. The label therefore takes the old
    /// door cube, and the new door gets the old stand, whose renderer was switched off. The build
    /// has to switch that renderer on again.
    /// </summary>
    [Fact]
    public void A_reused_label_stand_shows_again_as_a_door()
    {
        using var world = new LevelWorld();
        var first = LevelWorld.Build(LevelWorld.Grid("Level 1", "DELS")).Get<LevelController>()!;
        // The pieces go back before their part is destroyed, so that the pool has these very cubes
        // to hand out to the second build.
        first.SendAllObjectToPool();
        SceneObject.Destroy(first.Owner);

        // The Wall pool hands out the door of the first part first, then its hidden label stand.
        var second = LevelWorld.Build(LevelWorld.Grid("Level 2", "SELD")).Get<LevelController>()!;
        Assert.True(second.dungeonCube!.Owner.Get<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// Only the four side neighbours count: a W diagonal to cell (1, 1) leaves it isolated.
    /// Neighbours beyond the grid's edge count as empty, so a lone dot is isolated, and an enemy
    /// cell counts as built just like a way.
    /// </summary>
    [Theory]
    [InlineData(new[] { "." }, 0, 0, true)]
    [InlineData(new[] { "..", ".." }, 0, 0, true)]
    [InlineData(new[] { ".W", ".." }, 0, 0, false)]
    [InlineData(new[] { "..", "W." }, 0, 0, false)]
    [InlineData(new[] { "...", "..." }, 0, 2, true)]
    [InlineData(new[] { "...", "..W" }, 0, 2, false)]
    [InlineData(new[] { "W..", "..." }, 1, 1, true)]
    [InlineData(new[] { "...", ".E." }, 0, 1, false)]
    public void An_empty_cell_is_isolated_when_no_neighbour_is_built(string[] rows, int i, int j, bool isolated)
    {
        Assert.Equal(isolated, LevelWorld.Grid("Home", rows).IsIsolated(i, j));
    }

    /// <summary>
    /// The four cells that qualify are (0, 1), (0, 2), (2, 1) and (2, 2). Every other empty cell
    /// touches S, D or the bottom row of ways. A range of 0 grows nothing, and 1000 fills all four.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1000f, 4)]
    public void Decorations_grow_on_isolated_empty_cells_by_chance(float range, int expected)
    {
        using var world = new LevelWorld();
        // Rows of 4: the corners of the two empty rows are isolated, the cells beside the road are not.
        var level = LevelWorld.Grid("Home", "....", "S..D", "....", "....", "WWWW");
        level.environmentRange = range;
        level.prefabManager = new PrefabManager { environments = [new Prefab("Rock", () => new SceneObject("Rock"))] };

        var root = LevelWorld.Build(level);

        var decorations = root.Transform.Find("Other")!.Children.Where(c => c.Owner.Name == "Rock").ToList();
        Assert.Equal(expected, decorations.Count);
        foreach (var d in decorations)
        {
            Assert.Equal(0.6f, d.Position.Y, 4);
            float turn = d.EulerAngles.Y;                        // a whole number of degrees in [0, 360)
            Assert.InRange(turn, 0f, 360f);
            Assert.Equal(MathF.Round(turn), turn, 2);
        }
    }

    /// <summary>
    /// The wait depends on the column's index, not on how many pieces were built, and an isolated
    /// empty cell skips it even when its index is a multiple of 15.
    /// </summary>
    [Theory]
    [InlineData("DWWWWWWWWWWWWWWWWWWWWWWWS", 2)]     // waits after columns 0 and 15
    [InlineData("..DWWWWWWWWWWWWWWWWWWWWWS", 1)]     // column 0 is an isolated empty cell: no wait there
    [InlineData("DWWWWWWWWWWWWWS", 1)]               // 15 columns: only column 0
    public void A_slow_build_lets_a_frame_pass_after_every_fifteenth_column(string row, int waits)
    {
        using var world = new LevelWorld();
        var task = LevelWorld.Grid("Home", row).SpawnLevel(true);

        // The task must be unfinished before each step and finished right after the last one, so
        // one wait too many fails as surely as one too few.
        for (int frame = 0; frame < waits; frame++)
        {
            Assert.False(task.IsCompleted);
            world.Driver.Step(1);
        }
        Assert.True(task.IsCompleted);
        Assert.NotNull(LevelWorld.ResultOf(task));
    }

    /// <summary>
    /// Column 0 of each row brings a wait, so this two-row grid needs two steps. After the first
    /// step row 0 is complete and its enemy can be found, but the home's list stays empty until the
    /// whole part is done. It then holds the home itself and the new part.
    /// </summary>
    [Fact]
    public void A_slow_build_joins_the_walk_only_when_done_while_its_enemies_stand_from_the_start()
    {
        using var world = new LevelWorld();
        var home = world.BuildHome(LevelWorld.Grid("Home", "DS"));
        var task = LevelWorld.Grid("Level 1", "SEL", "D.W").SpawnLevel(true);

        world.Driver.Step(1);
        Assert.False(task.IsCompleted);
        Assert.Empty(home.levelParts);
        Assert.Single(World.FindAll<TestEnemy>());
        world.Driver.Step(1);
        Assert.True(task.IsCompleted);
        Assert.Equal(2, home.levelParts.Count);
    }

    /// <summary>
    /// Start and door sit in different cells from grid to grid, so a part has to be placed by its
    /// start cube and not by its grid origin. The second part hangs on the first one's door, not on
    /// the home's, and building it leaves the first part active.
    /// </summary>
    [Fact]
    public void A_numbered_part_is_attached_one_unit_beyond_the_last_door()
    {
        using var world = new LevelWorld();
        var home = world.BuildHome(LevelWorld.Grid("Home", "SWD"));
        var first = LevelWorld.Build(LevelWorld.Grid("Level 1", "WWS", "DEL")).Get<LevelPart>()!;
        var second = LevelWorld.Build(LevelWorld.Grid("Level 2", "DWS", "LE.")).Get<LevelPart>()!;

        LevelWorld.AssertNear(home.GetDungeonPos() + Vector3.UnitZ, first.GetStartPos());
        LevelWorld.AssertNear(first.GetDungeonPos() + Vector3.UnitZ, second.GetStartPos());
        Assert.Equal([home, first, second], home.levelParts);
        Assert.Same(first, home.activeLevel);
        LevelWorld.AssertNear(first.GetStartPos(), first.Transform.Position);
    }

    /// <summary>
    /// The old chain already had a part, so a build still tied to it would land beyond that part's
    /// door and be missing from the new home's list.
    /// </summary>
    [Fact]
    public void A_part_joins_the_home_in_the_scene_now_not_one_destroyed_before()
    {
        using var world = new LevelWorld();
        var gone = world.BuildHome(LevelWorld.Grid("Home", "SWD"));
        LevelWorld.Build(LevelWorld.Grid("Level 1", "WWS", "DEL"));
        SceneObject.Destroy(gone.Owner);

        var home = world.BuildHome(LevelWorld.Grid("Home", "SWD"));
        var part = LevelWorld.Build(LevelWorld.Grid("Level 2", "DWS", "LE.")).Get<LevelPart>()!;

        Assert.Equal([home, part], home.levelParts);
        LevelWorld.AssertNear(home.GetDungeonPos() + Vector3.UnitZ, part.GetStartPos());
    }

    /// <summary>
    /// Each grid breaks a single rule. A numbered part needs a label, something to kill and a
    /// start. A home needs a door, but builds without label or enemies, as other tests here show.
    /// </summary>
    [Theory]
    [InlineData("Level 1", "DWS", "E..")]    // no label
    [InlineData("Level 1", "DWS", "..L")]    // nothing to kill
    [InlineData("Level 1", "DWW", "E.L")]    // no start
    [InlineData("Home", "SWW")]              // no door
    public void A_grid_that_breaks_a_build_rule_builds_nothing_and_says_why(string name, params string[] rows)
    {
        using var world = new LevelWorld();
        // The counter is static and may already hold errors from earlier work, so the test checks
        // for a rise of one and not for a total.
        int errors = Log.ErrorCount;

        var task = LevelWorld.Grid(name, rows).SpawnLevel(false);

        Assert.True(task.IsCompleted);
        Assert.Null(LevelWorld.ResultOf(task));
        Assert.Equal(errors + 1, Log.ErrorCount);
        Assert.Null(World.FindFirst<LevelPart>());
    }

    /// <summary>
    /// A cube's material follows the parity of x + y: (0, 0) is even, (0, 1) and (1, 0) are odd,
    /// and (1, 1) is even again. A cube from the pool still wears its last material, so the build
    /// must set it anew for each cell.
    /// </summary>
    [Fact]
    public void Walkable_cubes_form_a_checkerboard_also_when_reused()
    {
        using var world = new LevelWorld();
        var root = LevelWorld.Build(LevelWorld.Grid("Home", "SW", "WD"));
        world.Driver.Step(1);
        // Switched-off cubes are skipped, and Single throws unless exactly one shown cube has the
        // coordinate.
        Material MaterialAt(SceneObject r, int x, int y) => r.Transform.Find("Ways")!.Children
            .Select(c => c.Owner).Single(o => o.ActiveSelf && o.Get<GridCell>()!.Coordinate.x == x && o.Get<GridCell>()!.Coordinate.y == y)
            .Get<MeshRenderer>()!.SharedMaterial!;

        Assert.Same(world.Materials.wayMaterialEven, MaterialAt(root, 0, 0));
        Assert.Same(world.Materials.wayMaterialOdd, MaterialAt(root, 0, 1));
        Assert.Same(world.Materials.wayMaterialOdd, MaterialAt(root, 1, 0));

        // The same cubes, handed out again for other cells, take the colour of their new cell.
        root.Get<LevelPart>()!.SendAllObjectToPool();
        SceneObject.Destroy(root);
        world.Driver.Step(1);
        var again = LevelWorld.Build(LevelWorld.Grid("Home", "WS", "DW"));
        Assert.Same(world.Materials.wayMaterialOdd, MaterialAt(again, 0, 1));
        Assert.Same(world.Materials.wayMaterialEven, MaterialAt(again, 1, 1));
    }

    /// <summary>
    /// Completion needs two things at once: the reported enemy was really in the list, and its
    /// removal left the list empty. Testing for emptiness alone would fire again on the repeated
    /// and foreign reports at the end.
    /// </summary>
    [Fact]
    public void Only_the_death_that_empties_the_list_completes_the_part()
    {
        using var world = new LevelWorld();
        int completed = 0;
        ActionManager.LevelCompleted += () => completed++;
        var part = LevelWorld.Build(LevelWorld.Grid("Level 1", "DEEL", "S...")).Get<LevelPart>()!;
        // Both enemies are taken out before any removal, because removing one shifts the indexes
        // of those behind it.
        var (a, b) = (part.enemyList[0], part.enemyList[1]);
        var stranger = new SceneObject("Stranger").Add<TestEnemy>();

        part.RemoveEnemy(stranger);
        part.RemoveEnemy(a);
        Assert.Equal(0, completed);
        part.RemoveEnemy(b);
        Assert.Equal(1, completed);

        // The same death reported twice, or a stranger's once the part is clear, completes nothing more.
        part.RemoveEnemy(b);
        part.RemoveEnemy(stranger);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Each death takes its enemy out of the list that is being worked through. Walking the live
    /// list forward by index would kill the enemy at 0, see the boss slide into that place, and
    /// then skip it at index 1.
    /// </summary>
    [Fact]
    public void Killing_every_enemy_is_safe_while_deaths_shrink_the_list()
    {
        using var world = new LevelWorld();
        var home = world.BuildHome(LevelWorld.Grid("Home", "SD"));
        var part = LevelWorld.Build(LevelWorld.Grid("Level 1", "SEXL", "D...")).Get<LevelPart>()!;
        // The copy keeps hold of the enemies, since the part's own list is empty by the time their
        // deaths are counted.
        var enemies = part.enemyList.Cast<TestEnemy>().ToList();

        part.KillEnemies();

        Assert.All(enemies, e => Assert.Equal(1, e.Deaths));
        Assert.Empty(part.enemyList);
    }
}
