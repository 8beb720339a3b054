/// <summary>Which endless motion a <see cref="TweenController"/> runs.</summary>
public enum MovementType
{
    BasicMovement = 0,
    Circular = 1,
    Oscillation = 2,
    Slice = 3,
}

public enum RotationAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>The magnitude picks the axis (1 y, 2 x, 3 z), the sign the way.</summary>
public enum MovementDirection
{
    Up = 1,
    Down = -1,
    Right = 2,
    Left = -2,
    Forth = 3,
    Back = -3,
}
