using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>
/// What a player can get to in a numbered level with swipes alone, worked out on the grid by the
/// rules the movement follows: a swipe slides to the far end of an unbroken line of floor, a slide
/// that touches a bullet pickup becomes a run along the pickup's chain, the door is shut until
/// every enemy and boss is dead, and the player comes in sliding up the start's line from the part
/// behind. An enemy counts as reachable when a cell some slide stops on or passes over lies
/// within <see cref="ShotReach"/> of it.
/// One instance keeps its buffers, so checking level after level (the generator does) allocates
/// only when a bigger grid comes along.
/// </summary>
public sealed class LevelReachability
{
    /// <summary>
    /// How much nearer than the radar's radius an enemy must stand to be shot at for sure: the
    /// radar meets the enemy's body only while the player passes close enough, and a slide passes
    /// quickly. The autoplay plans with the same margin.
    /// </summary>
    public const float SHOT_MARGIN = 0.2f;

    /// <summary>Used when the range table cannot be read.</summary>
    public const float FALLBACK_RANGE = CombatTemplates.PLAYER_RADAR;

    private static float? baseRange;

    /// <summary>The player's radar range with no Range upgrade, from the range table.</summary>
    public static float BaseRange
    {
        get
        {
            if (baseRange is { } known) return known;
            var table = UpgradeAssets.Load(UpgradeType.Range);
            float range = table is null ? FALLBACK_RANGE : table.GetValue(0, 0);
            if (!(range > 0f)) range = FALLBACK_RANGE;
            baseRange = range;
            return range;
        }
    }

    /// <summary>Farthest an enemy may stand from the player's cell, centre to centre, to be shot with radar range <paramref name="range"/>.</summary>
    public static float ShotReach(float range) => range - SHOT_MARGIN;

    private static readonly (int Di, int Dj)[] directions = [(0, -1), (-1, 0), (1, 0), (0, 1)];

    private int rows, columns;
    private float spacing = LevelAsset.DEFAULT_SPACING;
    private ModulType[] kinds = [];
    private bool[] stopped = [];
    private bool[] touched = [];
    private bool[] inChain = [];
    private int[] queue = [];
    private int[] chain = [];
    private int queueCount;
    private int startCell = -1, doorCell = -1;
    private bool doorOpen, doorReached;

    /// <summary>Whether every enemy, boss, pickup and pad of <paramref name="level"/> can be reached and the door opens and is reached; no text is made.</summary>
    public bool IsPlayable(LevelScriptable level, float reach) => Analyse(level, reach) && CountProblems(reach, null) == 0;

    /// <summary>Every reachability problem of <paramref name="level"/>, one text each (none for the home or a level that cannot be built).</summary>
    public List<string> Check(LevelScriptable level, float reach)
    {
        var problems = new List<string>();
        if (Analyse(level, reach)) CountProblems(reach, problems);
        return problems;
    }

    /// <summary>True once <see cref="Analyse"/> found the cell (row, column) stopped on or passed over.</summary>
    public bool IsTouched(int row, int column) => touched[row * columns + column];

    /// <summary>True once <see cref="Analyse"/> found a slide that ends on the cell (row, column).</summary>
    public bool IsStop(int row, int column) => stopped[row * columns + column];

    /// <summary>
    /// Works out every cell the player stops on or passes, first with the door shut, then, once
    /// every foe is in reach, with it open. False when there is nothing to analyse (the home, not
    /// exactly one start and one door, a ragged grid).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Analyse(LevelScriptable level, float reach) => !level.isHome && Load(level) && Run(reach);

    /// <summary>
    /// <see cref="Analyse(LevelScriptable, float)"/> for a grid given as its cells, row by row
    /// (row × <paramref name="columnCount"/> + column), as the generator draws it.
    /// </summary>
    public bool Analyse(ModulType[] grid, int rowCount, int columnCount, float cellSpacing, float reach)
    {
        if (!Size(rowCount, columnCount, cellSpacing)) return false;
        Array.Copy(grid, kinds, rowCount * columnCount);
        return FindEnds() && Run(reach);
    }

    /// <summary>Whether the grid keeps every reachability rule; no text is made.</summary>
    public bool IsPlayable(ModulType[] grid, int rowCount, int columnCount, float cellSpacing, float reach) =>
        Analyse(grid, rowCount, columnCount, cellSpacing, reach) && CountProblems(reach, null) == 0;

    private bool Run(float reach)
    {
        doorOpen = false;
        doorReached = false;
        queueCount = 0;
        // In from the part behind: the slide up the start's line, which ends on the start only
        // when nothing lies beyond it.
        touched[startCell] = true;
        if (!Slide(startCell, 0, -1)) Stop(startCell);
        Explore();
        if (CountUnshot(reach) > 0) return true;

        // Every foe down: the door opens, and every stop found so far may now lead through it.
        doorOpen = true;
        Explore();
        return true;
    }

