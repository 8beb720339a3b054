namespace Slidefire.Engine;

/// <summary>Where in the loop a tween or an awaiting routine advances.</summary>
public enum LoopPhase
{
    /// <summary>Once per frame, after the frame callbacks.</summary>
    Frame = 0,

    /// <summary>Once per fixed physics step.</summary>
    Physics = 1,
}
