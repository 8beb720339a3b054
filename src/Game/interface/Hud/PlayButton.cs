using Kestrova;
using Slidefire.Engine;

/// <summary>The play surface over the whole screen: its creation boots the managers, a tap starts the game.</summary>
public class PlayButton : Behaviour, IPointerDownReceiver
{
    protected override void OnCreate() => KestrovaManagers.Instance.Init();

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