    private void Explore()
    {
        for (int q = 0; q < queueCount && !doorReached; q++)
        {
            int cell = queue[q];
            for (int d = 0; d < directions.Length; d++) Slide(cell, directions[d].Di, directions[d].Dj);
        }
    }

    private bool Load(LevelScriptable level)
    {
        if (!Size(level.RowCount, level.ColumnCount, level.spacing)) return false;
        for (int i = 0; i < rows; i++)
        {
            var cells = level.mapDatas[i].cellDatas;
            if (cells.Count != columns) return false;
            for (int j = 0; j < columns; j++) kinds[i * columns + j] = cells[j].type;
        }
        return FindEnds();
    }

    /// <summary>Grows the buffers for grids of up to <paramref name="cells"/> cells now, rather than in the first check that needs them.</summary>
    public void Reserve(int cells)
    {
        if (kinds.Length >= cells) return;
        kinds = new ModulType[cells];
        stopped = new bool[cells];
        touched = new bool[cells];
        inChain = new bool[cells];
        queue = new int[cells];
        chain = new int[cells];
    }

    private bool Size(int rowCount, int columnCount, float cellSpacing)
    {
        rows = rowCount;
        columns = columnCount;
        spacing = cellSpacing;
        if (rows <= 0 || columns <= 0) return false;
        Reserve(rows * columns);
        return true;
    }

    /// <summary>Clears the marks and finds the one start and the one door; false unless there is exactly one of each.</summary>
    private bool FindEnds()
    {
        startCell = doorCell = -1;
        int size = rows * columns;
        Array.Clear(stopped, 0, size);
        Array.Clear(touched, 0, size);
        Array.Clear(inChain, 0, size);
        for (int k = 0; k < size; k++)
        {
            if (kinds[k] == ModulType.Start) startCell = startCell < 0 ? k : int.MaxValue;
            else if (kinds[k] == ModulType.Dungeon) doorCell = doorCell < 0 ? k : int.MaxValue;
        }
        return startCell >= 0 && startCell != int.MaxValue && doorCell >= 0 && doorCell != int.MaxValue;
    }

    private bool IsFloor(ModulType kind) => kind switch
    {
        ModulType.Way or ModulType.Start or ModulType.Bullet or ModulType.UpgradeTrigger or ModulType.Boss or ModulType.BigBoss => true,
        ModulType.Dungeon => doorOpen,
        _ => false,
    };

    /// <summary>
    /// Where a swipe from cell (<paramref name="row"/>, <paramref name="column"/>) along
    /// (<paramref name="di"/>, <paramref name="dj"/>) comes to rest on the floor of the grid
    /// loaded by the last <see cref="Analyse"/>, pickups aside; false when there is no floor next
    /// to it that way. <paramref name="leaves"/> is true when the line runs on off the grid (up
    /// through the open door, or down past the start into the part behind).
    /// </summary>
    public bool TryFloorEnd(int row, int column, int di, int dj, bool openDoor, out int endRow, out int endColumn, out bool leaves)
    {
        bool wasOpen = doorOpen;
        doorOpen = openDoor;
        int end = FloorEnd(row * columns + column, di, dj, out leaves);
        doorOpen = wasOpen;
        endRow = end / columns;
        endColumn = end % columns;
        return end != row * columns + column || leaves;
    }

    private int FloorEnd(int cell, int di, int dj, out bool leaves)
    {
        int i = cell / columns, j = cell % columns;
        leaves = false;
        while (true)
        {
            int ni = i + di, nj = j + dj;
            if (ni < 0 || ni >= rows || nj < 0 || nj >= columns)
            {
                // Only the door's and the start's lines go on into the neighbouring parts.
                int at = i * columns + j;
                leaves = at == doorCell && doorOpen || at == startCell && dj > 0;
                return at;
            }
            if (!IsFloor(kinds[ni * columns + nj])) return i * columns + j;
            i = ni;
            j = nj;
        }
    }

    /// <summary>One swipe from <paramref name="cell"/>: marks what it passes and queues where it ends; false when there is no way.</summary>
    private bool Slide(int cell, int di, int dj)
    {
        int end = FloorEnd(cell, di, dj, out bool leaves);
        if (end == cell && !leaves) return false;
        int step = di * columns + dj;
        for (int c = cell; c != end;)
        {
            c += step;
            touched[c] = true;
            if (c == doorCell) doorReached = true;
            // A pickup touched on the way turns the slide into a run along its chain.
            if (kinds[c] == ModulType.Bullet)
            {
                RunChain(c, cell);
                return true;
            }
        }
        if (leaves)
        {
            if (end == doorCell) doorReached = true;
            // Back into the part behind: from there only the way in leads back.
            return true;
        }
        Stop(end);
        return true;
    }

