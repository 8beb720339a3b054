using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// The stock shapes for the batches, kept low in polygons: what moves and is many (bullets,
/// heads, pickups) is small on screen, so a sphere of 8 x 5 reads as round and costs 70 triangles
/// instead of 480. Bigger spheres take a finer one.
/// </summary>
internal static class BatchShapes
{
    /// <summary>World size below which a sphere or capsule takes the coarse shape.</summary>
    public const float SmallSize = 0.6f;

    public static readonly MeshData Cube = Primitives.Cube();
    public static readonly MeshData SmallSphere = Primitives.Sphere(8, 5);
    public static readonly MeshData Sphere = Primitives.Sphere(14, 9);
    public static readonly MeshData SmallCapsule = Primitives.Capsule(8, 2);
    public static readonly MeshData Capsule = Primitives.Capsule(14, 4);
    public static readonly MeshData Cylinder = Primitives.Cylinder(14);
    public static readonly MeshData Plane = Primitives.Plane();
    public static readonly MeshData Quad = FlatPrimitives.Quad();

    /// <summary>The shape of <paramref name="kind"/> for an object of world size <paramref name="size"/>; null for kinds drawn otherwise.</summary>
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
