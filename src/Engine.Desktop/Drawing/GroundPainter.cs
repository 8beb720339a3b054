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
    private readonly ushort[] allIndices;
    private readonly ushort[] shownIndices;
    private CellRange shown = CellRange.All(Cells);
    private Mesh grid;

    /// <summary>The cells of the grid drawn, first inclusive, last exclusive, across x (I) and z (J).</summary>
    internal readonly record struct CellRange(int I0, int I1, int J0, int J1)
    {
        public static CellRange All(int cells) => new(0, cells, 0, cells);

        public int Count => Math.Max(0, I1 - I0) * Math.Max(0, J1 - J0);
    }

    public GroundPainter()
    {
        var data = PlaneGrid(Cells);
        allIndices = data.Indices.ToArray();
        shownIndices = new ushort[allIndices.Length];
        grid = GpuMesh.Upload(data, dynamic: true);
    }

    public static bool IsGround(Material material) => material.GetFloat(SurfaceLook.GroundPatternProperty) > 0f;

    public void BeginFrame() => shapes.Clear();

    public void Add(MeshRenderer r) => shapes.Add(r);

    /// <summary>Draws this frame's grounds; returns the draw calls.</summary>
    public int Draw(LitShader lit, MeshLibrary meshes, Material fallback, in Matrix4x4 viewProjection)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            var r = shapes[i];
            var world = r.Transform.LocalToWorld;
            // A mirroring scale turns the plane's face away from the camera.
            bool mirrored = world.GetDeterminant() < 0f;
            if (mirrored) Rlgl.DisableBackfaceCulling();
            lit.SetGroundColor((r.SharedMaterial ?? fallback).Color);
            Raylib.DrawMesh(r.Mesh == MeshKind.Plane ? InView(viewProjection, world) : meshes[r.Mesh], lit.GroundMaterial, ViewMath.ToRaylib(world));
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
        if (!ClipToPlane(viewProjection, planeWorld, out var clipToPlane)) return false;
        return CoversCorner(clipToPlane, -1f, -1f) && CoversCorner(clipToPlane, 1f, -1f)
            && CoversCorner(clipToPlane, 1f, 1f) && CoversCorner(clipToPlane, -1f, 1f);
    }

    // Only the cells in view go to the renderer: a software renderer shades every corner it is
    // given, and the camera sees about a tenth of the wide ground.
    private Mesh InView(in Matrix4x4 viewProjection, in Matrix4x4 world)
    {
        var range = VisibleCells(viewProjection, world, Cells);
        if (range != shown)
        {
            int n = 0, perCell = allIndices.Length / (Cells * Cells);
            for (int i = range.I0; i < range.I1; i++)
            {
                int from = (i * Cells + range.J0) * perCell, count = (range.J1 - range.J0) * perCell;
                if (count <= 0) break;
                Array.Copy(allIndices, from, shownIndices, n, count);
                n += count;
            }
            if (n > 0) Raylib.UpdateMeshBuffer(grid, Mesh.VboIdIndexIndices, new ReadOnlySpan<ushort>(shownIndices, 0, n), 0);
            shown = range;
        }
        var used = grid;
        used.TriangleCount = shown.Count * allIndices.Length / (Cells * Cells) / 3;
        return used;
    }

    /// <summary>
    /// The cells of a <paramref name="cells"/>-square grid over the stock plane moved by
    /// <paramref name="planeWorld"/> that can show in the view, with a cell to spare on each side;
    /// all of them when the view does not look down through the plane at all four corners.
    /// </summary>
    internal static CellRange VisibleCells(in Matrix4x4 viewProjection, in Matrix4x4 planeWorld, int cells)
    {
        var all = CellRange.All(cells);
        if (!ClipToPlane(viewProjection, planeWorld, out var clipToPlane)) return all;
        float x0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, z1 = float.MinValue;
        for (int k = 0; k < 4; k++)
        {
            float x = k is 0 or 3 ? -1f : 1f, y = k < 2 ? -1f : 1f;
            // The near corners all above the plane and the far ones all below: the plane then
            // meets the view in the quad between the four lines of sight.
            if (!LooksDownThrough(clipToPlane, x, y, out var hit)) return all;
            x0 = MathF.Min(x0, hit.X);
            x1 = MathF.Max(x1, hit.X);
            z0 = MathF.Min(z0, hit.Z);
            z1 = MathF.Max(z1, hit.Z);
        }
        float step = 2f * PlaneHalfSide / cells;
        return new CellRange(Math.Max(0, Cell(x0, step, cells) - 1), Math.Min(cells, Cell(x1, step, cells) + 2),
            Math.Max(0, Cell(z0, step, cells) - 1), Math.Min(cells, Cell(z1, step, cells) + 2));
    }

    // The cell holding a coordinate along one side, clamped to just outside the grid.
    private static int Cell(float at, float step, int cells) => (int)Math.Clamp(MathF.Floor((at + PlaneHalfSide) / step), -1f, cells);

    // The corner's line of sight must come down through the plane (its drawn side faces up)
    // inside its 10 by 10.
    private static bool CoversCorner(in Matrix4x4 clipToPlane, float x, float y) =>
        LooksDownThrough(clipToPlane, x, y, out var hit) && MathF.Abs(hit.X) < PlaneHalfSide && MathF.Abs(hit.Z) < PlaneHalfSide;

    /// <summary>Where the line of sight through a screen corner, from the near to the far plane, comes down through the plane, in its own space.</summary>
    private static bool LooksDownThrough(in Matrix4x4 clipToPlane, float x, float y, out Vector3 hit)
    {
        var near = Unproject(clipToPlane, x, y, -1f);
        var far = Unproject(clipToPlane, x, y, 1f);
        hit = default;
        if (!(near.Y > 0f && far.Y < 0f)) return false;
        hit = Vector3.Lerp(near, far, near.Y / (near.Y - far.Y));
        return true;
    }

    private static bool ClipToPlane(in Matrix4x4 viewProjection, in Matrix4x4 planeWorld, out Matrix4x4 clipToPlane)
    {
        clipToPlane = default;
        if (!Matrix4x4.Invert(viewProjection, out var clipToWorld) || !Matrix4x4.Invert(planeWorld, out var worldToPlane)) return false;
        clipToPlane = clipToWorld * worldToPlane;
        return true;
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
