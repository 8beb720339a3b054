/// <summary>Grid address of a spawned cube: x is the map row, y the column within it.</summary>
[Serializable]
public class GridCoordinate
{
    public int x;
    public int y;

    public GridCoordinate(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public override string ToString() => $"({x}, {y})";
}
