using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Many small lit shapes in one draw call: each frame their triangles are moved into world space
/// on the CPU, each corner carrying its colour and emission, and the lot goes to one dynamic mesh.
/// Fighters' parts, bullets, pickups and world sprites of every material share it, since colour is
/// per corner. The arrays only grow, so a steady frame allocates nothing. A batch that is not
/// cleared keeps its corners on the GPU and draws them again without an upload.
/// </summary>
internal sealed class LitBatch : DynamicMesh
{
    private Vector3[] positions;
    private Vector3[] normals;
    private uint[] colors;
    private Vector4[] glows;
    private Vector2[] faces;

    // A face coordinate in the middle of a face: no bevel reaches it.
    private static readonly Vector2 noBevel = new(0.5f, 0.5f);

    /// <summary>Room for <paramref name="corners"/> corners before the first growth (a fight of 30 fighters and 60 bullets takes about 34,000).</summary>
    public LitBatch(int corners = 4096)
    {
        positions = new Vector3[corners];
        normals = new Vector3[corners];
        colors = new uint[corners];
        glows = new Vector4[corners];
        faces = new Vector2[corners];
    }

    internal Vector3 PositionAt(int i) => positions[i];
    internal Vector3 NormalAt(int i) => normals[i];
    internal uint ColorAt(int i) => colors[i];

    /// <summary>Adds <paramref name="shape"/> moved by <paramref name="world"/>; <paramref name="bevel"/> gives its face edges the cubes' bevel.</summary>
    public void Add(TriangleSoup shape, in Matrix4x4 world, uint color, Vector4 emission, bool bevel = false)
    {
        MarkChanged();
        int n = shape.Count;
        Reserve(count + n);
        var normalMatrix = MeshData.NormalMatrix(world);
        bool mirrored = world.GetDeterminant() < 0f;
        var src = shape.Positions;
        var srcN = shape.Normals;
        var srcUv = shape.TexCoords;
        for (int i = 0; i < n; i++)
        {
            // A mirroring scale turns triangles inside out: swap two corners to keep them facing out.
            int j = mirrored ? i - i % 3 + (i % 3 == 1 ? 2 : i % 3 == 2 ? 1 : 0) : i;
            int at = count + j;
            positions[at] = Vector3.Transform(src[i], world);
            var nn = Vector3.TransformNormal(srcN[i], normalMatrix);
            float len = nn.Length();
            normals[at] = len > 1e-8f ? nn / len : Vector3.UnitY;
            colors[at] = color;
            glows[at] = emission;
            faces[at] = bevel ? srcUv[i] : noBevel;
        }
        count += n;
    }

    protected override int Capacity => positions.Length;

    protected override void Grow(int size)
    {
        Array.Resize(ref positions, size);
        Array.Resize(ref normals, size);
        Array.Resize(ref colors, size);
        Array.Resize(ref glows, size);
        Array.Resize(ref faces, size);
    }

    protected override void Allocate(ref Mesh mesh)
    {
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTangents();
    }

    protected override void Upload(Mesh mesh)
    {
        Raylib.UpdateMeshBuffer(mesh, 0, new ReadOnlySpan<Vector3>(positions, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 1, new ReadOnlySpan<Vector2>(faces, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, new ReadOnlySpan<Vector3>(normals, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 3, new ReadOnlySpan<uint>(colors, 0, count), 0);
        Raylib.UpdateMeshBuffer(mesh, 4, new ReadOnlySpan<Vector4>(glows, 0, count), 0);
    }
}
