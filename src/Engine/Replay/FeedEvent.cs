using System.Numerics;

namespace Slidefire.Engine;

/// <summary>What the host told the engine between two frames. Values are stable: replays on disk hold them.</summary>
public enum FeedKind : byte
{
    MousePosition = 1,
    MouseButton = 2,
    Key = 3,
    TouchDown = 4,
    TouchUp = 5,
    TouchUpAt = 6,
    CancelTouches = 7,
    ReleaseAll = 8,
    Screen = 9,
    SafeArea = 10,
    NoSafeArea = 11,
    Focus = 12,
    PadButton = 13,
    PadStick = 14,
}

/// <summary>
/// One report of the host to the engine: a key, a button, a pointer, a finger, the screen, the
/// window's focus. <see cref="A"/> is the key, button or touch id; <see cref="Down"/> its state;
/// X..W carry positions, sizes or axes.
/// </summary>
public readonly record struct FeedEvent(FeedKind Kind, int A = 0, bool Down = false, float X = 0f, float Y = 0f, float Z = 0f, float W = 0f)
{
    public Vector2 Position => new(X, Y);
}

/// <summary>Hears everything the host reports and the start of every frame: a recorder, or a replay checking itself.</summary>
public interface IFeedListener
{
    void OnFeed(in FeedEvent e);

    /// <summary>A frame of <paramref name="realDelta"/> seconds is about to run; the frames before it are done.</summary>
    void OnFrame(float realDelta);
}

/// <summary>Where the engine reports what a listener should hear. One listener at a time.</summary>
public static class FeedTap
{
    public static IFeedListener? Listener { get; set; }

    internal static void Report(in FeedEvent e) => Listener?.OnFeed(e);

    /// <summary>Feeds a recorded event back to the engine as the host first reported it.</summary>
    public static void Apply(in FeedEvent e)
    {
        switch (e.Kind)
        {
            case FeedKind.MousePosition: InputFeed.SetMousePosition(e.Position); break;
            case FeedKind.MouseButton: InputFeed.SetMouseButton(e.A, e.Down); break;
            case FeedKind.Key: InputFeed.SetKey((Key)e.A, e.Down); break;
            case FeedKind.TouchDown: InputFeed.TouchDown(e.A, e.Position); break;
            case FeedKind.TouchUp: InputFeed.TouchUp(e.A); break;
            case FeedKind.TouchUpAt: InputFeed.TouchUp(e.A, e.Position); break;
            case FeedKind.CancelTouches: InputFeed.CancelTouches(); break;
            case FeedKind.ReleaseAll: InputFeed.ReleaseAll(); break;
            case FeedKind.Screen: ScreenInfo.SetSize((int)e.X, (int)e.Y, e.Z); break;
            case FeedKind.SafeArea: ScreenInfo.SetSafeArea(new RectF(e.X, e.Y, e.Z, e.W)); break;
            case FeedKind.NoSafeArea: ScreenInfo.SetSafeArea(null); break;
            case FeedKind.Focus: Device.SetFocus(e.Down); break;
            case FeedKind.PadButton: InputFeed.SetPadButton((PadButton)e.A, e.Down); break;
            case FeedKind.PadStick: InputFeed.SetPadStick(e.Position); break;
        }
    }

    internal static void Reset() => Listener = null;
}
