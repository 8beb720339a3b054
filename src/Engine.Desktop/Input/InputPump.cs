using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and reports them to the engine's input
/// feed. The left mouse button is the player's finger (the engine makes it the first touch);
/// raylib's own touch emulation on desktop would report the same press twice, so it is not read.
/// Raylib's y runs down from the top; the engine's screen y runs up from the bottom.
/// A key pressed and let go between two frames is still seen: raylib queues every press of the
/// frame, and each is reported as a press before the key's state now. Mouse buttons have no
/// such queue in raylib, so the host also reads input while it waits for the next frame
/// (<see cref="PollBetweenFrames"/>) and the pump keeps every press it sees on the way; a press
/// and release that the window system hands over together still leave no trace.
/// </summary>
internal sealed class InputPump
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    private bool hadFocus = true;
    private static readonly Func<KeyboardKey, bool> isKeyDown = static k => Raylib.IsKeyDown(k);
    private static readonly MouseButton[] buttonMap = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly Func<int, bool> isButtonDown = static b => Raylib.IsMouseButtonDown(buttonMap[b]);
    private readonly KeyboardKey[] pressedThisFrame = new KeyboardKey[32];
    private int keysPressed;
    private readonly bool[] buttonPressed = new bool[InputFeed.MouseButtonCount];

    public void Pump(int screenHeight)
    {
        Collect();
        bool focused = Raylib.IsWindowFocused();
        if (!focused && hadFocus) InputFeed.ReleaseAll();
        hadFocus = focused;

        var m = Raylib.GetMousePosition();
        InputFeed.SetMousePosition(ToEngine(m, screenHeight));
        ReportButtons(buttonPressed, isButtonDown, focused);
        ReportKeys(pressedThisFrame.AsSpan(0, keysPressed), isKeyDown, focused);
        keysPressed = 0;
        Array.Clear(buttonPressed);
    }

    /// <summary>Reads the window's events now, between frames; what it brings is reported with the next frame.</summary>
    public void PollBetweenFrames()
    {
        // First what the last read brought (the one at the end of drawing included): a new read forgets it.
        Collect();
        Raylib.PollInputEvents();
        Collect();
    }

    // Every read of the window's events forgets the last one's presses: keep them until the frame takes them.
    private void Collect()
    {
        for (int b = 0; b < buttonMap.Length; b++)
            if (Raylib.IsMouseButtonPressed(buttonMap[b])) buttonPressed[b] = true;
        for (var k = Raylib.GetKeyPressed(); k != 0 && keysPressed < pressedThisFrame.Length; k = Raylib.GetKeyPressed())
            pressedThisFrame[keysPressed++] = (KeyboardKey)k;
    }

    /// <summary>
    /// Every button pressed since the last frame goes down first, then every button takes its
    /// state now: a click shorter than a frame shows as pressed this frame and released the next.
    /// </summary>
    internal static void ReportButtons(ReadOnlySpan<bool> pressedSince, Func<int, bool> isDown, bool focused)
    {
        for (int b = 0; b < pressedSince.Length && b < InputFeed.MouseButtonCount; b++)
        {
            if (focused && pressedSince[b]) InputFeed.SetMouseButton(b, true);
            InputFeed.SetMouseButton(b, focused && isDown(b));
        }
    }

    /// <summary>
    /// Every key pressed since the last frame goes down first, then every key takes its state now:
    /// one pressed and released in between shows as pressed this frame and released the next.
    /// </summary>
    internal static void ReportKeys(ReadOnlySpan<KeyboardKey> pressed, Func<KeyboardKey, bool> isDown, bool focused)
    {
        if (focused)
        {
            foreach (var raylibKey in pressed)
            {
                foreach (var (key, mapped) in keyMap)
                    if (mapped == raylibKey) InputFeed.SetKey(key, true);
            }
        }
        foreach (var (key, raylibKey) in keyMap) InputFeed.SetKey(key, focused && isDown(raylibKey));
    }

    /// <summary>Raylib window pixel (origin top-left) to engine screen pixel (origin bottom-left).</summary>
    public static Vector2 ToEngine(Vector2 windowPixel, int screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down),
            (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        };
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return map.ToArray();
    }
}
