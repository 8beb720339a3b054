using System.Numerics;

namespace Slidefire.Desktop;

/// <summary>
/// Triangles on the CPU side: positions, normals, per-vertex colour and 16-bit indices.
/// Triangles wind counter-clockwise seen from outside, so (b - a) x (c - a) points along the
/// surface normal. Built once per primitive and once per cube batch; lists are reused.
/// </summary>
public sealed class MeshData
{
    /// <summary>Most vertices one mesh can address with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<uint> Colors = new(); // RGBA8, R in the lowest byte
    public readonly List<Vector2> TexCoords = new(); // a box face runs from (0, 0) to (1, 1), for the edge bevel
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    public void Clear()
    {
        Positions.Clear();
        Normals.Clear();
        Colors.Clear();
        TexCoords.Clear();
        Indices.Clear();
    }

    public int AddVertex(Vector3 position, Vector3 normal, uint color = 0xFFFFFFFFu, Vector2 uv = default)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Colors.Add(color);
        TexCoords.Add(uv);
        return Positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Appends <paramref name="source"/> transformed by <paramref name="world"/> (row-vector), tinted <paramref name="color"/>.</summary>
    public void Append(MeshData source, Matrix4x4 world, uint color)
    {
        int start = Positions.Count;
        var normalMatrix = NormalMatrix(world);
        for (int i = 0; i < source.Positions.Count; i++)
        {
            Positions.Add(Vector3.Transform(source.Positions[i], world));
            var n = Vector3.TransformNormal(source.Normals[i], normalMatrix);
            float len = n.Length();
            Normals.Add(len > 1e-8f ? n / len : Vector3.UnitY);
            Colors.Add(color);
            TexCoords.Add(source.TexCoords[i]);
        }
        // A mirroring scale turns the triangles inside out; keep them facing outwards.
        bool mirrored = world.GetDeterminant() < 0f;
        for (int i = 0; i + 2 < source.Indices.Count; i += 3)
        {
            int a = start + source.Indices[i], b = start + source.Indices[i + 1], c = start + source.Indices[i + 2];
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>Inverse transpose, so normals stay perpendicular under non-uniform scale.</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 world)
    {
        world.M41 = world.M42 = world.M43 = 0f;
        return Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
    }

    public static uint PackColor(float r, float g, float b, float a = 1f) =>
        (uint)ToByte(r) | ((uint)ToByte(g) << 8) | ((uint)ToByte(b) << 16) | ((uint)ToByte(a) << 24);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
