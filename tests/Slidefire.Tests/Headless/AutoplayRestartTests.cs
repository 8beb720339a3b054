using Kestrova;
using Slidefire.App;
using Slidefire.Autoplay;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

/// <summary>
/// A player left where no way leads on (past a point it cannot slide back from, foes behind) is
/// not stuck for good: after a minute in which nothing happened, the autoplay restarts the level
/// from the settings panel, as a person would; a level in which the fight goes on is left alone.
/// </summary>
public sealed class AutoplayRestartTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "slidefire-restart-" + Guid.NewGuid().ToString("N"));

    public AutoplayRestartTests()
    {
        EngineRuntime.Reset();
        ActionManager.ClearActionManagerData();
        Directory.CreateDirectory(folder);
        DataFolder.Override(folder);
        PreferenceStore.DeleteAll();
        PrefManager.SetTutorialIndex(100);
        PrefManager.SetBulletCount(0);
    }

    public void Dispose()
    {
        DataFolder.Override(null);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_level_where_nothing_happens_for_a_minute_is_restarted_from_the_settings(bool fightGoesOn, int restarts)
    {
        var driver = StartedLevel.Play();
        int loadsBefore = SceneLoader.LoadCount;
        var panels = new AutoplayPanels();
        // The settings visit early in a run comes and goes first; then the player stands idle.
        for (int frame = 0; frame < AutoplayPanels.STUCK_FRAMES + 600; frame++)
        {
            if (fightGoesOn && frame % 120 == 0) FightRecord.PlayerShots.Add();
            driver.Step(1);
            panels.AfterFrame();
        }

        Assert.Equal(restarts, AutoplayRecord.Restarts.Value);
        Assert.Equal(restarts > 0, SceneLoader.LoadCount > loadsBefore);
        Assert.False(SettingPanelController.Instance?.IsOpen ?? false);
        // A restart goes back to the same level and leaves the game running, not paused.
        Assert.Equal(1, PrefManager.GetLevel);
        Assert.True(GameTime.Scale > 0f);
        Assert.Equal(0, EngineLog.ExceptionCount);
    }
}
