using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Movement;

public sealed class WalkAllocationTests
{
    // Slides back and forth along a line of cubes, each one a ray along the line, a sort of its
    // hits, a slide and its tweens: once warm, walking makes no garbage.
    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void Walking_a_line_of_cubes_back_and_forth_allocates_nothing(float speed)
    {
        var scene = new MovementScene(Vector3.Zero, speed);
        var cells = new int[21];
        for (int i = 0; i < cells.Length; i++) cells[i] = i;
        scene.CubesAlongX(cells);

        void Slide(SwipeDirection direction)
        {
            scene.Player.SwipeCommand(direction);
            for (int f = 0; f < 600 && scene.Player.moveType != MoveType.CanMove; f++) scene.Driver.Step();
            scene.Driver.Step();
        }
        for (int i = 0; i < 4; i++)
        {
            Slide(SwipeDirection.Right);
            Slide(SwipeDirection.Left);
        }
        int ends = scene.MoveEnds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 4; i++)
        {
            Slide(SwipeDirection.Right);
            Slide(SwipeDirection.Left);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(ends + 8, scene.MoveEnds);
        Assert.Equal(0f, scene.Position.X, 3);
        Assert.Equal(0, allocated);
    }
}
