using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Uniform grid of columns over the ground plane (x, z) for the colliders that stand still:
/// each column lists the static colliders whose bounds reach into it, with those bounds kept
/// in the list itself so a query rejects most entries without touching the collider, plus the
/// column's height range so a ray passing over a whole column skips it. The game's world is
/// flat, so columns need no vertical split. Empty columns are dropped and their storage reused,
/// so a level that walks on forever keeps the grid small.
/// Listing and unlisting cost a constant per column a collider covers, however full the column:
/// each collider knows where its entries stand, and a removal moves the column's last entry
/// into the gap.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders covering more columns than this sit in one list that every query checks.</summary>
    public const int MaxColumnsPerCollider = 256;

    private const int CoordLimit = 1 << 20;

    // Columns are found through chunks of 16 x 16 column numbers (0 = none, else index + 1);
    // queries walk neighbouring columns, so the last chunk used is kept at hand.
    // The column numbers are followed by each column's layers, so a walk that meets few layers
    // skips a row of columns reading one cache line of the chunk instead of every column.
    // The last slot counts the columns in use, so an emptied chunk is known without a scan.
    private const int ChunkShift = 4;
    private const int ChunkSide = 1 << ChunkShift;
    private const int ChunkLayers = ChunkSide * ChunkSide;
    private const int ChunkUsed = 2 * ChunkLayers;
    private readonly Dictionary<long, int[]> chunks = new();
    private readonly Stack<int[]> freeChunks = new();
    private long lastChunkKey = long.MinValue;
    private int[]? lastChunk;
    private int columnsInUse;
    private readonly List<Collider> oversized = new();
    private readonly Stack<int> freeColumns = new();
    private Column[] columns = new Column[64];
    private int columnCount;

    public const int TriggerFlag = 1;
    /// <summary>The entry's bounds are the collider itself (an unturned box), so pair tests need not look at the collider.</summary>
    public const int AlignedBoxFlag = 2;
    /// <summary>The collider's layer sits in the flags from this bit on, so a pass over a column never has to reach the collider's object.</summary>
    public const int LayerShift = 8;

    /// <summary>The layer of a listing, as a bit.</summary>
    public static int LayerBit(int flags) => 1 << ((flags >> LayerShift) & 31);

    public struct Entry
    {
        public Vector3 Min;
        public Vector3 Max;
        public Collider Collider;
        public int Flags;
        /// <summary>Which of the collider's columns this entry stands in (an index into its GridSlots).</summary>
        public int Which;
    }

    /// <summary>
    /// A column's entries, in no particular order, and the heights they reach: widened on every
    /// listing and only reset when the column empties, so they may hold more than what stands
    /// there now, never less. The layers they are on are kept the same way, in the column's chunk.
    /// </summary>
    public struct Column
    {
        public Entry[] Items;
        /// <summary>
        /// Bit k set when entry k (of the first <see cref="MaskedEntries"/>) is on another layer than
        /// <see cref="FirstLayer"/>, the layer of the entry that opened the column: a radar over the
        /// road reads the one fighter among a column's cubes, not every cube.
        /// </summary>
        public ulong Others;
        public int Count;
        public float MinY, MaxY;
        /// <summary>The layer bit the column was opened with; it stays until the column empties.</summary>
        public int FirstLayer;
    }

    /// <summary>Entries of a column that <see cref="Column.Others"/> covers; a fuller column is read whole.</summary>
    public const int MaskedEntries = 64;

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

    /// <summary>
    /// Heights reached by the column listings so far: widened on every listing, never narrowed
    /// until <see cref="Clear"/>, so a range outside it surely holds no listing.
    /// </summary>
    public float ListedMinY { get; private set; } = float.PositiveInfinity;
    public float ListedMaxY { get; private set; } = float.NegativeInfinity;

    /// <summary>Bumped whenever a listing changes, so neighbourhoods gathered from the grid know when they are stale.</summary>
    public int Version { get; private set; }

    public bool IsEmpty => MinX > MaxX;
    public int ColumnsInUse => columnsInUse;
    public List<Collider> Oversized => oversized;

    public int Cell(float v)
    {
        float c = MathF.Floor(v * InvCellSize);
        if (!(c > -CoordLimit)) return -CoordLimit;
        return c < CoordLimit ? (int)c : CoordLimit - 1;
    }

    /// <summary>The lowest coordinate whose <see cref="Cell"/> is at least <paramref name="cell"/>.</summary>
    public float CellStart(int cell)
    {
        if (cell <= -CoordLimit) return float.NegativeInfinity;
        if (cell >= CoordLimit) return float.PositiveInfinity;
        // The product is the edge itself or a float or so away from it: step to the exact one.
        float v = cell * CellSize;
        if (Cell(v) >= cell)
        {
            while (Cell(MathF.BitDecrement(v)) >= cell) v = MathF.BitDecrement(v);
            return v;
        }
        while (Cell(v) < cell) v = MathF.BitIncrement(v);
        return v;
    }

    /// <summary>
    /// Chunk key, scrambled by a one-to-one mix: the dictionary's own hash of a long folds the
    /// two halves together (x ^ z), which would pile neighbouring chunks into few buckets.
    /// </summary>
    private static long ChunkKey(int x, int z)
    {
        ulong k = ((ulong)(uint)(x >> ChunkShift) << 32) | (uint)(z >> ChunkShift);
        k *= 0x9E3779B97F4A7C15UL;
        k ^= k >> 29;
        return (long)k;
    }

    private static int InChunk(int x, int z) => ((x & (ChunkSide - 1)) << ChunkShift) | (z & (ChunkSide - 1));

    private int[]? Chunk(int x, int z)
    {
        long key = ChunkKey(x, z);
        if (key == lastChunkKey) return lastChunk;
        chunks.TryGetValue(key, out var chunk);
        lastChunkKey = key;
        lastChunk = chunk;
        return chunk;
    }

    /// <summary>
    /// The chunk holding column (x, z), or null, and the last z of that chunk in the same row, so
    /// a walk along a row looks each chunk up once.
    /// </summary>
    public int[]? ChunkOf(int x, int z, out int lastZ)
    {
        lastZ = z | (ChunkSide - 1);
        return Chunk(x, z);
    }

    /// <summary>Column (x, z) of a chunk from <see cref="ChunkOf"/>, or a null reference.</summary>
    public ref Column In(int[] chunk, int x, int z)
    {
        int i = chunk[InChunk(x, z)];
        if (i == 0) return ref System.Runtime.CompilerServices.Unsafe.NullRef<Column>();
        return ref columns[i - 1];
    }

    /// <summary>The layers of column (x, z) of a chunk from <see cref="ChunkOf"/> (none where no column is), read without the column.</summary>
    public static int LayersIn(int[] chunk, int x, int z) => chunk[ChunkLayers + InChunk(x, z)];

    /// <summary>Column (x, z), or a null reference when nothing is listed there.</summary>
    public ref Column At(int x, int z)
    {
        var chunk = Chunk(x, z);
        int i = chunk is null ? 0 : chunk[InChunk(x, z)];
        if (i == 0) return ref System.Runtime.CompilerServices.Unsafe.NullRef<Column>();
        return ref columns[i - 1];
    }

    /// <summary>Lists a collider for its current shape, replacing its old listing; false when the listing it had still holds.</summary>
    public bool Insert(Collider c)
    {
        int flags = FlagsOf(c);
        if (c.InGrid)
        {
            // A collider switched on and then moved in the same frame, or nudged by less than
            // changes its bounds, keeps its listing as it is.
            if (c.ListedMin == c.Shape.Min && c.ListedMax == c.Shape.Max && c.ListedFlags == flags) return false;
            Remove(c);
        }
        Version++;
        c.ListedMin = c.Shape.Min;
        c.ListedMax = c.Shape.Max;
        c.ListedFlags = flags;
        int x0 = Cell(c.Shape.Min.X), z0 = Cell(c.Shape.Min.Z);
        int x1 = Cell(c.Shape.Max.X), z1 = Cell(c.Shape.Max.Z);
        c.CellX0 = x0; c.CellZ0 = z0; c.CellX1 = x1; c.CellZ1 = z1;
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxColumnsPerCollider)
        {
            c.OversizedSlot = oversized.Count;
            oversized.Add(c);
            return true;
        }
        if (x0 < MinX) MinX = x0;
        if (z0 < MinZ) MinZ = z0;
        if (x1 > MaxX) MaxX = x1;
        if (z1 > MaxZ) MaxZ = z1;
        if (c.Shape.Min.Y < ListedMinY) ListedMinY = c.Shape.Min.Y;
        if (c.Shape.Max.Y > ListedMaxY) ListedMaxY = c.Shape.Max.Y;
        int span = (x1 - x0 + 1) * (z1 - z0 + 1);
        if (c.GridSlots.Length < span) c.GridSlots = new int[Math.Max(span, 4)];
        var entry = new Entry { Min = c.Shape.Min, Max = c.Shape.Max, Collider = c, Flags = flags };
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                c.GridSlots[entry.Which] = Append(x, z, entry);
                entry.Which++;
            }
        }
        return true;
    }

    /// <summary>Marks the listings as changed although none moved (a listed shape turned within its bounds).</summary>
    public void Touch() => Version++;

    private static int FlagsOf(Collider c)
    {
        int flags = c.IsTrigger ? TriggerFlag : 0;
        flags |= (c.Owner.Layer & 31) << LayerShift;
        ref var s = ref c.Shape;
        if (s.Kind == ShapeKind.Box && s.AxisX == Vector3.UnitX && s.AxisY == Vector3.UnitY && s.AxisZ == Vector3.UnitZ) flags |= AlignedBoxFlag;
        return flags;
    }

    public void Remove(Collider c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        Version++;
        if (c.OversizedSlot >= 0)
        {
            var moved = SlotLists.SwapRemove(oversized, c.OversizedSlot);
            if (moved is not null) moved.OversizedSlot = c.OversizedSlot;
            c.OversizedSlot = -1;
            return;
        }
        int which = 0;
        for (int x = c.CellX0; x <= c.CellX1; x++)
        {
            for (int z = c.CellZ0; z <= c.CellZ1; z++) Detach(x, z, c.GridSlots[which++]);
        }
    }

    /// <summary>Adds the entry to column (x, z) and gives its place there.</summary>
    private int Append(int x, int z, in Entry entry)
    {
        var chunk = Chunk(x, z);
        if (chunk is null)
        {
            chunk = freeChunks.Count > 0 ? freeChunks.Pop() : new int[ChunkUsed + 1];
            chunks.Add(ChunkKey(x, z), chunk);
            lastChunkKey = long.MinValue;
        }
        int i = chunk[InChunk(x, z)] - 1;
        if (i < 0)
        {
            if (freeColumns.Count > 0) i = freeColumns.Pop();
            else
            {
                if (columnCount == columns.Length) Array.Resize(ref columns, columns.Length * 2);
                i = columnCount++;
                // Room for the up to 3 x 3 level cubes whose bounds reach into a column, so that a
                // column freed in one place and taken up in another rarely has to grow.
                columns[i].Items = new Entry[16];
            }
            columns[i].MinY = float.PositiveInfinity;
            columns[i].MaxY = float.NegativeInfinity;
            columns[i].Others = 0;
            columns[i].FirstLayer = LayerBit(entry.Flags);
            chunk[InChunk(x, z)] = i + 1;
            chunk[ChunkUsed]++;
            columnsInUse++;
        }
        ref var col = ref columns[i];
        if (col.Count == col.Items.Length) Array.Resize(ref col.Items, col.Items.Length * 2);
        int at = col.Count++;
        col.Items[at] = entry;
        if (entry.Min.Y < col.MinY) col.MinY = entry.Min.Y;
        if (entry.Max.Y > col.MaxY) col.MaxY = entry.Max.Y;
        int layer = LayerBit(entry.Flags);
        chunk[ChunkLayers + InChunk(x, z)] |= layer;
        if (at < MaskedEntries && layer != col.FirstLayer) col.Others |= 1UL << at;
        return at;
    }

    /// <summary>Takes the entry at <paramref name="at"/> out of column (x, z); the column's last entry fills the gap.</summary>
    private void Detach(int x, int z, int at)
    {
        var chunk = Chunk(x, z);
        int i = chunk is null ? -1 : chunk[InChunk(x, z)] - 1;
        if (i < 0) return;
        ref var col = ref columns[i];
        int last = --col.Count;
        if (at != last)
        {
            ref var moved = ref col.Items[at];
            moved = col.Items[last];
            moved.Collider.GridSlots[moved.Which] = at;
            if (at < MaskedEntries)
            {
                ulong bit = 1UL << at;
                col.Others = LayerBit(moved.Flags) != col.FirstLayer ? col.Others | bit : col.Others & ~bit;
            }
        }
        if (last < MaskedEntries) col.Others &= ~(1UL << last);
        col.Items[last] = default;
        if (col.Count > 0) return;
        chunk![InChunk(x, z)] = 0;
        chunk[ChunkLayers + InChunk(x, z)] = 0;
        freeColumns.Push(i);
        columnsInUse--;
        if (--chunk[ChunkUsed] == 0)
        {
            chunks.Remove(ChunkKey(x, z));
            freeChunks.Push(chunk);
            lastChunkKey = long.MinValue;
        }
    }

    public void Clear()
    {
        Version++;
        for (int i = 0; i < columnCount; i++)
        {
            Array.Clear(columns[i].Items);
            columns[i].Count = 0;
            columns[i].Others = 0;
        }
        foreach (var chunk in chunks.Values)
        {
            Array.Clear(chunk);
            freeChunks.Push(chunk);
        }
        chunks.Clear();
        lastChunkKey = long.MinValue;
        lastChunk = null;
        columnsInUse = 0;
        freeColumns.Clear();
        for (int i = columnCount - 1; i >= 0; i--) freeColumns.Push(i);
        oversized.Clear();
        MinX = MinZ = int.MaxValue;
        MaxX = MaxZ = int.MinValue;
        ListedMinY = float.PositiveInfinity;
        ListedMaxY = float.NegativeInfinity;
    }
}
