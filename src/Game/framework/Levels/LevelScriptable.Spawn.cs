using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

public partial class LevelScriptable
{
    public const string ROOT_NAME = "Level";
    public const string WALL_NODE = "Wall";
    public const string WAYS_NODE = "Ways";
    public const string ENEMIES_NODE = "Enemies";
    public const string BULLETS_NODE = "CollectableBullets";
    public const string OTHER_NODE = "Other";

    /// <summary>A slow build lets a frame pass after every cell whose column is a multiple of this.</summary>
    public const int SLOW_BUILD_COLUMN_STEP = 15;
    public const float DECORATION_HEIGHT = 0.6f;
    public const float LABEL_LIFT = 0.1f;

    /// <summary>World position of cell (i, j) while the part is built at the origin.</summary>
    public Vector3 GetCellPosition(int i, int j) => new(i * spacing, 0f, 1f - j * spacing);

    /// <summary>
    /// An empty cell whose four neighbours are empty too (or off the grid) may get a decoration.
    /// The grid's size is that of <see cref="mapDatas"/> and its row 0.
    /// </summary>
    public bool IsIsolated(int i, int j)
    {
        return IsEmptyOrOutside(i - 1, j) && IsEmptyOrOutside(i + 1, j)
            && IsEmptyOrOutside(i, j - 1) && IsEmptyOrOutside(i, j + 1);
    }

    private bool IsEmptyOrOutside(int i, int j)
    {
        if (i < 0 || i >= RowCount || j < 0 || j >= ColumnCount) return true;
        var cells = mapDatas[i].cellDatas;
        return j >= cells.Count || cells[j].type == ModulType.Wall;
    }

    /// <summary>
    /// Builds the part from the pool and yields its root, or null (with a log line) when the grid
    /// breaks a rule the build relies on. A slow build lets frames pass while it works; the
    /// part joins the walk only at the end. A numbered part is attached one unit beyond the
    /// door of the last part of the scene's home controller.
    /// </summary>
    public async GameTask<SceneObject?> SpawnLevel(bool isSlowCreate)
    {
        if (!isSlowCreate) return await Build(false);
        SlowBuildsInProgress++;
        try
        {
            return await Build(true);
        }
        finally
        {
            SlowBuildsInProgress--;
        }
    }

    /// <summary>Slow builds under way; a frame in which this is above 0 shares its time with a build.</summary>
    public static int SlowBuildsInProgress { get; private set; }

    private async GameTask<SceneObject?> Build(bool isSlowCreate)
    {
        if (!LevelAssetChecker.CanBuild(this))
        {
            Log.ErrorMessage("Level \"" + Name + "\" cannot be built: " + string.Join("; ", LevelAssetChecker.CheckLevel(this)));
            return null;
        }

        // The part is built where it will stand, each piece placed once: moving the finished part
        // would move every cube's collider in the physics world a second time, all in one frame.
        var pivot = StartCellPosition();
        var reused = isHome ? null : HomeController.FindInScene()?.TakeRetiredPart();
        LevelPart part = reused ?? NewPart(isHome);
        var root = part.Owner;
        root.Transform.Position = isHome ? pivot : JoinPoint() ?? pivot;
        var offset = root.Transform.Position - pivot;
        var wall = root.Transform.GetChild(0);
        var ways = root.Transform.GetChild(1);
        var enemies = root.Transform.GetChild(2);
        var bullets = root.Transform.GetChild(3);
        var other = root.Transform.GetChild(4);
        if (reused is not null)
        {
            root.Name = ROOT_NAME;
            reused.levelIndex = 0;
            reused.activeLevelScriptable = null;
            root.SetActive(true);
        }
        part.firstRowX = -pivot.X;
        part.lastRowX = GetCellPosition(RowCount - 1, 0).X - pivot.X;

        // Room for every piece, made once for the largest level a part has held.
        part.objects.EnsureCapacity(Math.Max(PiecesAtMost(RowCount, ColumnCount), PartRoom));
        part.enemyList.EnsureCapacity(ENEMIES_ROOM);
        var context = new LevelBuildContext(this, part, wall, ways, enemies, bullets, other);
        int columns = ColumnCount;
        for (int i = 0; i < RowCount; i++)
        {
            var cells = mapDatas[i].cellDatas;
            for (int j = 0; j < columns; j++)
            {
                var pos = GetCellPosition(i, j) + offset;
                bool decorated = CellSpawner.For(cells[j].type)?.Spawn(context, i, j, pos) ?? false;

                if (isSlowCreate && !decorated && j % SLOW_BUILD_COLUMN_STEP == 0)
                {
                    await Wait.Delay(1);
                    // The scene may have been unloaded while we waited.
                    if (!root.IsAlive()) return null;
                }
            }
        }

        if (!isHome)
        {
            var home = HomeController.FindInScene();
            if (home is null)
            {
                Log.ErrorMessage("Level \"" + Name + "\" has no home to join: it stays where it was built");
            }
            else
            {
                // The road may have moved on while a slow build waited.
                var join = JoinPoint(home.GetLastPart());
                if (root.Transform.Position != join) root.Transform.Position = join;
                home.AddPart(part);
            }
        }
        // A build in play ends in a frame of play; what it left is collected now, while it is little.
        if (isSlowCreate) LoadCollections.AfterLevelBuild();
        return root;
    }

    /// <summary>A part's root with its five nodes, and its part component: the home's or a numbered level's.</summary>
    internal static LevelPart NewPart(bool isHome)
    {
        var root = new SceneObject(ROOT_NAME);
        // Each node with room for the largest level's pieces (and the gaps they leave as they go):
        // a part built into again for a bigger level grows nothing.
        Node(WALL_NODE, root, 16);
        Node(WAYS_NODE, root, PartRoom);
        Node(ENEMIES_NODE, root, 2 * ENEMIES_ROOM);
        Node(BULLETS_NODE, root, PartRoom / 2);
        Node(OTHER_NODE, root, PartRoom / 2);
        return isHome ? root.Add<HomeController>() : root.Add<LevelController>();
    }

    private static void Node(string name, SceneObject root, int room)
    {
        var node = new SceneObject(name, root.Transform);
        node.Transform.ReserveChildren(room);
    }

    /// <summary>Most pieces a part of that size records: two a cell at most (a floor and what stands on it).</summary>
    public static int PiecesAtMost(int rows, int columns) => 2 * rows * columns;

    /// <summary>Opponents a part's list has room for from the start; more than any level has.</summary>
    public const int ENEMIES_ROOM = 32;

    /// <summary>Room a part's lists are given: enough for the largest level of the game (set when a scene loads).</summary>
    public static int PartRoom { get; set; }

    /// <summary>Where the start cell lies while the part is built at the origin; the part's root sits there.</summary>
    private Vector3 StartCellPosition()
    {
        for (int i = 0; i < RowCount; i++)
        {
            var cells = mapDatas[i].cellDatas;
            for (int j = 0; j < cells.Count; j++)
                if (cells[j].type == ModulType.Start) return GetCellPosition(i, j);
        }
        return Vector3.Zero;
    }

    /// <summary>One unit beyond the door of the last part of the road, or null without a home.</summary>
    private static Vector3? JoinPoint() => HomeController.FindInScene() is { } home ? JoinPoint(home.LastPartSoFar) : null;

    private static Vector3 JoinPoint(LevelPart last) => last.GetDungeonPos() + new Vector3(0f, 0f, 1f);
}
