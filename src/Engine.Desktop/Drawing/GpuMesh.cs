/*
 * Turns CPU mesh data into a drawable mesh the caller owns: Upload sizes the buffers, Fill copies
 * the data in before it goes to the GPU, and Unload releases it.
 */
using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>Copies a <see cref="MeshData"/> into raylib-owned buffers and onto the GPU.</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshData data, bool dynamic = false)
    {
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.TriangleCount };
        // Empty data gets no buffers and no VAO, so Unload skips it.
        if (data.VertexCount == 0) return mesh;
        // The Alloc calls size their buffers from the counts set above.
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Fill(ref mesh, data);
        Raylib.UploadMesh(ref mesh, dynamic);
        return mesh;
    }

    private static void Fill(ref Mesh mesh, MeshData data)
    {
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var col = mesh.ColorsAs<uint>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            pos[i] = data.Positions[i];
            nor[i] = data.Normals[i];
            col[i] = data.Colors[i];
            uv[i] = data.TexCoords[i];
        }
        // Indices need their own loop: a quad has 4 vertices but 6 indices.
        for (int i = 0; i < data.Indices.Count; i++) idx[i] = data.Indices[i];
    }

    public static void Unload(ref Mesh mesh)
    {
        if (mesh.VertexCount > 0 && mesh.VaoId != 0) Raylib.UnloadMesh(mesh);
        // Resetting the caller's variable makes a second Unload harmless; other copies of the
        // struct keep stale handles.
        mesh = default;
    }
}
