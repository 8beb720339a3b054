using System.Numerics;

/// <summary>Turns a drag (start and current pointer, in world units) into a swipe direction.</summary>
public static class SwipeReading
{
    /// <summary>
    /// The direction of the drag once it is strictly longer than <paramref name="threshold"/> on an
    /// axis. Vertical is tested first, so a diagonal that crosses both thresholds goes up or down.
    /// </summary>
    public static SwipeDirection Read(Vector3 firstPos, Vector3 mousePos, float threshold)
    {
        float dy = mousePos.Y - firstPos.Y;
        if (MathF.Abs(dy) > threshold) return dy > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        float dx = mousePos.X - firstPos.X;
        if (MathF.Abs(dx) > threshold) return dx > 0f ? SwipeDirection.Right : SwipeDirection.Left;
        return SwipeDirection.None;
    }
}
