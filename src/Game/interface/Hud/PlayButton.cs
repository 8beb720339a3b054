using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The play surface over the whole screen: its creation boots the managers, a tap starts the game,
/// and so does an arrow key, as the surface's text promises.
/// </summary>
public class PlayButton : Behaviour, IPointerDownReceiver
{
    protected override void OnCreate() => KestrovaManagers.Instance.Init();

    protected override void OnFrame()
    {
        if (GamePause.IsPaused) return;
        if (Input.IsKeyDown(Key.UpArrow) || Input.IsKeyDown(Key.DownArrow) || Input.IsKeyDown(Key.LeftArrow) || Input.IsKeyDown(Key.RightArrow)) ButtonClick();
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
