/*
 * Checks the geometry the desktop renderer draws and the camera mathematics that places it on
 * screen. The stock shapes and the ground grid are tested for winding, size and gapless cover, and
 * a batch for winding under a mirroring transform. The ground tests build a view-projection and a
 * ground matrix, then ask GroundPainter whether the ground fills the view and which cells need
 * drawing. The last tests project single points to pixels to pin down which way the axes run.
 * Matrices are combined for row vectors, so the leftmost factor applies first.
 */
using System.Numerics;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class GeometryTests
{
    public static TheoryData<string> Shapes => new() { "cube", "sphere", "capsule", "cylinder", "plane", "ground" };

    /// <summary>
    /// The ground is made with 48 cells a side, the count the visible-cell tests use too. A name
    /// without its own arm, "plane" among them, gives the stock plane.
    /// </summary>
    private static MeshData Make(string shape) => shape switch
    {
        "cube" => Primitives.Cube(),
        "sphere" => Primitives.Sphere(),
        "capsule" => Primitives.Capsule(),
        "cylinder" => Primitives.Cylinder(),
        "ground" => GroundPainter.PlaneGrid(48),
        _ => Primitives.Plane(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_outwards_along_its_normals(string shape)
    {
        // A triangle wound the wrong way is culled: the shape would show holes.
        var m = Make(shape);
        Assert.True(m.TriangleCount > 0);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            // The cross product points to the side from which the winding counts as the front, and
            // its length is twice the triangle's area. A triangle without area has no direction,
            // so it is refused before the facing test.
            var face = Vector3.Cross(m.Positions[b] - m.Positions[a], m.Positions[c] - m.Positions[a]);
            Assert.True(face.LengthSquared() > 1e-12f, $"{shape}: degenerate triangle {t / 3}");
            // On round shapes the three corner normals differ, so their sum stands for the surface
            // direction. Only the sign of the dot product matters, so neither vector is
            // normalised.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{shape}: triangle {t / 3} is wound inwards");
        }
    }

    [Theory]
    [InlineData("cube", 0.5f, 0.5f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f)]
    [InlineData("cylinder", 0.5f, 1f)]
    [InlineData("plane", 5f, 0f)]
    [InlineData("ground", 5f, 0f)]
    public void Shapes_have_the_sizes_level_designers_expect(string shape, float halfWidth, float halfHeight)
    {
        var m = Make(shape);
        // Starting from the opposite extremes lets the first vertex replace both bounds, even for
        // a shape that does not reach the origin.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in m.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.Equal(halfWidth, max.X, 3);
        Assert.Equal(-halfWidth, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(48)]
    public void The_ground_grid_covers_the_stock_plane_once_in_equal_cells(int cells)
    {
        // A gap would show the sky through the ground, an overlap would shade its pixels twice.
        var m = GroundPainter.PlaneGrid(cells);
        // Neighbouring cells share their corners: 48 cells a side need 49 * 49 = 2401 vertices for
        // 2 * 48 * 48 = 4608 triangles.
        Assert.Equal((cells + 1) * (cells + 1), m.VertexCount);
        Assert.Equal(2 * cells * cells, m.TriangleCount);
        Assert.True(m.VertexCount <= MeshData.MaxVertices);
        // The stock plane is 10 units wide. With 48 cells a side is about 0.208 long, so each cell
        // covers about 0.0434.
        float area = 0f, cell = 10f / cells;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var face = Vector3.Cross(m.Positions[m.Indices[t + 1]] - a, m.Positions[m.Indices[t + 2]] - a);
            // A triangle is half a cell and the cross product is twice its area, so the length
            // equals one whole cell.
            Assert.Equal(cell * cell, face.Length(), 3);
            area += face.Length() * 0.5f;
        }
        // The signless areas must add up to 10 * 10. An extra or missing triangle would change the
        // sum even if each cell had the right size.
        Assert.Equal(100f, area, 2);
        foreach (var n in m.Normals) Assert.Equal(Vector3.UnitY, n);
    }

    [Theory]
    // The game's view: 12 up and 8 behind, looking down 50 degrees on the wide sand.
    [InlineData(50f, 12f, 1000f, 8f, 0f, true)]
    [InlineData(50f, 12f, 1000f, 8f, 34f, false)] // its left edge in view
    [InlineData(50f, 12f, 1000f, 1f, 0f, false)] // a plane smaller than the view
    [InlineData(50f, 12f, 20f, 8f, 0f, false)] // the far plane cuts the sand off before the top of the screen
    [InlineData(0f, 12f, 1000f, 8f, 0f, false)] // looking at the horizon
    [InlineData(50f, -3f, 1000f, 8f, 0f, false)] // under the ground, which faces up
    [InlineData(90f, 5f, 1000f, 2f, 0f, true)] // straight down on a small plane close by
    public void The_sky_is_left_out_only_where_the_ground_fills_the_view(float pitch, float height, float far, float scale, float sideways, bool covered)
    {
        // The eye stays at x = 7, z = -8 and only its height varies; the ground lies at y = -0.5,
        // so a height of -3 puts the eye below it.
        var eye = new Vector3(7f, height, -8f);
        var view = ViewMath.View(eye, Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f));
        var projection = ViewMath.Perspective(60f, 540f / 960f, 0.3f, far);
        // Scaling comes before moving, so the offset is not scaled. At scale 8 the half width is 5
        // * 8 = 40; moved sideways by 34, the left edge lies at 7 + 34 - 40 = 1, only 6 to the
        // left of the eye.
        var ground = Matrix4x4.CreateScale(scale, 1f, scale * 1.5f) * Matrix4x4.CreateTranslation(7f + sideways, -0.5f, 0f);
        Assert.Equal(covered, GroundPainter.Covers(view * projection, ground));
    }

    [Theory]
    [InlineData(50f, 12f, 8f, 0f, 0.2f)] // the game's view: a small part of the wide sand
    [InlineData(50f, 12f, 8f, 30f, 0.2f)] // the sand's edge in view
    [InlineData(70f, 30f, 8f, 0f, 0.5f)]
    [InlineData(90f, 5f, 2f, 0f, 1f)]
    public void Every_corner_of_the_ground_in_view_is_among_the_cells_drawn(float pitch, float height, float scale, float sideways, float mostShare)
    {
        const int cells = 48;
        var view = ViewMath.View(new Vector3(7f, height, -8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f));
        var viewProjection = view * ViewMath.Perspective(60f, 540f / 960f, 0.3f, 1000f);
        var ground = Matrix4x4.CreateScale(scale, 1f, scale * 1.5f) * Matrix4x4.CreateTranslation(7f + sideways, -0.5f, 0f);
        var range = GroundPainter.VisibleCells(viewProjection, ground, cells);
        // Drawing the whole grid would satisfy the corner check below, so the share limits how
        // generous the range may be. At 0.2 of 48 * 48 = 2304 cells, at most 460 may be drawn.
        Assert.True(range.Count <= mostShare * cells * cells, $"{range.Count} cells drawn");
        int inView = 0;
        for (int i = 0; i <= cells; i++)
        {
            for (int j = 0; j <= cells; j++)
            {
                var corner = Vector3.Transform(new Vector3(-5f + i * 10f / cells, 0f, -5f + j * 10f / cells), ground);
                var clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
                // A point is in view when W is positive and X, Y and Z each lie between -W and W.
                // Testing before the division by W keeps points behind the eye from being mirrored
                // into the picture.
                if (clip.W <= 0f || MathF.Abs(clip.X) > clip.W || MathF.Abs(clip.Y) > clip.W || MathF.Abs(clip.Z) > clip.W) continue;
                inView++;
                // A corner in view belongs to up to four cells; all of them are drawn.
                Assert.True(CellsDrawn(i, range.I0, range.I1, cells) && CellsDrawn(j, range.J0, range.J1, cells), $"corner {i}, {j} in view, cells {range}");
            }
        }
        // With no corner in view the loop would have checked nothing and passed, so the camera
        // must see at least one.
        Assert.True(inView > 0);
    }

    // The cells on both sides of grid line k (those that exist) lie in [first, last).
    private static bool CellsDrawn(int k, int first, int last, int cells) =>
        (k == 0 || (k - 1 >= first && k - 1 < last)) && (k == cells || (k >= first && k < last));

    [Fact]
    public void A_view_that_does_not_look_down_through_the_ground_draws_all_of_it()
    {
        // Without rotation the camera looks level along +Z, so part of the view runs above the
        // ground and never meets it. The range then has to be the whole grid, 0 up to but not
        // including 48 both ways.
        var view = ViewMath.View(new Vector3(7f, 12f, -8f), Quaternion.Identity);
        var viewProjection = view * ViewMath.Perspective(60f, 540f / 960f, 0.3f, 1000f);
        var ground = Matrix4x4.CreateScale(8f, 1f, 12f) * Matrix4x4.CreateTranslation(7f, -0.5f, 0f);
        Assert.Equal(new GroundPainter.CellRange(0, 48, 0, 48), GroundPainter.VisibleCells(viewProjection, ground, 48));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void Only_a_material_asking_for_the_ground_pattern_is_drawn_as_ground(float? pattern, bool ground)
    {
        var material = new Material("Sand");
        // A null pattern leaves the property unset, which must count the same as an explicit 0:
        // not ground.
        if (pattern is float p) material.SetFloat(SurfaceLook.GroundPatternProperty, p);
        Assert.Equal(ground, GroundPainter.IsGround(material));
    }

    [Fact]
    public void Appending_under_a_mirroring_scale_keeps_triangles_facing_out()
    {
        var batch = new MeshData();
        // A negative X scale turns the winding round, so Append has to reorder the corners to keep
        // the faces outward. The stretch of 2 in Y would also leave sloping normals off unit
        // length if they were merely transformed, and the move puts the centre at x = 3.
        batch.Append(Primitives.Cube(), Matrix4x4.CreateScale(-1f, 2f, 1f) * Matrix4x4.CreateTranslation(3, 0, 0), 0xFFFFFFFFu);

        for (int t = 0; t < batch.Indices.Count; t += 3)
        {
            int a = batch.Indices[t], b = batch.Indices[t + 1], c = batch.Indices[t + 2];
            var face = Vector3.Cross(batch.Positions[b] - batch.Positions[a], batch.Positions[c] - batch.Positions[a]);
            Assert.True(Vector3.Dot(face, batch.Normals[a]) > 0f);
            // Normals stay unit length and point away from the cube's centre.
            Assert.Equal(1f, batch.Normals[a].Length(), 4);
            Assert.True(Vector3.Dot(batch.Positions[a] - new Vector3(3, 0, 0), batch.Normals[a]) > 0f);
        }
    }

    [Fact]
    public void A_camera_looking_forward_sees_plus_x_on_the_right_and_up_at_the_top()
    {
        // The camera stands at z = -10 and faces +Z, so the origin is straight ahead while z = -20
        // lies behind it, where ToScreen returns false.
        var view = ViewMath.View(new Vector3(0, 0, -10), Quaternion.Identity);
        var vp = view * ViewMath.Perspective(60f, 540f / 960f, 0.3f, 100f);

        Assert.True(ViewMath.ToScreen(new Vector3(2, 0, 0), vp, 540, 960, out var right));
        Assert.True(ViewMath.ToScreen(new Vector3(0, 2, 0), vp, 540, 960, out var up));
        Assert.True(ViewMath.ToScreen(Vector3.Zero, vp, 540, 960, out var centre));
        Assert.False(ViewMath.ToScreen(new Vector3(0, 0, -20), vp, 540, 960, out _));

        // A point on the view axis lands in the middle of the picture: 540 / 2 = 270 and 960 / 2 =
        // 480.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y); // raylib pixels run down
    }

    [Fact]
    public void Camera_turned_right_sees_the_world_move_left()
    {
        // A positive turn about Y swings the view towards +X, so a point still on the +Z axis
        // falls left of the middle at 50.
        var view = ViewMath.View(Vector3.Zero, Rotations.FromEuler(0, 30, 0));
        var vp = view * ViewMath.Perspective(60f, 1f, 0.3f, 100f);

        Assert.True(ViewMath.ToScreen(new Vector3(0, 0, 10), vp, 100, 100, out var ahead));
        Assert.True(ahead.X < 50f);
    }
}
