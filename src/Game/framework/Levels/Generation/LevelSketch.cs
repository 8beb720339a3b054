/// <summary>
/// The grid a generated level is drawn on, seen as a level file shows it: x across the road (the
/// grid's rows), y down the page from the door's line 0 to the start's last line (the grid's
/// columns). One sketch is drawn over and over; its buffers grow only for a bigger grid.
/// </summary>
public sealed class LevelSketch
{
    private ModulType[] cells = [];

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>The cells in the grid's order (row by row, x × <see cref="Height"/> + y), for the reachability check.</summary>
    public ModulType[] Cells => cells;

    /// <summary>Room for <paramref name="size"/> cells, made now.</summary>
    public void Reserve(int size)
    {
        if (cells.Length < size) cells = new ModulType[size];
    }

    public void Clear(int width, int height)
    {
        Width = width;
        Height = height;
        int size = width * height;
        if (cells.Length < size) cells = new ModulType[size];
        Array.Clear(cells, 0, size);
    }

    public bool Inside(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    public ModulType this[int x, int y]
    {
        get => Inside(x, y) ? cells[x * Height + y] : ModulType.Wall;
        set
        {
            if (Inside(x, y)) cells[x * Height + y] = value;
        }
    }

    /// <summary>True for a cell the player can stand on (the door aside).</summary>
    public static bool IsFloor(ModulType kind) =>
        kind is ModulType.Way or ModulType.Start or ModulType.Bullet or ModulType.UpgradeTrigger or ModulType.Boss or ModulType.BigBoss;

    public bool IsEmpty(int x, int y) => Inside(x, y) && this[x, y] == ModulType.Wall;

    /// <summary>An empty cell whose four neighbours hold nothing but empty cells (or lie off the grid).</summary>
    public bool IsClear(int x, int y) =>
        IsEmpty(x, y) && this[x - 1, y] == ModulType.Wall && this[x + 1, y] == ModulType.Wall
        && this[x, y - 1] == ModulType.Wall && this[x, y + 1] == ModulType.Wall;

    /// <summary>True when no cell of the eight around (x, y) is of <paramref name="kind"/>.</summary>
    public bool NoneAround(int x, int y, ModulType kind)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if ((dx != 0 || dy != 0) && this[x + dx, y + dy] == kind) return false;
        return true;
    }

    /// <summary>Floor along a line of the page from (x, y0) to (x, y1), both ends included, leaving cells already drawn as they are.</summary>
    public void Column(int x, int y0, int y1)
    {
        for (int y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
            if (this[x, y] == ModulType.Wall) this[x, y] = ModulType.Way;
    }

    /// <summary>Floor across the page from (x0, y) to (x1, y), both ends included, leaving cells already drawn as they are.</summary>
    public void Line(int y, int x0, int x1)
    {
        for (int x = Math.Min(x0, x1); x <= Math.Max(x0, x1); x++)
            if (this[x, y] == ModulType.Wall) this[x, y] = ModulType.Way;
    }

    /// <summary>The level the game builds from the sketch.</summary>
    public LevelScriptable ToLevel(string name, float environmentRange)
    {
        var level = new LevelScriptable
        {
            Name = name,
            spacing = LevelAsset.DEFAULT_SPACING,
            environmentRange = environmentRange,
            // Nothing was painted; the grid is the whole of the level.
            levelMap = new LevelMap { rows = Width, col = Height },
        };
        level.mapDatas.Capacity = Width;
        for (int x = 0; x < Width; x++)
        {
            var row = new RowData();
            row.cellDatas.Capacity = Height;
            for (int y = 0; y < Height; y++) row.cellDatas.Add(new CellData(this[x, y]));
            level.mapDatas.Add(row);
        }
        return level;
    }

    /// <summary>The level the game builds from the sketch, written into a kept copy (<see cref="LevelCopies"/>) rather than made anew.</summary>
    public LevelScriptable ToLevel(string name, float environmentRange, LevelScriptable? into)
    {
        if (into is null || !into.IsCopy) return ToLevel(name, environmentRange);
        into.MakeGenerated(name, environmentRange, Width, Height);
        for (int x = 0; x < Width; x++)
        {
            var cells = into.mapDatas[x].cellDatas;
            for (int y = 0; y < Height; y++) cells[y].type = this[x, y];
        }
        return into;
    }

    /// <summary>The sketch as the lines of a level file, first line the door's.</summary>
    public string[] ToLines()
    {
        var lines = new string[Height];
        var line = new char[Width];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++) line[x] = LevelCellCodes.GetCode(this[x, y]);
            lines[y] = new string(line);
        }
        return lines;
    }
}
