namespace Slidefire.Engine;

/// <summary>How a tween with more than one cycle repeats.</summary>
public enum LoopKind
{
    /// <summary>Every cycle runs from the start value to the end value again.</summary>
    Restart = 0,
    /// <summary>Cycles alternate forwards and backwards; an even count ends where it began.</summary>
    Yoyo = 1,
    /// <summary>Every cycle adds the same change on top of the previous one.</summary>
    Incremental = 2,
}

/// <summary>Shape of a path between its points.</summary>
public enum PathKind
{
    /// <summary>Straight segments from point to point.</summary>
    Linear = 0,
    /// <summary>A smooth Catmull-Rom curve through every point.</summary>
    CatmullRom = 1,
}

/// <summary>How a rotation tween travels from its start to its target angles.</summary>
public enum RotateKind
{
    /// <summary>Each Euler angle turns the short way round (never more than 180° per axis).</summary>
    Fast = 0,
    /// <summary>Each Euler angle turns by the full difference, so 0 to 720 about y is two turns.</summary>
    FastBeyond360 = 1,
    /// <summary>The single shortest arc between the two orientations.</summary>
    Shortest = 2,
    /// <summary>The angles are a turn added about the object's own axes, whatever its start; always relative.</summary>
    AddLocal = 3,
}

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    PositionAxis,
    LocalPositionAxis,
    Jump,
    Path,
    Scale,
    Rotation,
    LocalRotation,
    ShakePosition,
    ShakeRotation,
    Float,
    Vector2,
    Vector3,
    Color,
    Alpha,
    Value,
    // Kinds bound to a subject object, so a tween of a text, an image or a material needs no closure.
    GraphicColor,
    GraphicAlpha,
    TextColor,
    TextAlpha,
    MaterialColor,
    MaterialFloat,
    ImageFill,
    Anchored,
    FollowOffset,
}

internal enum TweenState : byte
{
    Free,
    Active,
    Completed,
    Killed,
}
