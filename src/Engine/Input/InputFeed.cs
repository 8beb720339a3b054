using System.Numerics;

namespace Slidefire.Engine;

/// <summary>
/// Where the host (window, headless autoplay, tests) reports raw input between frames. The loop
/// latches it at the start of the next frame (<see cref="Input"/>), which computes touch phases
/// and the keys pressed or released this frame. Positions are screen pixels with the origin at
/// the lower-left corner, y up; a window host whose y runs down flips it before reporting.
/// Main thread only.
/// </summary>
public static class InputFeed
{
    public const int MaxTouches = 10;
    public const int MouseButtonCount = 3;
    private const int KeySlots = 128;

    internal struct RawTouch
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public bool Canceled;
        public bool Fresh;       // went down since the last latch and was not reported yet
        public bool Reported;    // reported to the game at least once
        public bool Finished;    // Ended or Canceled was reported; the slot is freed at the next latch
        public Vector2 LastPosition;
    }

    internal static readonly RawTouch[] Touches = new RawTouch[MaxTouches];
    internal static int TouchSlots;
    internal static readonly ButtonLatch[] Mouse = new ButtonLatch[MouseButtonCount];
    internal static readonly ButtonLatch[] Keys = new ButtonLatch[KeySlots];

    public static Vector2 MousePosition { get; private set; }

    public static void SetMousePosition(Vector2 position) => MousePosition = position;

    /// <summary>Button 0 is the left button (it also acts as the first touch), 1 the right, 2 the middle.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount) return;
        Mouse[button].Set(down);
    }

    /// <summary>Mouse position and left button in one call, as a polling host reports them each frame.</summary>
    public static void SetMouse(Vector2 position, bool leftDown)
    {
        MousePosition = position;
        Mouse[0].Set(leftDown);
    }

    public static void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeySlots) return;
        Keys[k].Set(down);
    }

    /// <summary>A finger with this id is down at this position (new, or moved).</summary>
    public static void TouchDown(int id, Vector2 position)
    {
        int slot = FindTouch(id);
        if (slot >= 0 && Touches[slot].Finished)
        {
            // The same finger id came back right after its end was reported: a new touch.
            RemoveSlot(slot);
            slot = -1;
        }
        if (slot < 0)
        {
            if (TouchSlots == MaxTouches) return;
            slot = TouchSlots++;
            Touches[slot] = new RawTouch { Id = id, Position = position, LastPosition = position, Down = true, Fresh = true };
            return;
        }
        Touches[slot].Position = position;
        Touches[slot].Down = true;
    }

    public static void TouchMove(int id, Vector2 position) => TouchDown(id, position);

    /// <summary>The finger with this id was lifted (at its last position, or at the one given).</summary>
    public static void TouchUp(int id, Vector2? position = null)
    {
        int slot = FindTouch(id);
        if (slot < 0) return;
        if (position is Vector2 p) Touches[slot].Position = p;
        Touches[slot].Down = false;
    }

    /// <summary>Every finger is taken away (the window lost focus): each touch reports Canceled once.</summary>
    public static void CancelTouches()
    {
        for (int i = 0; i < TouchSlots; i++)
        {
            if (!Touches[i].Finished) Touches[i].Canceled = true;
        }
    }

    /// <summary>Releases every key and button and cancels every touch (focus lost).</summary>
    public static void ReleaseAll()
    {
        for (int i = 0; i < Keys.Length; i++) Keys[i].Release();
        for (int i = 0; i < Mouse.Length; i++) Mouse[i].Release();
        CancelTouches();
    }

    /// <summary>Fingers currently tracked (down, or lifted and not yet reported as ended).</summary>
    public static int ActiveTouchCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < TouchSlots; i++) if (!Touches[i].Finished) n++;
            return n;
        }
    }

    private static int FindTouch(int id)
    {
        for (int i = 0; i < TouchSlots; i++) if (Touches[i].Id == id) return i;
        return -1;
    }

    internal static void RemoveSlot(int slot)
    {
        for (int i = slot; i < TouchSlots - 1; i++) Touches[i] = Touches[i + 1];
        TouchSlots--;
    }

    internal static void Reset()
    {
        TouchSlots = 0;
        Array.Clear(Touches);
        Array.Clear(Mouse);
        Array.Clear(Keys);
        MousePosition = Vector2.Zero;
    }
}
