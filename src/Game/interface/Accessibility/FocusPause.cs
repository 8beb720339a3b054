using Slidefire.Engine;

/// <summary>
/// With "pause when away" chosen, the game stands still while its window has lost the focus and
/// goes on when the player comes back; without it, play goes on behind other windows as before.
/// </summary>
public sealed class FocusPause : Behaviour
{
    public const string PAUSE_NAME = "window away";

    protected override void OnFocusChanged(bool focused)
    {
        if (!focused && Accessibility.PauseWhenAway) GamePause.Hold(this, PAUSE_NAME);
        else if (focused) GamePause.Release(this);
    }

    protected override void OnDisabled() => GamePause.Release(this);
}
