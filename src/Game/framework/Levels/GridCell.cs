using Slidefire.Engine;

/// <summary>The grid address of a walkable cube, put on it by the level builder.</summary>
public class GridCell : Component
{
    public GridCoordinate coordinate = new(0, 0);

    public GridCoordinate Coordinate => coordinate;

    public void Init(int x, int y)
    {
        // Changed in place: a warm level build allocates nothing per cube.
        coordinate.x = x;
        coordinate.y = y;
        // A pooled cube serves many levels; repaint it for its new place in the checkerboard.
        Owner.Get<MaterialChanger>()?.Apply();
    }
}
