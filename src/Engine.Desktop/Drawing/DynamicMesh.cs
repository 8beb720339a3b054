using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// A mesh rewritten every frame: loose triangles (three corners each, no index) written on the
/// CPU, uploaded to one GPU mesh that only grows, and drawn in one call with as many corners as
/// were written. Subclasses say which corner attributes they keep.
/// </summary>
internal abstract class DynamicMesh : IDisposable
{
    private Mesh mesh;
    private int gpuCapacity;
    private bool changed = true;

    protected int count;

    public int VertexCount => count;

    /// <summary>Draw calls issued by the last <see cref="Draw"/> (0 or 1).</summary>
    public int DrawCalls { get; private set; }

    public void Clear()
    {
        count = 0;
        changed = true;
    }

    /// <summary>Says the corners differ from the uploaded ones, so the next draw uploads them.</summary>
    protected void MarkChanged() => changed = true;

    /// <summary>Corners the CPU arrays hold.</summary>
    protected abstract int Capacity { get; }

    /// <summary>Resizes the CPU arrays to <paramref name="size"/> corners.</summary>
    protected abstract void Grow(int size);

    /// <summary>Allocates the mesh's attribute buffers before its first upload.</summary>
    protected abstract void Allocate(ref Mesh mesh);

    /// <summary>Copies the first <see cref="count"/> corners into the GPU buffers.</summary>
    protected abstract void Upload(Mesh mesh);

    protected void Reserve(int needed)
    {
        if (needed > Capacity) Grow(Math.Max(needed, Capacity * 2));
    }

    public void Draw(Raylib_cs.Material material)
    {
        DrawCalls = 0;
        if (count == 0) return;
        if (gpuCapacity < count || mesh.VaoId == 0)
        {
            Release();
            gpuCapacity = Math.Max(Capacity, count);
            mesh = new Mesh { VertexCount = gpuCapacity, TriangleCount = gpuCapacity / 3 };
            Allocate(ref mesh);
            Raylib.UploadMesh(ref mesh, true);
            changed = true;
        }
        if (changed) Upload(mesh);
        changed = false;
        var used = mesh;
        used.VertexCount = count;
        used.TriangleCount = count / 3;
        Raylib.DrawMesh(used, material, Matrix4x4.Identity);
        DrawCalls = 1;
    }

    private void Release()
    {
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
        gpuCapacity = 0;
    }

    public void Dispose() => Release();

    public static uint Pack(Engine.Color c) => MeshData.PackColor(c.R, c.G, c.B, c.A);
}
