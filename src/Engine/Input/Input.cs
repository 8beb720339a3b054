using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Input as the game sees it in the current frame: touches with their phases, the mouse, and
/// keys pressed, held or released. Everything here is latched once per frame from what the host
/// reported through <see cref="InputFeed"/>, so every reader in a frame sees the same state.
/// When no finger is down the mouse's left button acts as the first touch (id <see cref="Touch.MouseId"/>).
/// Screen positions are pixels with the origin at the lower-left corner, y up.
/// </summary>
public static class Input
{
    private static readonly Touch[] touches = new Touch[InputFeed.MaxTouches + 1];
    private static int touchCount;
    private static Vector2 mousePosition;
    private static Vector2 mouseTouchLast;
    private static bool mouseTouchActive;
    private static Vector2 padStick;

    /// <summary>Number of touches this frame (fingers, or the mouse standing in for the first one).</summary>
    public static int TouchCount => touchCount;

    /// <summary>Touch <paramref name="index"/> of this frame, in the order the fingers went down.</summary>
    public static Touch GetTouch(int index)
    {
        if ((uint)index < (uint)touchCount) return touches[index];
        EngineLog.Warning($"Input.GetTouch({index}) with {touchCount} touches");
        return new Touch(0, mousePosition, Vector2.Zero, TouchPhase.Canceled, false);
    }

    /// <summary>The touches of this frame; valid until the next frame starts.</summary>
    public static ReadOnlySpan<Touch> Touches => touches.AsSpan(0, touchCount);

    /// <summary>The mouse position in screen pixels (z is 0), latched at the start of the frame.</summary>
    public static Vector3 MousePosition => new(mousePosition, 0f);

    public static bool IsMouseDown(int button) => (uint)button < InputFeed.MouseButtonCount && InputFeed.Mouse[button].Down;
    public static bool IsMouseHeld(int button) => (uint)button < InputFeed.MouseButtonCount && InputFeed.Mouse[button].Held;
    public static bool IsMouseUp(int button) => (uint)button < InputFeed.MouseButtonCount && InputFeed.Mouse[button].Up;

    /// <summary>The key went down this frame.</summary>
    public static bool IsKeyDown(Key key) => KeyLatch(key).Down;

    /// <summary>The key is down in this frame (including the frame it went down).</summary>
    public static bool IsKeyHeld(Key key) => KeyLatch(key).Held;

    /// <summary>The key was released this frame.</summary>
    public static bool IsKeyUp(Key key) => KeyLatch(key).Up;

    /// <summary>The gamepad button went down this frame.</summary>
    public static bool IsPadDown(PadButton button) => PadLatch(button).Down;

    /// <summary>The gamepad button is down in this frame (including the frame it went down).</summary>
    public static bool IsPadHeld(PadButton button) => PadLatch(button).Held;

    /// <summary>The gamepad's left stick in this frame, each axis in [-1, 1], y up.</summary>
    public static Vector2 PadStick => padStick;

    private static ButtonLatch PadLatch(PadButton button)
    {
        int b = (int)button;
        return b > 0 && b < InputFeed.Pad.Length ? InputFeed.Pad[b] : default;
    }

    /// <summary>Whether the first touch (or the mouse, when no finger is down) is over an interface element that takes pointer input.</summary>
    public static bool IsPointerOverUi()
    {
        if (touchCount > 0) return touches[0].OverUi;
        return UiPointer.HitTest(mousePosition) is not null;
    }

    /// <summary>Whether the touch with this id is over an interface element that takes pointer input.</summary>
    public static bool IsPointerOverUi(int touchId)
    {
        for (int i = 0; i < touchCount; i++) if (touches[i].Id == touchId) return touches[i].OverUi;
        return false;
    }

    private static ButtonLatch KeyLatch(Key key)
    {
        int k = (int)key;
        return k > 0 && k < InputFeed.Keys.Length ? InputFeed.Keys[k] : default;
    }

    /// <summary>Latches the host's input for this frame and delivers pointer events to the interface.</summary>
    internal static void BeginFrame()
    {
        for (int i = 0; i < InputFeed.Keys.Length; i++) InputFeed.Keys[i].Latch();
        for (int i = 0; i < InputFeed.Mouse.Length; i++) InputFeed.Mouse[i].Latch();
        for (int i = 0; i < InputFeed.Pad.Length; i++) InputFeed.Pad[i].Latch();
        padStick = InputFeed.PadStick;
        mousePosition = InputFeed.MousePosition;

        UiLayout.Refresh();
        touchCount = 0;
        LatchFingers();
        if (touchCount == 0) LatchMouseTouch();
        else mouseTouchActive = false;

        for (int i = 0; i < touchCount; i++)
        {
            var t = touches[i];
            bool over = UiPointer.Route(t);
            touches[i] = t with { OverUi = over };
        }
    }

    private static void LatchFingers()
    {
        var raw = InputFeed.Touches;
        // Touches whose end was reported last frame are gone now.
        for (int i = InputFeed.TouchSlots - 1; i >= 0; i--)
        {
            if (raw[i].Finished) InputFeed.RemoveSlot(i);
        }
        for (int i = 0; i < InputFeed.TouchSlots; i++)
        {
            ref var r = ref raw[i];
            TouchPhase phase;
            if (r.Fresh)
            {
                // A finger that went down and up between two frames still begins here and ends next frame.
                phase = TouchPhase.Began;
                r.Fresh = false;
                r.LastPosition = r.Position;
            }
            else if (r.Canceled) phase = TouchPhase.Canceled;
            else if (!r.Down) phase = TouchPhase.Ended;
            else phase = r.Position == r.LastPosition ? TouchPhase.Stationary : TouchPhase.Moved;

            var delta = r.Position - r.LastPosition;
            r.LastPosition = r.Position;
            r.Reported = true;
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) r.Finished = true;
            touches[touchCount++] = new Touch(r.Id, r.Position, delta, phase, false);
        }
    }

    private static void LatchMouseTouch()
    {
        ref readonly var left = ref InputFeed.Mouse[0];
        TouchPhase phase;
        if (left.Down)
        {
            phase = TouchPhase.Began;
            mouseTouchLast = mousePosition;
            mouseTouchActive = true;
        }
        else if (left.Held && mouseTouchActive)
        {
            phase = mousePosition == mouseTouchLast ? TouchPhase.Stationary : TouchPhase.Moved;
        }
        else if (left.Up && mouseTouchActive)
        {
            phase = TouchPhase.Ended;
            mouseTouchActive = false;
        }
        else return;

        var delta = mousePosition - mouseTouchLast;
        mouseTouchLast = mousePosition;
        touches[touchCount++] = new Touch(Touch.MouseId, mousePosition, delta, phase, false);
    }

    internal static void Reset()
    {
        InputFeed.Reset();
        UiPointer.Reset();
        Array.Clear(touches);
        touchCount = 0;
        mousePosition = mouseTouchLast = Vector2.Zero;
        mouseTouchActive = false;
        padStick = Vector2.Zero;
    }
}