    private void Stop(int cell)
    {
        touched[cell] = true;
        if (stopped[cell]) return;
        stopped[cell] = true;
        queue[queueCount++] = cell;
    }

    /// <summary>
    /// The pickup's chain is run at once: entered at one end of a straight chain the run ends at
    /// the other; entered anywhere else it may end at any end of the chain, as the pickups link up.
    /// </summary>
    private void RunChain(int entered, int from)
    {
        int count = 0;
        chain[count++] = entered;
        inChain[entered] = true;
        bool straight = true;
        for (int head = 0; head < count; head++)
        {
            int c = chain[head];
            int ci = c / columns, cj = c % columns;
            for (int d = 0; d < directions.Length; d++)
            {
                int ni = ci + directions[d].Di, nj = cj + directions[d].Dj;
                if (ni < 0 || ni >= rows || nj < 0 || nj >= columns) continue;
                int n = ni * columns + nj;
                if (kinds[n] != ModulType.Bullet || inChain[n]) continue;
                inChain[n] = true;
                chain[count++] = n;
            }
        }
        int ends = 0;
        for (int k = 0; k < count; k++)
        {
            int c = chain[k];
            inChain[c] = false;
            touched[c] = true;
            int links = ChainLinks(c);
            if (links > 2) straight = false;
            if (links <= 1) ends++;
        }
        if (count == 1)
        {
            Stop(entered);
            return;
        }
        bool fromOutside = kinds[from] != ModulType.Bullet || !IsNeighbour(from, entered);
        bool oneWay = straight && ends == 2 && fromOutside && ChainLinks(entered) == 1;
        for (int k = 0; k < count; k++)
        {
            int c = chain[k];
            if (ChainLinks(c) > 1 || oneWay && c == entered) continue;
            Stop(c);
        }
    }

    private bool IsNeighbour(int a, int b)
    {
        int ai = a / columns, aj = a % columns, bi = b / columns, bj = b % columns;
        return Math.Abs(ai - bi) + Math.Abs(aj - bj) == 1;
    }

    private int ChainLinks(int cell)
    {
        int ci = cell / columns, cj = cell % columns, links = 0;
        for (int d = 0; d < directions.Length; d++)
        {
            int ni = ci + directions[d].Di, nj = cj + directions[d].Dj;
            if (ni >= 0 && ni < rows && nj >= 0 && nj < columns && kinds[ni * columns + nj] == ModulType.Bullet) links++;
        }
        return links;
    }

    private int CountUnshot(float reach)
    {
        int unshot = 0;
        for (int k = 0; k < rows * columns; k++)
            if (IsFoe(kinds[k]) && !InReach(k, reach)) unshot++;
        return unshot;
    }

    private static bool IsFoe(ModulType kind) => kind is ModulType.Enemy or ModulType.Boss or ModulType.BigBoss;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool InReach(int cell, float reach)
    {
        int ci = cell / columns, cj = cell % columns;
        float r2 = reach * reach;
        int span = (int)MathF.Ceiling(reach / spacing);
        for (int i = Math.Max(0, ci - span); i <= Math.Min(rows - 1, ci + span); i++)
        {
            for (int j = Math.Max(0, cj - span); j <= Math.Min(columns - 1, cj + span); j++)
            {
                if (!touched[i * columns + j]) continue;
                float dx = (i - ci) * spacing, dz = (j - cj) * spacing;
                if (dx * dx + dz * dz <= r2) return true;
            }
        }
        return false;
    }

    private int CountProblems(float reach, List<string>? problems)
    {
        int count = 0;
        for (int k = 0; k < rows * columns; k++)
        {
            var kind = kinds[k];
            bool outOfReach = IsFoe(kind) && !InReach(k, reach);
            bool neverReached = !IsFoe(kind) && kind is ModulType.Bullet or ModulType.UpgradeTrigger && !touched[k];
            if (!outOfReach && !neverReached) continue;
            count++;
            // Only counted, the problems make no text: the generator asks about every drawing it tries.
            if (problems is null) continue;
            problems.Add(outOfReach
                ? Name(kind) + " out of reach at " + Describe(k) + ": no slide comes within " + reach.ToString("0.##", CultureInfo.InvariantCulture) + " units"
                : Name(kind) + " never reached at " + Describe(k));
        }
        if (count == 0 && !doorReached)
        {
            count++;
            problems?.Add("the open door is never reached at " + Describe(doorCell));
        }
        return count;
    }

    private static string Name(ModulType kind) => kind switch
    {
        ModulType.Enemy => "enemy",
        ModulType.Boss => "boss",
        ModulType.BigBoss => "big boss",
        ModulType.Bullet => "bullet pickup",
        _ => "upgrade pad",
    };

    private string Describe(int cell) => LevelCellCodes.DescribeCell(cell / columns, cell % columns);
}
