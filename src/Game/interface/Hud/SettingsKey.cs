using Slidefire.Engine;

/// <summary>Escape, the desktop's back key, opens the settings panel and closes it again.</summary>
public class SettingsKey : Behaviour
{
    protected override void OnFrame()
    {
        if (!Input.IsKeyDown(Key.Escape)) return;
        var settings = SettingPanelController.Instance;
        if (settings is null) return;
        if (settings.IsOpen) settings.ClosePopUpButton();
        else settings.ActivateSettingPanel();
    }
}
