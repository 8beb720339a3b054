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
