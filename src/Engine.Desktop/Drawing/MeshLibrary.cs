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

    public MeshLibrary(MeshData[] shapes)
    {
        for (int i = 0; i < meshes.Length; i++) meshes[i] = GpuMesh.Upload(shapes[i]);
    }

    /// <summary>The stock shapes' corners, by <see cref="MeshKind"/>; needs no GL context.</summary>
    public static MeshData[] Shapes()
    {
        var shapes = new MeshData[(int)MeshKind.Quad + 1];
        shapes[(int)MeshKind.Cube] = Primitives.Cube();
        shapes[(int)MeshKind.Sphere] = Primitives.Sphere();
        shapes[(int)MeshKind.Capsule] = Primitives.Capsule();
        shapes[(int)MeshKind.Cylinder] = Primitives.Cylinder();
        shapes[(int)MeshKind.Plane] = Primitives.Plane();
        shapes[(int)MeshKind.Quad] = FlatPrimitives.Quad();
        return shapes;
    }

    public Mesh this[MeshKind kind] => meshes[(int)kind];

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) GpuMesh.Unload(ref meshes[i]);
    }
}
