using System.Runtime.CompilerServices;
using System.Globalization;
using System.Text;

/// <summary>
/// The rules a level must keep. <see cref="CheckLevel"/> holds those the builder cannot do
/// without (a level that breaks one is logged and skipped); <see cref="Check"/> adds the file's
/// own rules and the layout rules that keep neighbouring parts from overlapping.
/// Each problem is one short text naming the cells concerned.
/// </summary>
public static class LevelAssetChecker
{
    public const string HOME_NAME = "Home";
    public const string NUMBERED_PREFIX = "Level ";

    /// <summary>
    /// Most lines, and most cells on a line, a level may have. A 200 x 200 part still builds
    /// during play without a frame over 16.7 ms once the pools hold its pieces; the pools keep
    /// every copy they make for good, so a bigger part costs memory for the rest of the game and
    /// stalls the frames that first make its copies.
    /// </summary>
    public const int MAX_SIDE = 200;

    /// <summary>
    /// Farthest the road may lead sideways, in world units, from where a cycle of levels begins.
    /// Each part joins the last one's door, which lies sideways of its own start.
    /// </summary>
    public const float MAX_ROAD_WANDER = 12f;

    /// <summary>Every rule for a level file as read.</summary>
    public static List<string> Check(LevelAsset asset) => Check(asset, out _, out _);

    /// <summary>
    /// Every rule for a level file as read, handing back the level made from it (null when the
    /// file cannot be one) and the problems among them that stop it from being built, so that
    /// a loader needs to make and check the level only once.
    /// </summary>
    public static List<string> Check(LevelAsset asset, out LevelScriptable? level, out List<string> blocking)
    {
        level = null;
        blocking = new List<string>();
        var problems = new List<string>(asset.ReadProblems);
        CheckName(asset.Name, asset.IsHome, problems);
        if (asset.ReadProblems.Count > 0) return problems;

        if (asset.MapLines.Count == 0)
        {
            problems.Add("empty map");
            return problems;
        }
        if (!asset.IsRectangular)
        {
            problems.Add(DescribeRaggedLines(asset.MapLines));
            return problems;
        }
        string? unknown = DescribeUnknownCodes(asset.MapLines);
        if (unknown is not null) problems.Add(unknown);
        if (!asset.IsHome && !asset.HasLevelMap) problems.Add("no levelMap: the game never builds this level");

        level = asset.ToLevel();
        if (level is null) return problems;
        blocking = CheckLevel(level);
        if (level.RowCount > MAX_SIDE || level.ColumnCount > MAX_SIDE)
            blocking.Add(string.Format(CultureInfo.InvariantCulture, "too big: {0} lines of {1} cells, at most {2} of {2}",
                level.ColumnCount, level.RowCount, MAX_SIDE));
        problems.AddRange(blocking);
        problems.AddRange(CheckLayout(level));
        if (blocking.Count == 0) problems.AddRange(CheckReach(level));
        return problems;
    }

    /// <summary>
    /// Whether the level keeps every rule of <see cref="CheckLevel"/>, found without making a
    /// text: every build asks, and a sound level then costs no allocation.
    /// </summary>
    public static bool CanBuild(LevelScriptable level)
    {
        if (level.RowCount == 0) return false;
        int columns = level.ColumnCount;
        for (int i = 1; i < level.RowCount; i++)
            if (level.mapDatas[i].cellDatas.Count != columns) return false;
        Span<int> counts = stackalloc int[knownKinds.Length];
        if (CountKinds(level, counts)) return false;
        if (counts[(int)ModulType.Start] != 1 || counts[(int)ModulType.Dungeon] != 1) return false;
        if (level.isHome) return true;
        return counts[(int)ModulType.AreaText] == 1 && counts[(int)ModulType.Enemy] + counts[(int)ModulType.Boss] + counts[(int)ModulType.BigBoss] > 0;
    }

