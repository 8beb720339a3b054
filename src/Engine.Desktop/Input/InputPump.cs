using System.Numerics;
using Raylib_cs;
using Slidefire.Engine;

namespace Slidefire.Desktop;

/// <summary>
/// Reads the window's mouse and keyboard once per frame and reports them to the engine's input
/// feed. The left mouse button is the player's finger (the engine makes it the first touch);
/// raylib's own touch emulation on desktop would report the same press twice, so it is not read.
/// Raylib's y runs down from the top; the engine's screen y runs up from the bottom.
/// </summary>
internal sealed class InputPump
{
    private static readonly (Key Key, KeyboardKey Raylib)[] keyMap = BuildKeyMap();
    private bool hadFocus = true;

    public void Pump(int screenHeight)
    {
        bool focused = Raylib.IsWindowFocused();
        if (!focused && hadFocus) InputFeed.ReleaseAll();
        hadFocus = focused;

        var m = Raylib.GetMousePosition();
        InputFeed.SetMousePosition(ToEngine(m, screenHeight));
        InputFeed.SetMouseButton(0, focused && Raylib.IsMouseButtonDown(MouseButton.Left));
        InputFeed.SetMouseButton(1, focused && Raylib.IsMouseButtonDown(MouseButton.Right));
        InputFeed.SetMouseButton(2, focused && Raylib.IsMouseButtonDown(MouseButton.Middle));

        foreach (var (key, raylibKey) in keyMap) InputFeed.SetKey(key, focused && Raylib.IsKeyDown(raylibKey));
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
