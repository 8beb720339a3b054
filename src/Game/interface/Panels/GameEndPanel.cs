/*
 * Hides the end panels at scene start, then opens the matching one, and counts the opening, when
 * GameManager raises GameWin or GameFail.
 */
using Kestrova;
using Slidefire.Engine;

/// <summary>The end panels of a run: the win panel on <c>GameWin</c>, the fail panel on <c>GameFail</c>.</summary>
public class GameEndPanel : Singleton<GameEndPanel>
{
    public enum PanelType
    {
        GameWin = 0,
        GameFail = 1,
    }

    /// <summary>
    /// Indexed by PanelType: slot 0 is the win panel, slot 1 the fail panel.
    /// </summary>
    public SceneObject?[] panels = [];

    protected override void OnStart()
    {
        foreach (var panel in panels) panel?.SetActive(false);
        var game = GameManager.Instance;
        game.GameWin += GameWin;
        game.GameFail += GameFail;
    }

    public void ActivatePanel(PanelType panel)
    {
        int i = (int)panel;
        if ((uint)i >= (uint)panels.Length || panels[i] is not { } shown)
        {
            Log.ErrorMessage("No end panel for " + panel, Colors.red);
            return;
        }
        // A repeated event leaves an open panel alone, so PanelsShown counts one opening rather
        // than each raise.
        if (shown.ActiveSelf) return;
        shown.SetActive(true);
        PanelsShown.Record(panel == PanelType.GameWin ? PanelsShown.WIN : PanelsShown.FAIL);
    }

    public void GameWin() => ActivatePanel(PanelType.GameWin);

    public void GameFail() => ActivatePanel(PanelType.GameFail);

    public void ClosePanels()
    {
        foreach (var panel in panels) panel?.SetActive(false);
    }
}
