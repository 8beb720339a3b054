using System.Numerics;

namespace Game.Tests.Movement;

public class SwipeReadingTests
{
    [Theory]
    [InlineData(0f, 0.5f, SwipeDirection.None)]      // exactly the threshold is not a swipe
    [InlineData(0f, -0.5f, SwipeDirection.None)]
    [InlineData(0.5f, 0f, SwipeDirection.None)]
    [InlineData(0.49f, 0.49f, SwipeDirection.None)]
    [InlineData(0f, 0.51f, SwipeDirection.Up)]
    [InlineData(0f, -0.51f, SwipeDirection.Down)]
    [InlineData(0.51f, 0f, SwipeDirection.Right)]
    [InlineData(-0.51f, 0f, SwipeDirection.Left)]
    [InlineData(3f, 0.6f, SwipeDirection.Up)]        // both axes over: vertical wins, however long x is
    [InlineData(-3f, -0.6f, SwipeDirection.Down)]
    [InlineData(2f, 0.5f, SwipeDirection.Right)]     // y at the threshold does not count
    public void DragPicksDirection(float dx, float dy, SwipeDirection expected)
    {
        var first = new Vector3(10f, -4f, 0f);
        Assert.Equal(expected, SwipeReading.Read(first, first + new Vector3(dx, dy, 0f), 0.5f));
    }
}
