using System.Numerics;
using Slidefire.Desktop;

namespace Slidefire.Tests.Desktop;

public class OutlineFillTests
{
    /// <summary>A convex outline like the interface's: a circle's points, or a rounded panel's four corner arcs.</summary>
    private static List<Vector2> Outline(string shape, int points)
    {
        var list = new List<Vector2>();
        if (shape == "ellipse")
        {
            for (int i = 0; i < points; i++) list.Add(new Vector2(60f * MathF.Cos(i * MathF.Tau / points), 20f * MathF.Sin(i * MathF.Tau / points)));
            return list;
        }
        // A 200 x 60 panel with corners of 18, each arc of points / 4 corners.
        int arc = Math.Max(1, points / 4);
        (float X, float Y)[] centres = [(182f, 42f), (18f, 42f), (18f, 18f), (182f, 18f)];
        for (int c = 0; c < 4; c++)
        {
            for (int i = 0; i < arc; i++)
            {
                float a = c * MathF.PI / 2f + i * (MathF.PI / 2f) / Math.Max(1, arc - 1);
                list.Add(new Vector2(centres[c].X + 18f * MathF.Cos(a), centres[c].Y + 18f * MathF.Sin(a)));
            }
        }
        return list;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);

    [Theory]
    [InlineData("ellipse", 3)]
    [InlineData("ellipse", 4)]
    [InlineData("ellipse", 5)]
    [InlineData("ellipse", 48)]
    [InlineData("rounded", 8)]
    [InlineData("rounded", 36)]
    public void A_convex_outline_is_filled_once_without_holes(string shape, int points)
    {
        // Triangles that overlap shade and blend pixels twice; missing ones leave holes in a panel.
        var outline = Outline(shape, points);
        int n = outline.Count;
        float polygon = 0f;
        for (int i = 0; i < n; i++) polygon += outline[i].X * outline[(i + 1) % n].Y - outline[(i + 1) % n].X * outline[i].Y;
        polygon *= 0.5f;

        float covered = 0f;
        var used = new HashSet<int>();
        for (int t = 0; t < n - 2; t++)
        {
            var (a, b, c) = UiPainter.Zigzag(n, t);
            Assert.InRange(a, 0, n - 1);
            Assert.InRange(b, 0, n - 1);
            Assert.InRange(c, 0, n - 1);
            float twice = Cross(outline[a], outline[b], outline[c]);
            // Every triangle turns the way the outline does: none is folded over another.
            Assert.True(twice * polygon >= 0f, $"triangle {t} ({a}, {b}, {c}) is turned over");
            covered += twice * 0.5f;
            used.Add(a);
            used.Add(b);
            used.Add(c);
        }
        Assert.Equal(polygon, covered, polygon * 1e-4f);
        Assert.Equal(n, used.Count);
    }
}
