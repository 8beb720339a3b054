using System.Numerics;
using Kestrova;
using Slidefire.Engine;
using Slidefire.Platform;

namespace Slidefire.Autoplay;

/// <summary>
/// The autoplay's hands on the panels, working as a person would, through touches and keys: once
/// into the run it opens the settings with Escape, checks the game stands still behind them and
/// closes them again; on a fail panel it taps retry, on a win panel next; it gives a store rating
/// prompt five stars after reading it for four seconds. A level in which nothing has happened for
/// a minute (no shot, no pickup, no foe down) has left the player where no way leads on, past a
/// point it cannot slide back from: like a person, it then restarts the level from the settings.
/// </summary>
public sealed class AutoplayPanels
{
    private const int SETTINGS_AFTER_FRAMES = 240;
    private const int SETTINGS_OPEN_FRAMES = 30;
    private const int REVIEW_READING_FRAMES = 240;
    public const int STUCK_FRAMES = 60 * 60;

    private int framesPlayed;
    private int openFrames;
    private bool settingsVisited;
    private readonly AutoplayTap tap = new(3);
    private bool escapeDown;
    private bool replay;
    private int reviewFrames;
    private int quietFrames;
    private long lastProgress = -1;
    private bool restarting;

    /// <summary>Runs after each frame, before the walker; true while it is busy with a panel and the walker must wait.</summary>
    public bool AfterFrame()
    {
        if (tap.Release()) return true;
        if (escapeDown)
        {
            InputFeed.SetKey(Key.Escape, false);
            escapeDown = false;
            return true;
        }

        // A pressed button has asked for a reload: the old scene's panels are still up for a frame.
        if (SceneLoader.IsLoadPending) return true;

        if (ReviewPrompt.Current is { } review) return AnswerReview(review);
        reviewFrames = 0;

        var endPanel = GameEndPanel.Instance;
        if (endPanel is not null && PressShownEndButton(endPanel)) return true;

        // After a retry or next the new scene waits on its play surface: tap it again.
        if (replay && World.FindFirst<PlayButton>() is { } play && play.Owner.ActiveInHierarchy)
        {
            replay = false;
            tap.Press(new Vector2(ScreenInfo.Width * 0.5f, ScreenInfo.Height * 0.5f));
            return true;
        }

        var settings = SettingPanelController.Instance;
        if (settings is null) return false;
        if (settings.IsOpen)
        {
            if (GameTime.Scale > 0f) AutoplayRecord.FramesRunningUnderSettings.Add();
            if (++openFrames < SETTINGS_OPEN_FRAMES) return true;
            bool restart = restarting;
            restarting = false;
            if (restart && settings.restartButton?.Owner.Get<UiRect>() is { } button)
            {
                tap.Press(button);
                replay = true;
                AutoplayRecord.Restarts.Add();
                return true;
            }
            PressEscape();
            return true;
        }
        if (GameManager.Instance is not { ExecuteGame: true }) return false;
        if (Stuck())
        {
            restarting = true;
            openFrames = 0;
            PressEscape();
            return true;
        }
        if (!settingsVisited && ++framesPlayed >= SETTINGS_AFTER_FRAMES)
        {
            settingsVisited = true;
            openFrames = 0;
            PressEscape();
            return true;
        }
        return false;
    }

    /// <summary>Counts the frames of play in which nothing moved the level on; true once a minute has gone by so.</summary>
    private bool Stuck()
    {
        long progress = FightRecord.PlayerShots.Value + FightRecord.BulletsCollected.Value + FightRecord.EnemiesKilled.Value
                        + BossRecord.BossesKilled.Value + FightRecord.LevelsCompleted.Value + PrefManager.GetLevel;
        if (progress != lastProgress)
        {
            lastProgress = progress;
            quietFrames = 0;
            return false;
        }
        if (++quietFrames < STUCK_FRAMES) return false;
        // The next minute counts from the restart (or, without a restart button, from this try).
        quietFrames = 0;
        return true;
    }

    private void PressEscape()
    {
        InputFeed.SetKey(Key.Escape, true);
        escapeDown = true;
    }

    /// <summary>Reads the rating prompt for a while, as a person would, then taps the fifth star.</summary>
    private bool AnswerReview(ReviewPrompt review)
    {
        if (++reviewFrames < REVIEW_READING_FRAMES) return true;
        var star = review.StarButtons[^1];
        if (!star.Interactable) return true;
        tap.Press(star.Owner.Get<UiRect>()!);
        AutoplayRecord.ReviewsRated.Add();
        return true;
    }

    /// <summary>Retry on the fail panel, next on the win panel, once the panel has popped in and its button listens.</summary>
    private bool PressShownEndButton(GameEndPanel endPanel)
    {
        for (int i = endPanel.panels.Length - 1; i >= 0; i--)
        {
            if (endPanel.panels[i] is not { ActiveInHierarchy: true } panel) continue;
            var want = i == (int)GameEndPanel.PanelType.GameFail ? GameEndButtonController.ButtonType.RetryButton : GameEndButtonController.ButtonType.NextButton;
            foreach (var controller in panel.GetAllInChildren<GameEndButtonController>())
            {
                var button = controller.Owner.Get<UiButton>();
                var rect = controller.Owner.Get<UiRect>();
                if (controller.type != want || button is null || rect is null) continue;
                // Waiting for the pop-in: a person taps the button where it has come to rest.
                if (button.ClickHandlerCount == 0 || Tweens.IsRunning(panel.Transform.Find("Panel")?.Owner.Id ?? 0)) return true;
                tap.Press(rect);
                replay = true;
                AutoplayRecord.EndPanelPresses.Add();
                return true;
            }
        }
        return false;
    }
}
