/*
 * Plays the real main scene under a headless driver and checks BreakMoment, FightState and
 * InterruptionRecord against situations set up in it. Start loads the scene, presses the play
 * button and attaches a watcher; a test then raises level ends, bullets or pauses through the
 * game's own static delegates and objects and steps a frame before it looks at the watcher. Those
 * delegates and the pause holds outlive a test, so the constructor and Dispose clear them.
 */
using System.Numerics;
using Kestrova;
using Slidefire.Engine;

namespace Game.Tests.Services;

/// <summary>When the real game may be stopped by an interstitial or the review prompt.</summary>
public sealed class BreakMomentTests : IDisposable
{
    private readonly HeadlessDriver driver = new();

    public BreakMomentTests()
    {
        // Scenes are registered last, on the cleared runtime, since Start loads the main scene by
        // its name.
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        GameBoot.RegisterScenes();
    }

    public void Dispose()
    {
        // The "paused" case leaves its hold in place, and without this release the next test would
        // start in a paused game.
        GamePause.ReleaseAll();
        ActionManager.ClearActionManagerData();
    }

    private BreakMoment Start(bool tutorialOver)
    {
        // The tutorial index is set before the scene loads, so the scene starts with it: 100
        // counts as over, 0 as still running.
        PrefManager.SetTutorialIndex(tutorialOver ? 100 : 0);
        SceneLoader.LoadImmediately(KestrovaUtil.MAIN_SCENE);
        driver.Step();
        World.FindFirst<PlayButton>()!.ButtonClick();
        driver.StepSeconds(1f);
        var moment = new BreakMoment();
        // Attached after the level has had a second to start, so the boundaries a test raises
        // afterwards are the ones this watcher is judged on.
        moment.Attach();
        return moment;
    }

