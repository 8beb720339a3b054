using Slidefire.Engine;

/// <summary>One cell of a level map. The colour is painting data; the spawner ignores it.</summary>
[Serializable]
public class CellData
{
    public ModulType type;
    public Color color = Color.White;

    public CellData() { }

    public CellData(ModulType type) => this.type = type;
}

/// <summary>One row of a level map: row i lies at x = i × spacing, its cells run along −z.</summary>
[Serializable]
public class RowData
{
    public List<CellData> cellDatas = new();
}