    /// <summary>The rules without which a level cannot be built or completed.</summary>
    public static List<string> CheckLevel(LevelScriptable level)
    {
        var problems = new List<string>();
        if (level.RowCount == 0)
        {
            problems.Add("empty map");
            return problems;
        }
        int columns = level.ColumnCount;
        for (int i = 1; i < level.RowCount; i++)
        {
            int length = level.mapDatas[i].cellDatas.Count;
            if (length != columns)
                problems.Add(string.Format(CultureInfo.InvariantCulture, "not rectangular: row {0} has {1} cells, row 0 has {2}", i, length, columns));
        }
        if (problems.Count > 0) return problems;

        // Every slow build checks its level again during play: count in one pass, and list the
        // cells only for a rule that is broken.
        Span<int> counts = stackalloc int[knownKinds.Length];
        bool hasUnknown = CountKinds(level, counts);
        if (counts[(int)ModulType.Start] != 1) problems.Add("not exactly one start cell" + DescribeCount(Find(level, ModulType.Start)));

        int doors = counts[(int)ModulType.Dungeon];
        if (doors == 0) problems.Add("missing door: another part follows this one");
        else if (doors > 1) problems.Add("not exactly one door" + DescribeCount(Find(level, ModulType.Dungeon)));

        if (!level.isHome)
        {
            int labels = counts[(int)ModulType.AreaText];
            if (labels == 0) problems.Add("missing label");
            else if (labels > 1) problems.Add("not exactly one label" + DescribeCount(Find(level, ModulType.AreaText)));

            if (counts[(int)ModulType.Enemy] + counts[(int)ModulType.Boss] + counts[(int)ModulType.BigBoss] == 0)
                problems.Add("no enemy or boss: nothing can complete this level");
        }

        if (hasUnknown) problems.Add("unknown cell kind at " + DescribeCells(FindUnknown(level)));
        return problems;
    }

    /// <summary>
    /// Parts are joined start to door along the road, so the door must be on the far line and a
    /// numbered level's start on the near line, or the parts overlap.
    /// </summary>
    public static List<string> CheckLayout(LevelScriptable level)
    {
        var problems = new List<string>();
        int lastColumn = level.ColumnCount - 1;
        foreach (var door in Find(level, ModulType.Dungeon))
            if (door.Column != 0) problems.Add("door not on the first line: " + Describe(door));
        if (!level.isHome)
            foreach (var start in Find(level, ModulType.Start))
                if (start.Column != lastColumn) problems.Add("start not on the last line: " + Describe(start));
        return problems;
    }

    /// <summary>
    /// What a player with the base range and no upgrade cannot get to: an enemy or boss that no
    /// slide comes within reach of, a pickup or pad that no slide touches, a door never reached.
    /// </summary>
    public static List<string> CheckReach(LevelScriptable level) =>
        new LevelReachability().Check(level, LevelReachability.ShotReach(LevelReachability.BaseRange));

    /// <summary>Rules over a whole folder: the home is there and the numbers run 1, 2, 3 … without a gap.</summary>
    public static List<string> CheckFolder(IReadOnlyList<string> assetNames)
    {
        var problems = new List<string>();
        bool hasHome = false;
        int highest = 0;
        var numbers = new HashSet<int>();
        foreach (string name in assetNames)
        {
            if (name == HOME_NAME) hasHome = true;
            else if (TryGetLevelNumber(name, out int n))
            {
                numbers.Add(n);
                highest = Math.Max(highest, n);
            }
        }
        if (!hasHome) problems.Add("no \"Home\" asset: no part at all is built");
        if (numbers.Count == 0) problems.Add("no numbered level");
        var missing = new List<string>();
        for (int n = 1; n <= highest; n++)
            if (!numbers.Contains(n)) missing.Add(NUMBERED_PREFIX + n.ToString(CultureInfo.InvariantCulture));
        if (missing.Count > 0) problems.Add("numbering has gaps, missing: " + string.Join(", ", missing));
        return problems;
    }

    /// <summary>
    /// Rules over the road the numbered levels make, given in their order: a cycle must end as
    /// far sideways as it began (or the road runs off further with every wrap), and must not lead
    /// farther than <see cref="MAX_ROAD_WANDER"/> from there on the way.
    /// </summary>
    public static List<string> CheckRoad(IReadOnlyList<LevelScriptable> numbered)
    {
        var problems = new List<string>();
        float at = 0f, farthest = 0f;
        string? farthestName = null;
        foreach (var level in numbered)
        {
            var starts = Find(level, ModulType.Start);
            var doors = Find(level, ModulType.Dungeon);
            if (starts.Count != 1 || doors.Count != 1) continue;
            // Rows run along x, so the door's row against the start's is the part's sideways step.
            at += (doors[0].Row - starts[0].Row) * level.spacing;
            if (Math.Abs(at) > Math.Abs(farthest)) (farthest, farthestName) = (at, level.Name);
        }
        if (Math.Abs(at) > 0.01f)
            problems.Add(string.Format(CultureInfo.InvariantCulture, "the road ends a cycle {0:0.##} units sideways of where it began: it drifts further with every wrap", at));
        if (Math.Abs(farthest) > MAX_ROAD_WANDER)
            problems.Add(string.Format(CultureInfo.InvariantCulture, "the road leads {0:0.##} units sideways by {1}, more than {2}", farthest, farthestName, MAX_ROAD_WANDER));
        return problems;
    }

