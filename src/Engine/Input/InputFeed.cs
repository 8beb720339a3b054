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
    internal static readonly ButtonLatch[] Pad = new ButtonLatch[PadButtons.Count];

    // Only reports that change something reach the listener: a polling host repeats itself every frame.
    public static Vector2 MousePosition { get; private set; }

    /// <summary>The gamepad's left stick, each axis in [-1, 1], y up; zero without a pad.</summary>
    public static Vector2 PadStick { get; private set; }

    public static void SetMousePosition(Vector2 position)
    {
        if (position == MousePosition) return;
        MousePosition = position;
        FeedTap.Report(new FeedEvent(FeedKind.MousePosition, X: position.X, Y: position.Y));
    }

    /// <summary>Button 0 is the left button (it also acts as the first touch), 1 the right, 2 the middle.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= MouseButtonCount || Mouse[button].Raw == down) return;
        Mouse[button].Set(down);
        FeedTap.Report(new FeedEvent(FeedKind.MouseButton, button, down));
    }

    /// <summary>Mouse position and left button in one call, as a polling host reports them each frame.</summary>
    public static void SetMouse(Vector2 position, bool leftDown)
    {
        SetMousePosition(position);
        SetMouseButton(0, leftDown);
    }

    public static void SetKey(Key key, bool down)
    {
        int k = (int)key;
        if (k <= 0 || k >= KeySlots || Keys[k].Raw == down) return;
        Keys[k].Set(down);
        FeedTap.Report(new FeedEvent(FeedKind.Key, k, down));
    }

    /// <summary>A gamepad button went down or up.</summary>
    public static void SetPadButton(PadButton button, bool down)
    {
        int b = (int)button;
        if (b <= 0 || b >= Pad.Length || Pad[b].Raw == down) return;
        Pad[b].Set(down);
        FeedTap.Report(new FeedEvent(FeedKind.PadButton, b, down));
    }

    /// <summary>The gamepad's left stick now, each axis clamped to [-1, 1].</summary>
    public static void SetPadStick(Vector2 stick)
    {
        stick = Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        if (stick == PadStick) return;
        PadStick = stick;
        FeedTap.Report(new FeedEvent(FeedKind.PadStick, X: stick.X, Y: stick.Y));
    }

    /// <summary>A finger with this id is down at this position (new, or moved).</summary>
    public static void TouchDown(int id, Vector2 position)
    {
        FeedTap.Report(new FeedEvent(FeedKind.TouchDown, id, true, position.X, position.Y));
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
        FeedTap.Report(position is Vector2 at ? new FeedEvent(FeedKind.TouchUpAt, id, false, at.X, at.Y) : new FeedEvent(FeedKind.TouchUp, id));
        if (position is Vector2 p) Touches[slot].Position = p;
        Touches[slot].Down = false;
    }

    /// <summary>Every finger is taken away (the window lost focus): each touch reports Canceled once.</summary>
    public static void CancelTouches()
    {
        FeedTap.Report(new FeedEvent(FeedKind.CancelTouches));
        CancelAllTouches();
    }

    private static void CancelAllTouches()
    {
        for (int i = 0; i < TouchSlots; i++)
        {
            if (!Touches[i].Finished) Touches[i].Canceled = true;
        }
    }

    /// <summary>Releases every key and button and cancels every touch (focus lost).</summary>
    public static void ReleaseAll()
    {
        FeedTap.Report(new FeedEvent(FeedKind.ReleaseAll));
        for (int i = 0; i < Keys.Length; i++) Keys[i].Release();
        for (int i = 0; i < Mouse.Length; i++) Mouse[i].Release();
        for (int i = 0; i < Pad.Length; i++) Pad[i].Release();
        PadStick = Vector2.Zero;
        CancelAllTouches();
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
        Array.Clear(Pad);
        MousePosition = Vector2.Zero;
        PadStick = Vector2.Zero;
    }
}
