using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>A shape as a plain list of triangles (three corners each, no index), ready to be copied into a batch.</summary>
internal sealed class TriangleSoup
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;

    /// <summary>Face coordinates for the edge bevel (a box face runs from (0, 0) to (1, 1)).</summary>
    public readonly Vector2[] TexCoords;

    public TriangleSoup(MeshData mesh)
    {
        int n = mesh.Indices.Count;
        Positions = new Vector3[n];
        Normals = new Vector3[n];
        TexCoords = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int v = mesh.Indices[i];
            Positions[i] = mesh.Positions[v];
            Normals[i] = mesh.Normals[v];
            TexCoords[i] = mesh.TexCoords[v];
        }
    }

    public int Count => Positions.Length;
}

/// <summary>
/// The stock shapes for the batches, kept low in polygons: what moves and is many (bullets,
/// heads, pickups) is small on screen, so a sphere of 8 x 5 reads as round and costs 70 triangles
/// instead of 480. Bigger spheres take a finer one.
/// </summary>
internal static class BatchShapes
{
    /// <summary>World size below which a sphere or capsule takes the coarse shape.</summary>
    public const float SmallSize = 0.6f;

    public static readonly TriangleSoup Cube = new(Primitives.Cube());
    public static readonly TriangleSoup SmallSphere = new(Primitives.Sphere(8, 5));
    public static readonly TriangleSoup Sphere = new(Primitives.Sphere(14, 9));
    public static readonly TriangleSoup SmallCapsule = new(Primitives.Capsule(8, 2));
    public static readonly TriangleSoup Capsule = new(Primitives.Capsule(14, 4));
    public static readonly TriangleSoup Cylinder = new(Primitives.Cylinder(14));
    public static readonly TriangleSoup Plane = new(Primitives.Plane());
    public static readonly TriangleSoup Quad = new(FlatPrimitives.Quad());

    /// <summary>The same shapes with shared corners, for meshes made once and kept.</summary>
    internal static class Indexed
    {
        public static readonly MeshData Cube = Primitives.Cube();
        public static readonly MeshData SmallSphere = Primitives.Sphere(8, 5);
        public static readonly MeshData Sphere = Primitives.Sphere(14, 9);
        public static readonly MeshData SmallCapsule = Primitives.Capsule(8, 2);
        public static readonly MeshData Capsule = Primitives.Capsule(14, 4);
        public static readonly MeshData Cylinder = Primitives.Cylinder(14);
        public static readonly MeshData Plane = Primitives.Plane();
        public static readonly MeshData Quad = FlatPrimitives.Quad();

        public static MeshData? For(MeshKind kind, float size) => kind switch
        {
            MeshKind.Cube => Cube,
            MeshKind.Sphere => size < SmallSize ? SmallSphere : Sphere,
            MeshKind.Capsule => size < SmallSize ? SmallCapsule : Capsule,
            MeshKind.Cylinder => Cylinder,
            MeshKind.Plane => Plane,
            MeshKind.Quad => Quad,
            _ => null,
        };
    }

    /// <summary>The shape of <paramref name="kind"/> for an object of world size <paramref name="size"/>; null for kinds drawn otherwise.</summary>
    public static TriangleSoup? For(MeshKind kind, float size) => kind switch
    {
        MeshKind.Cube => Cube,
        MeshKind.Sphere => size < SmallSize ? SmallSphere : Sphere,
        MeshKind.Capsule => size < SmallSize ? SmallCapsule : Capsule,
        MeshKind.Cylinder => Cylinder,
        MeshKind.Plane => Plane,
        MeshKind.Quad => Quad,
        _ => null,
    };

    /// <summary>
    /// A quad's world matrix cut to the share its material's "_FillAmount" asks for, filled from
    /// its left edge (a health bar drawn as a world sprite); other shapes and materials keep theirs.
    /// </summary>
    public static Matrix4x4 Filled(MeshKind kind, Material? material, Matrix4x4 world)
    {
        if (kind != MeshKind.Quad || material is null || !material.HasFloat(FillAmountProperty)) return world;
        float fill = Math.Clamp(material.GetFloat(FillAmountProperty), 0f, 1f);
        return Matrix4x4.CreateScale(MathF.Max(fill, 1e-4f), 1f, 1f) * Matrix4x4.CreateTranslation((fill - 1f) * 0.5f, 0f, 0f) * world;
    }

    public const string FillAmountProperty = "_FillAmount";
}
