/*
 * Checks two extension methods: one builds an integer from the digits in a text, the other finds
 * the centre of a chosen face of a scaled node.
 */
using System.Numerics;
using Kestrova;
using KestrovaExtension;
using Slidefire.Engine;

namespace Game.Tests.Levels;

public class LevelUtilTests
{
    [Theory]
    [InlineData("Level 7", 7)]
    [InlineData("Level 12 (copy)", 12)]
    [InlineData("a1b2c3", 123)]
    [InlineData("Home", 0)]
    [InlineData("", 0)]
    [InlineData(null, 0)]
    [InlineData("99999999999", 0)]
    public void The_numeric_part_reads_every_digit_in_order(string? text, int expected)
    {
        // 99999999999 does not fit an int and gives 0, just as null and text without digits do.
        Assert.Equal(expected, text.GetNumericPart());
    }

    [Theory]
    [InlineData(FaceType.Up, 1f, 4f, 3f)]
    [InlineData(FaceType.Down, 1f, 0f, 3f)]
    [InlineData(FaceType.Left, 0f, 2f, 3f)]
    [InlineData(FaceType.Right, 2f, 2f, 3f)]
    [InlineData(FaceType.Forward, 1f, 2f, 6f)]
    [InlineData(FaceType.Back, 1f, 2f, 0f)]
    [InlineData((FaceType)9, 0f, 0f, 0f)]
    public void A_face_lies_half_the_scale_away_along_a_world_axis(FaceType face, float x, float y, float z)
    {
        EngineRuntime.Reset();
        var node = new SceneObject("Box").Transform;
        node.Position = new Vector3(1f, 2f, 3f);
        node.LocalScale = new Vector3(2f, 4f, 6f);
        // Up gives y = 2 + 4 / 2 = 4. An undefined face gives the zero vector, not the node's
        // position.
        Assert.Equal(new Vector3(x, y, z), node.GetFacePosition(face));
    }
}
