using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The opaque shapes that stand still (the ground, props, signs, standing cubes off the grid),
/// moved into world space once and kept on the GPU: the mesh is made again only when a shape
/// joins, leaves or changes, which happens while a level is built, not while it is played.
/// </summary>
internal sealed class SettledShapes : IDisposable
{
    private readonly List<MeshRenderer> members = new();
    private readonly KeptBatch batch = new();
    private long signature;
    private long builtSignature = long.MinValue;

    /// <summary>Times the kept mesh was made since the painter started.</summary>
    public long Rebuilds { get; private set; }

    public int VertexCount => batch.VertexCount;

    public void BeginFrame()
    {
        members.Clear();
        signature = 0;
    }

    public void Add(MeshRenderer r, long key)
    {
        members.Add(r);
        signature += SettleTracker.Mix(r.Id, key);
    }

    /// <summary>Draws the kept mesh, made anew first if its shapes changed; returns the draw calls.</summary>
    public int Draw(Raylib_cs.Material material, Material fallback)
    {
        long now = signature ^ members.Count;
        if (now != builtSignature)
        {
            batch.Clear();
            foreach (var r in members) WorldPainter.AddShape(batch, r, r.SharedMaterial ?? fallback, r.Transform.LocalToWorld);
            batch.Flush();
            builtSignature = now;
            Rebuilds++;
        }
        batch.Draw(material);
        return batch.DrawCalls;
    }

    public void Dispose() => batch.Dispose();
}
