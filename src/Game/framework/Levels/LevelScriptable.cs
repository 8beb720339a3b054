using System.Runtime.CompilerServices;
using Kestrova;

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

    private string CopyName => copyName ??= Name + " (copy)";

    /// <summary>The asset this copy was made from; null for an asset itself.</summary>
    public LevelScriptable? Source => copyOf;

    /// <summary>Whether this is a copy made by <see cref="Clone"/> of <paramref name="source"/>.</summary>
    public bool IsCopyOf(LevelScriptable source) => ReferenceEquals(copyOf, source);

    /// <summary>
    /// A copy as <see cref="Clone"/> makes it, written into <paramref name="spare"/> (an earlier
    /// copy of this asset that play has finished with) when its grid has this one's shape, so
    /// that a level built in play makes no garbage for its copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public LevelScriptable CloneInto(LevelScriptable? spare)
    {
        if (spare is null || !spare.IsCopyOf(this) || !SameShape(spare)) return Clone();
        spare.Name = CopyName;
        spare.prefabManager = prefabManager;
        spare.environmentRange = environmentRange;
        spare.spacing = spacing;
        spare.isHome = isHome;
        spare.levelMap = levelMap;
        for (int i = 0; i < mapDatas.Count; i++)
        {
            var from = mapDatas[i].cellDatas;
            var to = spare.mapDatas[i].cellDatas;
            for (int j = 0; j < from.Count; j++)
            {
                to[j].type = from[j].type;
                to[j].color = from[j].color;
            }
        }
        return spare;
    }

    private bool SameShape(LevelScriptable other)
    {
        if (other.mapDatas.Count != mapDatas.Count) return false;
        for (int i = 0; i < mapDatas.Count; i++)
            if (other.mapDatas[i].cellDatas.Count != mapDatas[i].cellDatas.Count) return false;
        return true;
    }

    public override string ToString() => Name;
}
