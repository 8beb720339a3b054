using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Many cubes of one material merged into as few meshes as 16-bit indices allow (2,730 cubes
/// each), so a level of a thousand cubes costs a draw call or two instead of a thousand. The
/// merged mesh is rebuilt only when the set of cubes or any of their transforms changes.
/// </summary>
internal sealed class CubeBatch : IDisposable
{
    public static readonly int CubesPerMesh = MeshData.MaxVertices / 24;

    private static readonly MeshData unitCube = Primitives.Cube();
    private readonly MeshData cpu = new();
    private readonly List<Mesh> meshes = new();

    /// <summary>Fingerprint of what the meshes were built from; the painter compares it each frame.</summary>
    public long Signature { get; set; } = long.MinValue;

    public int CubeCount { get; private set; }

    /// <summary>Frames since this batch was last drawn; unused batches are dropped.</summary>
    public int IdleFrames { get; set; }

    public void Rebuild(List<Matrix4x4> worlds)
    {
        Release();
        CubeCount = worlds.Count;
        for (int start = 0; start < worlds.Count; start += CubesPerMesh)
        {
            cpu.Clear();
            int end = Math.Min(worlds.Count, start + CubesPerMesh);
            for (int i = start; i < end; i++) cpu.Append(unitCube, worlds[i], 0xFFFFFFFFu);
            meshes.Add(GpuMesh.Upload(cpu));
        }
        cpu.Clear();
    }

    public void Draw(Raylib_cs.Material material)
    {
        foreach (var mesh in meshes) Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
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
