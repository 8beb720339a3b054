using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The play surface over the whole screen: its creation boots the managers, a tap starts the game,
/// and so does a swipe key (an arrow, a player's key, the gamepad's D-pad or stick) or the pad's A.
/// </summary>
public class PlayButton : Behaviour, IPointerDownReceiver
{
    protected override void OnCreate() => KestrovaManagers.Instance.Init();

    protected override void OnFrame()
    {
        if (GamePause.IsPaused) return;
        if (SwipeKeys.AnyPressed() || Input.IsPadDown(PadButton.South)) ButtonClick();
    }

    /// <summary>Clears the bypass flag, hides the play surface and starts the game.</summary>
    public void ButtonClick()
    {
        PrefManager.SetByPass(false);
        Owner.SetActive(false);
        GameManager.Instance.GameStart?.Invoke();
    }

    /// <summary>A press anywhere on the surface starts at once; it does not wait for the release.</summary>
    public void OnPointerDown(PointerEvent e) => ButtonClick();
}
