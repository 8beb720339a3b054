using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// The level's settled grid cubes, one merged batch per material. A group's mesh is rebuilt only
/// when its set of cells changed, or when a cell next to one of its cubes was filled or emptied
/// (that uncovers or hides one of its faces); every other group keeps its meshes untouched.
/// </summary>
internal sealed class CubeGroups : IDisposable
{
    private const int DropBatchAfterFrames = 120;

    private sealed class Group
    {
        public readonly List<CubeCell> Cells = new();
        public HashSet<CubeCell> Built = new();
        public HashSet<CubeCell> Fresh = new();
        public readonly CubeBatch Batch = new();
        public long NextSignature;
        public bool Dirty;
    }

    private readonly Dictionary<Material, Group> groups = new(ReferenceEqualityComparer.Instance);
    private readonly List<Material> dropped = new();
    private readonly HashSet<CubeCell> occupied = new();
    private readonly List<CubeCell> touched = new();

    /// <summary>Groups whose meshes were rebuilt in the last frame.</summary>
    public int RebuiltLastFrame { get; private set; }

    /// <summary>Rebuilds of any group since the painter started.</summary>
    public long Rebuilds { get; private set; }

    public void BeginFrame()
    {
        foreach (var g in groups.Values)
        {
            g.Cells.Clear();
            g.NextSignature = 0;
        }
    }

    public void Add(Material material, CubeCell cell)
    {
        if (!groups.TryGetValue(material, out var g))
        {
            g = new Group();
            groups[material] = g;
        }
        g.Cells.Add(cell);
        // A sum does not care about order: the same cells in another order build the same mesh.
        g.NextSignature += SettleTracker.Mix(cell.X * 73856093L ^ cell.Y * 19349663L, cell.Z * 83492791L);
    }

    /// <summary>Draws every group with its material; returns the draw calls.</summary>
    public int Draw(LitShader lit)
    {
        Rebuild();
        int calls = 0;
        dropped.Clear();
        foreach (var (material, g) in groups)
        {
            if (g.Cells.Count == 0)
            {
                if (++g.Batch.IdleFrames > DropBatchAfterFrames) dropped.Add(material);
                continue;
            }
            g.Batch.IdleFrames = 0;
            SurfaceLook.Apply(lit, material, Engine.Color.White);
            g.Batch.Draw(lit.Material);
            calls += g.Batch.MeshCount;
        }
        foreach (var m in dropped)
        {
            groups[m].Batch.Dispose();
            groups.Remove(m);
        }
        return calls;
    }

    private void Rebuild()
    {
        RebuiltLastFrame = 0;
        bool any = false;
        foreach (var g in groups.Values)
        {
            long signature = g.Cells.Count == 0 ? 0 : g.NextSignature ^ g.Cells.Count;
            g.Dirty = signature != g.Batch.Signature;
            g.Batch.Signature = signature;
            any |= g.Dirty;
        }
        if (!any) return;

        // The cells that were filled or emptied, from the changed groups' old and new sets.
        touched.Clear();
        foreach (var g in groups.Values)
        {
            if (!g.Dirty) continue;
            g.Fresh.Clear();
            foreach (var c in g.Cells) g.Fresh.Add(c);
            foreach (var c in g.Built) if (!g.Fresh.Contains(c)) touched.Add(c);
            foreach (var c in g.Fresh) if (!g.Built.Contains(c)) touched.Add(c);
            (g.Built, g.Fresh) = (g.Fresh, g.Built);
        }
        occupied.Clear();
        foreach (var g in groups.Values) foreach (var c in g.Built) occupied.Add(c);

        foreach (var g in groups.Values)
        {
            if (!g.Dirty && Borders(g.Built)) g.Dirty = true;
            if (!g.Dirty) continue;
            g.Batch.Rebuild(g.Cells, occupied);
            RebuiltLastFrame++;
            Rebuilds++;
        }
    }

    private bool Borders(HashSet<CubeCell> cells)
    {
        foreach (var c in touched)
        {
            if (cells.Contains(c.Step(1, 0, 0)) || cells.Contains(c.Step(-1, 0, 0)) || cells.Contains(c.Step(0, 1, 0))
                || cells.Contains(c.Step(0, -1, 0)) || cells.Contains(c.Step(0, 0, 1)) || cells.Contains(c.Step(0, 0, -1)))
            {
                return true;
            }
        }
        return false;
    }

    public void Dispose()
    {
        foreach (var g in groups.Values) g.Batch.Dispose();
        groups.Clear();
    }
}
