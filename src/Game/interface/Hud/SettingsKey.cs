using Slidefire.Engine;

/// <summary>Escape, the desktop's back key, and the gamepad's Start open the settings panel and close it again.</summary>
public class SettingsKey : Behaviour
{
    protected override void OnFrame()
    {
        if (!Input.IsKeyDown(Key.Escape) && !Input.IsPadDown(PadButton.Start)) return;
        // The second page closes first; a key row waiting for its key takes Escape itself.
        if (OptionsPanelController.Instance is { IsOpen: true } options)
        {
            if (!options.IsCapturing) options.Close();
            return;
        }
        var settings = SettingPanelController.Instance;
        if (settings is null) return;
        if (settings.IsOpen) settings.ClosePopUpButton();
        else settings.ActivateSettingPanel();
    }
}
