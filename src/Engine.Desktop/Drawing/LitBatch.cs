using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Many small lit shapes in few draw calls: each frame their corners are moved into world space
/// on the CPU, each carrying its colour and emission, and go to dynamic indexed meshes. Fighters'
/// parts, bullets, pickups and world sprites of every material share them, since colour is per
/// corner. Shared corners are shaded once (a box has 24, not 36; a small sphere about a quarter of
/// its loose corners), which a software renderer pays for on the game's thread. A mesh addresses
/// at most 65,535 corners, so a big fight fills several pages, one draw call each. The arrays
/// only grow, so a steady frame allocates nothing. A batch that is not cleared keeps its corners
/// on the GPU and draws them again without an upload.
/// </summary>
internal sealed class LitBatch : IDisposable
{
    private readonly record struct Page(int FirstCorner, int Corners, int FirstIndex, int Indices);

    private Vector3[] positions;
    private Vector3[] normals;
    private uint[] colors;
    private Vector4[] glows;
    private Vector2[] faces;
    private ushort[] indices;
    private int count, indexCount, pageCorner, pageIndex;
    private readonly List<Page> pages = new();
    private readonly List<Mesh> gpu = new();
    private bool changed = true;

    // A face coordinate in the middle of a face: no bevel reaches it.
    private static readonly Vector2 noBevel = new(0.5f, 0.5f);

    /// <summary>Room for <paramref name="corners"/> corners before the first growth (a fight of 30 fighters and 60 bullets takes about 20,000).</summary>
    public LitBatch(int corners = 4096)
    {
        positions = new Vector3[corners];
        normals = new Vector3[corners];
        colors = new uint[corners];
        glows = new Vector4[corners];
        faces = new Vector2[corners];
        indices = new ushort[corners * 2];
    }

    public int VertexCount => count;

    internal int IndexCount => indexCount;

    /// <summary>Draw calls issued by the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    internal Vector3 PositionAt(int i) => positions[i];
    internal Vector3 NormalAt(int i) => normals[i];
    internal uint ColorAt(int i) => colors[i];

    /// <summary>The corner (counted over the whole batch) that index <paramref name="i"/> names.</summary>
    internal int CornerAt(int i)
    {
        if (i >= pageIndex) return pageCorner + indices[i];
        for (int p = pages.Count - 1; p > 0; p--)
        {
            if (i >= pages[p].FirstIndex) return pages[p].FirstCorner + indices[i];
        }
        return indices[i];
    }

    public void Clear()
    {
        count = indexCount = pageCorner = pageIndex = 0;
        pages.Clear();
        changed = true;
    }

    /// <summary>Adds <paramref name="shape"/> moved by <paramref name="world"/>; <paramref name="bevel"/> gives its face edges the cubes' bevel.</summary>
    public void Add(MeshData shape, in Matrix4x4 world, uint color, Vector4 emission, bool bevel = false)
    {
        changed = true;
        int n = shape.VertexCount;
        var src = shape.Indices;
        if (count - pageCorner + n > MeshData.MaxVertices) ClosePage();
        Reserve(count + n, indexCount + src.Count);
        var normalMatrix = MeshData.NormalMatrix(world);
        for (int i = 0; i < n; i++)
        {
            int at = count + i;
            positions[at] = Vector3.Transform(shape.Positions[i], world);
            var nn = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
            float len = nn.Length();
            normals[at] = len > 1e-8f ? nn / len : Vector3.UnitY;
            colors[at] = color;
            glows[at] = emission;
            faces[at] = bevel ? shape.TexCoords[i] : noBevel;
        }
        // A mirroring scale turns triangles inside out: swap two corners to keep them facing out.
        bool mirrored = world.GetDeterminant() < 0f;
        int local = count - pageCorner;
        for (int i = 0; i + 2 < src.Count; i += 3)
        {
            indices[indexCount++] = (ushort)(local + src[i]);
            indices[indexCount++] = (ushort)(local + src[mirrored ? i + 2 : i + 1]);
            indices[indexCount++] = (ushort)(local + src[mirrored ? i + 1 : i + 2]);
        }
        count += n;
    }

    private void ClosePage()
    {
        if (count == pageCorner) return;
        pages.Add(new Page(pageCorner, count - pageCorner, pageIndex, indexCount - pageIndex));
        pageCorner = count;
        pageIndex = indexCount;
    }

    private void Reserve(int corners, int cornerIndices)
    {
        if (corners > positions.Length)
        {
            int size = Math.Max(corners, positions.Length * 2);
            Array.Resize(ref positions, size);
            Array.Resize(ref normals, size);
            Array.Resize(ref colors, size);
            Array.Resize(ref glows, size);
            Array.Resize(ref faces, size);
        }
        if (cornerIndices > indices.Length) Array.Resize(ref indices, Math.Max(cornerIndices, indices.Length * 2));
    }

    public void Draw(Raylib_cs.Material material)
    {
        DrawCalls = 0;
        ClosePage();
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            if (p == gpu.Count) gpu.Add(default);
            var mesh = gpu[p];
            if (mesh.VaoId == 0 || mesh.VertexCount < page.Corners || mesh.TriangleCount * 3 < page.Indices)
            {
                Release(ref mesh);
                // Room for the arrays' size, so a page rarely has to be made again in play.
                mesh = new Mesh { VertexCount = Math.Max(page.Corners, Math.Min(positions.Length, MeshData.MaxVertices)), TriangleCount = Math.Max(page.Indices, indices.Length) / 3 + 1 };
                mesh.AllocVertices();
                mesh.AllocTexCoords();
                mesh.AllocNormals();
                mesh.AllocColors();
                mesh.AllocTangents();
                mesh.AllocIndices();
                Raylib.UploadMesh(ref mesh, true);
                gpu[p] = mesh;
                changed = true;
            }
        }
        for (int p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            var mesh = gpu[p];
            if (changed) Upload(mesh, page);
            var used = mesh;
            used.VertexCount = page.Corners;
            used.TriangleCount = page.Indices / 3;
            Raylib.DrawMesh(used, material, Matrix4x4.Identity);
            DrawCalls++;
        }
        changed = false;
    }

    private void Upload(Mesh mesh, Page page)
    {
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexVertices, new ReadOnlySpan<Vector3>(positions, page.FirstCorner, page.Corners), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTexCoords, new ReadOnlySpan<Vector2>(faces, page.FirstCorner, page.Corners), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexNormals, new ReadOnlySpan<Vector3>(normals, page.FirstCorner, page.Corners), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexColors, new ReadOnlySpan<uint>(colors, page.FirstCorner, page.Corners), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexTangents, new ReadOnlySpan<Vector4>(glows, page.FirstCorner, page.Corners), 0);
        Raylib.UpdateMeshBuffer(mesh, Mesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(indices, page.FirstIndex, page.Indices), 0);
    }

    private static void Release(ref Mesh mesh)
    {
        if (mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        mesh = default;
    }

    public void Dispose()
    {
        for (int p = 0; p < gpu.Count; p++)
        {
            var m = gpu[p];
            Release(ref m);
        }
        gpu.Clear();
    }
}
