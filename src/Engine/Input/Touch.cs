using System.Numerics;

namespace Slidefire.Engine;

public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began = 0,

    /// <summary>The finger moved since the last frame.</summary>
    Moved = 1,

    /// <summary>The finger is down and did not move since the last frame.</summary>
    Stationary = 2,

    /// <summary>The finger was lifted; the touch is gone next frame.</summary>
    Ended = 3,

    /// <summary>The system took the touch away (focus lost, too many fingers); gone next frame.</summary>
    Canceled = 4,
}

/// <summary>
/// One finger (or the mouse's left button) as seen in this frame. Position is in screen pixels
/// with the origin at the lower-left corner of the screen and y up.
/// </summary>
public readonly record struct Touch(int Id, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, bool OverUi)
{
    /// <summary>The id of the touch made from the mouse when no finger is down.</summary>
    public const int MouseId = -1;

    public bool FromMouse => Id == MouseId;
}
