using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;
using Material = Slidefire.Engine.Material;

namespace Slidefire.Desktop;

/// <summary>
/// The patterned ground, drawn after everything opaque that stands on it, so the pixels it hides
/// fail the depth test before they are shaded. It fills most of the screen, so its shading is
/// kept cheap: the wide sand patches are worked out per corner of a finely divided plane and
/// only the tiles per pixel. It follows its transform each frame without being re-uploaded.
/// </summary>
internal sealed class GroundPainter : IDisposable
{
    // Corners 10/48 of a plane's side apart: a patch changes little over one cell of the ground.
    private const int Cells = 48;
    private const float PlaneHalfSide = 5f;

    private readonly List<MeshRenderer> shapes = new();
    private Mesh grid;

    public GroundPainter() => grid = GpuMesh.Upload(PlaneGrid(Cells));

    public static bool IsGround(Material material) => material.GetFloat(SurfaceLook.GroundPatternProperty) > 0f;

    public void BeginFrame() => shapes.Clear();

    public void Add(MeshRenderer r) => shapes.Add(r);

    /// <summary>Draws this frame's grounds; returns the draw calls.</summary>
    public int Draw(LitShader lit, MeshLibrary meshes, Material fallback)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            var world = r.Transform.LocalToWorld;
            // A mirroring scale turns the plane's face away from the camera.
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.DisableBackfaceCulling();
            lit.SetGroundColor((r.SharedMaterial ?? fallback).Color);
            Raylib.DrawMesh(r.Mesh == MeshKind.Plane ? grid : meshes[r.Mesh], lit.GroundMaterial, ViewMath.ToRaylib(world));
            if (mirrored) Rlgl.EnableBackfaceCulling();
        }
        return shapes.Count;
    }

    /// <summary>
    /// Whether one of this frame's grounds fills the whole view between the near and far planes,
    /// seen from above: then nothing behind it shows and the sky need not be drawn. The part of a
    /// flat quad inside the view is convex, so it covers the screen when it covers its corners.
    /// </summary>
    public bool CoversView(in Matrix4x4 viewProjection)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].Mesh == MeshKind.Plane && Covers(viewProjection, shapes[i].Transform.LocalToWorld)) return true;
        }
        return false;
    }

    /// <summary>Whether the stock plane moved by <paramref name="planeWorld"/> fills the view of <paramref name="viewProjection"/>.</summary>
    internal static bool Covers(in Matrix4x4 viewProjection, in Matrix4x4 planeWorld)
    {
        if (!Matrix4x4.Invert(viewProjection, out var clipToWorld) || !Matrix4x4.Invert(planeWorld, out var worldToPlane)) return false;
        var clipToPlane = clipToWorld * worldToPlane;
        return CoversCorner(clipToPlane, -1f, -1f) && CoversCorner(clipToPlane, 1f, -1f)
            && CoversCorner(clipToPlane, 1f, 1f) && CoversCorner(clipToPlane, -1f, 1f);
    }

    // The corner's line of sight, from the near to the far plane, in the plane's own space: it
    // must come down through the plane (its drawn side faces up) inside its 10 by 10.
    private static bool CoversCorner(in Matrix4x4 clipToPlane, float x, float y)
    {
        var near = Unproject(clipToPlane, x, y, -1f);
        var far = Unproject(clipToPlane, x, y, 1f);
        if (!(near.Y > 0f && far.Y < 0f)) return false;
        var hit = Vector3.Lerp(near, far, near.Y / (near.Y - far.Y));
        return MathF.Abs(hit.X) < PlaneHalfSide && MathF.Abs(hit.Z) < PlaneHalfSide;
    }

    private static Vector3 Unproject(in Matrix4x4 clipToPlane, float x, float y, float z)
    {
        var p = Vector4.Transform(new Vector4(x, y, z, 1f), clipToPlane);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }

    /// <summary>The stock plane (10 by 10, facing up) cut into <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    internal static MeshData PlaneGrid(int cells)
    {
        var m = new MeshData();
        float step = 10f / cells;
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++) m.AddVertex(new Vector3(-5f + i * step, 0f, -5f + j * step), Vector3.UnitY);
        }
        int row = cells + 1;
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                int a = i * row + j;
                // The same winding as the stock plane: (-x, -z), (-x, +z), (+x, +z), (+x, -z).
                m.AddQuad(a, a + 1, a + row + 1, a + row);
            }
        }
        return m;
    }

    public void Dispose() => GpuMesh.Unload(ref grid);
}
