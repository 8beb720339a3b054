using System.Numerics;
using Slidefire.Engine;

/// <summary>
/// The swipes a keyboard or a gamepad gives instead of a finger: each direction has a key of the
/// player's choosing (W, S, A, D until changed in the settings, stored with the preferences) and its
/// arrow key; the gamepad's D-pad and left stick swipe too, the stick once each time it is pushed
/// past half way. One press is one swipe, under the rules a swipe obeys.
/// </summary>
public static class SwipeKeys
{
    public const string PKEY_PREFIX = "Key";

    /// <summary>How far the stick must be pushed (0 to 1) to swipe; it must come back below this to swipe again.</summary>
    public const float STICK_PUSH = 0.5f;

    private static readonly SwipeDirection[] directions = [SwipeDirection.Up, SwipeDirection.Down, SwipeDirection.Left, SwipeDirection.Right];
    private static readonly Key[] arrows = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow];
    private static readonly Key[] defaults = [Key.W, Key.S, Key.A, Key.D];
    private static readonly PadButton[] dpad = [PadButton.DpadUp, PadButton.DpadDown, PadButton.DpadLeft, PadButton.DpadRight];
    private static readonly string[] prefKeys = ["KeyUp", "KeyDown", "KeyLeft", "KeyRight"];
    private static int stickFrame = -1;
    private static SwipeDirection stickHeld;
    private static SwipeDirection stickNow;

    /// <summary>The four directions in the order the settings list them.</summary>
    public static ReadOnlySpan<SwipeDirection> Directions => directions;

    /// <summary>The player's key for <paramref name="direction"/> (its default until changed).</summary>
    public static Key KeyFor(SwipeDirection direction)
    {
        int i = Index(direction);
        if (i < 0) return Key.None;
        int stored = PreferenceStore.GetInt(prefKeys[i], (int)defaults[i]);
        return Enum.IsDefined((Key)stored) && stored != 0 ? (Key)stored : defaults[i];
    }

    /// <summary>The fixed arrow key of <paramref name="direction"/>.</summary>
    public static Key ArrowFor(SwipeDirection direction) => Index(direction) is int i and >= 0 ? arrows[i] : Key.None;

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="direction"/>. A key another direction had moves
    /// here and that direction takes this one's old key, so no key ever swipes two ways. Arrows and
    /// the keys the game keeps for itself cannot be bound.
    /// </summary>
    public static bool Bind(SwipeDirection direction, Key key)
    {
        int i = Index(direction);
        if (i < 0 || !Bindable(key)) return false;
        Key old = KeyFor(direction);
        for (int j = 0; j < directions.Length; j++)
        {
            if (j != i && KeyFor(directions[j]) == key) PreferenceStore.SetInt(prefKeys[j], (int)old);
        }
        PreferenceStore.SetInt(prefKeys[i], (int)key);
        return true;
    }

    /// <summary>Back to W, S, A and D.</summary>
    public static void ResetBindings()
    {
        foreach (string k in prefKeys) PreferenceStore.DeleteKey(k);
    }

    /// <summary>Keys a direction may take: letters and digits (Escape, Space, the arrows and the function keys keep their own jobs).</summary>
    public static bool Bindable(Key key) => key is >= Key.A and <= Key.Z or >= Key.Digit0 and <= Key.Digit9;

    /// <summary>The swipe asked for in this frame by a key, the D-pad or the stick; None when none.</summary>
    public static SwipeDirection Read()
    {
        for (int i = 0; i < directions.Length; i++)
        {
            var d = directions[i];
            if (Input.IsKeyDown(arrows[i]) || Input.IsKeyDown(KeyFor(d)) || Input.IsPadDown(dpad[i])) return d;
        }
        return StickSwipe();
    }

    /// <summary>True when anything that swipes was pressed this frame (the play surface starts on it).</summary>
    public static bool AnyPressed() => Read() != SwipeDirection.None;

    // Read once per frame whoever asks, so the play surface and the character see the same push.
    private static SwipeDirection StickSwipe()
    {
        if (stickFrame == GameTime.FrameCount) return stickNow;
        stickFrame = GameTime.FrameCount;
        var pointing = StickDirection(Input.PadStick);
        stickNow = pointing != SwipeDirection.None && pointing != stickHeld ? pointing : SwipeDirection.None;
        stickHeld = pointing;
        return stickNow;
    }

    /// <summary>Where a stick points once pushed past <see cref="STICK_PUSH"/>: the stronger axis, vertical on a tie.</summary>
    public static SwipeDirection StickDirection(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) < STICK_PUSH) return SwipeDirection.None;
        if (ay >= ax) return stick.Y > 0f ? SwipeDirection.Up : SwipeDirection.Down;
        return stick.X > 0f ? SwipeDirection.Right : SwipeDirection.Left;
    }

    private static int Index(SwipeDirection d) => d switch
    {
        SwipeDirection.Up => 0,
        SwipeDirection.Down => 1,
        SwipeDirection.Left => 2,
        SwipeDirection.Right => 3,
        _ => -1,
    };

    /// <summary>Forgets the stick's state, for a new run.</summary>
    public static void Reset()
    {
        stickFrame = -1;
        stickHeld = stickNow = SwipeDirection.None;
    }
}