    /// <summary>True for "Level " followed by a whole number from 1 up, written without leading zeros.</summary>
    public static bool TryGetLevelNumber(string name, out int number)
    {
        number = 0;
        if (!name.StartsWith(NUMBERED_PREFIX, StringComparison.Ordinal)) return false;
        string digits = name.Substring(NUMBERED_PREFIX.Length);
        if (digits.Length == 0 || digits[0] == '0') return false;
        foreach (char c in digits)
            if (c is < '0' or > '9') return false;
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }

    private static void CheckName(string name, bool isHome, List<string> problems)
    {
        bool numbered = TryGetLevelNumber(name, out _);
        if (name == HOME_NAME)
        {
            if (!isHome) problems.Add("\"Home\" must have \"isHome\": true");
        }
        else if (numbered)
        {
            if (isHome) problems.Add("a numbered level must have \"isHome\": false");
        }
        else
        {
            problems.Add("name is neither \"Home\" nor \"Level \" and a number");
        }
    }

    private readonly record struct Cell(int Row, int Column);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static List<Cell> Find(LevelScriptable level, ModulType type)
    {
        var found = new List<Cell>();
        for (int i = 0; i < level.RowCount; i++)
        {
            var cells = level.mapDatas[i].cellDatas;
            for (int j = 0; j < cells.Count; j++)
                if (cells[j].type == type) found.Add(new Cell(i, j));
        }
        return found;
    }

    private static List<Cell> FindUnknown(LevelScriptable level)
    {
        var found = new List<Cell>();
        for (int i = 0; i < level.RowCount; i++)
        {
            var cells = level.mapDatas[i].cellDatas;
            for (int j = 0; j < cells.Count; j++)
                if (!IsKnown(cells[j].type)) found.Add(new Cell(i, j));
        }
        return found;
    }

    // Indexed by kind: true for the members of ModulType.
    private static readonly bool[] knownKinds = BuildKnownKinds();

    /// <summary>Counts the cells of each known kind into <paramref name="counts"/>; true when a cell is of no known kind.</summary>
    // Runs a few times a game, always inside a frame of play: compiled optimised at once rather than left at the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool CountKinds(LevelScriptable level, Span<int> counts)
    {
        bool hasUnknown = false;
        for (int i = 0; i < level.RowCount; i++)
        {
            var cells = level.mapDatas[i].cellDatas;
            for (int j = 0; j < cells.Count; j++)
            {
                var type = cells[j].type;
                if (IsKnown(type)) counts[(int)type]++;
                else hasUnknown = true;
            }
        }
        return hasUnknown;
    }

    private static bool IsKnown(ModulType type) => (uint)type < (uint)knownKinds.Length && knownKinds[(int)type];

    private static bool[] BuildKnownKinds()
    {
        var kinds = Enum.GetValues<ModulType>();
        int max = 0;
        foreach (var k in kinds) max = Math.Max(max, (int)k);
        var known = new bool[max + 1];
        foreach (var k in kinds)
            if ((int)k >= 0) known[(int)k] = true;
        return known;
    }

    private static string DescribeRaggedLines(IReadOnlyList<string> lines)
    {
        var sb = new StringBuilder("not rectangular: line 1 has ").Append(lines[0].Length).Append(" cells but");
        bool first = true;
        for (int l = 1; l < lines.Count; l++)
        {
            if (lines[l].Length == lines[0].Length) continue;
            sb.Append(first ? " " : ", ").Append("line ").Append(l + 1).Append(" has ").Append(lines[l].Length);
            first = false;
        }
        return sb.ToString();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static string? DescribeUnknownCodes(IReadOnlyList<string> lines)
    {
        StringBuilder? sb = null;
        for (int l = 0; l < lines.Count; l++)
        {
            for (int c = 0; c < lines[l].Length; c++)
            {
                char code = lines[l][c];
                if (LevelCellCodes.TryGetType(code, out _)) continue;
                sb = sb is null ? new StringBuilder("unknown cell code ") : sb.Append(", ");
                sb.Append('\'').Append(code).Append("' at ").Append(LevelCellCodes.DescribeCell(c, l));
            }
        }
        return sb?.ToString();
    }

    private static string DescribeCount(List<Cell> cells) =>
        cells.Count == 0 ? " (none)" : " (" + cells.Count.ToString(CultureInfo.InvariantCulture) + ": " + DescribeCells(cells) + ")";

    private static string DescribeCells(List<Cell> cells)
    {
        var sb = new StringBuilder();
        for (int k = 0; k < cells.Count; k++)
        {
            if (k > 0) sb.Append(", ");
            sb.Append(Describe(cells[k]));
        }
        return sb.ToString();
    }

    private static string Describe(Cell cell) => LevelCellCodes.DescribeCell(cell.Row, cell.Column);
}
