using Kestrova;
using Slidefire.Engine;

/// <summary>
/// A button of an end panel: next reloads at the following level, retry at the same one. The
/// gamepad's A presses retry where there is one, next otherwise; B presses next.
/// </summary>
public class GameEndButtonController : Behaviour
{
    public enum ButtonType
    {
        NextButton = 0,
        RetryButton = 1,
    }

    public ButtonType type;
    private UiButton? button;

    protected override void OnStart()
    {
        button = Owner.Get<UiButton>();
        if (button is null)
        {
            Log.ErrorMessage(Owner.Name + " has no button", Colors.red);
            return;
        }
        if (type == ButtonType.RetryButton) button.AddClickHandler(() => GameManager.Instance.RestartLevel());
        else button.AddClickHandler(() => GameManager.Instance.NextLevel());
    }

    protected override void OnFrame()
    {
        if (button is null || GamePause.IsPaused || !Owner.ActiveInHierarchy) return;
        bool pressed = type == ButtonType.RetryButton
            ? Input.IsPadDown(PadButton.South)
            : Input.IsPadDown(PadButton.East) || (Input.IsPadDown(PadButton.South) && !RetryBeside());
        if (pressed) button.Click();
    }

    private bool RetryBeside()
    {
        var panel = Transform.Parent;
        if (panel is null) return false;
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var other = panel.GetChild(i).Owner.Get<GameEndButtonController>();
            if (other is { type: ButtonType.RetryButton } && other.Owner.ActiveInHierarchy) return true;
        }
        return false;
    }
}
