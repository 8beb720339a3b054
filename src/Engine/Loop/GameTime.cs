namespace Slidefire.Engine;

/// <summary>
/// The game's clocks. "Scaled" time follows <see cref="Scale"/> (0 pauses the game);
/// "unscaled" time is real frame time. Inside a physics step <see cref="Delta"/> is the fixed step.
/// </summary>
public static class GameTime
{
    public const float DefaultFixedDelta = 0.02f;

    private static float scale = 1f;

    /// <summary>Seconds of game time this frame (the fixed step while a physics step runs).</summary>
    public static float Delta => InPhysicsStep ? FixedDelta : FrameDelta;

    /// <summary>Seconds of game time of the current frame, whatever the phase.</summary>
    public static float FrameDelta { get; internal set; }

    /// <summary>Real seconds since the previous frame.</summary>
    public static float UnscaledDelta { get; internal set; }

    /// <summary>Game seconds since start (advances in fixed steps while a physics step runs).</summary>
    public static float Now { get; internal set; }

    /// <summary>Real seconds since start.</summary>
    public static float UnscaledNow { get; internal set; }

    /// <summary>Game time of the physics clock (the start of the current or last fixed step).</summary>
    public static float PhysicsNow { get; internal set; }

    public static float FixedDelta { get; set; } = DefaultFixedDelta;

    /// <summary>
    /// How fast game time runs: 0 while anyone holds a <see cref="GamePause"/>, else the chosen speed.
    /// Setting it chooses the speed (negative counts as 0); to stop the game, hold a pause instead.
    /// </summary>
    public static float Scale
    {
        get => GamePause.IsPaused ? 0f : scale;
        set => scale = value < 0f ? 0f : value;
    }

    /// <summary>The chosen speed, whatever pauses are held.</summary>
    public static float ChosenScale => scale;

    /// <summary>Frames completed since start.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims at; -1 means as fast as possible.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static bool InPhysicsStep { get; internal set; }

    internal static void Reset()
    {
        scale = 1f;
        FrameDelta = UnscaledDelta = Now = UnscaledNow = PhysicsNow = 0f;
        FixedDelta = DefaultFixedDelta;
        FrameCount = 0;
        TargetFrameRate = -1;
        InPhysicsStep = false;
    }
}
