/*
 * Checks that the shapes and sprite sheet PainterAhead prepares equal those built directly. Begin
 * returns both; each shape is looked up by its kind's number and compared array by array with a
 * freshly made one.
 */
using Slidefire.Desktop;
using Slidefire.Engine;

namespace Slidefire.Tests.Desktop;

public class PainterAheadTests
{
    // The stock shapes; the kinds after them are drawn by other painters.
    private static readonly MeshKind[] stockKinds = Enum.GetValues<MeshKind>().Where(k => k <= MeshKind.Quad).ToArray();

    /// <summary>
    /// Relies on the enum's order: a kind placed before Quad joins these cases and then needs an
    /// arm in Stock.
    /// </summary>
    public static TheoryData<MeshKind> Kinds() => [.. stockKinds];

    /// <summary>
    /// Throws for a kind without a builder, so a new stock kind fails the test instead of being
    /// compared with the wrong shape.
    /// </summary>
    private static MeshData Stock(MeshKind kind) => kind switch
    {
        MeshKind.Cube => Primitives.Cube(),
        MeshKind.Sphere => Primitives.Sphere(),
        MeshKind.Capsule => Primitives.Capsule(),
        MeshKind.Cylinder => Primitives.Cylinder(),
        MeshKind.Plane => Primitives.Plane(),
        MeshKind.Quad => FlatPrimitives.Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    // The library uploads the shapes by index: a shape made ahead must sit at its own kind.
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_shape_made_ahead_is_its_kind(MeshKind kind)
    {
        var made = PainterAhead.Begin().Shapes[(int)kind];
        var stock = Stock(kind);
        Assert.Equal(stock.Positions, made.Positions);
        Assert.Equal(stock.Normals, made.Normals);
        Assert.Equal(stock.Colors, made.Colors);
        Assert.Equal(stock.TexCoords, made.TexCoords);
        Assert.Equal(stock.Indices, made.Indices);
    }

    [Fact]
    public void The_sheet_made_ahead_is_the_sheet_and_every_kind_has_a_shape()
    {
        var ahead = PainterAhead.Begin();
        Assert.Equal(SpriteSheet.Pixels(), ahead.SheetPixels);
        // The length must match exactly, since the kind's number is the index: a shorter array
        // would leave the last kinds without a shape.
        Assert.Equal(stockKinds.Length, ahead.Shapes.Length);
        Assert.All(ahead.Shapes, shape => Assert.True(shape.VertexCount > 0));
    }
}
