/*
 * Builds the stock shapes on the CPU, uploads each one once and hands them out by kind, so callers
 * share GPU meshes that stay owned here until Dispose unloads them.
 */
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>The stock shapes on the GPU, one mesh each, made when the window opens.</summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Indexed by the enum's number and sized from Quad, so a kind numbered above Quad would fall
    /// outside the array.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[(int)MeshKind.Quad + 1];

    public MeshLibrary()
    {
        meshes[(int)MeshKind.Cube] = GpuMesh.Upload(Primitives.Cube());
        meshes[(int)MeshKind.Sphere] = GpuMesh.Upload(Primitives.Sphere());
        meshes[(int)MeshKind.Capsule] = GpuMesh.Upload(Primitives.Capsule());
        meshes[(int)MeshKind.Cylinder] = GpuMesh.Upload(Primitives.Cylinder());
        meshes[(int)MeshKind.Plane] = GpuMesh.Upload(Primitives.Plane());
        meshes[(int)MeshKind.Quad] = GpuMesh.Upload(FlatPrimitives.Quad());
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) GpuMesh.Unload(ref meshes[i]);
    }
}
