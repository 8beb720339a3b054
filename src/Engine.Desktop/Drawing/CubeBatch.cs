using System.Numerics;
using Raylib_cs;

namespace Slidefire.Desktop;

/// <summary>
/// Many cubes of one material merged into as few meshes as 16-bit indices allow, so a level of a
/// thousand cubes costs a draw call or two instead of a thousand. Cubes standing on the grid (unit
/// size, not turned) leave out every face that touches another grid cube of any batch: the sides
/// between the cubes of a road are never seen, and a software renderer would fill them all.
/// </summary>
internal sealed class CubeBatch : IDisposable
{
    /// <summary>Most cubes in one mesh when every face is kept.</summary>
    public static readonly int CubesPerMesh = MeshData.MaxVertices / 24;

    private static readonly MeshData unitCube = Primitives.Cube();
    private readonly MeshData cpu = new();
    private readonly List<Mesh> meshes = new();

    /// <summary>Fingerprint of what the meshes were built from; the painter compares it each frame.</summary>
    public long Signature { get; set; } = long.MinValue;

    public int CubeCount { get; private set; }

    /// <summary>Faces kept in the last rebuild (six per cube when no cube touches another).</summary>
    public int FaceCount { get; private set; }

    /// <summary>Meshes the batch draws: one draw call each.</summary>
    public int MeshCount => meshes.Count;

    /// <summary>Frames since this batch was last drawn; unused batches are dropped.</summary>
    public int IdleFrames { get; set; }

    /// <summary>Rebuilds from the cubes' grid cells; <paramref name="occupied"/> holds the cells of every grid cube drawn.</summary>
    public void Rebuild(List<CubeCell> cells, HashSet<CubeCell> occupied)
    {
        Release();
        CubeCount = cells.Count;
        FaceCount = 0;
        cpu.Clear();
        for (int i = 0; i < cells.Count; i++)
        {
            if (cpu.VertexCount + 24 > MeshData.MaxVertices) Flush();
            AddGridCube(cells[i].Centre, cells[i], occupied);
        }
        Flush();
    }

    // The faces of a unit cube in the order the cube is built: +x, -x, +y, -y, +z, -z.
    private static readonly (int X, int Y, int Z)[] faceSteps = [(1, 0, 0), (-1, 0, 0), (0, 1, 0), (0, -1, 0), (0, 0, 1), (0, 0, -1)];

    /// <summary>Bit f set for each face f (+x, -x, +y, -y, +z, -z) of the cube in <paramref name="cell"/> that no grid cube covers.</summary>
    internal static int VisibleFaces(CubeCell cell, HashSet<CubeCell> occupied)
    {
        int mask = 0;
        for (int f = 0; f < 6; f++)
        {
            var (dx, dy, dz) = faceSteps[f];
            if (!occupied.Contains(cell.Step(dx, dy, dz))) mask |= 1 << f;
        }
        return mask;
    }

    private void AddGridCube(Vector3 centre, CubeCell cell, HashSet<CubeCell> occupied)
    {
        int visible = VisibleFaces(cell, occupied);
        for (int f = 0; f < 6; f++)
        {
            if ((visible & (1 << f)) == 0) continue;
            int first = cpu.VertexCount;
            for (int v = 0; v < 4; v++) cpu.AddVertex(unitCube.Positions[f * 4 + v] + centre, unitCube.Normals[f * 4 + v], uv: unitCube.TexCoords[f * 4 + v]);
            cpu.AddQuad(first, first + 1, first + 2, first + 3);
            FaceCount++;
        }
    }

    private void Flush()
    {
        if (cpu.VertexCount > 0) meshes.Add(GpuMesh.Upload(cpu));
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

/// <summary>Where a unit cube stands on the level grid, in eighths of a unit.</summary>
internal readonly record struct CubeCell(int X, int Y, int Z)
{
    private const float Steps = 8f;
    private const float Tolerance = 1e-3f;

    public Vector3 Centre => new Vector3(X, Y, Z) / Steps;

    public CubeCell Step(int dx, int dy, int dz) => new(X + dx * (int)Steps, Y + dy * (int)Steps, Z + dz * (int)Steps);

    /// <summary>The cell of a cube whose matrix neither turns nor scales it and whose centre sits on an eighth of a unit.</summary>
    public static bool TryOf(in Matrix4x4 world, out CubeCell cell)
    {
        cell = default;
        if (MathF.Abs(world.M11 - 1f) > Tolerance || MathF.Abs(world.M22 - 1f) > Tolerance || MathF.Abs(world.M33 - 1f) > Tolerance
            || MathF.Abs(world.M12) > Tolerance || MathF.Abs(world.M13) > Tolerance || MathF.Abs(world.M21) > Tolerance
            || MathF.Abs(world.M23) > Tolerance || MathF.Abs(world.M31) > Tolerance || MathF.Abs(world.M32) > Tolerance)
        {
            return false;
        }
        var t = world.Translation * Steps;
        var r = new Vector3(MathF.Round(t.X), MathF.Round(t.Y), MathF.Round(t.Z));
        if (Vector3.DistanceSquared(t, r) > 0.01f) return false;
        cell = new CubeCell((int)r.X, (int)r.Y, (int)r.Z);
        return true;
    }
}
