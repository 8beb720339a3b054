namespace Slidefire.Engine;

/// <summary>
/// One button as the host reports it between frames, and as the game sees it in a frame.
/// A press and release that both fall between two frames still show as "down" in one frame
/// and "up" in the next, so quick taps and injected clicks are never lost.
/// </summary>
internal struct ButtonLatch
{
    private bool raw;
    private bool pressedSince;
    private bool deferredUp;

    /// <summary>The state the host last reported; reporting it again changes nothing.</summary>
    public readonly bool Raw => raw;

    public bool Held { get; private set; }
    public bool Down { get; private set; }
    public bool Up { get; private set; }

    public void Set(bool down)
    {
        if (down && !raw) pressedSince = true;
        raw = down;
    }

    public void Latch()
    {
        Down = Up = false;
        if (deferredUp)
        {
            deferredUp = false;
            Held = false;
            Up = true;
        }
        if (pressedSince && !Held)
        {
            Down = Held = true;
            if (!raw) deferredUp = true;
        }
        else if (Held && !raw)
        {
            Held = false;
            Up = true;
        }
        pressedSince = false;
    }

    /// <summary>Lets go of the button as if the host had reported it released (focus loss).</summary>
    public void Release() => raw = false;
}
