using System.Numerics;
using Slidefire.Engine;

namespace Slidefire.Autoplay;

/// <summary>
/// A one-frame press of the screen, as a thumb taps a button: down in one frame, lifted at the
/// start of the next, which the caller then spends on nothing else.
/// </summary>
internal sealed class AutoplayTap(int touchId)
{
    private bool down;

    /// <summary>Lifts the press of the frame before; true if there was one.</summary>
    public bool Release()
    {
        if (!down) return false;
        InputFeed.TouchUp(touchId);
        down = false;
        return true;
    }

    public void Press(Vector2 at)
    {
        InputFeed.TouchDown(touchId, at);
        down = true;
    }

    public void Press(UiRect rect) => Press(rect.GetScreenRect().Center);
}
