using Kestrova;
using Slidefire.Engine;

/// <summary>A button of an end panel: next reloads at the following level, retry at the same one.</summary>
public class GameEndButtonController : Behaviour
{
    public enum ButtonType
    {
        NextButton = 0,
        RetryButton = 1,
    }

    public ButtonType type;

    protected override void OnStart()
    {
        var button = Owner.Get<UiButton>();
        if (button is null)
        {
            Log.ErrorMessage(Owner.Name + " has no button", Colors.red);
            return;
        }
        if (type == ButtonType.RetryButton) button.AddClickHandler(() => GameManager.Instance.RestartLevel());
        else button.AddClickHandler(() => GameManager.Instance.NextLevel());
    }
}
