using System.Numerics;

namespace Slidefire.Desktop;

/// <summary>
/// The stock shapes, sized as level designers expect: a unit cube, a sphere of diameter 1,
/// capsule and cylinder 2 high and 1 wide, and a 10 x 10 plane facing up; all centred on the origin.
/// </summary>
public static class Primitives
{
    public static MeshData Cube()
    {
        var m = new MeshData();
        AddBox(m, Vector3.Zero, new Vector3(0.5f));
        return m;
    }

    /// <summary>An axis-aligned box of half size <paramref name="half"/> around <paramref name="centre"/>, 4 vertices per face for flat shading.</summary>
    public static void AddBox(MeshData m, Vector3 centre, Vector3 half)
    {
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // Two tangents with u x v = n, so the corners run counter-clockwise seen from outside.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            u = Vector3.Cross(v, n);
            var c = centre + n * half;
            var hu = u * half;
            var hv = v * half;
            int a = m.AddVertex(c - hu - hv, n, uv: new Vector2(0, 0));
            int b = m.AddVertex(c + hu - hv, n, uv: new Vector2(1, 0));
            int d = m.AddVertex(c + hu + hv, n, uv: new Vector2(1, 1));
            int e = m.AddVertex(c - hu + hv, n, uv: new Vector2(0, 1));
            m.AddQuad(a, b, d, e);
        }
    }

    public static MeshData Sphere(int slices = 20, int stacks = 12)
    {
        var m = new MeshData();
        AddSphereBand(m, 0.5f, 0f, 0f, 0, stacks, stacks, slices);
        return m;
    }

    /// <summary>Capsule along y: total height 2, radius 0.5 (a cylinder of height 1 with two hemispheres).</summary>
    public static MeshData Capsule(int slices = 20, int stacksPerCap = 6)
    {
        var m = new MeshData();
        int stacks = stacksPerCap * 2;
        // Upper hemisphere raised by 0.5, lower one lowered by 0.5; the gap between them is the side.
        AddSphereBand(m, 0.5f, 0.5f, -0.5f, 0, stacks, stacks, slices, splitAt: stacksPerCap);
        return m;
    }

    /// <summary>Cylinder along y: height 2, radius 0.5, with flat caps.</summary>
    public static MeshData Cylinder(int slices = 20)
    {
        var m = new MeshData();
        const float r = 0.5f, h = 1f;
        int side = m.VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            m.AddVertex(n * r + new Vector3(0, -h, 0), n);
            m.AddVertex(n * r + new Vector3(0, h, 0), n);
        }
        for (int i = 0; i < slices; i++)
        {
            int b0 = side + i * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            m.AddQuad(b0, b1, t1, t0);
        }
        AddDisc(m, h, Vector3.UnitY, slices, r);
        AddDisc(m, -h, -Vector3.UnitY, slices, r);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        int a = m.AddVertex(new Vector3(-5, 0, -5), Vector3.UnitY);
        int b = m.AddVertex(new Vector3(-5, 0, 5), Vector3.UnitY);
        int c = m.AddVertex(new Vector3(5, 0, 5), Vector3.UnitY);
        int d = m.AddVertex(new Vector3(5, 0, -5), Vector3.UnitY);
        m.AddQuad(a, b, c, d);
        return m;
    }

    private static void AddDisc(MeshData m, float y, Vector3 n, int slices, float r)
    {
        int centre = m.AddVertex(new Vector3(0, y, 0), n);
        int first = m.VertexCount;
        for (int i = 0; i <= slices; i++)
        {
            float a = i * MathF.Tau / slices;
            m.AddVertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n);
        }
        for (int i = 0; i < slices; i++)
        {
            if (n.Y > 0) m.AddTriangle(centre, first + i, first + i + 1);
            else m.AddTriangle(centre, first + i + 1, first + i);
        }
    }

    /// <summary>
    /// A latitude/longitude sphere from the north pole (stack 0) down; rows above
    /// <paramref name="splitAt"/> are lifted by <paramref name="upperLift"/>, the rest moved by
    /// <paramref name="lowerLift"/>, which stretches the equator into a capsule's side.
    /// </summary>
    private static void AddSphereBand(MeshData m, float r, float upperLift, float lowerLift, int from, int to, int stacks, int slices, int splitAt = -1)
    {
        int rowStart = m.VertexCount;
        int rows = 0;
        for (int s = from; s <= to; s++)
        {
            // A capsule repeats its equator row: once for each hemisphere.
            int copies = s == splitAt ? 2 : 1;
            for (int copy = 0; copy < copies; copy++)
            {
                float phi = s * MathF.PI / stacks;
                float lift = splitAt < 0 ? 0f : (s < splitAt || (s == splitAt && copy == 0) ? upperLift : lowerLift);
                for (int i = 0; i <= slices; i++)
                {
                    float theta = i * MathF.Tau / slices;
                    var n = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(theta));
                    m.AddVertex(n * r + new Vector3(0, lift, 0), n);
                }
                rows++;
            }
        }
        int stride = slices + 1;
        for (int row = 0; row < rows - 1; row++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = rowStart + row * stride + i, b = a + 1, c = a + stride, d = c + 1;
                // Row 'row' is above row 'row + 1'; skip the slivers at the poles.
                var pa = m.Positions[a];
                var pc = m.Positions[c];
                if (Vector3.DistanceSquared(m.Positions[a], m.Positions[b]) < 1e-12f) m.AddTriangle(a, c, d);
                else if (Vector3.DistanceSquared(m.Positions[c], m.Positions[d]) < 1e-12f) m.AddTriangle(a, c, b);
                else if (Vector3.DistanceSquared(pa, pc) < 1e-12f) continue;
                else m.AddQuad(a, c, d, b);
            }
        }
    }
}

/// <summary>Shapes that are only needed now and then.</summary>
public static class FlatPrimitives
{
    /// <summary>A 1 x 1 quad in x and y facing -z (towards a camera that looks along +z).</summary>
    public static MeshData Quad()
    {
        var m = new MeshData();
        var n = -Vector3.UnitZ;
        int a = m.AddVertex(new Vector3(-0.5f, -0.5f, 0), n);
        int b = m.AddVertex(new Vector3(-0.5f, 0.5f, 0), n);
        int c = m.AddVertex(new Vector3(0.5f, 0.5f, 0), n);
        int d = m.AddVertex(new Vector3(0.5f, -0.5f, 0), n);
        m.AddQuad(a, b, c, d);
        return m;
    }
}
