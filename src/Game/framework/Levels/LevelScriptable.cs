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
        copy.Name = Name + " (copy)";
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

    public override string ToString() => Name;
}
