/*
 * Tests pausing by holders: an object holds a pause under a name, and the game scale stays 0 until
 * no holder is left. GamePause tracks the holders while GameTime keeps the speed the game chose,
 * which comes back when the last pause goes. The tests check this through the scale, the number of
 * physics steps run, and tweens on scaled and unscaled time.
 */
using Slidefire.Engine;

namespace Engine.Tests.Loop;

public sealed class GamePauseTests
{
    private readonly HeadlessDriver driver = new(1f / 60f);

    public GamePauseTests() => EngineRuntime.Reset();

    /// <summary>
    /// Adds up the physics steps of the given number of frames through the driver's AfterFrame
    /// callback. The callback is removed at the end so later frames stop adding to this counter.
    /// </summary>
    private int StepsOver(int frames)
    {
        int steps = 0;
        driver.AfterFrame = () => steps += GameLoop.StepsLastFrame;
        driver.Step(frames);
        driver.AfterFrame = null;
        return steps;
    }

    [Fact]
    public void OverlappingPausesRunTheGameAgainOnlyWhenTheLastIsReleased()
    {
        // A pause belongs to the object that holds it; the name is a label that NameAt reads back.
        object settings = new(), advert = new();

        Assert.True(GamePause.Hold(settings, "settings"));
        Assert.True(GamePause.Hold(advert, "advert"));
        Assert.Equal(0f, GameTime.Scale);
        Assert.Equal(0, StepsOver(60));

        // Released out of the order they were taken in.
        Assert.True(GamePause.Release(settings));
        Assert.Equal(0f, GameTime.Scale);
        // Releasing the first holder closes the gap, so "advert" moves to index 0.
        Assert.Equal("advert", GamePause.NameAt(0));
        Assert.True(GamePause.Release(advert));

        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, GameTime.Scale);
        // Sixty frames of 1/60 s make one second, which gives 50 steps of 0.02 s. The second spent
        // paused is not caught up.
        Assert.Equal(50, StepsOver(60));
    }

    [Fact]
    public void HoldingTwiceIsOnePauseAndReleasingTwiceIsHarmless()
    {
        object panel = new();

        Assert.True(GamePause.Hold(panel, "settings"));
        // A repeated hold by the same object returns false and adds no entry, so one release is
        // enough to undo it.
        Assert.False(GamePause.Hold(panel, "settings"));
        Assert.Equal(1, GamePause.HeldCount);

        Assert.True(GamePause.Release(panel));
        Assert.False(GamePause.Release(panel));
        Assert.False(GamePause.Release(new object()));
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void TheChosenSpeedSurvivesPausesAndSettingItWhilePausedDoesNotUnpause()
    {
        GameTime.Scale = 0.5f;
        object panel = new();
        GamePause.Hold(panel, "settings");

        // Code that still saves and restores the scale by hand reads 0 here: restoring that value
        // must not be what un-freezes or re-freezes the game.
        GameTime.Scale = 0.25f;
        // While paused, Scale reads 0 and a written value goes to ChosenScale. It takes effect on
        // release, replacing the earlier 0.5.
        Assert.Equal(0f, GameTime.Scale);
        Assert.Equal(0.25f, GameTime.ChosenScale);

        GamePause.Release(panel);
        Assert.Equal(0.25f, GameTime.Scale);
    }

    [Fact]
    public void APauseHeldByADestroyedObjectIsDroppedAtTheNextFrame()
    {
        var panel = new SceneObject("settings panel");
        object advert = new();
        GamePause.Hold(panel, "settings");
        GamePause.Hold(advert, "advert");

        SceneObject.Destroy(panel);
        // The dropped hold is checked after a full frame. The other holder is unaffected, so the
        // game stays paused.
        driver.Step();

        Assert.False(GamePause.IsHeldBy(panel));
        Assert.True(GamePause.IsHeldBy(advert));
        Assert.Equal(0f, GameTime.Scale);
    }

    [Fact]
    public void ReleaseAllStartsFreshAtFullSpeed()
    {
        GameTime.Scale = 0.3f;
        GamePause.Hold(new object(), "a");
        GamePause.Hold(new object(), "b");

        // Unlike releasing holders one by one, this also discards the chosen 0.3 and returns the
        // scale to 1.
        GamePause.ReleaseAll();

        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, GameTime.Scale);
    }

    [Fact]
    public void UnscaledTweensRunWhilePausedAndScaledOnesWait()
    {
        var target = new SceneObject("panel");
        float unscaled = 0f, scaled = 0f;
        Tweens.Value(0f, 1f, 0.5f, v => unscaled = v).Ease(Ease.Linear).Unscaled();
        Tweens.Value(0f, 1f, 0.5f, v => scaled = v).Ease(Ease.Linear);
        GamePause.Hold(target, "settings");

        // 0.6 s is past the 0.5 s duration, so the unscaled tween ends exactly on 1. The scaled
        // one sees no time pass and leaves its variable at 0.
        driver.StepSeconds(0.6f);

        Assert.Equal(1f, unscaled);
        Assert.Equal(0f, scaled);
    }
}
