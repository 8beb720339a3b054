using System.Runtime.CompilerServices;
using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A level as data: the grid of cells, the spacing between cell centres and the chance of
/// decorations on empty cells. Shipped levels are read from the level files.
/// </summary>
public partial class LevelScriptable
{
    /// <summary>The asset's name ("Home", "Level 7"); a copy keeps the digits of its source.</summary>
    public string Name { get; set; } = "Level";

    /// <summary>Where the decorations of this level come from.</summary>
    public PrefabManager? prefabManager;

    /// <summary>Chance per thousand that an isolated empty cell gets a decoration.</summary>
    public float environmentRange;

    /// <summary>Distance between the centres of neighbouring cells.</summary>
    public float spacing = 1.02f;

    public bool isHome;

    /// <summary>The painting the grid came from; a level without it is not built.</summary>
    public LevelMap? levelMap;

    /// <summary>The grid: row i in list order, column j in cell order. Every row is as long as row 0.</summary>
    public List<RowData> mapDatas = new();

    /// <summary>Number of rows of the grid.</summary>
    public int RowCount => mapDatas.Count;

    /// <summary>Number of columns, taken from row 0 as the spawner does.</summary>
    public int ColumnCount => mapDatas.Count == 0 ? 0 : mapDatas[0].cellDatas.Count;

    /// <summary>
    /// A copy that play may change freely: the grid is copied cell by cell, the map and the
    /// decoration source are shared because nothing writes them.
    /// </summary>
    // Runs a few times a game, always inside a frame of play: compiled optimised at once rather than left at the slow first tier.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LevelScriptable Clone()
    {
        var copy = (LevelScriptable)MemberwiseClone();
        copy.Name = CopyName;
        copy.copyOf = this;
        copy.copyName = null;
        copy.isCopy = true;
        copy.rowStore = null;
        copy.cellStore = null;
        copy.ownMap = null;
        copy.mapDatas = new List<RowData>(mapDatas.Count);
        foreach (var row in mapDatas)
        {
            var rowCopy = new RowData();
            rowCopy.cellDatas.Capacity = row.cellDatas.Count;
            foreach (var cell in row.cellDatas) rowCopy.cellDatas.Add(new CellData(cell.type) { color = cell.color });
            copy.mapDatas.Add(rowCopy);
        }
        return copy;
    }

    // The asset a copy was made from, and the name its copies get (made once, not per copy).
    private LevelScriptable? copyOf;
    private string? copyName;

    // A copy owns its rows and cells, every one it ever had: written over for the next level,
    // whatever its shape, it makes none while it has enough.
    private bool isCopy;
    private List<RowData>? rowStore;
    private List<CellData>? cellStore;
    private LevelMap? ownMap;

    /// <summary>The name copies of this asset get; made once.</summary>
    public string CopyName => copyName ??= Name + " (copy)";

    /// <summary>The asset this copy was made from; null for an asset itself and for a generated level.</summary>
    public LevelScriptable? Source => copyOf;

    /// <summary>Whether this is a copy made by <see cref="Clone"/> of <paramref name="source"/>.</summary>
    public bool IsCopyOf(LevelScriptable source) => ReferenceEquals(copyOf, source);

    /// <summary>Whether this level is a copy (of an asset, or a generated level) that a later level may be written into.</summary>
    public bool IsCopy => isCopy;

    /// <summary>
    /// A copy as <see cref="Clone"/> makes it, written into <paramref name="spare"/> (an earlier
    /// copy, of any level and shape, that play has finished with), so that a level built in
    /// play makes no garbage for its copy. The shared asset itself is never written into.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LevelScriptable CloneInto(LevelScriptable? spare)
    {
        if (spare is null || !spare.isCopy || ReferenceEquals(spare, this) || !IsRectangular()) return Clone();
        spare.Name = CopyName;
        spare.prefabManager = prefabManager;
        spare.environmentRange = environmentRange;
        spare.spacing = spacing;
        spare.isHome = isHome;
        spare.levelMap = levelMap;
        spare.copyOf = this;
        spare.copyName = null;
        spare.Reshape(RowCount, ColumnCount);
        for (int i = 0; i < mapDatas.Count; i++)
        {
            var from = mapDatas[i].cellDatas;
            var to = spare.mapDatas[i].cellDatas;
            for (int j = 0; j < to.Count; j++)
            {
                to[j].type = from[j].type;
                to[j].color = from[j].color;
            }
        }
        return spare;
    }

    /// <summary>An empty copy with room for <paramref name="rows"/> rows of <paramref name="columns"/> cells, for later levels to be written into.</summary>
    public static LevelScriptable Spare(int rows, int columns)
    {
        var spare = new LevelScriptable { isCopy = true };
        spare.Reshape(rows, columns);
        return spare;
    }

    /// <summary>
    /// This copy as a level of its own, generated rather than copied: named <paramref name="name"/>,
    /// with a map of its own, <paramref name="rows"/> rows of <paramref name="columns"/> cells
    /// (all empty, white) to be filled.
    /// </summary>
    internal void MakeGenerated(string name, float range, int rows, int columns)
    {
        Name = name;
        prefabManager = null;
        environmentRange = range;
        spacing = LevelAsset.DEFAULT_SPACING;
        isHome = false;
        copyOf = null;
        copyName = null;
        ownMap ??= new LevelMap();
        ownMap.rows = rows;
        ownMap.col = columns;
        levelMap = ownMap;
        Reshape(rows, columns);
        for (int i = 0; i < rows; i++)
        {
            var cells = mapDatas[i].cellDatas;
            for (int j = 0; j < columns; j++)
            {
                cells[j].type = ModulType.Wall;
                cells[j].color = Color.White;
            }
        }
    }

    private bool IsRectangular()
    {
        int columns = ColumnCount;
        for (int i = 1; i < mapDatas.Count; i++)
            if (mapDatas[i].cellDatas.Count != columns) return false;
        return true;
    }

    /// <summary>Makes the rows and cells a copy needs to take a level of up to <paramref name="rows"/> × <paramref name="columns"/> cells without making any.</summary>
    internal void EnsureRoom(int rows, int columns)
    {
        if (!isCopy) return;
        rowStore ??= new List<RowData>(mapDatas);
        if (cellStore is null)
        {
            cellStore = new List<CellData>();
            foreach (var row in mapDatas) cellStore.AddRange(row.cellDatas);
        }
        while (rowStore.Count < rows) rowStore.Add(new RowData());
        foreach (var row in rowStore)
            if (row.cellDatas.Capacity < columns) row.cellDatas.Capacity = columns;
        int needed = rows * columns;
        while (cellStore.Count < needed) cellStore.Add(new CellData(ModulType.Wall));
    }

    /// <summary>Lays the copy's grid out as <paramref name="rows"/> rows of <paramref name="columns"/> cells, from the rows and cells it keeps.</summary>
    private void Reshape(int rows, int columns)
    {
        EnsureRoom(rows, columns);
        var rowStore = this.rowStore!;
        var cellStore = this.cellStore!;
        mapDatas.Clear();
        int next = 0;
        for (int i = 0; i < rows; i++)
        {
            var row = rowStore[i];
            row.cellDatas.Clear();
            if (row.cellDatas.Capacity < columns) row.cellDatas.Capacity = columns;
            for (int j = 0; j < columns; j++) row.cellDatas.Add(cellStore[next++]);
            mapDatas.Add(row);
        }
    }

    public override string ToString() => Name;
}
