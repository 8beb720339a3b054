namespace Slidefire.Engine;

/// <summary>Keyboard keys the game and its debug controls read. Values are stable for recorded input.</summary>
public enum Key
{
    None = 0,
    UpArrow = 1,
    DownArrow = 2,
    LeftArrow = 3,
    RightArrow = 4,
    Space = 5,
    Escape = 6,
    Enter = 7,
    Tab = 8,
    Backspace = 9,
    LeftShift = 10,
    RightShift = 11,
    LeftControl = 12,
    RightControl = 13,
    A = 20, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0 = 50, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1 = 70, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}
