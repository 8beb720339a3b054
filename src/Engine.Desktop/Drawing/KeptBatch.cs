using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Lit shapes moved into world space once and kept on the GPU as indexed meshes, drawn each frame
/// without being touched: the batch shader's corners (colour, emission, face coordinates) with
/// shared corners, so a software renderer shades a cube's 24 corners rather than its 36 and a
/// sphere's ring corners once. Made anew only when <see cref="Clear"/> and <see cref="Add"/> say so.
/// </summary>
internal sealed class KeptBatch : IDisposable
{
    private static readonly Vector2 noBevel = new(0.5f, 0.5f);

    private readonly MeshData cpu = new();
    private readonly List<Vector4> glows;
    private readonly List<Mesh> meshes = new();

    /// <summary>Room for <paramref name="corners"/> corners from the start, so the first levels' rebuilds do not grow the lists in play.</summary>
    public KeptBatch(int corners = 16_384)
    {
        cpu.Positions.Capacity = corners;
        cpu.Normals.Capacity = corners;
        cpu.Colors.Capacity = corners;
        cpu.TexCoords.Capacity = corners;
        cpu.Indices.Capacity = 3 * corners;
        glows = new List<Vector4>(corners);
    }

    /// <summary>Corners of the kept meshes.</summary>
    public int VertexCount { get; private set; }

    public int DrawCalls { get; private set; }

    public void Clear()
    {
        Release();
        cpu.Clear();
        glows.Clear();
        VertexCount = 0;
    }

    /// <summary>Adds <paramref name="shape"/> moved by <paramref name="world"/>; <paramref name="bevel"/> gives its face edges the cubes' bevel.</summary>
    public void Add(MeshData shape, in Matrix4x4 world, uint color, Vector4 emission, bool bevel)
    {
        if (cpu.VertexCount + shape.VertexCount > MeshData.MaxVertices) Flush();
        int start = cpu.VertexCount;
        var normalMatrix = MeshData.NormalMatrix(world);
        for (int i = 0; i < shape.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(shape.Normals[i], normalMatrix);
            float len = n.Length();
            cpu.AddVertex(Vector3.Transform(shape.Positions[i], world), len > 1e-8f ? n / len : Vector3.UnitY, color, bevel ? shape.TexCoords[i] : noBevel);
            glows.Add(emission);
        }
        // A mirroring scale turns the triangles inside out; keep them facing outwards.
        bool mirrored = world.GetDeterminant() < 0f;
        var idx = shape.Indices;
        for (int i = 0; i + 2 < idx.Count; i += 3)
        {
            if (mirrored) cpu.AddTriangle(start + idx[i], start + idx[i + 2], start + idx[i + 1]);
            else cpu.AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
        }
    }

    /// <summary>Uploads what was added since the last flush; call once after the last <see cref="Add"/>.</summary>
    public void Flush()
    {
        if (cpu.VertexCount == 0) return;
        var mesh = new Mesh { VertexCount = cpu.VertexCount, TriangleCount = cpu.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocTangents();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<uint>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var glow = mesh.TangentsAs<Vector4>();
        var ind = mesh.IndicesAs<ushort>();
        for (int i = 0; i < cpu.VertexCount; i++)
        {
            pos[i] = cpu.Positions[i];
            nor[i] = cpu.Normals[i];
            col[i] = cpu.Colors[i];
            uv[i] = cpu.TexCoords[i];
            glow[i] = glows[i];
        }
        for (int i = 0; i < cpu.Indices.Count; i++) ind[i] = cpu.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        meshes.Add(mesh);
        VertexCount += cpu.VertexCount;
        cpu.Clear();
        glows.Clear();
    }

    public void Draw(Raylib_cs.Material material)
    {
        foreach (var mesh in meshes) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        DrawCalls = meshes.Count;
    }

    private void Release()
    {
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            GpuMesh.Unload(ref m);
        }
        meshes.Clear();
    }

    public void Dispose() => Release();
}
