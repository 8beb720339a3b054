using Kestrova;
using Slidefire.Engine;

/// <summary>
/// Interruptions that came at a bad moment, as the run saw them when they came: a full-screen
/// interstitial or the review prompt in a new player's tutorial, an interstitial in a fight or over
/// the LEVEL FAILED panel. Each should stay 0.
/// </summary>
public static class InterruptionRecord
{
    public static readonly RunCounter InterstitialsBeforeTutorialEnd = new("interstitialsBeforeTutorialEnd");
    public static readonly RunCounter InterstitialsInFight = new("interstitialsInFight");
    public static readonly RunCounter InterstitialsOverEndPanel = new("interstitialsOverEndPanel");
    public static readonly RunCounter ReviewBeforeTutorialEnd = new("reviewBeforeTutorialEnd");

    /// <summary>An interstitial is on the screen now.</summary>
    public static void InterstitialShown()
    {
        if (TutorialRunning) InterstitialsBeforeTutorialEnd.Add();
        if (FightState.IsOn) InterstitialsInFight.Add();
        if (FailPanelShown) InterstitialsOverEndPanel.Add();
    }

    /// <summary>The review prompt is asked for now.</summary>
    public static void ReviewAsked()
    {
        if (TutorialRunning) ReviewBeforeTutorialEnd.Add();
    }

    // Read from the stored progress, which the tutorial raises once its last step is done.
    private static bool TutorialRunning => ActionManager.AllTutorialsCompleted is { } finished && !finished();

    private static bool FailPanelShown =>
        GameEndPanel.Instance?.panels is { } panels && panels.Length > (int)GameEndPanel.PanelType.GameFail
        && panels[(int)GameEndPanel.PanelType.GameFail] is { ActiveInHierarchy: true };
}
