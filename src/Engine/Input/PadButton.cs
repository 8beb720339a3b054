namespace Slidefire.Engine;

/// <summary>Gamepad buttons the game reads, named by their place on a common pad. Values are stable for recorded input.</summary>
public enum PadButton
{
    None = 0,
    DpadUp = 1,
    DpadDown = 2,
    DpadLeft = 3,
    DpadRight = 4,
    /// <summary>The lower face button (A on most pads, cross on others).</summary>
    South = 5,
    East = 6,
    West = 7,
    North = 8,
    Start = 9,
    Back = 10,
}

/// <summary>How many button slots the input feed keeps.</summary>
public static class PadButtons
{
    public const int Count = 11;
}