    /// <summary>
    /// The names are matched by the switch in the test below. "door" and "tutorial running" have no
    /// case of their own and take the default branch, as would a misspelt name.
    /// </summary>
    public static TheoryData<string, bool> Moments => new()
    {
        { "door", true },
        { "win panel", true },
        { "no boundary", false },
        { "door long ago", false },
        { "tutorial running", false },
        { "bullet in the air", false },
        { "enemy in range", false },
        { "fail panel", false },
        { "paused", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void OnlyACalmFrameJustAfterALevelBoundaryOnceTheTutorialIsOverIsABreak(string situation, bool isBreak)
    {
        // Apart from "no boundary", each situation that must not be a break raises a level
        // boundary too, so the refusal comes from the one condition added and not from a missing
        // boundary.
        var moment = Start(tutorialOver: situation != "tutorial running");
        var game = GameManager.Instance;
        var player = Player.Instance!;
        switch (situation)
        {
            case "win panel":
                game.GameWin!();
                break;
            case "no boundary":
                break;
            case "door long ago":
                ActionManager.LevelCompleted!();
                // A tenth of a second past the window, so the boundary has just expired.
                driver.StepSeconds(BreakMoment.WINDOW_SECONDS + 0.1f);
                break;
            case "bullet in the air":
                ActionManager.LevelCompleted!();
                // Placed 30 units away from the player, so the bullet is still flying when the
                // watcher is read one step later.
                var bullet = ActionManager.GetItemFromPool!(PoolType.EnemyBullet, player.Transform.Position + new Vector3(0f, 1f, 30f), null)!.Get<Bullet>()!;
                bullet.Init(new Vector3(0f, 0f, 1f), 1f, false);
                break;
            case "enemy in range":
                ActionManager.LevelCompleted!();
                var enemy = World.FindAll<EnemyController>().First();
                // Reports the enemy to the radar directly, which spares the test from walking the
                // two towards each other.
                player.Get<PlayerController>()!.radar!.EnterEnemy(enemy);
                break;
            case "fail panel":
                // The failure comes first and the boundary second, so the boundary is fresh and
                // the panel alone has to deny the break.
                game.GameFail!();
                ActionManager.LevelCompleted!();
                break;
            case "paused":
                ActionManager.LevelCompleted!();
                GamePause.Hold(this, "settings");
                break;
            default:
                ActionManager.LevelCompleted!();
                break;
        }
        driver.Step();

        Assert.Equal(isBreak, moment.IsNow);
    }

    // A RETRY in mid-fight takes the flying bullets with the scene: the next scene starts calm.
    [Fact]
    public void BulletsInTheAirWhenTheSceneReloadsAreInTheAirNoMore()
    {
        Start(tutorialOver: true);
        var at = Player.Instance!.Transform.Position + new Vector3(0f, 1f, 30f);
        ActionManager.GetItemFromPool!(PoolType.EnemyBullet, at, null)!.Get<Bullet>()!.Init(new Vector3(0f, 0f, 1f), 1f, false);
        Assert.True(FightState.IsOn);

        // FightState was on just before, so the restart must clear the count of flying bullets
        // itself. A bullet lost with its scene but still counted would look like a fight that
        // never ends.
        GameManager.Instance.RestartLevel();
        driver.Step();

        Assert.False(FightState.IsOn);
        Assert.Equal(0, Bullet.InFlight);
    }

    // What the run record counts when an interstitial comes, whatever let it through.
    [Theory]
    [InlineData("calm", 0, 0, 0)]
    [InlineData("tutorial running", 1, 0, 0)]
    [InlineData("bullet in the air", 0, 1, 0)]
    [InlineData("enemy in range", 0, 1, 0)]
    [InlineData("fail panel", 0, 0, 1)]
    public void AnInterstitialAtABadMomentIsCountedAsSuch(string situation, int inTutorial, int inFight, int overFailPanel)
    {
        Start(tutorialOver: situation != "tutorial running");
        var player = Player.Instance!;
        if (situation == "bullet in the air")
            ActionManager.GetItemFromPool!(PoolType.PlayerBullet, player.Transform.Position + new Vector3(0f, 1f, 30f), null)!.Get<Bullet>()!.Init(new Vector3(0f, 0f, 1f), 1f, true);
        if (situation == "enemy in range") player.Get<PlayerController>()!.radar!.EnterEnemy(World.FindAll<EnemyController>().First());
        if (situation == "fail panel") GameManager.Instance.GameFail!();
        // Begun after the situation is set up and right before the two calls, so the values read
        // below stem from them. The calls are made directly, without asking a BreakMoment, because
        // the record has to count bad moments as well.
        RunRecord.Begin();

        InterruptionRecord.InterstitialShown();
        InterruptionRecord.ReviewAsked();

        Assert.Equal(inTutorial, InterruptionRecord.InterstitialsBeforeTutorialEnd.Value);
        Assert.Equal(inTutorial, InterruptionRecord.ReviewBeforeTutorialEnd.Value);
        Assert.Equal(inFight, InterruptionRecord.InterstitialsInFight.Value);
        Assert.Equal(overFailPanel, InterruptionRecord.InterstitialsOverEndPanel.Value);
    }

    // One boundary, one interruption: whoever takes the break leaves none for the other watcher.
    [Fact]
    public void ABreakTakenByOneWatcherIsGoneForTheOtherUntilTheNextDoor()
    {
        var first = Start(tutorialOver: true);
        var second = new BreakMoment();
        second.Attach();
        ActionManager.LevelCompleted!();
        driver.Step();
        Assert.True(first.IsNow && second.IsNow);

        // Taken through the first watcher and read through the second: the used-up boundary is
        // shared between instances, not kept in each. The next LevelCompleted opens a new one for
        // both.
        first.Take();
        Assert.False(first.IsNow);
        Assert.False(second.IsNow);

        driver.StepSeconds(2f);
        ActionManager.LevelCompleted!();
        driver.Step();
        Assert.True(second.IsNow);
    }
}
