using Kestrova;
using Slidefire.App;
using Slidefire.Engine;

namespace Slidefire.Tests.Headless;

/// <summary>The game scene loaded in process and its level started, as after the play tap.</summary>
internal static class StartedLevel
{
    public static HeadlessDriver Play(int seed = 1)
    {
        var driver = new HeadlessDriver(seed: seed);
        GameBoot.RegisterScenes();
        SceneLoader.LoadImmediately(GameBoot.MAIN_SCENE_INDEX);
        driver.Step(2);
        GameManager.Instance.GameStart?.Invoke();
        driver.Step(2);
        Assert.True(GameManager.Instance.ExecuteGame);
        return driver;
    }
}
