using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Development only: nothing in play raises a win, so this shows the end panels and the settings
/// on request: F9 wins and F10 fails the level when <see cref="KeysEnabled"/>, and
/// <see cref="ShowAtFrame"/> opens <see cref="ShowPanel"/> that many frames into the scene.
/// </summary>
public class DevelopmentTrigger : Behaviour
{
    public const string WIN = "win";
    public const string FAIL = "fail";
    public const string SETTINGS = "settings";
    public const string OPTIONS = "options";

    public static bool KeysEnabled { get; set; }
    public static string? ShowPanel { get; set; }
    public static int ShowAtFrame { get; set; } = 30;

    private int frames;

    protected override void OnFrame()
    {
        frames++;
        if (ShowPanel is { } panel && frames == ShowAtFrame)
        {
            // Once per run: the panel's own buttons reload the scene, which must not show it again.
            ShowPanel = null;
            Show(panel);
        }
        if (!KeysEnabled) return;
        if (Input.IsKeyDown(Key.F9)) Show(WIN);
        else if (Input.IsKeyDown(Key.F10)) Show(FAIL);
    }

    public static void Show(string panel)
    {
        var game = GameManager.Instance;
        switch (panel)
        {
            case WIN: game.GameWin?.Invoke(); break;
            case FAIL: game.GameFail?.Invoke(); break;
            case SETTINGS: SettingPanelController.Instance?.ActivateSettingPanel(); break;
            case OPTIONS:
                SettingPanelController.Instance?.ActivateSettingPanel();
                OptionsPanelController.Instance?.Open();
                break;
        }
    }
}
