using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Reads the first gamepad once per frame and reports its buttons and left stick to the engine's
/// input feed; the game decides what they do (the D-pad and the stick swipe, the lower face button
/// taps, Start opens the settings). Without a pad, or without the window's focus, nothing is held.
/// Raylib's stick y runs down; the engine's runs up.
/// </summary>
internal sealed class GamepadPump
{
    private const int PAD = 0;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] buttons =
    [
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.South, GamepadButton.RightFaceDown), (PadButton.East, GamepadButton.RightFaceRight),
        (PadButton.West, GamepadButton.RightFaceLeft), (PadButton.North, GamepadButton.RightFaceUp),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.Back, GamepadButton.MiddleLeft),
    ];

    public void Pump()
    {
        bool present = Raylib.IsWindowFocused() && Raylib.IsGamepadAvailable(PAD);
        foreach (var (pad, raylib) in buttons) InputFeed.SetPadButton(pad, present && Raylib.IsGamepadButtonDown(PAD, raylib));
        InputFeed.SetPadStick(present
            ? new Vector2(Axis(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftX)), -Axis(Raylib.GetGamepadAxisMovement(PAD, GamepadAxis.LeftY)))
            : Vector2.Zero);
    }

    /// <summary>A resting stick reads as 0 and small tremors are rounded off, so a stick at rest reports nothing new.</summary>
    internal static float Axis(float raw) => MathF.Abs(raw) < DEAD_ZONE ? 0f : MathF.Round(raw * 32f) / 32f;

    private const float DEAD_ZONE = 0.2f;
}
