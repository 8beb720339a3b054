using Kestrova;
using Slidefire.Engine;

/// <summary>
/// The moments the game may be stopped by an interstitial or the review prompt: the few seconds
/// of play after a level boundary (a door opening, the win panel), once the tutorial is over, while
/// no fight is on, the game is not already paused and the fail panel is not up. Whoever shows
/// something takes the moment, so one boundary brings one interruption at most.
/// </summary>
public sealed class BreakMoment
{
    /// <summary>Seconds of game time after a boundary in which a calm frame may still be taken.</summary>
    public const float WINDOW_SECONDS = 5f;

    // Shared by the watchers of one game scene: the game time its last moment was taken at.
    private static GameManager? takenIn;
    private static float takenAt;

    private GameManager? game;
    private float openedAt = float.NegativeInfinity;
    private bool failed;

    /// <summary>Listens to the boundaries of the scene's game; call once, before the first frame.</summary>
    public void Attach()
    {
        ActionManager.LevelCompleted += Open;
        game = GameManager.Instance;
        game.GameWin += Open;
        game.GameFail += Fail;
    }

    /// <summary>A level boundary has just passed.</summary>
    public void Open() => openedAt = GameTime.Now;

    private void Fail() => failed = true;

    public static bool TutorialOver => ActionManager.AllTutorialsCompleted?.Invoke() ?? true;

    /// <summary>True in a frame where something may stop the game.</summary>
    public bool IsNow
    {
        get
        {
            float now = GameTime.Now;
            if (failed || now - openedAt > WINDOW_SECONDS) return false;
            if (ReferenceEquals(takenIn, game) && takenAt >= openedAt) return false;
            return TutorialOver && !GamePause.IsPaused && !FightState.IsOn;
        }
    }

    /// <summary>Uses the moment: no other watcher gets this boundary.</summary>
    public void Take()
    {
        takenIn = game;
        takenAt = GameTime.Now;
        openedAt = float.NegativeInfinity;
    }
}
