using System.Numerics;

namespace Slidefire.Engine;

public static partial class PhysicsWorld
{
    /// <summary>Below this many body colliders the sweep along x is cheaper than laying out a grid.</summary>
    internal static int BodyGridFrom = 64;

    // Most cells a body may cover along one axis before it is paired with every body instead.
    private const int MaxBodyCellsPerAxis = 16;
    // Most cells of the step's grid; a wider spread takes bigger cells.
    private const int MaxBodyGridCells = 1 << 16;

    // Room for a long level's fight from the start: these grow only past it, never in a usual game.
    private static int[] bodyRank = new int[256];
    private static int[] cellHeads = new int[16384];
    private static int[] entrySlot = new int[4096];
    private static int[] entryNext = new int[4096];
    private static long[] foundKeys = new long[1024];
    private static int[] bodyCells = new int[1024];
    private static readonly List<int> wideBodies = new();

    /// <summary>
    /// Writes every pair of body colliders whose bounds meet and whose layers can meet (the first
    /// of the pair's table holding the second's layer) into <see cref="sweepPairs"/> and returns
    /// how many: the pairs of <see cref="SweepOverlaps"/> that the pairing keeps, in its order, but found
    /// through a grid laid over the bodies this step: each body is compared with those that share
    /// a cell, so the work grows with the bodies near each other rather than with every body whose
    /// span along x overlaps. The order and keys must be sorted by lowest x.
    /// </summary>
    internal static int GridOverlaps(int n)
    {
        var mins = bodyMin;
        var maxs = bodyMax;
        var order = sweepOrder;
        if (bodyRank.Length < mins.Length) Array.Resize(ref bodyRank, mins.Length);
        var rank = bodyRank;
        for (int i = 0; i < n; i++) rank[order[i]] = i;

        // Cells about as big as a typical body, so most bodies cover a few cells and a cell holds a few bodies.
        float spread = 0f, loX = float.PositiveInfinity, loZ = float.PositiveInfinity, hiX = float.NegativeInfinity, hiZ = float.NegativeInfinity;
        int finite = 0;
        for (int s = 0; s < n; s++)
        {
            var lo = mins[s];
            var hi = maxs[s];
            float size = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
            if (!float.IsFinite(size) || !float.IsFinite(lo.X) || !float.IsFinite(lo.Z)) continue;
            spread += size;
            finite++;
            loX = MathF.Min(loX, lo.X);
            loZ = MathF.Min(loZ, lo.Z);
            hiX = MathF.Max(hiX, hi.X);
            hiZ = MathF.Max(hiZ, hi.Z);
        }
        float cell = Math.Clamp(finite > 0 ? spread / finite : 1f, 0.5f, 64f);
        int columns, rows;
        while (true)
        {
            columns = finite == 0 ? 1 : (int)MathF.Min((hiX - loX) / cell, MaxBodyGridCells) + 1;
            rows = finite == 0 ? 1 : (int)MathF.Min((hiZ - loZ) / cell, MaxBodyGridCells) + 1;
            if ((long)columns * rows <= MaxBodyGridCells) break;
            cell *= 2f;
        }
        float inv = 1f / cell;
        int cells = columns * rows;
        if (cellHeads.Length < cells) cellHeads = new int[Math.Max(cells, cellHeads.Length * 2)];
        var heads = cellHeads;
        Array.Fill(heads, -1, 0, cells);

        // A body whose layer no body meets and that meets no body's layer can pair with none: it
        // stays out of the grid (with the game's table, every radar).
        var sets = nearSets;
        int layers = 0, meetAny = 0;
        for (int s = 0; s < n; s++)
        {
            layers |= sets[s].LayerBit;
            meetAny |= sets[s].Meets;
        }

        // Every body into each cell its bounds cover; one too wide for the grid goes to the wide list.
        wideBodies.Clear();
        if (bodyCells.Length < 4 * n) bodyCells = new int[Math.Max(4 * n, bodyCells.Length * 2)];
        var range = bodyCells;
        int entries = 0;
        for (int s = 0; s < n; s++)
        {
            range[4 * s] = -2;
            if ((sets[s].Meets & layers) == 0 && (sets[s].LayerBit & meetAny) == 0) continue;
            if (!CellRange(mins[s], maxs[s], loX, loZ, inv, columns, rows, out int x0, out int x1, out int z0, out int z1))
            {
                range[4 * s] = -1;
                wideBodies.Add(s);
                continue;
            }
            range[4 * s] = x0;
            range[4 * s + 1] = z0;
            int need = entries + (x1 - x0 + 1) * (z1 - z0 + 1);
            if (need > entrySlot.Length)
            {
                Array.Resize(ref entrySlot, Math.Max(need, entrySlot.Length * 2));
                Array.Resize(ref entryNext, entrySlot.Length);
            }
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    int c = z * columns + x;
                    entrySlot[entries] = s;
                    entryNext[entries] = heads[c];
                    heads[c] = entries++;
                }
            }
        }

        var slots = entrySlot;
        var next = entryNext;
        int found = 0;
        for (int c = 0; c < cells; c++)
        {
            int cx = c % columns, cz = c / columns;
            for (int e = heads[c]; e >= 0; e = next[e])
            {
                int a = slots[e];
                int ax0 = range[4 * a], az0 = range[4 * a + 1];
                for (int f = next[e]; f >= 0; f = next[f])
                {
                    int b = slots[f];
                    // A pair that shares several cells is taken in the first of them only.
                    if (Math.Max(ax0, range[4 * b]) != cx || Math.Max(az0, range[4 * b + 1]) != cz) continue;
                    if (!CanMeet(sets, rank, a, b) || Apart(a, b)) continue;
                    AddFound(ref found, rank[a], rank[b]);
                }
            }
        }
        // Bodies too wide for the grid meet every body the plain way.
        for (int w = 0; w < wideBodies.Count; w++)
        {
            int a = wideBodies[w];
            for (int b = 0; b < n; b++)
            {
                if (b == a || range[4 * b] == -2 || (range[4 * b] == -1 && wideBodies.IndexOf(b) < w) || !CanMeet(sets, rank, a, b) || Apart(a, b)) continue;
                AddFound(ref found, rank[a], rank[b]);
            }
        }

        // The sweep's order: by the lower rank, then by the higher.
        Array.Sort(foundKeys, 0, found);
        if (2 * found > sweepPairs.Length) Array.Resize(ref sweepPairs, Math.Max(2 * found, sweepPairs.Length * 2));
        var pairs = sweepPairs;
        for (int p = 0; p < found; p++)
        {
            long key = foundKeys[p];
            pairs[2 * p] = order[(int)(key >> 32)];
            pairs[2 * p + 1] = order[(int)(key & 0xFFFFFFFF)];
        }
        return found;
    }

    // As the pairing asks: the first of the pair (by lowest x) must meet the second's layer.
    private static bool CanMeet(NearSet[] sets, int[] rank, int a, int b) =>
        rank[a] < rank[b] ? (sets[a].Meets & sets[b].LayerBit) != 0 : (sets[b].Meets & sets[a].LayerBit) != 0;

    private static void AddFound(ref int found, int ra, int rb)
    {
        if (found == foundKeys.Length) Array.Resize(ref foundKeys, foundKeys.Length * 2);
        foundKeys[found++] = ra < rb ? ((long)ra << 32) | (uint)rb : ((long)rb << 32) | (uint)ra;
    }

    // The same test as the sweep's: bounds that touch meet.
    private static bool Apart(int a, int b)
    {
        var minA = bodyMin[a];
        var maxA = bodyMax[a];
        var minB = bodyMin[b];
        var maxB = bodyMax[b];
        return minB.X > maxA.X || maxB.X < minA.X || minB.Y > maxA.Y || maxB.Y < minA.Y || minB.Z > maxA.Z || maxB.Z < minA.Z;
    }

    private static bool CellRange(Vector3 lo, Vector3 hi, float loX, float loZ, float inv, int columns, int rows,
        out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        float fx0 = (lo.X - loX) * inv, fx1 = (hi.X - loX) * inv, fz0 = (lo.Z - loZ) * inv, fz1 = (hi.Z - loZ) * inv;
        if (!(fx1 - fx0 < MaxBodyCellsPerAxis) || !(fz1 - fz0 < MaxBodyCellsPerAxis) || !float.IsFinite(fx0) || !float.IsFinite(fz0)) return false;
        x0 = Math.Clamp((int)fx0, 0, columns - 1);
        x1 = Math.Clamp((int)fx1, 0, columns - 1);
        z0 = Math.Clamp((int)fz0, 0, rows - 1);
        z1 = Math.Clamp((int)fz1, 0, rows - 1);
        return true;
    }
}
