/*
 * Checks the layer name table and the bit masks built from layer indices. Lookups answer instead
 * of throwing: an unknown name gives -1 and an index outside the table gives an empty string. The
 * class does not derive from PhysicsCase, so no engine reset runs around its tests.
 */
using Slidefire.Engine;

namespace Engine.Tests.Physics;

public class LayersTests
{
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Way", 6)]
    [InlineData("Enemy", 8)]
    [InlineData("Player", 9)]
    [InlineData("", -1)]
    [InlineData("No Such Layer", -1)]
    public void NamesAndIndicesMatch(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // Rows expecting -1 have no index to turn back into a name.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void MasksCombineKnownNamesAndSkipUnknownOnes()
    {
        // Way is 6 and Wall is 7, so the mask is 64 + 128 = 192; "Nope" adds no bit.
        Assert.Equal((1 << 6) | (1 << 7), Layers.Mask("Way", "Wall", "Nope"));
        Assert.Equal(0, Layers.Mask());
        Assert.Equal("", Layers.LayerToName(32));
        Assert.Equal("", Layers.LayerToName(-1));
        Assert.False(Layers.Contains(Layers.DefaultRaycastMask, Layers.IgnoreRaycast));
        Assert.True(Layers.Contains(Layers.DefaultRaycastMask, Layers.Way));
        // C# shifts an int by the low five bits of the count, so 1 << 40 equals 1 << 8; the range
        // must be checked before shifting.
        Assert.False(Layers.Contains(Layers.Everything, 40));

        LayerMask mask = Layers.Mask("Way");
        Assert.Equal(Layers.MaskOf(Layers.Way, Layers.Enemy), (int)mask.With(Layers.Enemy));
        Assert.Equal(0, (int)mask.Without(Layers.Way));
    }

    [Fact]
    public void NewLayersCanBeNamedWithinTheTable()
    {
        Assert.True(Layers.Define(20, "Decoration"));
        Assert.Equal(20, Layers.NameToLayer("Decoration"));
        Assert.False(Layers.Define(32, "Beyond"));
        Assert.False(Layers.Define(21, ""));
        Assert.Equal(-1, Layers.NameToLayer("Beyond"));
    }
}
