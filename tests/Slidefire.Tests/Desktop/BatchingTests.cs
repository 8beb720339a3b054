/*
 * Tests the geometry and ordering worked out before drawing, by calling it directly and without
 * opening a window. One group covers cubes on a grid: CubeCell.TryOf decides whether a cube has a
 * cell, and CubeBatch.VisibleFaces uses the set of occupied cells to drop faces between
 * neighbours. Another covers shapes gathered in a LitBatch, whose corners, indices and normals are
 * read back by number. The rest checks the fill cut, the sprite pictures and the draw order of
 * world texts; only that last part creates scene objects and so resets the engine first.
 */
using System.Numerics;
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class BatchingTests
{
    [Fact]
    public void Faces_between_grid_cubes_are_left_out_and_outer_faces_kept()
    {
        // A road of three cubes in a row along x, one more on top of the middle one.
        var cells = new[] { new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(2, 0, 0), new Vector3(1, 1, 0) }
            .Select(p => CellOf(Matrix4x4.CreateTranslation(p))).ToArray();
        var occupied = new HashSet<CubeCell>(cells);
        // One bit for each face, p or n for the positive or negative side of an axis; all six
        // together make 63.
        const int px = 1, nx = 2, py = 4, ny = 8, pz = 16, nz = 32;

        // The end cube loses only px, to its neighbour at x = 1. The middle one loses px, nx and
        // py, leaving 8 + 16 + 32 = 56. The top one loses only ny, and the cube at x = 5 touches
        // nothing and keeps all 63.
        Assert.Equal(nx | py | ny | pz | nz, CubeBatch.VisibleFaces(cells[0], occupied));
        Assert.Equal(ny | pz | nz, CubeBatch.VisibleFaces(cells[1], occupied));
        Assert.Equal(px | nx | py | pz | nz, CubeBatch.VisibleFaces(cells[3], occupied));
        Assert.Equal(63, CubeBatch.VisibleFaces(CellOf(Matrix4x4.CreateTranslation(5, 0, 0)), occupied));
    }

    private static CubeCell CellOf(Matrix4x4 world)
    {
        // Asserting here makes a cube that is off the grid fail at once, instead of passing on a
        // cell that means nothing.
        Assert.True(CubeCell.TryOf(world, out var cell));
        return cell;
    }

    /// <summary>
    /// A position fits when eight times it is whole: 0.5 gives 4, but 0.3 gives 2.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, true)]     // on the grid
    [InlineData(0f, 1f, 0.5f, 0f, true)]   // half a cell is still on an eighth
    [InlineData(0f, 1f, 0.3f, 0f, false)]  // between eighths
    [InlineData(30f, 1f, 0f, 0f, false)]   // turned
    [InlineData(0f, 0.9f, 0f, 0f, false)]  // scaled
    public void Only_unturned_unit_cubes_on_the_grid_share_hidden_faces(float yaw, float scale, float x, float z, bool onGrid)
    {
        // System.Numerics applies the left matrix first: scale, then turn, then move. In another
        // order the turn or scale would also shift the position.
        var world = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, 0f, z);
        Assert.Equal(onGrid, CubeCell.TryOf(world, out _));
    }

    [Fact]
    public void A_world_quad_with_a_fill_amount_is_cut_from_its_left_edge()
    {
        var bar = new Material("Bar");
        bar.SetFloat("_FillAmount", 0.25f);
        // The bar is 2 wide about x = 10, so it runs from 9 to 11. A fill of 0.25 leaves 0.5 of
        // that, from 9 to 9.5.
        var world = Matrix4x4.CreateScale(2f, 0.2f, 1f) * Matrix4x4.CreateTranslation(10f, 3f, 0f);

        var cut = BatchShapes.Filled(MeshKind.Quad, bar, world);

        Assert.Equal(9f, Vector3.Transform(new Vector3(-0.5f, 0f, 0f), cut).X, 4); // the left edge stays
        Assert.Equal(9.5f, Vector3.Transform(new Vector3(0.5f, 0f, 0f), cut).X, 4); // a quarter of 2 wide
        // Without a fill amount, or on a mesh other than a quad, the matrix must come back exactly
        // equal.
        Assert.Equal(world, BatchShapes.Filled(MeshKind.Quad, new Material("Plain"), world));
        Assert.Equal(world, BatchShapes.Filled(MeshKind.Cube, bar, world));
        bar.SetFloat("_FillAmount", 3f);
        Assert.Equal(11f, Vector3.Transform(new Vector3(0.5f, 0f, 0f), BatchShapes.Filled(MeshKind.Quad, bar, world)).X, 4); // more than full is full
    }

    [Fact]
    public void Small_moving_shapes_take_few_triangles()
    {
        Assert.True(BatchShapes.For(MeshKind.Sphere, 0.2f)!.TriangleCount <= 80, "a bullet");
        Assert.True(BatchShapes.For(MeshKind.Sphere, 2f)!.TriangleCount <= 260);
        // Null is the answer for a kind that has no batch shape, so callers must check for it.
        Assert.Null(BatchShapes.For(MeshKind.Character, 1f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)] // mirrored
    public void Batched_triangles_face_outwards_under_any_scale(float mirror)
    {
        var batch = new LitBatch();
        // A negative scale on one axis reverses the winding of every triangle, so the batch has to
        // make up for it. The uneven scale also stretches normals, which is why their length is
        // checked below.
        batch.Add(BatchShapes.Cube, Matrix4x4.CreateScale(mirror * 2f, 1f, 0.5f) * Matrix4x4.CreateTranslation(3f, 0f, 0f), 0xFF00FF00u, Vector4.Zero);

        // A box shades its 24 corners once, shared by its 12 triangles.
        Assert.Equal(24, batch.VertexCount);
        Assert.Equal(36, batch.IndexCount);
        for (int t = 0; t < batch.IndexCount; t += 3)
        {
            int first = batch.CornerAt(t);
            var a = batch.PositionAt(first);
            // The cross product of two edges points to the side from which the triangle is wound;
            // a positive dot product means it agrees with the stored normal.
            var face = Vector3.Cross(batch.PositionAt(batch.CornerAt(t + 1)) - a, batch.PositionAt(batch.CornerAt(t + 2)) - a);
            Assert.True(Vector3.Dot(face, batch.NormalAt(first)) > 0f, $"triangle {t / 3} is wound inwards");
            Assert.Equal(1f, batch.NormalAt(first).Length(), 3);
        }
        Assert.Equal(0xFF00FF00u, batch.ColorAt(0));
        batch.Clear();
        Assert.Equal(0, batch.VertexCount);
        Assert.Equal(0, batch.IndexCount);
    }

    [Fact]
    public void A_batch_past_one_mesh_of_corners_goes_on_in_a_new_page_with_its_own_numbering()
    {
        // Indices are 16-bit: the corner after the 65,535th must not wrap round to the first shape.
        var batch = new LitBatch();
        // The division gives the whole boxes that fit in one mesh, and three more force a second
        // page.
        int boxes = MeshData.MaxVertices / 24 + 3;
        // Boxes stand 2 apart and are 1 wide, so their x ranges never meet and a corner borrowed
        // from another box shows up by position.
        for (int i = 0; i < boxes; i++) batch.Add(BatchShapes.Cube, Matrix4x4.CreateTranslation(i * 2f, 0f, 0f), 0xFFFFFFFFu, Vector4.Zero);

        Assert.Equal(boxes * 24, batch.VertexCount);
        Assert.Equal(boxes * 36, batch.IndexCount);
        for (int b = 0; b < boxes; b++)
        {
            // Every triangle of box b uses box b's own corners, wherever the page broke.
            for (int k = 0; k < 36; k++)
            {
                // CornerAt counts across pages: box 0 owns corners 0 to 23, box 1 owns 24 to 47,
                // and so on.
                int corner = batch.CornerAt(b * 36 + k);
                Assert.InRange(corner, b * 24, b * 24 + 23);
                Assert.InRange(batch.PositionAt(corner).X, b * 2f - 0.51f, b * 2f + 0.51f);
            }
        }
    }

    [Fact]
    public void The_sprite_sheet_pictures_read_as_a_dot_an_upward_arrow_and_a_square_outline()
    {
        // The arguments are the picture's number, then x and y as fractions of its cell, with y
        // growing downwards.
        Assert.Equal(1f, SpriteSheet.Coverage(0, 0.5f, 0.5f), 3);
        Assert.Equal(0f, SpriteSheet.Coverage(0, 0.02f, 0.02f), 3);
        // The arrow's head is narrow near the top and wide lower down; its shaft is thin.
        Assert.Equal(1f, SpriteSheet.Coverage(1, 0.5f, 0.12f));
        // Beside the narrow tip is empty, (0.8, 0.54) is inside the wide part of the head, and
        // (0.8, 0.8) is beside the shaft.
        Assert.Equal(0f, SpriteSheet.Coverage(1, 0.75f, 0.15f));
        Assert.Equal(1f, SpriteSheet.Coverage(1, 0.8f, 0.54f));
        Assert.Equal(0f, SpriteSheet.Coverage(1, 0.8f, 0.8f));
        Assert.Equal(1f, SpriteSheet.Coverage(1, 0.5f, 0.8f));
        Assert.Equal(0f, SpriteSheet.Coverage(2, 0.5f, 0.5f));
        Assert.Equal(1f, SpriteSheet.Coverage(2, 0.5f, 0.09f));
        var px = SpriteSheet.Pixels();
        Assert.Equal(SpriteSheet.CellSize * 4 * SpriteSheet.CellSize * 4, px.Length);
    }
}

public class WorldTextOrderTests
{
    /// <summary>
    /// Scene objects live in the engine's static state, so what an earlier test left is cleared
    /// first.
    /// </summary>
    public WorldTextOrderTests() => EngineRuntime.Reset();

    [Fact]
    public void Texts_are_drawn_lowest_sorting_order_first_and_ties_keep_their_order()
    {
        Text3D Make(string name, int order)
        {
            var t = new SceneObject(name).Add<Text3D>();
            t.SortingOrder = order;
            return t;
        }
        // Orders 5, -1, 5, 0 sort to b, d, then a before c. List.Sort alone does not promise to
        // keep ties in order, so the painter's sort needs to be a stable one.
        var list = new List<Text3D> { Make("a", 5), Make("b", -1), Make("c", 5), Make("d", 0) };

        WorldTextPainter.SortBySortingOrder(list);

        Assert.Equal(new[] { "b", "d", "a", "c" }, list.Select(t => t.Owner.Name));
    }
}
