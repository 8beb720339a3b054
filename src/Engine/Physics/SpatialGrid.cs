namespace Slidefire.Engine;

/// <summary>
/// Uniform grid of columns over the ground plane (x, z): each column lists the colliders whose
/// bounds reach into it. The game's world is flat, so columns need no vertical split. A collider
/// is re-listed only when the columns it covers change; empty columns are dropped and their
/// storage reused, so a level that walks on forever keeps the grid small.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders covering more columns than this sit in one list that every query checks.</summary>
    public const int MaxColumnsPerCollider = 256;

    private const int CoordLimit = 1 << 20;

    private readonly Dictionary<long, int> columnIndex = new();
    private readonly List<Collider> oversized = new();
    private readonly Stack<int> freeColumns = new();
    private Column[] columns = new Column[64];
    private int columnCount;

    private struct Column
    {
        public Collider[] Items;
        public int Count;
    }

    public SpatialGrid(float cellSize)
    {
        CellSize = cellSize;
        InvCellSize = 1f / cellSize;
    }

    public float CellSize { get; }
    public float InvCellSize { get; }

    /// <summary>Bounds of every column ever used (in column coordinates); rays are clipped to them.</summary>
    public int MinX { get; private set; } = int.MaxValue;
    public int MinZ { get; private set; } = int.MaxValue;
    public int MaxX { get; private set; } = int.MinValue;
    public int MaxZ { get; private set; } = int.MinValue;

    public bool IsEmpty => MinX > MaxX;
    public int ColumnsInUse => columnIndex.Count;
    public List<Collider> Oversized => oversized;

    public int Cell(float v)
    {
        float c = MathF.Floor(v * InvCellSize);
        if (!(c > -CoordLimit)) return -CoordLimit;
        return c < CoordLimit ? (int)c : CoordLimit - 1;
    }

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>The colliders of column (x, z); empty when nothing is there.</summary>
    public ReadOnlySpan<Collider> At(int x, int z)
    {
        if (!columnIndex.TryGetValue(Key(x, z), out int i)) return default;
        ref var col = ref columns[i];
        return new ReadOnlySpan<Collider>(col.Items, 0, col.Count);
    }

    /// <summary>Lists a collider for its current shape, or moves it when the columns it covers changed.</summary>
    public void Update(Collider c)
    {
        int x0 = Cell(c.Shape.Min.X), z0 = Cell(c.Shape.Min.Z);
        int x1 = Cell(c.Shape.Max.X), z1 = Cell(c.Shape.Max.Z);
        if (c.InGrid && x0 == c.CellX0 && z0 == c.CellZ0 && x1 == c.CellX1 && z1 == c.CellZ1) return;
        if (c.InGrid) Remove(c);
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerCollider)
        {
            c.OversizedSlot = oversized.Count;
            oversized.Add(c);
            return;
        }
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++) Append(x, z, c);
        }
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if (c.OversizedSlot >= 0)
        {
            var moved = SlotLists.SwapRemove(oversized, c.OversizedSlot);
            if (moved is not null) moved.OversizedSlot = c.OversizedSlot;
            c.OversizedSlot = -1;
            return;
        }
        for (int x = c.CellX0; x <= c.CellX1; x++)
        {
            for (int z = c.CellZ0; z <= c.CellZ1; z++) Detach(x, z, c);
        }
    }

    private void Append(int x, int z, Collider c)
    {
        long key = Key(x, z);
        if (!columnIndex.TryGetValue(key, out int i))
        {
            if (freeColumns.Count > 0) i = freeColumns.Pop();
            else
            {
                if (columnCount == columns.Length) Array.Resize(ref columns, columns.Length * 2);
                i = columnCount++;
                columns[i].Items = new Collider[4];
            }
            columnIndex.Add(key, i);
        }
        ref var col = ref columns[i];
        if (col.Count == col.Items.Length) Array.Resize(ref col.Items, col.Items.Length * 2);
        col.Items[col.Count++] = c;
    }

    private void Detach(int x, int z, Collider c)
    {
        long key = Key(x, z);
        if (!columnIndex.TryGetValue(key, out int i)) return;
        ref var col = ref columns[i];
        for (int k = 0; k < col.Count; k++)
        {
            if (!ReferenceEquals(col.Items[k], c)) continue;
            // Keep the order of the rest, so query results follow listing order.
            Array.Copy(col.Items, k + 1, col.Items, k, col.Count - k - 1);
            col.Items[--col.Count] = null!;
            break;
        }
        if (col.Count == 0)
        {
            columnIndex.Remove(key);
            freeColumns.Push(i);
        }
    }

    public void Clear()
    {
        for (int i = 0; i < columnCount; i++)
        {
            Array.Clear(columns[i].Items);
            columns[i].Count = 0;
        }
        columnIndex.Clear();
        freeColumns.Clear();
        for (int i = columnCount - 1; i >= 0; i--) freeColumns.Push(i);
        oversized.Clear();
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
    }
}
